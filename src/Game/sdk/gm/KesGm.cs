using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Web;

namespace Zovanteer.Sdk;

/// <summary>
/// The management client's process-wide facade: the handshake that gives this device a player id, the
/// server's game and remote settings, the status machine with its retries, the server clock, and the
/// conventions every request of the client shares.
/// </summary>
public sealed class KesGm
{
    public const double ClientApiVersion = 1.2;
    public const float RetryIntervalInSeconds = 10f;
    public const string GameSettingsKey = "gameSettings";
    public const string ServerTimeKey = "serverTime";
    public const string PlayerIdKey = "playerId";
    public const int FirstTimeoutSeconds = 5;
    public const int RetryTimeoutSeconds = 10;
    public const float AdvertisingIdWaitSeconds = 5f;

    public enum InitializationStatus
    {
        Failed = -1,
        NotStarted = 0,
        Initializing = 1,
        RetryingToSolveConnectionProblems = 2,
        WaitingToConnectInternet = 3,
        Initialized = 5,
    }

    private static KesRemoteSettingsProvider? _remoteSettings;
    private static InitializationStatus _status;
    private static bool _failedOnce;
    private static Dictionary<string, object?> _parameters = new();
    private static TimeSpan _serverClientTimeDiff;
    private static DateTime _serverTime;
    private static string _trackerUrl = "";

    static KesGm() => EngineStatics.RegisterReset(Reset);

    public KesGm(KesGmGameSettings gameSettings)
    {
        GameSettings = gameSettings ?? throw new ArgumentNullException(nameof(gameSettings));
        Reporting = new KesGmReporting();
        LiveTune = new KesGmLiveTune();
        PlayerProgress = new KesGmPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Fired once, when the handshake succeeds, with the whole reply and the merged game settings.</summary>
    public static event Action<Dictionary<string, object?>, KesGmGameSettings>? Initialized;

    /// <summary>Fired on every change of <see cref="Status"/>.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    public static KesGmLiveTune? LiveTune { get; private set; }

    /// <summary>Facts about the player (attribution, push token, AB test, advertising id) and the session reporter.</summary>
    public static KesGmReporting? Reporting { get; private set; }

    /// <summary>The progress tracker of the game's steps.</summary>
    public static KesGmPlayerProgress? PlayerProgress { get; private set; }

    /// <summary>The server's id of this player; 0 until the handshake succeeds.</summary>
    public static long PlayerId { get; private set; }

    public static bool IsInitialized => PlayerId != 0;

    public static KesGmGameSettings GameSettings { get; set; } = new();

    public static KesGmConfig? Config { get; set; }

    /// <summary>Platform id sent when the device is neither iOS nor Android.</summary>
    public static int SimulatePlatform { get; set; }

    public static KesLog Log { get; } = new(nameof(KesGm), DebugLevels.Debug);

    /// <summary>The tracking server's base address: an https address whose path is "/tracker" (no trailing slash).</summary>
    public static string KesGmTrackerUrl => _trackerUrl;

    /// <summary>The whole parsed reply of the successful handshake (empty before).</summary>
    public static IReadOnlyDictionary<string, object?> Parameters => _parameters;

    public static InitializationStatus Status
    {
        get => _status;
        set
        {
            if (_status == value) return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>The remote settings provider, made on first use and handed to the remote variables.</summary>
    public static KesRemoteSettingsProvider RemoteSettings
    {
        get
        {
            if (_remoteSettings is null)
            {
                _remoteSettings = new KesGmRemoteSettings();
                Sdk.RemoteSettings.Provider = _remoteSettings;
            }
            return _remoteSettings;
        }
    }

    public static DateTime ServerTime
    {
        get => _serverTime;
        set
        {
            _serverTime = value;
            _serverClientTimeDiff = GmPlatform.UtcNow - value;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture) +
                     " Time Difference is " + _serverClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The server's clock while initialized, the device's UTC clock before.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? GmPlatform.UtcNow - _serverClientTimeDiff : GmPlatform.UtcNow;

    /// <summary>
    /// Sets the tracking server's base address; an address that is not https, or whose path is not "/tracker",
    /// is refused with a message saying so.
    /// </summary>
    public static void SetTrackerUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string trimmed = url.TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"The tracker address \"{url}\" is not an https address.", nameof(url));
        if (!string.Equals(uri.AbsolutePath, "/tracker", StringComparison.Ordinal))
            throw new ArgumentException($"The tracker address \"{url}\" must have the path \"/tracker\".", nameof(url));
        _trackerUrl = trimmed;
    }

    /// <summary>Starts the handshake (once connectivity is there); nothing after it has succeeded.</summary>
    public static void Initialize(KesGmConfig config)
    {
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "Initialize");
            return;
        }
        Config = config ?? throw new ArgumentNullException(nameof(config));
        if (Config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }
        if (KesGmTrackerUrl.Length == 0)
        {
            // A build or run without a tracker plays on its stored settings; there is nobody to ask.
            Log.Debug("No tracker address is set: the client runs offline.");
            Status = InitializationStatus.WaitingToConnectInternet;
            return;
        }
        if (!InternetConnectionController.HasConnection) Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(StartHandshake);
    }

    public static void DoAfterInitialized(Action<Dictionary<string, object?>, KesGmGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(_parameters, GameSettings);
            return;
        }
        void Handler(Dictionary<string, object?> parameters, KesGmGameSettings settings)
        {
            Initialized -= Handler;
            action(parameters, settings);
        }
        Initialized += Handler;
    }

    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>Opens the game's store page; with no store id (a desktop build) there is no page to open.</summary>
    public static void OpenStorePage()
    {
        string id = GameSettings.AppStoreId ?? "";
        if (id.Length == 0)
        {
            Log.Warning("There is no store page for this build (no store id).", "OpenStorePage");
            return;
        }
        var app = GmPlatform.App;
        string url = app.IsAndroid
            ? "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(id)
            : "https://apps.apple.com/app/id" + Uri.EscapeDataString(id);
        app.OpenUrl(url);
    }

    /// <summary>A request form with the three fields every request starts with.</summary>
    public static WebForm CreateRequest()
    {
        var form = new WebForm();
        form.Add("clientApiVersion", ClientApiVersion.ToString(CultureInfo.InvariantCulture));
        form.Add("secretKey", Config?.SecretKey ?? "");
        form.Add("gameId", Config?.GameId ?? 0);
        return form;
    }

    /// <summary>The full address of an endpoint format such as "{0}/initialize".</summary>
    public static string EndpointUrl(string format) => string.Format(CultureInfo.InvariantCulture, format, KesGmTrackerUrl);

    /// <summary>
    /// A POST of the form to the endpoint; an unusable tracker address gives a transfer that has already failed,
    /// so callers take their ordinary failure path.
    /// </summary>
    public static WebTransfer Post(string endpointFormat, WebForm form, int timeoutSeconds, bool chunked = false, bool expectContinue = false)
    {
        WebTransfer transfer;
        if (KesGmTrackerUrl.Length == 0) return WebTransfer.Failed(EndpointUrl(endpointFormat), "No request was sent: no tracker address is set.");
        try
        {
            transfer = WebTransfer.PostForm(EndpointUrl(endpointFormat), form);
        }
        catch (ArgumentException e)
        {
            return WebTransfer.Failed(EndpointUrl(endpointFormat), "No request was sent: " + e.Message);
        }
        transfer.UseChunkedTransfer = chunked;
        transfer.UseExpectContinue = expectContinue;
        transfer.TimeoutSeconds = timeoutSeconds;
        return transfer.Send();
    }

    private static void StartHandshake()
    {
        Log.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        CoroutineController.StartCoroutine(InitializeRoutine());
    }

    private static IEnumerator InitializeRoutine()
    {
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "InitializeRoutine");
            yield break;
        }
        var config = Config!;
        if (GmPlatform.App.IsIPhone)
        {
            float remaining = AdvertisingIdWaitSeconds;
            while (remaining > 0f && !config.IsAdvertisingIdReceived)
            {
                yield return null;
                remaining -= World.Current.Time.Delta;
            }
        }

        Log.Debug("Initialize: \nGameId:" + config.GameId + "\nPlatform:" + config.PlatformId + "\nDeviceId:" + config.DeviceId +
                  "\nAdvertisingId:" + config.AdvertisingId + "\nUserAge:" + config.UserAge + "\nLang:" + config.Language +
                  "\nDeviceModel:" + config.DeviceModel + "\nDeviceOs:" + config.DeviceOs);

        var form = CreateRequest();
        form.Add("platform", config.PlatformId);
        form.Add("environment", config.Environment);
        form.Add("deviceId", config.DeviceId);
        form.Add("userAge", config.UserAge);
        form.Add("lang", config.Language);
        form.Add("deviceModel", config.DeviceModel);
        form.Add("deviceOs", config.DeviceOs);
        form.Add("clientVersion", config.ClientVersion.ToString(CultureInfo.InvariantCulture));
        string? advertisingId = config.AdvertisingId;
        bool advertisingIdSent = !string.IsNullOrEmpty(advertisingId);
        if (advertisingIdSent) form.Add("advertiserId", advertisingId!);

        Log.Debug("Sending INITIALIZATION request to server: " + KesGmTrackerUrl);
        int timeout = FirstTimeoutSeconds;
        if (_failedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            timeout = RetryTimeoutSeconds;
        }
        using var request = Post("{0}/initialize", form, timeout);
        _handshake = request;
        LastHandshakeTimeoutSeconds = timeout;
        while (!request.IsDone) yield return null;

        _handshake = null;
        Log.Debug("Received initialization response.");
        if (request.StatusCode == 200 && KesGmHelper.GetServerResult(request.Text, out var result) && TryTakeReply(result!, advertisingIdSent))
        {
            Log.Debug("Initialization to GM server completed! PlayerId: " + PlayerId, "InitializeRoutine");
            yield break;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        _failedOnce = true;
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, RetryInitialize);
        Status = InitializationStatus.Failed;
    }

    /// <summary>Writes what the client library still holds for its store (at quit, before the store closes); true when nothing is left.</summary>
    public static bool FlushStoredData(TimeSpan timeout) => GmPlatform.FlushPreferences(timeout);

    /// <summary>Whether a handshake request is on its way (for tools that step frames faster than real time).</summary>
    public static bool IsHandshakeInFlight => _handshake is { IsDone: false };

    private static WebTransfer? _handshake;

    /// <summary>The time-out of the last handshake sent, in seconds (5 at first, 10 once one has failed).</summary>
    public static int LastHandshakeTimeoutSeconds { get; private set; }

    private static void RetryInitialize()
    {
        if (Config is not null) Initialize(Config);
    }

    /// <summary>
    /// Takes on a successful reply. A reply that lacks a usable player id or game settings, or has a test id
    /// without its group, is refused (and the handshake counts as failed), so the client never runs on half a reply.
    /// </summary>
    private static bool TryTakeReply(Dictionary<string, object?> reply, bool advertisingIdSent)
    {
        string? problem = null;
        if (!reply.TryGetValue(PlayerIdKey, out var idValue) || idValue is not long playerId || playerId == 0)
            problem = "\"playerId\" is missing or not a non-zero whole number";
        var serverSettings = problem is null ? ReadGameSettings(reply) : null;
        if (problem is null && serverSettings is null) problem = "\"gameSettings\" is missing or is not a JSON object";
        int abTestId = 0, abTestGroup = 0;
        bool hasAbTest = reply.ContainsKey("abTestId");
        if (problem is null && hasAbTest && !(TryInt(reply["abTestId"], out abTestId) && reply.TryGetValue("abTestGroup", out var group) && TryInt(group, out abTestGroup)))
            problem = "\"abTestId\" comes without a whole-number \"abTestGroup\"";
        if (problem is not null)
        {
            Log.Error("The handshake reply is not usable: " + problem + ".", "InitializeRoutine");
            return false;
        }

        _parameters = reply;
        PlayerId = (long)idValue!;
        if (hasAbTest)
        {
            Config!.AbTestId = abTestId;
            Config.AbTestGroup = abTestGroup;
        }
        if (advertisingIdSent) Config!.IsAdvertisingIdUpdated = true;
        GameSettings.Merge(serverSettings!);
        if (reply.TryGetValue(ServerTimeKey, out var time) && GmValueText.TryGetLong(time, out long ms))
            ServerTime = DateTimeExtensions.FromUnixTimestamp(ms);
        Initialized?.Invoke(_parameters, GameSettings);
        Status = InitializationStatus.Initialized;
        return true;
    }

    private static KesGmGameSettings? ReadGameSettings(Dictionary<string, object?> reply)
    {
        if (!reply.TryGetValue(GameSettingsKey, out var value)) return null;
        if (value is Dictionary<string, object?> inline) return KesGmGameSettings.FromJson(inline);
        if (value is string text && Json.TryDeserialize(text, out var parsed) && parsed is Dictionary<string, object?> map)
            return KesGmGameSettings.FromJson(map);
        return null;
    }

    private static bool TryInt(object? value, out int result)
    {
        result = 0;
        if (!GmValueText.TryGetLong(value, out long l) || l < int.MinValue || l > int.MaxValue) return false;
        result = (int)l;
        return true;
    }

    private static void Reset()
    {
        _remoteSettings = null;
        _status = InitializationStatus.NotStarted;
        _failedOnce = false;
        _parameters = new Dictionary<string, object?>();
        _serverClientTimeDiff = TimeSpan.Zero;
        _serverTime = default;
        _trackerUrl = "";
        Initialized = null;
        StatusChanged = null;
        Reporting?.Dispose();
        Reporting = null;
        LiveTune = null;
        PlayerProgress?.Dispose();
        PlayerProgress = null;
        PlayerId = 0;
        GameSettings = new KesGmGameSettings();
        Config = null;
        SimulatePlatform = 0;
        LastHandshakeTimeoutSeconds = 0;
        _handshake = null;
    }
}
