using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// Binds Raylib's native entry points when the window opens. The first call of each one looks the library up
/// through the runtime's managed resolver, which allocates on the calling thread: a draw path first taken in
/// the middle of play (the first clipped panel, a second mesh chunk) would allocate in that frame.
/// </summary>
internal static class NativeEntryPoints
{
    public static void Bind()
    {
        Bind(typeof(Raylib));
        Bind(typeof(Rlgl));
    }

    private static void Bind(Type bindings)
    {
        foreach (var method in bindings.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            try
            {
                Marshal.Prelink(method);
            }
            catch (EntryPointNotFoundException)
            {
                // Declared by the bindings but not in this build of the library; nothing calls it.
            }
        }
    }
}
