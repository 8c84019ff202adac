namespace Vantoro.Engine;

/// <summary>The process-wide glyph metrics backend used by text layout.</summary>
public static class FontMetrics
{
    private static IFontMetrics _current = FixedAdvanceFontMetrics.Instance;

    /// <summary>The backend; setting it (null restores the headless default) makes every text rebuild its mesh.</summary>
    public static IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? FixedAdvanceFontMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Raised on each change of <see cref="Current"/>; texts built with an older version rebuild.</summary>
    public static int Version { get; private set; } = 1;
}
