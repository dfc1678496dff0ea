/*
 * Connects two static events to navigation: an update request registers a popup, and a consent
 * request opens an overlay at once or after the active overlay has closed. Initialize makes the
 * subscriptions and must run before either event has an effect. The request's two flags sit in
 * static fields, because the opening may come later than the request. Reset undoes the
 * subscriptions and clears the state.
 */
namespace Zovanteer.Sdk;

/// <summary>
/// Wires the shared screens at start: the update-required popup follows the client's update-required event,
/// and the game's own consent overlay follows the authorization controller's request for it.
/// </summary>
public static class CommonUiController
{
    private static bool _openedAtStart;
    private static bool _isInitial;
    private static bool _waitingForOverlay;
    private static bool _initialized;
    private static Action? _onUpdateRequired;
    private static Action<bool, bool>? _onCustomRequest;
    private static Action<string>? _overlayOnClosed;
    private static ICommonUiServices? _services;

    static CommonUiController() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(Reset);

    /// <summary>Wires the screens once; run again after <see cref="CommonUiServices.Current"/> changed, it follows the new services.</summary>
    public static void Initialize()
    {
        if (!_initialized)
        {
            _initialized = true;
            KesGmControllerBase.UpdateRequired += _onUpdateRequired ??= OnUpdateRequired;
        }
        // The same services object means nothing to do, so repeated calls never subscribe twice. A
        // changed one is first detached from the old object.
        if (ReferenceEquals(_services, CommonUiServices.Current)) return;
        if (_services is not null) _services.CustomAuthorizationRequested -= _onCustomRequest;
        _services = CommonUiServices.Current;
        _services.CustomAuthorizationRequested += _onCustomRequest ??= OnIDFACustomUiAuthorizationInitiated;
    }

    public static void OnUpdateRequired() => Nav.Popup?.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    public static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        // Stored before any early return, so a request that arrives during the wait still replaces
        // the flags: (true, true) followed by (false, true) opens one overlay with (false, true).
        _openedAtStart = openedAtStart;
        _isInitial = isInitial;
        var overlays = Nav.Overlay;
        if (overlays is null) return;
        if (overlays.ActiveView is null)
        {
            OpenConsentOverlay();
            return;
        }
        // One subscription is enough; a second would open the consent overlay twice for one
        // closing.
        if (_waitingForOverlay) return;
        _waitingForOverlay = true;
        overlays.Closed += _overlayOnClosed ??= OverlayOnClosed;
    }

    public static void OverlayOnClosed(string contentType)
    {
        // Unsubscribes before opening, otherwise closing the consent overlay itself would open it
        // again.
        if (Nav.Overlay is { } overlays) overlays.Closed -= _overlayOnClosed;
        _waitingForOverlay = false;
        OpenConsentOverlay();
    }

    private static void OpenConsentOverlay() =>
        Nav.Overlay?.Open(new IDFAAuthorizationOverlayParams(_openedAtStart, _isInitial, CommonContentTypes.IDFAAuthorizationOverlay, false, true, true));

    /// <summary>
    /// Must detach before _services is cleared, as that field is the only reference to the
    /// subscribed object. The null then makes the next Initialize subscribe afresh.
    /// </summary>
    private static void Reset()
    {
        if (_initialized)
        {
            KesGmControllerBase.UpdateRequired -= _onUpdateRequired;
            if (_services is not null) _services.CustomAuthorizationRequested -= _onCustomRequest;
        }
        _initialized = false;
        _waitingForOverlay = false;
        _openedAtStart = false;
        _isInitial = false;
        _services = null;
    }
}
