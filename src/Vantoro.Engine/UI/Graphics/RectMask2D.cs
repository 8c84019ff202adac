namespace Vantoro.Engine;

/// <summary>Clips the graphics below this object to its rectangle (the screen-aligned bounds of its corners); clipped parts neither draw nor receive pointer rays.</summary>
public sealed class RectMask2D : Behaviour
{
    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
