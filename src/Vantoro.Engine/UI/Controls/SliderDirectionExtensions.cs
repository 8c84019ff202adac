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
}
