namespace Vantoro.Engine;

/// <summary>The batches of one drawing group, in draw order: the world sprites (<see cref="canvas"/> null) or a canvas that sorts on its own.</summary>
public readonly record struct DrawSegment(Canvas? canvas, int sortingOrder, int firstBatch, int batchCount);
