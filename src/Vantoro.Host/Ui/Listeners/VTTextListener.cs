using GameFramework;

namespace VT_Game;

/// <summary>Shows the value of one key in its object's <see cref="VTText"/> when that key's value arrives.</summary>
public class VTTextListener : GFMonoBehaviour
{
    /// <summary>The key listened for (compared ordinally).</summary>
    public string OnListening = "";

    public VTText? text;

    protected override void Start() => text = GetComponent<VTText>();

    public void OnListeneting(string _key, string _value)
    {
        if (text is { IsDestroyed: false } t && string.Equals(OnListening, _key, StringComparison.Ordinal)) t.text = _value;
    }
}
