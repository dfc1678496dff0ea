using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Web;

namespace Zovanteer.Sdk;

/// <summary>
/// Brings the management client to life and ties it to the application's life cycle; the game waits at
/// its gate (<see cref="DoAfterInitialized"/>) before loading the first level.
/// </summary>
public abstract class KesGmControllerBase : SingletonBehaviour<KesGmControllerBase>
{
    private static bool _isInitialized;
    private bool _firstFrame;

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

    public KesLog Log { get; private set; } = new(nameof(KesGmControllerBase), DebugLevels.Debug);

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
        ServerCertificateCheck.InstallStandard();
    }

    protected override void OnStarted()
    {
        Log.Debug("Initializing");
        // Until the tracking-server client is built, nothing waits for a handshake: the controller's own
        // start opens the gate. The client's remote-settings provider takes this over when it lands.
        IsInitialized = true;
    }

    protected override void OnAppPause(bool paused) => OnApplicationPause(paused);

    protected override void OnAppFocus(bool focused) => OnApplicationFocus(focused);

    protected override void OnAppQuit() => ApplicationQuit?.Invoke();

    protected virtual void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + (paused ? "True" : "False"));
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

    /// <summary>Raised for the update-required screen once the server's minimum version is known.</summary>
    protected static void RaiseUpdateRequired() => UpdateRequired?.Invoke();

    protected static void RaiseResolutionChanged(int width, int height) => ResolutionChanged?.Invoke(width, height);
}
