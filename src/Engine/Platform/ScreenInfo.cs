namespace Zovanteer.Engine.Platform;

/// <summary>The drawing surface: size in pixels, dots per inch, and the requested resolution and rates.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 1170;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; private set; }

    /// <summary>Frames per second the host aims for; −1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 off, 1 every refresh, 2 every second refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Raised when the game asks for another resolution; the desktop host resizes its window.</summary>
    public event Action<int, int, bool>? ResolutionRequested;

    /// <summary>The host reports the surface's real size (after a resize by the user, say).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} is not possible.");
        Width = width;
        Height = height;
    }

    /// <summary>
    /// The size the game's frame is drawn at, then scaled to the surface; 0 × 0 draws at the surface's size.
    /// The surface (the window) keeps its size.
    /// </summary>
    public int RenderWidth { get; private set; }

    public int RenderHeight { get; private set; }

    /// <summary>
    /// The frame's side relative to the surface's (1 draws at full size), fixed when the render resolution is
    /// set, so a window resized later keeps the same share of its pixels.
    /// </summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>Raised when the game asks for another render resolution.</summary>
    public event Action<int, int>? RenderResolutionRequested;

    /// <summary>Draws the frame at this size and scales it to the surface (for a lower graphics quality).</summary>
    public void SetRenderResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render resolution of {width} × {height} is not possible.");
        RenderWidth = width;
        RenderHeight = height;
        RenderScale = Math.Clamp((float)width / Width, 0.05f, 1f);
        RenderResolutionRequested?.Invoke(width, height);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A resolution of {width} × {height} is not possible.");
        FullScreen = fullScreen;
        SetSize(width, height);
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }
}
