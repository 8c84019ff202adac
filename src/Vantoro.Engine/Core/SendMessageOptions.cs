namespace Vantoro.Engine;

/// <summary>Whether a message that no component receives is worth a warning.</summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
