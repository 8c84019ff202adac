namespace Vantoro.Engine;

/// <summary>The mouse button of a pointer; touches are <see cref="Left"/>.</summary>
public enum PointerButton { Left, Right, Middle }
