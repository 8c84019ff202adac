namespace Vantoro.Engine;

/// <summary>Wrap: lines break at the rectangle's width (between words, or anywhere in CJK text). Overflow: lines run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
