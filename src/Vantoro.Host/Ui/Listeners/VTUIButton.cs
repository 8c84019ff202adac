using GameFramework;
using Vantoro.Engine;

namespace VT_Game;

/// <summary>Holds a button with a command and a carrier text for the scripts; it has no behaviour of its own.</summary>
public class VTUIButton : GFMonoBehaviour
{
    public string buttonCommond = "";
    public string carrier = "";
    public Button? button;

    protected override void Start() { }

    public void OnButtonClick() { }
}
