/*
 * Opens a listener on a port chosen by the system and takes up its queue with connects of its own,
 * all in the constructor, so Port is ready as soon as the object exists.
 */
using System.Net;
using System.Net.Sockets;

namespace Vantoro.Host.Tests.Net;

/// <summary>A 127.0.0.1 port whose listener never accepts and whose full backlog makes new connects hang.</summary>
internal sealed class UnansweredEndpoint : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = [];

    public UnansweredEndpoint()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        for (int i = 0; i < 4; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            // A non-blocking connect throws while its handshake is pending; that is expected here,
            // and other errors still surface.
            try { filler.Connect(listener.LocalEndPoint!); }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress) { }
            // Kept open until Dispose, since a closed filler could free its place.
            fillers.Add(filler);
        }
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var filler in fillers) filler.Dispose();
        listener.Dispose();
    }
}
