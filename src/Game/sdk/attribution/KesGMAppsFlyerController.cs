/*
 * Runs the attribution side of a session from a component that outlives scene loads. OnStarted
 * configures the SDK, registers this object as its listener and starts it. The SDK later calls
 * onConversionDataSuccess, which filters the data, stores it on a first launch and passes the
 * status to SetAttribution, which requests the server update and completes the deep-link check.
 * Authorization notices and decisions share static fields that ReportAuthorizationEvent reads.
 * Reports that need the management client's data wait until it is initialized.
 */
using System.Globalization;
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Sdk;

/// <summary>
/// Connects the game to the attribution service: starts its SDK with the device's identity, keeps a filtered
/// copy of the install's conversion data on the first launch, decides whether the session came through a deep
/// link, hands the attribution to the tracking server and sends its own events (first session, tracking
/// authorization decisions, level milestones). Other parts send events through <see cref="Report"/>.
/// </summary>
public sealed class KesGMAppsFlyerController : SingletonBehaviour<KesGMAppsFlyerController>, IAppsFlyerConversionData
{
    /// <summary>The developer key's environment setting (a deployment secret, never built in).</summary>
    public const string DevKeySetting = "ZOVANTEER_ATTRIBUTION_DEV_KEY";

    /// <summary>
    /// These keys are removed from the conversion data before it is stored. "is_first_launch" is
    /// among them, so its value has to be read before the removal.
    /// </summary>
    private static readonly List<string> _excludedFieldList = new()
    {
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link",
        "install_time", "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data",
        "orig_cost", "match_type", "retargeting_conversion_type", "af_message",
    };

    /// <summary>
    /// The details of the latest native prompt, kept so that a decision arriving later is reported
    /// with the same start, initial and count values as its "Initiated" event.
    /// </summary>
    private static bool _isAuthorizationInitiatedAtStart;
    private static bool _isInitialAuthorization;
    private static int _authorizationCount;
    private bool _isDeeplinkCheckCompleted;
    private string _afStatus = "";
    /// <summary>
    /// Set only when OnStarted subscribed, so that OnDestroyed knows whether there is a handler to
    /// remove.
    /// </summary>
    private bool _subscribedToAuthorization;

    static KesGMAppsFlyerController() => EngineStatics.RegisterReset(static () =>
    {
        Sdk = new DesktopAttributionSdk();
        _isAuthorizationInitiatedAtStart = _isInitialAuthorization = false;
        _authorizationCount = 0;
    });

    public static KesLog Log { get; } = new(nameof(KesGMAppsFlyerController), DebugLevels.Debug);

    /// <summary>The attribution SDK (the desktop's own unless a host sets another).</summary>
    public static IAttributionSdk Sdk { get; set; } = new DesktopAttributionSdk();

    public static IReadOnlyList<string> ExcludedFields => _excludedFieldList;

    /// <summary>The attribution service's developer key for this game, from the deployment's setting.</summary>
    public static string DevToken => Environment.GetEnvironmentVariable(DevKeySetting) ?? "";

    public event Action<bool>? DeeplinkCheckCompleted;

    /// <summary>
    /// The comparison is exact and case-sensitive: "Non-organic" gives true, and so does the empty
    /// status held before any data arrives. Read it together with IsDeeplinkCheckCompleted.
    /// </summary>
    public bool IsDeeplinkSession => _afStatus != "Organic";

    public bool IsDeeplinkCheckCompleted
    {
        get => _isDeeplinkCheckCompleted;
        set
        {
            _isDeeplinkCheckCompleted = value;
            // The event is raised on each assignment of true, even a repeated one. Its argument
            // tells whether a status is known, not whether a deep link was found: "Organic" also
            // gives true.
            if (value) DeeplinkCheckCompleted?.Invoke(_afStatus.Length > 0);
        }
    }

    public string AfStatus => _afStatus;

    /// <summary>Sends an in-app event with string values through the attribution SDK.</summary>
    public static void Report(string eventName, Dictionary<string, string>? eventValues = null) => Sdk.sendEvent(eventName, eventValues);

    public void SendLevelReachedEvent(int levelReached)
    {
        Log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        Report(string.Format(CultureInfo.InvariantCulture, "level_reached_{0}", levelReached));
    }

    protected override void OnAwake()
    {
        KesGmCommonUiServices.AttributionReport = ReportFromCommonUi;
    }

    /// <summary>The common screens' reports (the tracking-consent overlay's) come in here.</summary>
    private static void ReportFromCommonUi(string eventName, IReadOnlyDictionary<string, string> values)
    {
        // The values arrive as a read-only view, while Report takes a Dictionary, so they are
        // copied.
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in values) copy[pair.Key] = pair.Value;
        Report(eventName, copy);
    }

    protected override void OnStarted()
    {
        World.KeepAcrossLoads(GameObject);
        // A decision can only still come while the status is undetermined, so an already decided
        // player causes no subscription and no repeated report.
        if (KesGmIDFAController.IsAuthorizationNeeded() && KesGmIDFAController.AuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
            _subscribedToAuthorization = true;
        }
        Sdk.setIsDebug(false);
        Sdk.StartAdRevenue();

        string deviceId = GmPlatform.Preferences.ReadString("gmDeviceId", "");
        if (deviceId.Length == 0) deviceId = DeviceUtility.GetDeviceUniqueId();
        Log.Debug("Device ID: " + deviceId, "Appsflyer Start");
        Sdk.setCustomerUserId(DeviceUtility.GetDeviceUniqueId());

        string appId = GmPlatform.App.Identifier;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("Appsflyer cannot be initialized since AndroidId cannot be found in the project.");
        }
        else
        {
            Sdk.setCollectAndroidID(true);
            // This must precede startSDK: the desktop SDK delivers conversion data only if it had
            // a listener when it was started. Without an app id that delivery, and with it the
            // deep-link check, does not happen.
            Sdk.initSDK(DevToken, appId, this);
        }
        Sdk.startSDK();

        KesGmControllerBase.DoAfterInitialized(() =>
        {
            // Comparing with true also leaves when Config is null, so Config is known to exist
            // below.
            if (KesGm.Config?.IsFirstSession != true) return;
            Log.Debug("Sending first session report...");
            Report("FirstSession", new Dictionary<string, string> { ["Source"] = KesGm.Config.GetNonEmptyRefSource() });
            Log.Debug("First session report sent!");
        });
    }

    protected override void OnDestroyed()
    {
        // Clears the hook only if it still holds this class's handler, so one set by other code
        // stays. Delegates to the same static method compare equal.
        if (KesGmCommonUiServices.AttributionReport == ReportFromCommonUi) KesGmCommonUiServices.AttributionReport = null;
        if (_subscribedToAuthorization) KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Log.Debug("didReceiveConversionData", conversionData);
        Log.Debug("AppsFlyerId: " + Sdk.getAppsFlyerId());
        var data = Sdk.CallbackStringToDictionary(conversionData);
        // The flag must be a JSON boolean: a missing key or the text "true" counts as a later
        // launch.
        bool isFirstLaunch = data.TryGetValue("is_first_launch", out var first) && first is true;
        foreach (string key in _excludedFieldList) data.Remove(key);
        // Added before the copy is written, so the stored data names the install even when the
        // SDK's data did not.
        if (!data.ContainsKey("appsFlyerId")) data["appsFlyerId"] = Sdk.getAppsFlyerId();
        if (isFirstLaunch)
        {
            Log.Debug("First Launch, writing conversion data");
            // Written on the first launch only, so later deliveries leave the stored copy
            // unchanged.
            if (KesGm.Config is not null) KesGm.Config.ConversionData = Sdk.DictionaryToJson(data);
        }
        // A missing or non-text status becomes empty, which makes DeeplinkCheckCompleted report
        // false.
        string status = data.TryGetValue("af_status", out var value) && value is string text ? text : "";
        SetAttribution(status);
    }

    public void onConversionDataFail(string error) => Log.Debug("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData)
    {
        Log.Debug("onAppOpenAttribution", attributionData);
        _ = Sdk.CallbackStringToDictionary(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => Log.Debug("onAppOpenAttributionFailure", error);

    /// <summary>The tracking-authorization controller's native-prompt notice.</summary>
    public void OnNativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // The three values are stored before reporting because ReportAuthorizationEvent takes them
        // from the fields, not from arguments.
        _isAuthorizationInitiatedAtStart = atStart;
        _isInitialAuthorization = isInitial;
        _authorizationCount = count;
        ReportAuthorizationEvent("Initiated");
    }

    private void SetAttribution(string afStatus)
    {
        // The status is set first because the log line, the listeners and the completion event all
        // depend on it.
        _afStatus = afStatus;
        Log.Info(IsDeeplinkSession ? "Valid Deeplink is FOUND!" : "Valid deeplink could NOT be found!");
        if (KesGm.Config?.IsAttributionUpdated == true) Log.Debug("Attribution is ALREADY updated!");
        else KesGm.DoAfterInitialized(() => KesGm.Reporting?.UpdatePlayerAttribution());
        // Completion does not wait for the server: the attribution update above may still be
        // queued for the handshake when listeners are told.
        IsDeeplinkCheckCompleted = true;
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        Log.Debug("Report Authorization status: ", status.ToString());
        ReportAuthorizationEvent(status.ToString());
    }

    private static void ReportAuthorizationEvent(string decision)
    {
        // The AB test values come with the handshake reply, so the report waits for it; without a
        // config both are sent as 0. The decision is captured at the call, but the prompt fields
        // are read when the action runs.
        KesGm.DoAfterInitialized(() =>
        {
            var config = KesGm.Config;
            string abTestId = (config?.AbTestId ?? 0).ToString(CultureInfo.InvariantCulture);
            string abTestGroup = (config?.AbTestGroup ?? 0).ToString(CultureInfo.InvariantCulture);
            string atStart = _isAuthorizationInitiatedAtStart ? "True" : "False";
            string isInitial = _isInitialAuthorization ? "True" : "False";
            string count = _authorizationCount.ToString(CultureInfo.InvariantCulture);
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "ATTNativeOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nCount: {5}",
                abTestId, abTestGroup, decision, atStart, isInitial, count));
            Report("ATTNativeOverlay", new Dictionary<string, string>
            {
                ["AbTestId"] = abTestId, ["AbTestGroup"] = abTestGroup, ["Result"] = decision,
                ["AtStart"] = atStart, ["IsInitial"] = isInitial, ["Count"] = count,
            });
        });
    }
}
