using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// What the debug options need from the management client: its player id and server, the A/B assignment and
/// its update, the engine analytics flag and the test events, and the controller's build-number settings. The
/// client serves it through <see cref="KesGmDebugServices"/>; tests put their own in
/// <see cref="DebugClientServices.Current"/>.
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
    static DebugClientServices() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => Current = new KesGmDebugServices());

    public static IDebugClientServices Current { get; set; } = new KesGmDebugServices();
}

/// <summary>
/// The debug options' view of the management client: its player id and server, the A/B assignment of its
/// configuration (in memory until sent) and its A/B attribute update, the analytics controller for the test
/// events, and the controller's build-number settings.
/// </summary>
public sealed class KesGmDebugServices : IDebugClientServices
{
    private int _abTestId;
    private int _abTestGroup;

    public long PlayerId => KesGm.PlayerId;

    public string TrackerUrl => KesGm.KesGmTrackerUrl;

    public int AbTestId
    {
        get => KesGm.Config?.AbTestId ?? _abTestId;
        set
        {
            if (KesGm.Config is { } config) config.AbTestId = value;
            else _abTestId = value;
        }
    }

    public int AbTestGroup
    {
        get => KesGm.Config?.AbTestGroup ?? _abTestGroup;
        set
        {
            if (KesGm.Config is { } config) config.AbTestGroup = value;
            else _abTestGroup = value;
        }
    }

    /// <summary>The update goes through the client's player reporting, which exists once the client has started.</summary>
    public bool CanUpdateAbTest => KesGm.Reporting is not null;

    public void UpdateAbTest(int abTestId, int abTestGroup, Action<bool> onCompleted)
    {
        if (KesGm.Reporting is { } reporting) reporting.UpdateAbTestAttributes(abTestId, abTestGroup, onCompleted);
        else onCompleted(false);
    }

    public bool IsEngineAnalyticsEnabled => KesAnalyticsController.EngineAnalyticsService.Enabled;

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var values = new Dictionary<string, object?>();
        foreach (var (key, value) in parameters) values[key] = value;
        KesAnalyticsController.Report(eventName, null, values);
    }

    public bool ForceCustomBuildNumberUsage
    {
        get => KesGmControllerBase.IsCustomBuildNumberUsageForced;
        set => KesGmControllerBase.IsCustomBuildNumberUsageForced = value;
    }

    public float CustomBuildNumber
    {
        get => KesGmControllerBase.CustomBuildNumber;
        set => KesGmControllerBase.CustomBuildNumber = value;
    }
}
