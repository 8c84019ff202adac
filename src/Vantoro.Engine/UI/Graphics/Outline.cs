using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Draws four copies of the graphic's mesh behind it, moved diagonally by <see cref="Shadow.effectDistance"/> both ways, as an outline.</summary>
public class Outline : Shadow
{
    protected override void AddCopies(List<UIVertex> source, List<UIVertex> output)
    {
        var d = effectDistance;
        AddCopy(source, output, new Vector2(d.X, d.Y));
        AddCopy(source, output, new Vector2(d.X, -d.Y));
        AddCopy(source, output, new Vector2(-d.X, d.Y));
        AddCopy(source, output, new Vector2(-d.X, -d.Y));
    }
}
