namespace Zovanteer.Game;

/// <summary>
/// What the debug options need from the management client: its player id and server, the A/B assignment and
/// its update, the engine analytics flag and the test events, and the controller's build-number settings. The
/// client fills this in through <see cref="DebugClientServices.Current"/>; until then
/// <see cref="NoClientDebugServices"/> answers.
/// </summary>
public interface IDebugClientServices
{
    long PlayerId { get; }

    string TrackerUrl { get; }

    int AbTestId { get; set; }

    int AbTestGroup { get; set; }

    /// <summary>False while the client has no A/B attribute update; the A/B buttons then say they need the tracker.</summary>
    bool CanUpdateAbTest { get; }

    /// <summary>Sends the A/B attributes; the callback gets true on success.</summary>
    void UpdateAbTest(int abTestId, int abTestGroup, Action<bool> onCompleted);

    bool IsEngineAnalyticsEnabled { get; }

    void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters);

    bool ForceCustomBuildNumberUsage { get; set; }

    float CustomBuildNumber { get; set; }
}

/// <summary>Where the debug options find the client.</summary>
public static class DebugClientServices
{
    static DebugClientServices() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => Current = new NoClientDebugServices());

    public static IDebugClientServices Current { get; set; } = new NoClientDebugServices();
}

/// <summary>The debug options' view of a game without its management client: no id, no server, values in memory.</summary>
public sealed class NoClientDebugServices : IDebugClientServices
{
    public long PlayerId => 0;

    public string TrackerUrl => "(no tracker)";

    public int AbTestId { get; set; }

    public int AbTestGroup { get; set; }

    public bool CanUpdateAbTest => false;

    public void UpdateAbTest(int abTestId, int abTestGroup, Action<bool> onCompleted) => onCompleted(false);

    public bool IsEngineAnalyticsEnabled => false;

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }

    public bool ForceCustomBuildNumberUsage { get; set; }

    public float CustomBuildNumber { get; set; }
}
