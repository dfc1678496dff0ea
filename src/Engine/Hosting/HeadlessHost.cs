using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Web;

namespace Zovanteer.Engine.Hosting;

/// <summary>
/// Steps a world with a fixed frame delta and no window: fast and deterministic, for tests, tools and
/// headless play. Creating a host resets the engine's process-wide state and makes its world current.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    /// <summary>The longest a frame waits for local files still being read (a stuck read only delays, never hangs).</summary>
    public static readonly TimeSpan FileReadLimit = TimeSpan.FromSeconds(10);

    public HeadlessHost(int seed = 0, float frameDelta = DefaultFrameDelta)
    {
        if (frameDelta <= 0f || float.IsNaN(frameDelta)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "The frame delta must be positive.");
        EngineStatics.Reset();
        FrameDelta = frameDelta;
        World = new World(seed);
        World.Services.Set(Input);
        World.Services.Set(Screen);
        World.Services.Set(App);
        World.SetCurrent(World);
    }

    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public AppInfo App { get; } = new();

    public World World { get; }
    public float FrameDelta { get; set; }

    /// <summary>Called after late frames, where a renderer would draw.</summary>
    public Action? Render { get; set; }

    /// <summary>
    /// One frame; pointer and key edges injected before it are seen by that frame only. Local files asked for in
    /// an earlier frame have been read when it starts, so a run does not depend on thread timing.
    /// </summary>
    public void Step()
    {
        WebTransfer.WaitForFileReads(FileReadLimit);
        World.Step(FrameDelta, Render);
        Input.BeginFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until the given game seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        World.NotifyQuit();
        if (World.HasCurrent && ReferenceEquals(World.Current, World)) World.SetCurrent(null);
    }
}
