namespace Vantoro.Engine;

/// <summary>Truncate: lines below the rectangle are not drawn (the first line always is). Overflow: all lines are drawn.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
