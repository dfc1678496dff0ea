namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1170;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool FullScreen { get; init; }
    public string Title { get; init; } = "Zovanteer";
    public int Seed { get; init; }

    /// <summary>Ignores the frame-rate target and vsync (for frame-time measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Multisampling: smoother edges, at a third of the frame on a software rasteriser. Null decides by the
    /// graphics driver: on with a graphics card, off on software GL.
    /// </summary>
    public bool? Antialiasing { get; init; }

    /// <summary>
    /// Each frame moves the world on by 1/60 s whatever the real time, so a run with one seed draws the same
    /// frames every time (screenshots that compare; the frame times are still measured).
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Counts each layer's fragments, draw calls and time (<see cref="Rendering.LayerStats"/>); slows the frame.</summary>
    public bool CountLayers { get; init; }

    /// <summary>Informational log lines go to standard error too (warnings and errors always do).</summary>
    public bool EchoInfoLog { get; init; }

    /// <summary>Skip the sound device.</summary>
    public bool Mute { get; init; }

    public string Identifier { get; init; } = "com.zovanteer.game";
    public string Version { get; init; } = "1.0.0";

    /// <summary>The user's data folder: the device identifier (and the preference store) live there.</summary>
    public string? DataDirectory { get; init; }
}
