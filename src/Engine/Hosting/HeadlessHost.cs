using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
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
        FrameDelta = frameDelta;
        _core = new HostCore(seed);
        Pointer = new PointerDriver();
        Input.AddSource(Pointer);
    }

    private readonly HostCore _core;

    public InputState Input => _core.Input;
    public ScreenInfo Screen => _core.Screen;
    public AppInfo App => _core.App;
    public World World => _core.World;
    public float FrameDelta { get; set; }

    /// <summary>The test's and tool's finger: taps, presses and drags fed at the start of the frames that follow.</summary>
    public PointerDriver Pointer { get; }

    /// <summary>Called after late frames, where a renderer would draw.</summary>
    public Action? Render { get; set; }

    /// <summary>
    /// One frame; pointer and key changes injected before it are seen by that frame only. Local files asked for
    /// in an earlier frame have been read when it starts, so a run does not depend on thread timing.
    /// </summary>
    public void Step()
    {
        WebTransfer.WaitForFileReads(FileReadLimit);
        _core.Step(FrameDelta, Render);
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

    /// <summary>A tap at a screen point (press on one frame, release on the next): steps the two frames.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Pointer.Tap(screenPoint);
        StepWhile(() => Pointer.IsBusy);
    }

    /// <summary>A tap where a camera sees a world point.</summary>
    public void TapWorld(Camera camera, Vector3 worldPoint)
    {
        Pointer.TapWorld(camera, worldPoint);
        StepWhile(() => Pointer.IsBusy);
    }

    private void StepWhile(Func<bool> busy)
    {
        for (int i = 0; i < 10_000 && busy(); i++) Step();
    }

    public void Dispose() => _core.Dispose();
}
