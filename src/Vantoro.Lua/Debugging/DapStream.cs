/*
 * Turns a byte stream into whole JSON messages and back. Read collects header lines through
 * ReadHeaderLine until a blank one, then fills a buffer of the announced length and parses it.
 * Write may be called from several threads, because a lock keeps each header together with its
 * body; Read takes no lock and expects one reading thread.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Vantoro.Lua.Debugging;

/// <summary>The debug protocol's framing: a "Content-Length: N" header, a blank line, then N bytes of JSON.</summary>
internal sealed class DapStream(Stream stream)
{
    const int MaxMessage = 16 * 1024 * 1024;
    readonly object _writeGate = new();

    /// <summary>The next message, or null when the client closed the connection or sent something unreadable.</summary>
    public JsonObject? Read()
    {
        // Stays -1 when no header gives a readable length, which ends the read below.
        int length = -1;
        while (true)
        {
            var line = ReadHeaderLine();
            if (line == null) return null;
            if (line.Length == 0) break;
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line["Content-Length:".Length..].Trim(), out int n)) length = n;
        }
        if (length < 0 || length > MaxMessage) return null;
        var body = new byte[length];
        int read = 0;
        // A stream may deliver fewer bytes than asked for, so reading goes on until the body is
        // full.
        while (read < length)
        {
            int got = stream.Read(body, read, length - read);
            if (got <= 0) return null;
            read += got;
        }
        // Valid JSON that is not an object, such as [1], gives null too.
        try { return JsonNode.Parse(body) as JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    public void Write(JsonObject message)
    {
        var body = Encoding.UTF8.GetBytes(message.ToJsonString());
        var header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
        lock (_writeGate)
        {
            try
            {
                stream.Write(header);
                stream.Write(body);
                stream.Flush();
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }

    string? ReadHeaderLine()
    {
        var b = new StringBuilder();
        while (true)
        {
            int c = stream.ReadByte();
            if (c < 0) return null;
            if (c == '\n') return b.ToString().TrimEnd('\r');
            if (b.Length > 1024) return null;
            b.Append((char)c);
        }
    }
}
