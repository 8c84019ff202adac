/*
 * Gives web request tests a loopback server whose answers they control down to the byte. The
 * constructor starts listening and launches the accept loop, which hands each connection to its
 * own pool task; that task parses the request, queues it in Requests, runs the handler and closes
 * the connection. Handlers therefore run beside the test thread, and whatever they share with it
 * must be thread-safe. Dispose ends accepting but does not wait for handlers still running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vantoro.Engine.Tests.Web;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 with a free port: each connection carries one request, which is
/// recorded and answered by the handler writing raw bytes; closing the connection ends the answer.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port. The real number exists only once the listener has
    /// started, so BaseUrl reads it from the live endpoint.
    /// </summary>
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly Action<RecordedRequest, Stream> mHandler;
    private readonly CancellationTokenSource mStop = new();

    public TestHttpServer(Action<RecordedRequest, Stream> handler)
    {
        mHandler = handler;
        mListener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}/";

    /// <summary>A handler answering every request with <paramref name="status"/> and <paramref name="body"/>.</summary>
    public static Action<RecordedRequest, Stream> Answer(int status, byte[] body) =>
        (_, stream) => WriteResponse(stream, status, body, body.Length);

    /// <summary>
    /// A null contentLength leaves the header out, so the client can find the end of the body only
    /// by the connection closing.
    /// </summary>
    public static void WriteHead(Stream stream, int status, long? contentLength)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {ReasonOf(status)}\r\nConnection: close\r\n");
        if (contentLength != null) head.Append($"Content-Length: {contentLength}\r\n");
        head.Append("\r\n");
        stream.Write(Encoding.ASCII.GetBytes(head.ToString()));
        stream.Flush();
    }

    /// <summary>
    /// The stated contentLength is not compared with the body: 1,000 bytes sent under a length of
    /// 300,000 look to the client like a connection dropped mid-body.
    /// </summary>
    public static void WriteResponse(Stream stream, int status, byte[] body, long? contentLength)
    {
        WriteHead(stream, status, contentLength);
        stream.Write(body);
        stream.Flush();
    }

    /// <summary>A port on which nothing listens, so connecting is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Read before Stop, because a stopped listener reports the requested port 0 again.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!mStop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await mListener.AcceptTcpClientAsync(mStop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a handler that blocks on purpose does not hold up the next
            // connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = ReadRequest(stream);
                // Queued before the handler runs, so a test can see a request whose answer is
                // still held back.
                Requests.Enqueue(request);
                mHandler(request, stream);
            }
            catch (IOException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private static RecordedRequest ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        // Reads single bytes to stop exactly after the blank line; a larger read could swallow the
        // start of the body.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            var b = stream.ReadByte();
            if (b < 0) throw new IOException("connection closed inside the request head");
            head.Add((byte)b);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the array is empty and ReadExactly returns at once.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        stream.ReadExactly(body);
        return new RecordedRequest(parts[0], parts[1], headers, body);
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
