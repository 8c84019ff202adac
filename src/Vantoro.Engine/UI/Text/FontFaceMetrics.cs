namespace Vantoro.Engine;

/// <summary>Vertical metrics of a font at a size: ascent above and descent below the baseline (both positive), and the distance between baselines.</summary>
public readonly record struct FontFaceMetrics(float ascent, float descent, float lineHeight);
