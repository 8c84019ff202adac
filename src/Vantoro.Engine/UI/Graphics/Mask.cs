namespace Vantoro.Engine;

/// <summary>
/// Clips the graphics below this object to the rectangle of the graphic on the same object (the screen-aligned
/// bounds of its corners). <see cref="showMaskGraphic"/> false hides that graphic while it still takes pointer rays.
/// </summary>
public sealed class Mask : Behaviour
{
    [SerializeField] public bool showMaskGraphic { get; set; } = true;

    public Graphic? graphic => GetComponent<Graphic>();
}
