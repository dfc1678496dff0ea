using Raylib_cs;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using EngineColor = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// What the window shows beside the play area when its shape is not the game's: the scene's own sky, dimmed,
/// with a soft edge along the play area. Only the bars are filled, so it adds no overdraw under the play area.
/// </summary>
internal static class Backdrop
{
    private const float Dim = 0.45f;
    private const int EdgeWidth = 6;

    public static void Draw(World world, ViewportRect viewport)
    {
        var sky = RenderScene.Of(world).Sky;
        var top = ColorConvert.ToRaylib(Dimmed(sky.TopColor));
        var bottom = ColorConvert.ToRaylib(Dimmed(sky.BottomColor));
        var edge = new Color(0, 0, 0, 90);
        int w = viewport.WindowWidth, h = viewport.WindowHeight;
        if (viewport.X > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, viewport.X, h, top, bottom);
            int right = viewport.X + viewport.Width;
            Raylib.DrawRectangleGradientV(right, 0, w - right, h, top, bottom);
            Raylib.DrawRectangleGradientH(viewport.X - EdgeWidth, 0, EdgeWidth, h, new Color(0, 0, 0, 0), edge);
            Raylib.DrawRectangleGradientH(right, 0, EdgeWidth, h, edge, new Color(0, 0, 0, 0));
        }
        if (viewport.Top > 0)
        {
            int below = viewport.Top + viewport.Height;
            Raylib.DrawRectangle(0, 0, w, viewport.Top, top);
            Raylib.DrawRectangle(0, below, w, h - below, bottom);
            Raylib.DrawRectangleGradientV(0, viewport.Top - EdgeWidth, w, EdgeWidth, new Color(0, 0, 0, 0), edge);
            Raylib.DrawRectangleGradientV(0, below, w, EdgeWidth, edge, new Color(0, 0, 0, 0));
        }
    }

    private static EngineColor Dimmed(EngineColor c) => new(c.R * Dim, c.G * Dim, c.B * Dim, 1f);
}
