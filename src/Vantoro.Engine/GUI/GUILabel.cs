namespace Vantoro.Engine;

/// <summary>One immediate-mode label: its rectangle (pixels from the window's top-left, y down) and text.</summary>
public readonly record struct GUILabel(Rect position, string text);
