using System.Net;
using System.Net.Sockets;

namespace Vantoro.Benchmarks.Net;

/// <summary>
/// A byte echo on 127.0.0.1 that allocates nothing per message: one thread per connection reads into its own buffer
/// and writes back what it read. Frames come back exactly as sent, so with it as the peer a benchmark's allocation
/// is the client's alone.
/// </summary>
internal sealed class RawEcho : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> accepted = new();

    public RawEcho()
    {
        listener.Start();
        new Thread(Accept) { IsBackground = true, Name = "raw echo accept" }.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    private void Accept()
    {
        try
        {
            while (true)
            {
                var socket = listener.AcceptSocket();
                socket.NoDelay = true;
                lock (accepted) accepted.Add(socket);
                new Thread(() => Echo(socket)) { IsBackground = true, Name = "raw echo" }.Start();
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private static void Echo(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = socket.Receive(buffer)) > 0)
                for (int sent = 0; sent < n;) sent += socket.Send(buffer, sent, n - sent, SocketFlags.None);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        lock (accepted) accepted.ForEach(s => s.Dispose());
    }
}
