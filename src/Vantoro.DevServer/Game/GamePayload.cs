using System.Text;

namespace Vantoro.DevServer.Game;

/// <summary>
/// Payloads are UTF-8 text commands: a verb, then "|"-separated fields ("echo|…", "chat|name|text", "time").
/// Everything after the verb's "|" is handed to the handler as raw bytes, so echo is binary-safe.
/// </summary>
public static class GamePayload
{
    public const byte Separator = (byte)'|';

    /// <summary>The verb (text up to the first "|") and the bytes after that "|" (empty when there is none).</summary>
    public static (string verb, byte[] rest) Split(byte[] payload)
    {
        int bar = Array.IndexOf(payload, Separator);
        if (bar < 0) return (Encoding.UTF8.GetString(payload), []);
        return (Encoding.UTF8.GetString(payload, 0, bar), payload[(bar + 1)..]);
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>verb + "|" + the raw bytes.</summary>
    public static byte[] Join(string verb, byte[] rest)
    {
        var head = Encoding.UTF8.GetBytes(verb + "|");
        var payload = new byte[head.Length + rest.Length];
        head.CopyTo(payload, 0);
        rest.CopyTo(payload, head.Length);
        return payload;
    }
}
