namespace Vantoro.Host.Update;

/// <summary>What the boot progress view shows: a label and a fraction done, 0 to 1 (the sender clamps it).</summary>
public class PreloadViewData
{
    public string label = "";
    public float progress;
}
