namespace Vantoro.Lua.Debugging;

/// <summary>Hit conditions as editors write them: "5" or "==5" (the fifth hit), ">5", ">=5", "&lt;5", "&lt;=5", "%5" (every fifth).</summary>
public static class HitCount
{
    /// <summary>Whether <paramref name="condition"/> is one this reads; a breakpoint with another is refused.</summary>
    public static bool IsValid(string? condition) => condition is null || Parse(condition) is not null;

    public static bool Accepts(string? condition, int hits)
    {
        if (string.IsNullOrWhiteSpace(condition)) return true;
        if (Parse(condition) is not var (op, n)) return false;
        return op switch
        {
            ">" => hits > n,
            ">=" => hits >= n,
            "<" => hits < n,
            "<=" => hits <= n,
            "%" => n > 0 && hits % n == 0,
            _ => hits == n,
        };
    }

    static (string Op, int N)? Parse(string condition)
    {
        var text = condition.Trim();
        if (text.Length == 0) return ("==", 0);
        foreach (var op in new[] { ">=", "<=", "==", ">", "<", "%" })
            if (text.StartsWith(op, StringComparison.Ordinal))
                return int.TryParse(text[op.Length..].Trim(), out int n) && n >= 0 ? (op, n) : null;
        return int.TryParse(text, out int plain) && plain >= 0 ? ("==", plain) : null;
    }
}
