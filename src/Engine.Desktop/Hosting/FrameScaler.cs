using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>
/// Draws the renderers that follow the render resolution into an off-screen frame of that size and scales
/// it up to the window, so a lower quality really draws fewer pixels while the window keeps its size.
/// </summary>
internal sealed class FrameScaler : IDisposable
{
    private RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>Draws the leading renderers that follow the render resolution; returns how many it drew.</summary>
    public int DrawScaled(List<IFrameRenderer> renderers, World world, ViewportRect viewport, float scale)
    {
        int width = viewport.Width, height = viewport.Height;
        if (scale >= 0.999f || renderers.Count == 0 || !renderers[0].FollowsRenderResolution) return 0;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        int drawn = 0;
        while (drawn < renderers.Count && renderers[drawn].FollowsRenderResolution)
        {
            renderers[drawn].Render(world, w, h);
            drawn++;
        }
        Raylib.EndTextureMode();
        // Leaving the off-screen frame resets the viewport to the whole window; the play area comes back.
        DesktopHost.BeginViewport(viewport);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        return drawn;
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}
