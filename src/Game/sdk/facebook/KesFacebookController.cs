using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Starts the social SDK at application load, tells it whether advertiser tracking is allowed, activates the
/// app for its install and session measurement, and stops game time while the SDK's interface covers the game.
/// </summary>
public static class KesFacebookController
{
    private static bool _waitingForAuthorization;

    static KesFacebookController() => EngineStatics.RegisterReset(static () =>
    {
        if (_waitingForAuthorization) KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _waitingForAuthorization = false;
        Sdk = new DesktopSocialSdk();
    });

    private static KesLog _log { get; } = new(nameof(KesFacebookController), DebugLevels.Debug);

    /// <summary>The social SDK (the desktop's own unless a host sets another).</summary>
    public static ISocialSdk Sdk { get; set; } = new DesktopSocialSdk();

    /// <summary>Runs once at application load.</summary>
    public static void Initialize()
    {
        if (Sdk.IsInitialized)
        {
            OnInitialize();
            _log.Debug("Facebook SDK is already INITIALIZED!", "Initialize");
            return;
        }
        Sdk.Init(InitCallback, OnHideUnity);
        _log.Debug("Initializing Facebook SDK", "Initialize");
    }

    private static void InitCallback()
    {
        _log.Debug("Facebook initialize result: " + (Sdk.IsInitialized ? "True" : "False"));
        if (Sdk.IsInitialized) OnInitialize();
        else _log.Error("Failed to Initialize the Facebook SDK");
    }

    private static void OnInitialize()
    {
        if (KesGmIDFAController.IsAuthorizationNeeded())
        {
            var status = KesGmIDFAController.AuthorizationStatus;
            if (status == IDFAAuthorizationStatus.NotDetermined)
            {
                _log.Debug("Wait for authorization!");
                if (!_waitingForAuthorization)
                {
                    KesGmIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
                    _waitingForAuthorization = true;
                }
                return;
            }
            bool authorized = status == IDFAAuthorizationStatus.Authorized;
            _log.Debug("AdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
            Sdk.SetAdvertiserTrackingEnabled(authorized);
        }
        else
        {
            Sdk.SetAdvertiserTrackingEnabled(true);
        }
        Activate();
    }

    private static void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        KesGmIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _waitingForAuthorization = false;
        bool authorized = status == IDFAAuthorizationStatus.Authorized;
        _log.Debug("FacebookAdvertiserTrackingEnabled: " + (authorized ? "True" : "False"));
        Sdk.SetAdvertiserTrackingEnabled(authorized);
        Activate();
    }

    private static void Activate()
    {
        Sdk.ActivateApp();
        _log.Info("Facebook activated");
    }

    /// <summary>Game time stops while the SDK's interface hides the game and runs at 1 when it shows again.</summary>
    public static void OnHideUnity(bool isGameShown)
    {
        if (World.HasCurrent) World.Current.Time.Scale = isGameShown ? 1f : 0f;
    }
}
