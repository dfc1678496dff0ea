using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Sdk;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class SettableClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A headless world with a preference store, a reachability the test sets, and (on request) the management
/// controller with a connection; the client's debug log is captured.
/// </summary>
internal sealed class GmScene : IDisposable
{
    public GmScene(IPreferenceStore? store = null, KesGmConnection? connection = null, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
                   bool withController = true, float frameDelta = HeadlessHost.DefaultFrameDelta, string? deviceId = null)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        Store = store ?? new MemoryPreferenceStore();
        World.Services.Set(Store);
        Reachability = reachability;
        Host.App.ReachabilityReader = () => Reachability;
        Host.App.DeviceId = deviceId ?? Guid.NewGuid().ToString("N");
        if (connection is not null) World.Services.Set(connection);
        KesLog.IsDebugModeOn = true;
        Log = new LogCapture(World);
        if (withController) Controller = World.CreateObject("KesGmController").Add<KesGmController>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPreferenceStore Store { get; }
    public LogCapture Log { get; }
    public NetworkReachability Reachability { get; set; }
    public KesGmController? Controller { get; }

    /// <summary>
    /// Steps frames until the condition holds, giving the network thread wall time between frames; false when
    /// it did not within the wall-clock budget.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double wallSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < wallSeconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}
