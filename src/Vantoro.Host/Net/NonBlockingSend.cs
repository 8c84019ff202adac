using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vantoro.Host.Net;

/// <summary>
/// A send that never waits, for the sender's own thread: on Linux one send(2) with MSG_DONTWAIT on the connection's
/// blocking socket, taking what fits in the socket's buffer now. Elsewhere it sends nothing and the thread pool's
/// writer sends everything.
/// </summary>
internal static partial class NonBlockingSend
{
    private const int MSG_DONTWAIT = 0x40;
    // A peer that went away gives an error, never a signal.
    private const int MSG_NOSIGNAL = 0x4000;
    private const int EAGAIN = 11;

    /// <summary>The bytes the socket took at once (0 when it has no room); <paramref name="failed"/> when the socket
    /// refused them with an error, which the writer then meets and reports.</summary>
    public static unsafe int Try(Socket socket, ReadOnlySpan<byte> bytes, out bool failed)
    {
        failed = false;
        if (!OperatingSystem.IsLinux() || bytes.IsEmpty) return 0;
        var handle = socket.SafeHandle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            fixed (byte* start = bytes)
            {
                nint sent = send((int)handle.DangerousGetHandle(), start, bytes.Length, MSG_DONTWAIT | MSG_NOSIGNAL);
                if (sent >= 0) return (int)sent;
                failed = Marshal.GetLastPInvokeError() != EAGAIN;
                return 0;
            }
        }
        catch (ObjectDisposedException) { return 0; }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint send(int socket, byte* buffer, nint length, int flags);
}
