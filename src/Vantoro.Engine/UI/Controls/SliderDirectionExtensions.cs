namespace Vantoro.Engine;

/// <summary>The axis a slider or scrollbar direction runs along, and whether it runs against that axis.</summary>
public static class SliderDirectionExtensions
{
    /// <summary>0 for the horizontal directions, 1 for the vertical ones.</summary>
    public static int Axis(this SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>True when the value grows towards smaller coordinates (right to left, top to bottom).</summary>
    public static bool IsReversed(this SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Anchors <paramref name="rect"/> from <paramref name="min"/> to <paramref name="max"/> along the direction's
    /// axis and across the whole of the other one, so the result never depends on what was set before.
    /// </summary>
    internal static void AnchorAlong(this SliderDirection direction, RectTransform rect, float min, float max)
    {
        bool horizontal = direction.Axis() == 0;
        rect.anchorMin = horizontal ? new System.Numerics.Vector2(min, 0f) : new System.Numerics.Vector2(0f, min);
        rect.anchorMax = horizontal ? new System.Numerics.Vector2(max, 1f) : new System.Numerics.Vector2(1f, max);
    }
}
