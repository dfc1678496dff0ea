namespace Zovanteer.Sdk;

/// <summary>
/// The common screens' services from the management client: the start waits for the client, the A/B
/// assignment comes from its configuration, the authorization goes through the tracking-authorization
/// controller and the store page through <see cref="KesGm.OpenStorePage"/>. This build has no analytics or
/// attribution connector yet: the two reports are written to the debug log only, until the connectors fill
/// <see cref="AnalyticsReport"/> and <see cref="AttributionReport"/>.
/// </summary>
public sealed class KesGmCommonUiServices : ICommonUiServices
{
    private static readonly KesLog Log = new("CommonUiServices", DebugLevels.Debug);

    /// <summary>Where analytics events go once a connector exists.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>>? AnalyticsReport { get; set; }

    /// <summary>Where attribution events go once a connector exists.</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? AttributionReport { get; set; }

    static KesGmCommonUiServices() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () =>
    {
        AnalyticsReport = null;
        AttributionReport = null;
    });

    public int AbTestId => KesGm.Config?.AbTestId ?? 0;

    public int AbTestGroup => KesGm.Config?.AbTestGroup ?? 0;

    public event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged
    {
        add => KesGmIDFAController.AuthorizationStatusChanged += value;
        remove => KesGmIDFAController.AuthorizationStatusChanged -= value;
    }

    public event Action<bool, bool>? CustomAuthorizationRequested
    {
        add => KesGmIDFAController.IDFACustomUiAuthorizationInitiated += value;
        remove => KesGmIDFAController.IDFACustomUiAuthorizationInitiated -= value;
    }

    public void DoAfterInitialized(Action action) => KesGm.DoAfterInitialized(action);

    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (AnalyticsReport is { } report) report(eventName, parameters);
        else Log.Debug("No analytics connector yet; not sent: " + eventName);
    }

    public void ReportAttribution(string eventName, IReadOnlyDictionary<string, string> values)
    {
        if (AttributionReport is { } report) report(eventName, values);
        else Log.Debug("No attribution connector yet; not sent: " + eventName);
    }

    public void RequestAuthorization(bool openedAtStart, bool isInitial) => KesGmIDFAController.RequestAuthorization(openedAtStart, isInitial);

    public void ExecuteAuthorizationCallback() => KesGmIDFAController.ExecuteCallback();

    public void OpenStorePage() => KesGm.OpenStorePage();
}
