using Zovanteer.App.CommandLine;
using Zovanteer.App.Play;
using Zovanteer.App.Tracking;
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Desktop.Audio;
using Zovanteer.Engine.Desktop.Hosting;
using Zovanteer.Engine.Desktop.Text;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;

namespace Zovanteer.App;

/// <summary>
/// A window run's host and what it sets up in its world: the log file, the player's data, sound, the text
/// measurer and, for the game, the tracker's connection and the game's scene. None of it needs the graphics
/// context, so it is made on a worker while the window opens (the fonts measure before they are textures).
/// </summary>
internal sealed class WindowRunSetup : IDisposable
{
    /// <summary>What the set-up takes from the start that made it.</summary>
    public sealed record Sources(
        AppOptions Options,
        PlayerDataFolder.Claimed DataClaim,
        Task<FontSet?> FontsMeasured,
        Task WindowOpened,
        Task<TrackerConnection>? TrackerOpening,
        string[] ContentRoots);

    private readonly Sources _sources;

    private WindowRunSetup(DesktopHost host, LogFile logFile, Sources sources)
    {
        Host = host;
        LogFile = logFile;
        _sources = sources;
    }

    public DesktopHost Host { get; }
    public LogFile LogFile { get; }
    public PlayerDataFolder? DataFolder { get; private set; }
    public RaylibAudioBackend? Sound { get; private set; }
    public TextDrawer? Text { get; private set; }

    /// <summary>The tracker the game took; null for the showcase (or before the world is set up).</summary>
    public TrackerConnection? Tracker { get; private set; }

    /// <summary>Whether the world is set up (<see cref="SetUpWorld"/> has run).</summary>
    public bool IsWorldSetUp => Text is not null;

    /// <summary>
    /// Makes the host and its log file and, when the play area is known before the window opens, sets the world
    /// up; otherwise that waits for <see cref="SetUpWorld"/> once the host has its window. Whatever it made is
    /// disposed again when it fails.
    /// </summary>
    public static WindowRunSetup Begin(DesktopHostOptions hostOptions, Sources sources)
    {
        var host = new DesktopHost(hostOptions);
        LogFile? logFile = null;
        try
        {
            logFile = LogFile.Attach(host.World.Log, sources.Options.DataDirectory);
            var setup = new WindowRunSetup(host, logFile, sources);
            if (host.KnowsPlayAreaBeforeWindow) setup.SetUpWorld();
            return setup;
        }
        catch
        {
            logFile?.Dispose();
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Sets the world up: the command line's quality level, the store, sound, the text measurer and, unless this
    /// is the showcase, the tracker's connection and the game's scene. Text is measured before the window exists,
    /// so a system without font files (whose built-in font comes with the window) waits for the window. When it
    /// fails, what it made is disposed again; the tracker then stays with its opening, whose owner stops it.
    /// </summary>
    public void SetUpWorld()
    {
        if (IsWorldSetUp) throw new InvalidOperationException("The world is set up already.");
        var world = Host.World;
        var options = _sources.Options;
        try
        {
            ApplyQuality();
            DataFolder = _sources.DataClaim.OpenStore(world.Log);
            world.Services.Set<IPreferenceStore>(DataFolder.Store);
            Sound = Host.OpenAudio().IsReady ? new RaylibAudioBackend(world.Log, AudioRoots(_sources.ContentRoots)) : null;
            if (Sound is not null) AudioSystem.Of(world).Backend = Sound;

            var fonts = _sources.FontsMeasured.GetAwaiter().GetResult();
            if (fonts is null)
            {
                _sources.WindowOpened.GetAwaiter().GetResult();
                fonts = FontSet.BuiltInOnly(world.Log);
            }
            var text = new TextDrawer(fonts);
            world.Services.Set<ITextMeasurer>(text);

            if (_sources.TrackerOpening is { } opening)
            {
                var tracker = opening.GetAwaiter().GetResult();
                Host.App.ReachabilityReader = tracker.Reachability();
                GameWiring.Build(world, DataFolder, options, tracker.Connection);
                Tracker = tracker;
            }
            Text = text;
        }
        catch
        {
            Sound?.Dispose();
            Sound = null;
            DataFolder?.Dispose();
            DataFolder = null;
            throw;
        }
    }

    /// <summary>A quality level from the command line draws the frame at that level's size, before the scene is built.</summary>
    private void ApplyQuality()
    {
        if (_sources.Options.Quality is not { } quality) return;
        var (renderWidth, renderHeight, _) = Sdk.KesGmControllerBase.ResolutionFor(quality, Host.Screen.Width, Host.Screen.Height);
        Host.Screen.SetRenderResolution(renderWidth, renderHeight);
    }

    private static string[] AudioRoots(string[] contentRoots)
    {
        var roots = new List<string>();
        foreach (var root in contentRoots)
        {
            roots.Add(Path.Combine(root, "Audio"));
            roots.Add(Path.Combine(root, "Resources", "Audio"));
            roots.Add(Path.Combine(root, "Resources"));
        }
        return roots.ToArray();
    }

    /// <summary>Stops the tracker, frees the sound, closes the store and the log, then the host; before the window closes.</summary>
    public void Dispose()
    {
        Tracker?.Dispose();
        Sound?.Dispose();
        DataFolder?.Dispose();
        LogFile.Dispose();
        Host.Dispose();
    }
}
