using System.Text;

namespace Vantoro.Lua.Debugging;

/// <summary>
/// Writes a probe into a script's source at the start of the main chunk and of every function, on the line where
/// each begins, so line numbers stay. The main chunk fetches the file's probe table (a flag and the debugger's entry
/// function) into a local; each function tests the flag and, only when its file has breakpoints, tells the debugger
/// it runs. Strings, comments and long brackets are read as the Lua lexer reads them, so nothing in them changes.
/// </summary>
public static class ScriptProbe
{
    /// <summary>The global the main chunk fetches its file's probe table from, while a debugger is attached.</summary>
    public const string TablesGlobal = "__vantoro_probes";

    /// <summary>The local (an upvalue in the functions) that holds the file's probe table.</summary>
    public const string Local = "__vantoro_probe";

    static readonly byte[] Entry = Encoding.ASCII.GetBytes($" if {Local}[1] then {Local}[2]() end;");

    /// <summary>The source of <paramref name="file"/> with its probes, or null when it is not source text (bytecode).</summary>
    public static byte[]? Insert(ReadOnlySpan<byte> code, string file)
    {
        if (code.Length > 0 && code[0] == 0x1B) return null;
        var output = new List<byte>(code.Length + 1024);
        int start = Start(code);
        output.AddRange(code[..start]);
        output.AddRange(Encoding.ASCII.GetBytes($"local {Local} = {TablesGlobal} and {TablesGlobal}[{Quote(file)}] or {{}};"));
        output.AddRange(Entry);
        int copied = start, i = start;
        bool inFunctionHead = false;
        while (i < code.Length)
        {
            byte c = code[i];
            if (c == '-' && At(code, i + 1) == '-')
            {
                i = SkipComment(code, i + 2);
                continue;
            }
            if (c is (byte)'"' or (byte)'\'')
            {
                i = SkipQuoted(code, i);
                continue;
            }
            if (c == '[' && LongBracketLevel(code, i) is int level and >= 0)
            {
                i = SkipLong(code, i, level);
                continue;
            }
            if (IsNameStart(c))
            {
                int end = i;
                while (end < code.Length && IsNamePart(code[end])) end++;
                if (code[i..end].SequenceEqual("function"u8)) inFunctionHead = true;
                i = end;
                continue;
            }
            if (IsDigit(c) || c == '.' && IsDigit(At(code, i + 1)))
            {
                // A number runs on through letters, digits and dots (1e5, 0x1F, 3.5); its exponent sign ends it early, which is harmless.
                while (i < code.Length && (IsNamePart(code[i]) || code[i] == '.')) i++;
                continue;
            }
            if (c == ')' && inFunctionHead)
            {
                // A parameter list holds only names, commas and "...": its first ")" ends it.
                inFunctionHead = false;
                output.AddRange(code[copied..(i + 1)]);
                output.AddRange(Entry);
                copied = i + 1;
            }
            i++;
        }
        output.AddRange(code[copied..]);
        return [.. output];
    }

    // Where the main chunk's code begins: after a byte order mark and a first line starting with '#', which the lexer skips.
    static int Start(ReadOnlySpan<byte> code)
    {
        int i = code.StartsWith("\xEF\xBB\xBF"u8) ? 3 : 0;
        if (At(code, i) != '#') return i;
        while (i < code.Length && code[i] != '\n') i++;
        return Math.Min(i + 1, code.Length);
    }

    static int SkipComment(ReadOnlySpan<byte> code, int i)
    {
        if (At(code, i) == '[' && LongBracketLevel(code, i) is int level and >= 0) return SkipLong(code, i, level);
        while (i < code.Length && code[i] != '\n') i++;
        return i;
    }

    static int SkipQuoted(ReadOnlySpan<byte> code, int i)
    {
        byte quote = code[i++];
        while (i < code.Length && code[i] != quote && code[i] != '\n')
            i += code[i] == '\\' ? 2 : 1;
        return i + 1;
    }

    // The level of a long bracket opening at i ("[[" is 0, "[==[" is 2), or -1 when none opens there.
    static int LongBracketLevel(ReadOnlySpan<byte> code, int i)
    {
        int j = i + 1;
        while (At(code, j) == '=') j++;
        return At(code, j) == '[' ? j - i - 1 : -1;
    }

    static int SkipLong(ReadOnlySpan<byte> code, int i, int level)
    {
        for (i += level + 2; i < code.Length; i++)
        {
            if (code[i] != ']') continue;
            int j = i + 1;
            while (At(code, j) == '=') j++;
            if (j - i - 1 == level && At(code, j) == ']') return j + 1;
        }
        return code.Length;
    }

    static byte At(ReadOnlySpan<byte> code, int i) => i < code.Length ? code[i] : (byte)0;

    // The lexer takes bytes from 0x80 up as letters of names.
    static bool IsNameStart(byte c) => c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or (byte)'_' or >= 0x80;

    static bool IsNamePart(byte c) => IsNameStart(c) || IsDigit(c);

    static bool IsDigit(byte c) => c is >= (byte)'0' and <= (byte)'9';

    // A Lua string literal of any name: every byte but letters, digits and a few marks as a decimal escape.
    static string Quote(string text)
    {
        var b = new StringBuilder("\"");
        foreach (var c in Encoding.UTF8.GetBytes(text))
            if (char.IsAsciiLetterOrDigit((char)c) || c is (byte)'/' or (byte)'.' or (byte)'_' or (byte)'-') b.Append((char)c);
            else b.Append('\\').Append(c.ToString("D3"));
        return b.Append('"').ToString();
    }
}
