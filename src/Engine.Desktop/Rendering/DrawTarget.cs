namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>Where the renderers draw this frame: the play area inside the window (the host sets it before rendering).</summary>
public static class DrawTarget
{
    public static ViewportRect Viewport { get; internal set; }
}
