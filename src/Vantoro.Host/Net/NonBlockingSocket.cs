using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vantoro.Host.Net;

/// <summary>
/// Sends and receives that never wait, on a connection's blocking socket: on Linux one send(2) or recv(2) with
/// MSG_DONTWAIT, taking what fits in the socket's buffer, or what already sits in it, right now. Elsewhere a send
/// sends nothing (the thread pool's writer sends everything) and a receive is the socket's ordinary one, which
/// waits: there only the connection's own reading thread receives, after the socket said bytes are there.
/// </summary>
internal static partial class NonBlockingSocket
{
    private const int MSG_DONTWAIT = 0x40;
    // A peer that went away gives an error, never a signal.
    private const int MSG_NOSIGNAL = 0x4000;
    private const int EAGAIN = 11;
    private const int EINTR = 4;

    /// <summary>True where <see cref="Receive"/> never waits, so any thread may call it.</summary>
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>The bytes the socket took at once (0 when it has no room); <paramref name="failed"/> when the socket
    /// refused them with an error, which the writer then meets and reports.</summary>
    public static unsafe int Send(Socket socket, ReadOnlySpan<byte> bytes, out bool failed)
    {
        failed = false;
        if (!Supported || bytes.IsEmpty) return 0;
        fixed (byte* start = bytes)
        {
            nint sent = Call(socket, start, bytes.Length, MSG_DONTWAIT | MSG_NOSIGNAL, &send, out int error);
            if (sent >= 0) return (int)sent;
            failed = error is not (EAGAIN or EINTR or 0);
            return 0;
        }
    }

    /// <summary>What <see cref="Receive"/> returns when nothing is there yet, or the socket was closed meanwhile.</summary>
    public const int Nothing = -1;
    /// <summary>What <see cref="Receive"/> returns when the socket reports an error.</summary>
    public const int Failed = -2;

    /// <summary>Bytes read into <paramref name="buffer"/>: more than 0 for data, 0 at the end of the stream, else
    /// <see cref="Nothing"/> or <see cref="Failed"/>.</summary>
    public static unsafe int Receive(Socket socket, byte[] buffer)
    {
        if (!Supported)
        {
            try
            {
                int read = socket.Receive(buffer, 0, buffer.Length, SocketFlags.None, out var error);
                return error == SocketError.Success ? read : error is SocketError.WouldBlock or SocketError.TimedOut ? Nothing : Failed;
            }
            catch (ObjectDisposedException) { return Nothing; }
        }
        fixed (byte* start = buffer)
        {
            nint read = Call(socket, start, buffer.Length, MSG_DONTWAIT, &recv, out int errno);
            if (read >= 0) return (int)read;
            return errno is EAGAIN or EINTR or 0 ? Nothing : Failed;
        }
    }

    // One call on the socket's descriptor, held open for the call; -1 with error 0 when the socket is closed.
    private static unsafe nint Call(Socket socket, byte* buffer, int length, int flags, delegate*<int, byte*, nint, int, nint> call, out int error)
    {
        error = 0;
        SafeHandle? handle = null;
        bool added = false;
        try
        {
            handle = socket.SafeHandle;
            handle.DangerousAddRef(ref added);
            nint result = call((int)handle.DangerousGetHandle(), buffer, length, flags);
            if (result < 0) error = Marshal.GetLastPInvokeError();
            return result;
        }
        catch (ObjectDisposedException) { return -1; }
        finally
        {
            if (added) handle!.DangerousRelease();
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint send(int socket, byte* buffer, nint length, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint recv(int socket, byte* buffer, nint length, int flags);
}
