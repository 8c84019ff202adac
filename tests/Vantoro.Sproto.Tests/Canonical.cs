/*
 * Renders a tree by recursion, sorting map entries by ordinal text so that insertion order does
 * not matter, while lists keep their order.
 */
using System.Collections;
using System.Globalization;

namespace Vantoro.Sproto.Tests;

/// <summary>A deterministic text of a value-model tree, so two trees compare with one readable assertion.</summary>
public static class Canonical
{
    /// <summary>
    /// Order matters: strings, byte arrays and maps are enumerable too, so they must match before
    /// IEnumerable. The d suffix keeps 1d apart from 1.
    /// </summary>
    public static string Of(object? value) => value switch
    {
        null => "nil",
        string s => "\"" + s + "\"",
        byte[] b => "0x" + Convert.ToHexString(b),
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture) + "d",
        long l => l.ToString(CultureInfo.InvariantCulture),
        IDictionary map => "{" + string.Join(",", Entries(map).OrderBy(e => e, StringComparer.Ordinal)) + "}",
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Of)) + "]",
        _ => throw new ArgumentException($"not a value-model value: {value.GetType()}"),
    };

    private static IEnumerable<string> Entries(IDictionary map)
    {
        // A null entry counts as absent.
        foreach (DictionaryEntry e in map)
            if (e.Value != null) yield return Of(e.Key) + "=" + Of(e.Value);
    }
}
