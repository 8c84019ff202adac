namespace Vantoro.Engine;

/// <summary>
/// What a draw batch does to the stencil. <see cref="None"/>: draws colour where the stencil equals the batch's
/// <see cref="DrawBatch.stencil"/> (0: everywhere). <see cref="Push"/>: draws no colour; where its triangles leave
/// ink (texture alpha × vertex alpha above a small threshold) and the stencil equals <c>stencil - 1</c>, raises it to
/// <c>stencil</c> (a mask's shape, inside its outer masks). <see cref="Pop"/>: the same triangles lower the stencil
/// from <c>stencil</c> back by one (the mask's subtree ended).
/// </summary>
public enum DrawMaskStep { None, Push, Pop }
