/*
 * Broadcasts analytics events through the static ReportSent event, so callers need no reference to
 * the controller. On creation it builds the connectors, which subscribe to
 * AnalyticsControllerInitialized in their constructors, and then raises that event so they can
 * start listening to ReportSent. Reports made before that point do not reach them, since nothing
 * here queues events. Destroying the controller disposes its connectors, while the first-level
 * flag lives in the preference store and outlasts it.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// The one place the game reports analytics events: each event is broadcast to one connector per analytics
/// service. Sends "FirstOpen" on an install's first session and "FirstLevelCompleted" once.
/// </summary>
public sealed class KesAnalyticsController : Behaviour
{
    public const string FacebookFirstLevelCompletedKey = "facebookFirstLevelCompleted";

    private static readonly string _firstLevelCompletedKey = "gmFirstLevelCompleted";
    private readonly Dictionary<SupportedAnalyticsTools, KesAnalyticsConnectorBase> _kestalAnalyticsConnectors = new();

    /// <summary>
    /// This state is static and outlives any one controller, so the reset drops the subscribers and
    /// replaces services a host had set with fresh defaults.
    /// </summary>
    static KesAnalyticsController() => EngineStatics.RegisterReset(static () =>
    {
        ReportSent = null;
        AnalyticsControllerInitialized = null;
        GameAnalyticsSdk = new DesktopGameAnalyticsSdk();
        EngineAnalyticsService = new DesktopEngineAnalytics();
    });

    public static event Action<string, float?, Dictionary<string, object?>?>? ReportSent;
    public static event Action? AnalyticsControllerInitialized;

    private static KesLog _log { get; } = new(nameof(KesAnalyticsController), DebugLevels.Debug);

    /// <summary>The design-event SDK the connector talks to (the desktop's own unless a host sets another).</summary>
    public static IGameAnalyticsSdk GameAnalyticsSdk { get; set; } = new DesktopGameAnalyticsSdk();

    /// <summary>The engine's analytics service the connector talks to.</summary>
    public static IEngineAnalyticsService EngineAnalyticsService { get; set; } = new DesktopEngineAnalytics();

    public IReadOnlyDictionary<SupportedAnalyticsTools, KesAnalyticsConnectorBase> Connectors => _kestalAnalyticsConnectors;

    private static bool FirstLevelCompleted
    {
        get => Store.ReadInt(_firstLevelCompletedKey, 0) == 1;
        set => Store.WriteInt(_firstLevelCompletedKey, value ? 1 : 0);
    }

    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        ReportSent?.Invoke(eventName, valueToSum, parameters);

    public static void ReportFirstLevelCompleted()
    {
        if (FirstLevelCompleted) return;
        // Stored before the report goes out, so a repeated call, even one made by a subscriber,
        // returns at the check above.
        FirstLevelCompleted = true;
        Report("FirstLevelCompleted");
    }

    protected override void OnCreated()
    {
        World.KeepAcrossLoads(GameObject);
        // Both services are read once here, so a host must set its own before this object is
        // created; a later change does not reach these connectors.
        _kestalAnalyticsConnectors.Add(SupportedAnalyticsTools.EngineAnalytics, new KesEngineAnalyticsConnector(EngineAnalyticsService));
        _kestalAnalyticsConnectors.Add(SupportedAnalyticsTools.GameAnalytics, new KesGameAnalyticsConnector(GameAnalyticsSdk));
        KesGmCommonUiServices.AnalyticsReport = ReportFromCommonUi;
        Initialize();
    }

    /// <summary>The common screens' reports (the tracking-consent overlay's) come in here.</summary>
    private static void ReportFromCommonUi(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        // ReportSent takes a Dictionary with nullable values, so the read-only one is copied; a
        // handler that edits the copy leaves the caller's entries as they were.
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var pair in parameters) copy[pair.Key] = pair.Value;
        Report(eventName, null, copy);
    }

    protected override void OnDestroyed()
    {
        // Cleared only while it still points at this class's method, so a handler installed by
        // other code in the meantime survives.
        if (KesGmCommonUiServices.AnalyticsReport == ReportFromCommonUi) KesGmCommonUiServices.AnalyticsReport = null;
        foreach (var connector in _kestalAnalyticsConnectors.Values) connector.Dispose();
        _kestalAnalyticsConnectors.Clear();
    }

    private void Initialize()
    {
        _log.Debug("Initializing the controller.");
        TransferOldFlag();
        KesGm.DoAfterInitialized(() =>
        {
            // With no Config the comparison gives false and nothing is sent.
            if (KesGm.Config?.IsFirstSession == true) Report("FirstOpen");
        });
        AnalyticsControllerInitialized?.Invoke();
    }

    private static void TransferOldFlag()
    {
        // The old key's presence counts, whatever its value. It stays in the store, so each start
        // sets the flag to 1 again and ReportFirstLevelCompleted sends nothing on such installs.
        if (!Store.Contains(FacebookFirstLevelCompletedKey)) return;
        _log.Debug("Replacing facebook level completed key.");
        FirstLevelCompleted = true;
    }

    private static IPreferenceStore Store => GmPlatform.Preferences;
}
