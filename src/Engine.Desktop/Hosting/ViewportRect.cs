using System.Numerics;

namespace Zovanteer.Engine.Desktop;

/// <summary>
/// The play area inside the window, in window pixels counted from the top-left corner: the largest rectangle
/// of the game's portrait shape that fits, centred, with bars (pillars or letterbox) around it.
/// </summary>
public readonly record struct ViewportRect(int X, int Top, int Width, int Height, int WindowWidth, int WindowHeight)
{
    /// <summary>Width over height of the play area: the phone's portrait shape the game is laid out for.</summary>
    public const float PortraitAspect = 1125f / 2436f;

    /// <summary>Whether the play area leaves bars in the window.</summary>
    public bool HasBars => Width < WindowWidth || Height < WindowHeight;

    /// <summary>The largest area of <paramref name="aspect"/> (width / height) that fits the window, centred.</summary>
    public static ViewportRect Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewportRect(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight), Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int width = windowWidth, height = windowHeight;
        // Within a pixel of the shape counts as the shape: no one-pixel bars.
        if (windowWidth > windowHeight * aspect + 1f) width = Math.Max(1, (int)MathF.Round(windowHeight * aspect));
        else if (windowHeight > windowWidth / aspect + 1f) height = Math.Max(1, (int)MathF.Round(windowWidth / aspect));
        return new ViewportRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, windowWidth, windowHeight);
    }

    /// <summary>A window point (top-left origin, y down) as a play-area point (bottom-left origin, y up).</summary>
    public Vector2 ToViewport(Vector2 windowTopLeft) =>
        Width <= 0 ? windowTopLeft : new Vector2(windowTopLeft.X - X, Top + Height - windowTopLeft.Y);

    /// <summary>The play area's bottom edge counted from the window's bottom (what the graphics viewport wants).</summary>
    public int Bottom => WindowHeight - Top - Height;

    /// <summary>The largest window of the requested shape that fits a screen (with room for a title bar and panels).</summary>
    public static (int Width, int Height) FitWindow(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        int maxWidth = Math.Max(1, screenWidth * 95 / 100), maxHeight = Math.Max(1, screenHeight * 92 / 100);
        float scale = MathF.Min(1f, MathF.Min(maxWidth / (float)width, maxHeight / (float)height));
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
