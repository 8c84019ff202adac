namespace Vantoro.Engine;

/// <summary>Lets the graphics of the canvas on the same object receive pointer rays (a canvas without one ignores the pointer).</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
