/*
 * Sends single facts about the player to the server, each through a coroutine that checks its
 * preconditions, posts a form, waits for the reply and records success in a flag on the client's
 * config. Those flags keep a fact from being sent again, and failed attribution, push token and
 * advertising id requests run again after _retryInterval seconds, while the AB-test request
 * reports its outcome to a callback instead. The advertising id is also sent on events from the
 * config and the authorization controller, which Dispose unsubscribes. Ad calls pass straight to
 * the session reporter created here.
 */
using System.Collections;
using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>
/// Facts about the player that the game or the connectors report: attribution, push token, AB-test membership
/// and the advertising id, each with its own endpoint and retry rule. Owns the session reporter and forwards
/// the ad calls to it.
/// </summary>
public sealed class KesGmReporting : IDisposable
{
    public const float _retryInterval = 10f;
    public const int RequestTimeoutSeconds = 10;

    /// <summary>
    /// Static, so it outlives an instance; Dispose and the engine reset both replace it with an
    /// empty dictionary. Successful replies replace it whole, so a reader that kept the earlier
    /// dictionary does not see it change.
    /// </summary>
    private static Dictionary<string, object?> _appsFlyerAttributionParameters = new();
    private readonly Action _onAdvertisingIdReceived;
    private readonly Action<IDFAAuthorizationStatus> _onAuthorizationStatusChanged;

    // A new host starts without the attribution reply an earlier one received.
    static KesGmReporting() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => _appsFlyerAttributionParameters = new Dictionary<string, object?>());

    public KesGmReporting()
    {
        _onAdvertisingIdReceived = OnAdvertisingIdReceived;
        _onAuthorizationStatusChanged = OnAuthorizationStatusChanged;
        KesGmConfig.AdvertisingIdReceived += _onAdvertisingIdReceived;
        // Only an undecided status can still bring the answer this waits for; with a decided one
        // there is nothing to subscribe to.
        if (KesGmIDFAController.AuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            KesGmIDFAController.AuthorizationStatusChanged += _onAuthorizationStatusChanged;
        SessionReporting = new KesGmSessionReporting();
    }

    public static KesLog Log { get; } = new(nameof(KesGm), DebugLevels.Debug);

    public KesGmSessionReporting SessionReporting { get; }

    /// <summary>The last parsed reply of the attribution endpoint.</summary>
    public static IReadOnlyDictionary<string, object?> AppsFlyerAttributionParameters => _appsFlyerAttributionParameters;

    public void Dispose()
    {
        KesGmConfig.AdvertisingIdReceived -= _onAdvertisingIdReceived;
        // Removing a handler that was never added, or that has already removed itself, does
        // nothing in C#, so no check is needed.
        KesGmIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatusChanged;
        SessionReporting.Dispose();
        _appsFlyerAttributionParameters = new Dictionary<string, object?>();
    }

    public void SaveAdWatched(ImpressionData data) => SessionReporting.SaveAdWatched(data);

    public void SaveAdWatched(AdFormat format) => SessionReporting.SaveAdWatched(format);

    public void UpdateEstimatedAdRevenue(double revenue, AdFormat format) => SessionReporting.UpdateEstimatedAdRevenue(revenue, format);

    public void UpdatePlayerAttribution() => StartUnkeyed(UpdatePlayerAttributionRoutine());

    public void UpdatePushToken(string? pushToken, string? oneSignalId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), "UpdatePushToken");
        // Puts the work off until the client has started, so a token that arrives early is kept in
        // the closure and sent later.
        KesGm.DoAfterInitialized(() => StartUnkeyed(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        StartUnkeyed(UpdateAbTestAttributesRoutine(abTestId, abTestGroup, callback));

    public void UpdatePlayerAdvertisingId(bool skipAdvertisingIdUpdated) =>
        StartUnkeyed(UpdatePlayerAdvertisingIdRoutine(skipAdvertisingIdUpdated));

    public void OnAdvertisingIdReceived()
    {
        KesGmControllerBase.DoAfterInitialized(() =>
        {
            // Evaluated inside the callback, because the answer is wanted from the config as it
            // stands once the controller has started.
            if (KesGm.Config?.IsFirstSession == true) UpdatePlayerAdvertisingId(false);
            else Log.Debug("Not First Session, Skip Advertiser Id Update");
        });
    }

    /// <summary>
    /// Unsubscribes on the first change whatever the status is, so one decision leads to at most
    /// one update. The true argument sends the id even if it is marked as sent already.
    /// </summary>
    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        KesGmIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized) UpdatePlayerAdvertisingId(true);
    }

    private IEnumerator UpdatePlayerAttributionRoutine()
    {
        var config = KesGm.Config;
        // The body runs when the coroutine is stepped, so the checks are made here and repeated on
        // each retry. None of the three early exits schedules another attempt.
        if (!KesGm.IsInitialized || config is null)
        {
            Log.Error("Kestal GM is NOT initialized yet!", "UpdatePlayerAdjustAttributionRoutine");
            yield break;
        }
        if (string.IsNullOrEmpty(config.ConversionData))
        {
            Log.Error("Conversion Data is EMPTY!");
            yield break;
        }
        if (config.IsAttributionUpdated)
        {
            Log.Error("Player Attribution data is ALREADY updated!");
            yield break;
        }
        Log.Debug("Sending UpdatePlayerAppsFlyerAttributes request");
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("conversionData", config.ConversionData!);
        // The using declaration keeps the request alive across the yields and disposes it when the
        // routine ends, by whichever exit.
        using var request = KesGm.Post("{0}/updatePlayerAppsFlyerAttributes", form, RequestTimeoutSeconds, chunked: true);
        while (!request.IsDone) yield return null;

        // Both conditions are needed: a reply with status 200 that the helper does not accept as a
        // result goes to the retry below.
        if (request.StatusCode == 200 && KesGmHelper.GetServerResult(request.Text, out var result))
        {
            _appsFlyerAttributionParameters = result!;
            config.IsAttributionUpdated = true;
            // Only fields present in the reply are copied, so a missing one leaves the config's
            // earlier value alone.
            if (result!.TryGetValue("refSource", out var source)) config.RefSource = GmValueText.Of(source);
            if (result.TryGetValue("refCampaign", out var campaign)) config.RefCampaign = GmValueText.Of(campaign);
            if (result.TryGetValue("refAdGroup", out var adGroup)) config.RefAdGroup = GmValueText.Of(adGroup);
            if (result.TryGetValue("refCreative", out var creative)) config.RefCreative = GmValueText.Of(creative);
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "Player Attribution data is updated successfully:\nRefSource:{0}\nRefCampaign:{1}\nRefAdGroup:{2}\nRefCreative:{3}",
                config.RefSource, config.RefCampaign, config.RefAdGroup, config.RefCreative));
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerAppsFlyerAttribution FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // Starts the whole routine again, with no limit on attempts; it ends when a reply is
        // accepted or one of the checks above stops it.
        CoroutineController.DoAfterGivenTime(_retryInterval, UpdatePlayerAttribution);
    }

    private IEnumerator UpdatePushTokenRoutine(string? pushToken, string? oneSignalId)
    {
        var config = KesGm.Config;
        // An empty token and one that was already sent end the routine for good, since neither
        // gets better by waiting.
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }
        if (config?.IsPushTokenSent == true)
        {
            Log.Error("PushToken is ALREADY updated!", "UpdatePushTokenRoutine");
            yield break;
        }
        if (!KesGm.IsInitialized || config is null)
        {
            Log.Error("Kestal GM is NOT initialized yet!", "UpdatePushTokenRoutine");
            yield break;
        }
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("pushToken", pushToken);
        using var request = KesGm.Post("{0}/updatePlayerPushAttributes", form, RequestTimeoutSeconds, chunked: true);
        Log.Debug("Token: " + pushToken, "UpdatePushTokenRoutine");
        while (!request.IsDone) yield return null;

        if (request.StatusCode == 200 && KesGmHelper.GetServerResult(request.Text, out _))
        {
            Log.Debug("Push Token is updated successfully");
            config.IsPushTokenSent = true;
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // Goes back through UpdatePushToken, so the retry again waits for the client and checks
        // IsPushTokenSent before it posts.
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePushToken(pushToken, oneSignalId));
    }

    /// <summary>
    /// Makes one attempt with no retry. The callback gets the outcome of a request that was made;
    /// when the client has not started, the routine ends without calling it.
    /// </summary>
    private static IEnumerator UpdateAbTestAttributesRoutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestal GM is NOT initialized yet!");
            yield break;
        }
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("abTestId", abTestId);
        form.Add("abTestGroup", abTestGroup);
        using var request = KesGm.Post("{0}/updatePlayerAbTestAttributes", form, RequestTimeoutSeconds, chunked: true);
        while (!request.IsDone) yield return null;

        // Only the status code decides; the reply text is not looked at.
        bool success = request.StatusCode == 200;
        if (success) Log.Debug("AB Test Attributes is updated successfully");
        else Log.Error("AB Test update FAILED!");
        callback?.Invoke(success);
    }

    /// <summary>
    /// With skip true, the IsAdvertisingIdUpdated check is passed over and the id is sent again;
    /// the other checks still hold, and the value travels along through waits and retries.
    /// </summary>
    private IEnumerator UpdatePlayerAdvertisingIdRoutine(bool skip)
    {
        var config = KesGm.Config;
        string? id = config?.AdvertisingId;
        // An absent or all-zero id ends the routine without a retry, so a later event has to start
        // it again. A null config also leaves here, because its id is then null, which is why
        // config! is valid further down.
        if (string.IsNullOrEmpty(id) || id == KesGmConfig.AllZeroAdvertisingId) yield break;
        if (!KesGm.IsInitialized)
        {
            Log.Error("Kestal GM is NOT initialized yet!");
            // Instead of polling, the update is queued for when the client has started and then
            // runs all its checks again.
            KesGm.DoAfterInitialized(() => UpdatePlayerAdvertisingId(skip));
            yield break;
        }
        if (!skip && config!.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }
        Log.Debug("Sending updatePlayerAdvertiserId request");
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("advertiserId", id);
        using var request = KesGm.Post("{0}/updatePlayerAdvertiserId", form, RequestTimeoutSeconds, chunked: true);
        while (!request.IsDone) yield return null;

        if (request.StatusCode == 200)
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config!.IsAdvertisingIdUpdated = true;
            yield break;
        }
        Log.Error("Player Advertising Id could NOT be updated! Retrying...");
        // Runs the whole routine again, so the id is read afresh from the config and may differ
        // from the one that failed.
        CoroutineController.DoAfterGivenTime(_retryInterval, () => UpdatePlayerAdvertisingId(skip));
    }

    /// <summary>Unkeyed: the runner derives the key from the routine's kind, so one of each kind runs at a time.</summary>
    private static void StartUnkeyed(IEnumerator routine) => CoroutineController.StartCoroutine(routine);
}
