namespace Vantoro.Engine;

/// <summary>Editing keys the window backend forwards to the focused input field (the caret stays at the end of the text).</summary>
public enum UIKey { Backspace, Enter, Escape }
