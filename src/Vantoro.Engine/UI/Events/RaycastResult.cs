using System.Numerics;

namespace Vantoro.Engine;

/// <summary>A graphic under the pointer: its object, its place in draw order (higher = drawn later) and the hit point.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, int depth, int sortingOrder, Vector2 screenPosition, Vector3 worldPosition)
{
    public bool isValid => gameObject is not null;
}
