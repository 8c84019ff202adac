namespace Vantoro.Engine;

/// <summary>
/// A run of triangles drawn with one texture and one clip rectangle: vertices
/// [<see cref="firstVertex"/>, <see cref="firstVertex"/> + <see cref="vertexCount"/>) of <see cref="UIDrawList.Vertices"/>,
/// three per triangle. <see cref="texture"/> is set for <see cref="DrawBatchKind.Texture"/>; <see cref="font"/>
/// (null = default font) and <see cref="fontSize"/> for <see cref="DrawBatchKind.Text"/>. When <see cref="clipped"/>,
/// only pixels whose centres lie inside <see cref="clipRect"/> (screen pixels, origin bottom-left) are drawn.
/// <see cref="stencil"/> and <see cref="maskStep"/> carry masks by shape (see <see cref="DrawMaskStep"/>).
/// </summary>
public readonly record struct DrawBatch(
    DrawBatchKind kind, Texture2D? texture, Font? font, int fontSize, int firstVertex, int vertexCount, bool clipped, Rect clipRect,
    int stencil = 0, DrawMaskStep maskStep = DrawMaskStep.None);
