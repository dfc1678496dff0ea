/*
 * Answers the game's requests for tracking permission on a platform that has none, while keeping
 * the settings, stored flags and events such a request works with. Initialize creates the remote
 * values; until then the properties return built-in defaults. TryToInitiateAuthorization stores
 * the caller's callback and, since IsAuthorizationNeeded returns false, runs it through
 * ExecuteCallback before returning. TriggerRequestAuthorization goes separately, either to an
 * event for a custom dialog or to RequestAuthorization, which records in the preferences that the
 * request was made.
 */
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Sdk;

public enum IDFAAuthorizationStatus
{
    /// <summary>
    /// Kept below zero because 0 to 3 are the values the iOS tracking permission itself uses.
    /// </summary>
    NotNecessary = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// Where the game asks the system for permission to track for advertising. The desktop has no such
/// permission: the answer is always that none is needed, the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>
/// and the game continues at once. The events exist for the parts that subscribe to them.
/// </summary>
public static class KesGmIDFAController
{
    public const string RequestedKey = "idfaAuthorizationRequested";
    public const string TotalTryCountKey = "idfaAuthorizationTotalTryCount";
    public const string InGameInitialShownKey = "idfaAuthorizationInGameInitialShown";

    private static RemoteInt? _idfaAuthorizationInterval;
    private static RemoteInt? _idfaAuthorizationInitialThreshold;
    private static RemoteBool? _idfaAuthorizationEnabled;
    private static RemoteBool? _idfaAuthorizationWithCustomUi;
    private static Action? _callback;

    /// <summary>
    /// The fields are static and would outlive a restart of the engine's state, so the reset
    /// disposes the remote values and drops subscribers and callback. Setting the fields to null
    /// also makes IsInitialized false, so Initialize can create them again. The stored preferences
    /// are not touched.
    /// </summary>
    static KesGmIDFAController() => EngineStatics.RegisterReset(static () =>
    {
        _idfaAuthorizationInterval?.Dispose();
        _idfaAuthorizationInitialThreshold?.Dispose();
        _idfaAuthorizationEnabled?.Dispose();
        _idfaAuthorizationWithCustomUi?.Dispose();
        _idfaAuthorizationInterval = null;
        _idfaAuthorizationInitialThreshold = null;
        _idfaAuthorizationEnabled = null;
        _idfaAuthorizationWithCustomUi = null;
        _callback = null;
        AuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;
        AuthorizationStatusChanged = null;
        IDFACustomUiAuthorizationInitiated = null;
        IDFANativeUiAuthorizationInitiated = null;
    });

    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;

    public static KesLog Log { get; } = new(nameof(KesGmIDFAController), DebugLevels.Debug);

    public static IDFAAuthorizationStatus AuthorizationStatus { get; private set; } = IDFAAuthorizationStatus.NotNecessary;

    /// <summary>
    /// One field stands for all four remote values, which works because Initialize creates them
    /// together and the reset clears them together.
    /// </summary>
    public static bool IsInitialized => _idfaAuthorizationEnabled is not null;

    /// <summary>
    /// The fallbacks here and in the next three properties repeat the defaults passed in
    /// Initialize; change both together, or the answer will differ before and after initialization.
    /// </summary>
    public static int AuthorizationInterval => _idfaAuthorizationInterval?.Value ?? 3;
    public static int AuthorizationInitialThreshold => _idfaAuthorizationInitialThreshold?.Value ?? 1;
    public static bool AuthorizationEnabled => _idfaAuthorizationEnabled?.Value ?? true;
    public static bool AuthorizationWithCustomUi => _idfaAuthorizationWithCustomUi?.Value ?? false;

    public static bool IDFAAuthorizationRequested
    {
        get => GmPlatform.Preferences.ReadInt(RequestedKey, 0) == 1;
        set => GmPlatform.Preferences.WriteInt(RequestedKey, value ? 1 : 0);
    }

    public static int IDFAAuthorizationTotalTryCount
    {
        get => GmPlatform.Preferences.ReadInt(TotalTryCountKey, 0);
        set => GmPlatform.Preferences.WriteInt(TotalTryCountKey, value);
    }

    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => GmPlatform.Preferences.ReadInt(InGameInitialShownKey, 0) == 1;
        set => GmPlatform.Preferences.WriteInt(InGameInitialShownKey, value ? 1 : 0);
    }

    /// <summary>Creates the remote switches; runs once when the game has loaded, after the remote settings provider exists.</summary>
    public static void Initialize()
    {
        if (IsInitialized) return;
        _idfaAuthorizationInterval = new RemoteInt("idfaAuthorizationInterval", 3);
        _idfaAuthorizationInitialThreshold = new RemoteInt("idfaAuthorizationInitialThreshold", 1);
        _idfaAuthorizationEnabled = new RemoteBool("idfaAuthorizationEnabled", true);
        _idfaAuthorizationWithCustomUi = new RemoteBool("idfaAuthorizationWithCustomUi", false);
    }

    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        // Stored before the check because ExecuteCallback takes it from the field. A null callback
        // is allowed and simply does nothing.
        _callback = callback;
        if (!IsAuthorizationNeeded()) ExecuteCallback();
    }

    public static bool IsAuthorizationNeeded()
    {
        Log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    public static void TriggerRequestAuthorization(bool atStart, bool isInitial)
    {
        // Without the custom dialog, the default, the request is made at once. With it only the
        // event is raised, and the request is not marked as made here.
        if (!AuthorizationWithCustomUi)
        {
            RequestAuthorization(false, false);
            return;
        }
        IDFACustomUiAuthorizationInitiated?.Invoke(atStart, isInitial);
    }

    /// <summary>Asks the system at most once per install; on the desktop the answer is that none is needed.</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if (!AuthorizationEnabled || IDFAAuthorizationRequested) return;
        // Written to the preferences, so the test above also stops later runs of the game, not
        // just later calls in this one.
        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }

    public static void ExecuteCallback()
    {
        // The field is emptied before the call, so a callback that starts a new authorization does
        // not have its own callback wiped afterwards, and a second ExecuteCallback finds nothing
        // to run.
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    // Kept for the platforms whose system asks; nothing raises them on the desktop.
    internal static void RaiseStatusChanged(IDFAAuthorizationStatus status)
    {
        // Set before the event, so a subscriber that reads the property sees the same status it
        // was passed.
        AuthorizationStatus = status;
        AuthorizationStatusChanged?.Invoke(status);
    }

    internal static void RaiseNativeUiInitiated(bool atStart, bool isInitial, int count) => IDFANativeUiAuthorizationInitiated?.Invoke(atStart, isInitial, count);
}
