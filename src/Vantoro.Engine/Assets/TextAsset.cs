using System.Text;

namespace Vantoro.Engine;

/// <summary>A text or binary file shipped as an asset (configs, compiled scripts).</summary>
public sealed class TextAsset : EngineObject
{
    private byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        _text = text ?? "";
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    public TextAsset(byte[] bytes) => _bytes = bytes ?? [];

    /// <summary>The raw content.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The content read as UTF-8 (a byte order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(_bytes);

    protected internal override void OnObjectDestroyed()
    {
        _bytes = [];
        _text = "";
    }

    private static string DecodeUtf8(byte[] data)
    {
        int start = data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(data, start, data.Length - start);
    }

    public override string ToString() => text;
}
