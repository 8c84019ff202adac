namespace Vantoro.Engine;

/// <summary>
/// Editing keys and commands the window backend forwards to the focused input field. The backend maps the platform's
/// shortcuts (Ctrl+A, Ctrl+C, Ctrl+X, Ctrl+V here) to the four commands at the end.
/// </summary>
public enum UIKey { Backspace, Enter, Escape, Delete, Left, Right, Home, End, SelectAll, Copy, Cut, Paste }
