using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Input;

/// <summary>
/// Sees every mouse-button and key change of the window as the windowing layer reports it, in order.
/// Raylib keeps only the state at the end of each event poll, so a press and release that arrive in one poll
/// (a quick click, a touchpad tap, a key tapped by a tool) would vanish. The tap slips in front of Raylib's own
/// callbacks in the window record (it still calls them), queueing each change for the input feeder.
/// <para>
/// Raylib bundles its windowing layer without exporting it, so the tap finds the callback table in the window
/// record by its shape: the run of callback slots in the order the windowing layer keeps them, with the slots
/// Raylib sets pointing into Raylib's code and the two it leaves unset (close and refresh) empty. When the shape
/// is not there (another Raylib build) the tap stays off and the feeder samples the state as before.
/// </para>
/// </summary>
internal static unsafe class GlfwEventTap
{
    // Callback slots from the table's start: pos, size, close, refresh, focus, iconify, maximize, fbsize, scale,
    // mouseButton, cursorPos, cursorEnter, scroll, key, char, charmods, drop.
    private const int MouseButtonSlot = 9;
    private const int KeySlot = 13;
    private const int TableSlots = 17;
    private const int SearchBytes = 4096;
    private const long CodeRange = 32L << 20;

    private const int Capacity = 512;
    private static readonly Change[] Queue = new Change[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;
    private static IntPtr* _table;

    /// <summary>One change: a mouse button (GLFW button number) or a key (GLFW key code), pressed or released.</summary>
    public readonly record struct Change(bool IsKey, int Code, bool Pressed);

    public static bool IsInstalled => _table != null;

    /// <summary>Installs the tap on the open window; false when the callback table could not be found.</summary>
    public static bool Install()
    {
        if (_table != null) return true;
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        long anchor;
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            anchor = (long)NativeLibrary.GetExport(library, "InitWindow");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }

        var slots = (IntPtr*)window;
        for (int i = 0; i + TableSlots <= SearchBytes / sizeof(IntPtr); i++)
        {
            if (!LooksLikeTable(slots + i, anchor)) continue;
            _table = slots + i;
            _count = 0;
            _raylibMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_table[MouseButtonSlot];
            _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_table[KeySlot];
            _table[MouseButtonSlot] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
            _table[KeySlot] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey;
            return true;
        }
        return false;
    }

    /// <summary>Puts Raylib's callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_table == null) return;
        _table[MouseButtonSlot] = (IntPtr)_raylibMouseButton;
        _table[KeySlot] = (IntPtr)_raylibKey;
        _table = null;
        _count = 0;
    }

    /// <summary>Hands over the changes since the last call, oldest first.</summary>
    public static int Drain(Span<Change> into)
    {
        int n = Math.Min(_count, into.Length);
        Queue.AsSpan(0, n).CopyTo(into);
        int rest = _count - n;
        if (rest > 0) Array.Copy(Queue, n, Queue, 0, rest);
        _count = rest;
        return n;
    }

    private static bool LooksLikeTable(IntPtr* p, long anchor)
    {
        bool InCode(int slot) => p[slot] != IntPtr.Zero && Math.Abs((long)p[slot] - anchor) < CodeRange;
        if (p[2] != IntPtr.Zero || p[3] != IntPtr.Zero) return false;
        if (!InCode(1) || !InCode(4) || !InCode(5) || !InCode(6)) return false;
        for (int s = MouseButtonSlot; s <= 14; s++)
            if (!InCode(s)) return false;
        return InCode(16);
    }

    private static void Push(Change change)
    {
        if (_count == Capacity) return; // nobody drained for hundreds of changes: the window is not being run
        Queue[_count++] = change;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (action is 0 or 1) Push(new Change(false, button, action == 1));
        _raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // 2 is a key repeat: not a change.
        if (action is 0 or 1) Push(new Change(true, key, action == 1));
        _raylibKey(window, key, scancode, action, mods);
    }
}
