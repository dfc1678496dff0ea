namespace Zovanteer.App.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public const int DefaultShowcaseMeshes = 1000;

    public int? Seed { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the PNG of the last frame (<see cref="Frames"/>) goes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the PNG of the frame after the first handled click goes; the run ends after it.</summary>
    public string? ScreenshotAfterClickPath { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 1170;
    public bool FullScreen { get; init; }
    public required string DataDirectory { get; init; }

    /// <summary>Whether --data-dir was given (a headless run stores nothing without it).</summary>
    public bool DataDirectoryGiven { get; init; }

    /// <summary>Where a line goes whenever the coins, level or league shown change (for fault tests); null for nowhere.</summary>
    public string? StatusFilePath { get; init; }
    public bool Help { get; init; }

    /// <summary>Lit meshes in the showcase scene.</summary>
    public int ShowcaseMeshes { get; init; } = DefaultShowcaseMeshes;

    /// <summary>No frame-rate cap and no vsync (for the frame-time benchmark).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Multisampling: true with --msaa, false with --no-msaa; null lets the graphics driver decide (off on software GL).</summary>
    public bool? Antialiasing { get; init; }

    /// <summary>Each frame moves the game on by 1/60 s whatever the real time (--fixed-step).</summary>
    public bool FixedStep { get; init; }

    /// <summary>With --frames: also count each layer's fragments, draw calls and time (--overdraw).</summary>
    public bool Overdraw { get; init; }

    /// <summary>Skip the sound device.</summary>
    public bool Mute { get; init; }

    /// <summary>Write every sound effect as a WAV file into this folder and exit.</summary>
    public string? SoundDumpDirectory { get; init; }

    /// <summary>Show the engine's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Turn the client library's debug log channels on.</summary>
    public bool Log { get; init; }

    /// <summary>Developer keys while a level runs: F5 wins it, F6 loses it.</summary>
    public bool Dev { get; init; }

    /// <summary>The autoplayer plays the game through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>No window: the main scene steps at a fixed 1/60 s with no renderer (needs <see cref="Autoplay"/>).</summary>
    public bool Headless { get; init; }

    /// <summary>An external tracker's base address (https, path "/tracker"); null hosts the tracker in the game.</summary>
    public string? TrackerUrl { get; init; }

    /// <summary>The certificate authority (PEM or DER) the external tracker's certificate must chain to.</summary>
    public string? TrackerCaPath { get; init; }

    /// <summary>The game's id on an external tracker.</summary>
    public int? GameId { get; init; }

    /// <summary>A file holding the game's secret for an external tracker (else the environment's ZOVANTEER_SECRET).</summary>
    public string? SecretFilePath { get; init; }

    /// <summary>Draw the frame at this quality level's render resolution (1 to 10) from the start, for measurements.</summary>
    public int? Quality { get; init; }

    /// <summary>No tracker at all: the client starts offline.</summary>
    public bool Offline { get; init; }

    /// <summary>Level attempts (won or lost) a headless autoplay run plays before it ends.</summary>
    public int Levels { get; init; } = 1;

    /// <summary>The install referrer the game is launched with ("media_source=…&amp;campaign=…"); none: organic.</summary>
    public string? Referrer { get; init; }
}
