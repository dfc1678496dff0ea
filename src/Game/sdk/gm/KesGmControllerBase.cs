using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Web;

namespace Zovanteer.Sdk;

/// <summary>
/// Brings the management client to life and ties it to the application's life cycle: it builds the client,
/// starts the handshake, turns pause, focus and quit into client events, holds the game at its gate
/// (<see cref="DoAfterInitialized"/>) until the client and the remote settings are ready, checks the minimum
/// client version and applies the live tuner's quality level as the frame's render resolution.
/// </summary>
public abstract class KesGmControllerBase : SingletonBehaviour<KesGmControllerBase>
{
    public const string IsCustomBuildNumberUsageForcedKey = "IsCustomBuildNumberUsageForced";
    public const string CustomBuildNumberKey = "CustomBuildNumber";

    private static bool _isInitialized;
    private bool _firstFrame;
    private int _gameId;
    private string _secretKey = "";
    private GameSettings _gameSettings = new();
    private Action<int>? _onQualitySettingsApplied;

    static KesGmControllerBase() => EngineStatics.RegisterReset(static () =>
    {
        _isInitialized = false;
        Initialized = null;
        PauseStateChanged = null;
        FocusStateChanged = null;
        ApplicationQuit = null;
        UpdateRequired = null;
        ResolutionChanged = null;
    });

    public static event Action? Initialized;
    public static event Action<bool>? PauseStateChanged;
    public static event Action<bool>? FocusStateChanged;
    public static event Action? ApplicationQuit;
    public static event Action? UpdateRequired;
    public static event Action<int, int>? ResolutionChanged;

    public static bool IsInitialized
    {
        get => _isInitialized;
        protected set
        {
            if (_isInitialized == value) return;
            _isInitialized = value;
            if (value) Initialized?.Invoke();
        }
    }

    public static bool IsCustomBuildNumberUsageForced
    {
        get => GmPlatform.Preferences.ReadInt(IsCustomBuildNumberUsageForcedKey, 0) == 1;
        set => GmPlatform.Preferences.WriteInt(IsCustomBuildNumberUsageForcedKey, value ? 1 : 0);
    }

    public static float CustomBuildNumber
    {
        get => GmPlatform.Preferences.ReadFloat(CustomBuildNumberKey, 0f);
        set => GmPlatform.Preferences.WriteFloat(CustomBuildNumberKey, value);
    }

    public KesLog Log { get; private set; } = new(nameof(KesGmControllerBase), DebugLevels.Debug);

    /// <summary>Remote switch: try the tracking authorization when the client starts.</summary>
    public RemoteBool? IdfaAuthenticationOnInitialize { get; private set; }

    /// <summary>Runs the action now when initialized, otherwise once when the client becomes initialized.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void Handler()
        {
            if (!IsInitialized) return;
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    /// <summary>Whether the server's minimum client version is above this build's; no value before the handshake.</summary>
    public bool? IsUpdateRequired()
    {
        if (!KesGm.IsInitialized)
        {
            // A start on the stored settings (offline, tracker down) is an expected path, not a fault.
            Log.Warning("Kestal GM is not initialized yet!");
            return null;
        }
        float client = KesGm.Config!.ClientVersion;
        float minimum = KesGm.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + client.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minimum.ToString("G", CultureInfo.InvariantCulture));
        return minimum > client;
    }

    protected override void OnAwake()
    {
        World.KeepAcrossLoads(GameObject);
        _firstFrame = true;
        Log = new KesLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();
        // The connectivity overlay, while shown, hears connectivity through its own event.
        InternetConnectionController.StatusChanged += NoInternetOverlay.RaiseInternetStatusChanged;

        var connection = World.Services.TryGet<KesGmConnection>(out var given) ? given : new KesGmConnection();
        _gameId = connection.GameId;
        _secretKey = connection.SecretKey;
        _gameSettings = connection.GameSettings;
        ServerCertificateCheck.Install(ServerCertificateCheck.TrustingOnly(connection.TrustedAuthorities));
        if (!string.IsNullOrEmpty(connection.TrackerUrl)) KesGm.SetTrackerUrl(connection.TrackerUrl);

        var app = GmPlatform.App;
        string storeId = app.IsAndroid ? app.Identifier : app.IsIPhone ? _gameSettings.AppStoreId : "";
        _ = new KesGm(new KesGmGameSettings(storeId, _gameSettings.LegacyMarketingEnabled, _gameSettings.PersistentProgressEnabled));

        // The provider exists before any remote variable of the scene is made, so every variable listens to it.
        _ = KesGm.RemoteSettings;
        KesGmIDFAController.Initialize();
        IdfaAuthenticationOnInitialize = new RemoteBool("idfaAuthenticationOnInitialize", true);
        _onQualitySettingsApplied = OnQualitySettingsApplied;
        if (KesGm.LiveTune is not null) KesGm.LiveTune.QualitySettingsApplied += _onQualitySettingsApplied;
    }

    protected override void OnStarted()
    {
        Log.Debug("Initializing");
        var config = new KesGmConfig(_gameId, _secretKey);
        KesGm.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        KesGm.Initialize(config);
        DoAfterInitialized(StartCheck);
    }

    protected override void OnDestroyed()
    {
        if (KesGm.LiveTune is not null && _onQualitySettingsApplied is not null) KesGm.LiveTune.QualitySettingsApplied -= _onQualitySettingsApplied;
        IdfaAuthenticationOnInitialize?.Dispose();
    }

    private void StartCheck()
    {
        if (IdfaAuthenticationOnInitialize?.Value ?? true) KesGmIDFAController.TryToInitiateAuthorization(true, true, null);
        if (IsUpdateRequired() == true)
        {
            Log.Error("Min Client Version requirement does NOT satisfied!");
            UpdateRequired?.Invoke();
        }
    }

    protected override void OnAppPause(bool paused) => OnApplicationPause(paused);

    protected override void OnAppFocus(bool focused) => OnApplicationFocus(focused);

    protected override void OnAppQuit()
    {
        if (KesGm.Config is not null) KesGm.Config.LastActiveAt = GmPlatform.UtcNow;
        ApplicationQuit?.Invoke();
    }

    protected virtual void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + (paused ? "True" : "False"));
        if (paused && !_firstFrame && KesGm.Config is not null) KesGm.Config.LastActiveAt = GmPlatform.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        PauseStateChanged?.Invoke(paused);
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus: " + (focused ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        FocusStateChanged?.Invoke(focused);
    }

    /// <summary>
    /// Applies a quality level as the frame's render resolution: level 10 is the full initial size, level 1
    /// half of it. The window keeps its size; the frame is drawn smaller and scaled up to it.
    /// </summary>
    protected virtual void OnQualitySettingsApplied(int quality)
    {
        var (width, height, multiplier) = ResolutionFor(quality, KesGm.LiveTune?.InitialWidth ?? 0, KesGm.LiveTune?.InitialHeight ?? 0);
        Log.Debug("QualitySetting: " + quality + "Multiplier: " + multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        GmPlatform.Screen?.SetRenderResolution(width, height);
        Log.Debug("Resolution is set. W: " + width + ", H: " + height);
        if (width != KesGm.LiveTune?.InitialWidth || height != KesGm.LiveTune?.InitialHeight)
        {
            Log.Debug("Resolution is changed!");
            ResolutionChanged?.Invoke(width, height);
        }
    }

    /// <summary>The render size of a quality level for an initial size: (level + 8) / 18 of each side, ties to even.</summary>
    public static (int Width, int Height, float Multiplier) ResolutionFor(int quality, int initialWidth, int initialHeight)
    {
        float multiplier = (quality + 8) / 18f;
        int width = (int)Math.Round(multiplier * initialWidth, MidpointRounding.ToEven);
        int height = (int)Math.Round(multiplier * initialHeight, MidpointRounding.ToEven);
        return (width, height, multiplier);
    }
}
