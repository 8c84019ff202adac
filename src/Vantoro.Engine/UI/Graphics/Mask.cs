namespace Vantoro.Engine;

/// <summary>
/// Clips the graphics below this object to the shape of the graphic on the same object: where it leaves ink (its
/// texture's and colour's alpha), turned and scaled as it is drawn. Masks inside masks show the part all of them
/// share. <see cref="showMaskGraphic"/> false hides that graphic while it still masks and takes pointer rays;
/// pointer rays reach the graphics below only inside the mask's rectangle (and its graphic's shaped hits).
/// </summary>
public sealed class Mask : Behaviour
{
    [SerializeField]
    public bool showMaskGraphic { get => _showMaskGraphic; set { _showMaskGraphic = value; UiChanges.Mark(); } }
    private bool _showMaskGraphic = true;

    public Graphic? graphic => GetComponent<Graphic>();
}
