using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Vantoro.Host.Tests.Net;

/// <summary>A plain framed TCP client for talking to the game server from tests.</summary>
internal sealed class RawGameClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TcpClient client = new(AddressFamily.InterNetwork) { NoDelay = true };
    private readonly NetworkStream stream;

    public RawGameClient(int port)
    {
        client.Connect("127.0.0.1", port);
        stream = client.GetStream();
    }

    public void Send(string text) => Send(Encoding.UTF8.GetBytes(text));

    public void Send(byte[] payload) => stream.Write(FrameCutterTests.Frames([payload]));

    /// <summary>The next frame's payload; fails the test when none arrives in a few seconds.</summary>
    public byte[] Receive()
    {
        var header = ReadExactly(2);
        return ReadExactly(BinaryPrimitives.ReadUInt16BigEndian(header));
    }

    public string ReceiveText() => Encoding.UTF8.GetString(Receive());

    public byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        using var timeout = new CancellationTokenSource(Patience);
        stream.ReadExactlyAsync(bytes, timeout.Token).AsTask().GetAwaiter().GetResult();
        return bytes;
    }

    /// <summary>Reads until the server ends the stream; the bytes read until then.</summary>
    public byte[] ReadToEnd()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var rest = new MemoryStream();
        stream.CopyToAsync(rest, timeout.Token).GetAwaiter().GetResult();
        return rest.ToArray();
    }

    /// <summary>The bytes read until the server ended or reset the stream.</summary>
    public byte[] ReadUntilClosed()
    {
        var rest = new List<byte>();
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            int n;
            while ((n = stream.ReadAsync(buffer, timeout.Token).AsTask().GetAwaiter().GetResult()) > 0) rest.AddRange(buffer[..n]);
        }
        catch (IOException) { }
        return rest.ToArray();
    }

    public void Dispose() => client.Dispose();
}
