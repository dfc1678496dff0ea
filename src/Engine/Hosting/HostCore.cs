using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Hosting;

/// <summary>
/// What every host shares: it resets the engine's process-wide state, owns the world with its input, screen
/// and application services, runs a frame as input entry point → world step → input edges cleared, and tells
/// the world once that the application quits.
/// </summary>
public sealed class HostCore : IDisposable
{
    private bool _quitNotified;
    private bool _disposed;

    /// <param name="seed">The world's random seed.</param>
    /// <param name="createApp">Builds the application identity once the world (and its log) exists; null gives the defaults.</param>
    public HostCore(int seed, Func<World, AppInfo>? createApp = null)
    {
        EngineStatics.Reset();
        World = new World(seed);
        App = createApp?.Invoke(World) ?? new AppInfo();
        World.Services.Set(Input);
        World.Services.Set(Screen);
        World.Services.Set(App);
        World.SetCurrent(World);
    }

    public World World { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public AppInfo App { get; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// One frame: the input sources feed and the latched changes reach the frame, the world steps (drawing
    /// through <paramref name="render"/>), and the frame's input edges are cleared.
    /// </summary>
    public void Step(float delta, Action? render = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Input.BeginFrame();
        World.Step(delta, render);
        Input.EndFrame();
        FrameCount++;
    }

    /// <summary>Tells the world's behaviours the application quits; only the first call does anything.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        World.NotifyQuit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        NotifyQuit();
        _disposed = true;
        if (World.HasCurrent && ReferenceEquals(World.Current, World)) World.SetCurrent(null);
    }
}
