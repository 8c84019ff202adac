namespace Vantoro.Host.Ui;

/// <summary>The arithmetic the list layouts share: rows of a count, the row of a distance, and the check of their sizes.</summary>
internal static class ListGeometry
{
    public static int RowsFor(int count, int lanes) => lanes <= 0 ? 0 : (count + lanes - 1) / lanes;

    /// <summary>The row at <paramref name="distance"/> from the first along a pitch (rounded: positions are whole rows).</summary>
    public static int Slot(float distance, float pitch) => pitch > 0 ? Math.Max(0, (int)MathF.Round(distance / pitch)) : 0;

    /// <summary>The first size that is not above 0 (or not a number), as "name is value (must be above 0)"; null when all are.</summary>
    public static string? Problem(params (string name, float value)[] sizes)
    {
        foreach (var (name, value) in sizes)
            if (!(value > 0) || !float.IsFinite(value)) return $"{name} is {value} (must be above 0)";
        return null;
    }
}
