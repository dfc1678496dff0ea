using System.Collections;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Watches the platform's network reachability once a second of real time and tells subscribers when
/// connectivity comes and goes.
/// </summary>
public static class InternetConnectionController
{
    public const int PingTimeOutDuration = 100;

    private static bool _hasConnection;
    private static NetworkReachability _internetReachability;
    private static bool _isInitialized;

    static InternetConnectionController() => EngineStatics.RegisterReset(static () =>
    {
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
        StatusChanged = null;
        ConnectionSourceChanged = null;
    });

    /// <summary>Connectivity changed; carries the new state.</summary>
    public static event Action<bool>? StatusChanged;

    /// <summary>The kind of network changed; carries the connectivity as it was before the change.</summary>
    public static event Action<bool>? ConnectionSourceChanged;

    public static KesLog Log { get; } = new(nameof(InternetConnectionController), DebugLevels.Info);

    public static bool HasConnection
    {
        get => _hasConnection;
        private set
        {
            if (_hasConnection == value) return;
            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    public static bool IsInitialized => _isInitialized;

    public static void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        ApplyReachability(ReadReachability());
        CoroutineController.StartCoroutine(WatchReachability());
    }

    /// <summary>Runs the action now with a connection, otherwise once at the next change to connected.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasConnection)
        {
            action();
            return;
        }
        void Handler(bool connected)
        {
            if (!connected) return;
            StatusChanged -= Handler;
            action();
        }
        StatusChanged += Handler;
    }

    /// <summary>Takes a reading: a change of kind is reported first, then a change of connectivity.</summary>
    internal static void ApplyReachability(NetworkReachability reachability)
    {
        if (reachability == _internetReachability) return;
        _internetReachability = reachability;
        ConnectionSourceChanged?.Invoke(HasConnection);
        HasConnection = reachability != NetworkReachability.NotReachable;
    }

    private static IEnumerator WatchReachability()
    {
        var second = new WaitRealSeconds(1f);
        while (true)
        {
            ApplyReachability(ReadReachability());
            yield return second;
        }
    }

    private static NetworkReachability ReadReachability() =>
        World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app) ? app.InternetReachability : NetworkReachability.NotReachable;
}
