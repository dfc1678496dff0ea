using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zovanteer.Tracker;

/// <summary>A second descriptor of a listening socket, for Kestrel to own and close while the caller keeps its own.</summary>
internal static class ListenSocketHandle
{
    public static ulong Duplicate(Socket socket)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("A listening socket can be handed to the tracker on Linux and macOS only.");
        int copy = dup((int)socket.SafeHandle.DangerousGetHandle());
        if (copy < 0) throw new TrackerStartupException($"The listening socket could not be taken over (error {Marshal.GetLastPInvokeError()}).");
        return (ulong)copy;
    }

    // A plain import: the tracker is built without unsafe code, which the generated kind needs.
    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int descriptor);
}
