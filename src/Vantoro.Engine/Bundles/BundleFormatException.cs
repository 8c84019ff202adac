namespace Vantoro.Engine;

/// <summary>A bundle file that is not a bundle, is truncated or is corrupt.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
