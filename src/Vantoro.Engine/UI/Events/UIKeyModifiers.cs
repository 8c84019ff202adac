namespace Vantoro.Engine;

/// <summary>Modifier keys held with a key or pointer press.</summary>
[Flags]
public enum UIKeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }
