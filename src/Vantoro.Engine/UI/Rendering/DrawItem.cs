namespace Vantoro.Engine;

/// <summary>
/// A graphic found by the UI pass with the state its ancestors give it: the stencil level it draws at, and for a
/// mask's shape the step it takes (<see cref="DrawMaskStep.Push"/> before the mask's subtree, <see cref="DrawMaskStep.Pop"/>
/// after it). <see cref="mask"/> is the index of the innermost mask's push item in the group (-1: none).
/// </summary>
internal readonly record struct DrawItem(
    Graphic graphic, Rect rect, float alpha, bool raycastable, bool clipped, Rect clip, bool hidden, int stencil, DrawMaskStep step, int mask);
