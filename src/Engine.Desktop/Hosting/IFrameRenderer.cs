using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>Draws one frame of a world into the window; called by the host inside the world's render phase.</summary>
public interface IFrameRenderer
{
    void Render(World world, int screenWidth, int screenHeight);
}
