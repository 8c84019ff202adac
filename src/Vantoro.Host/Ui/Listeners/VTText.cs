using Vantoro.Engine;

namespace VT_Game;

/// <summary>A UI text with a string of the scripts' own beside it (<see cref="savedText"/>; the host never reads it).</summary>
public class VTText : Text
{
    public string savedText = "";

    public override string text
    {
        get => base.text;
        set => base.text = value;
    }

    /// <summary>Nothing to redo: the text draws itself when it changes.</summary>
    public void Refresh() { }
}
