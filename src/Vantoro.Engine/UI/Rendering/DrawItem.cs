namespace Vantoro.Engine;

/// <summary>A graphic found by the UI pass with the state its ancestors give it.</summary>
internal readonly record struct DrawItem(Graphic graphic, Rect rect, float alpha, bool raycastable, bool clipped, Rect clip, bool hidden);
