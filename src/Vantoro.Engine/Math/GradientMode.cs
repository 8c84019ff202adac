namespace Vantoro.Engine;

/// <summary>How a <see cref="Gradient"/> goes between its keys: blending, or holding each key up to its time.</summary>
public enum GradientMode { Blend, Fixed }
