namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>Where the renderers draw this frame: the play area inside the window (the host sets it before rendering).</summary>
public static class DrawTarget
{
    public static ViewportRect Viewport { get; internal set; }

    /// <summary>Whether the window draws with several samples per pixel (set by the host when it opens the window).</summary>
    public static bool Multisampled { get; internal set; }
}
