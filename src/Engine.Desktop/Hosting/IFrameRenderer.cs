using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>Draws one frame of a world into the window; called by the host inside the world's render phase.</summary>
public interface IFrameRenderer
{
    void Render(World world, int screenWidth, int screenHeight);

    /// <summary>
    /// Whether this renderer draws at the screen's render resolution (the 3D scene) rather than at the
    /// window's (the UI, which stays sharp). Such renderers must come first.
    /// </summary>
    bool FollowsRenderResolution => false;
}
