using Raylib_cs;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>The background: the sky material's vertical gradient over the whole window.</summary>
internal static class SkyDrawer
{
    public static void Draw(SkyMaterial sky, int width, int height)
    {
        // Raylib's vertical gradient runs from the top colour at y = 0 (the window's top) down.
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConvert.ToRaylib(sky.TopColor), ColorConvert.ToRaylib(sky.BottomColor));
    }
}
