using Raylib_cs;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>The background: the sky material's vertical gradient over the whole play area.</summary>
internal static class SkyDrawer
{
    /// <summary>With no camera: the gradient over everything.</summary>
    public static void Draw(SkyMaterial sky, int width, int height)
    {
        // Raylib's vertical gradient runs from the top colour at y = 0 (the window's top) down.
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConvert.ToRaylib(sky.TopColor), ColorConvert.ToRaylib(sky.BottomColor));
    }

    /// <summary>
    /// Behind what is drawn already: the gradient at the far depth, so with the depth test on (Raylib tests
    /// less-or-equal) it fills only the pixels no opaque surface has covered. Call with depth writes off.
    /// </summary>
    public static void DrawBehind(SkyMaterial sky, int width, int height)
    {
        var top = ColorConvert.ToRaylib(sky.TopColor);
        var bottom = ColorConvert.ToRaylib(sky.BottomColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Quads);
        // The screen projection maps z = −1 to the far plane (depth 1, what the clear leaves).
        const float Far = -1f;
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, Far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, height, Far);
        Rlgl.Vertex3f(width, height, Far);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(width, 0, Far);
        Rlgl.End();
    }
}
