using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zovanteer.Engine.Desktop.Audio;

/// <summary>
/// Stops the Linux sound library from printing its own error lines ("ALSA lib …", dozens of them on a machine
/// without a sound card) while the sound device is looked for. The game reports a missing device itself, once.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool _installed;

    /// <summary>Installs a silent error handler in the sound library, if the library is there (Linux only).</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        // The handler is variadic in C; a handler that reads none of its arguments is safe to call as such.
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
