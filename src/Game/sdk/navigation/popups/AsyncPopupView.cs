using System.Collections;
using Zovanteer.Engine.Routines;

namespace Zovanteer.Sdk;

/// <summary>
/// A popup that loads its content before it shows: the loading overlay stands in meanwhile, and a time limit
/// closes the popup in order when the content takes too long. Concrete popups supply
/// <see cref="CheckRequiredConditions"/> and <see cref="InitializeContent"/>.
/// </summary>
public abstract class AsyncPopupView : PopupView
{
    /// <summary>How often the time limit is checked, in seconds of real time.</summary>
    public const float WaitTimerStep = 0.1f;

    private readonly KesLog _log = new("AsyncPopupView", DebugLevels.Info);
    private IEnumerator? _contentInitializationCoroutine;
    private IEnumerator? _waitTimerCoroutine;
    private bool _contentInitialized;
    private bool _popupOpened;
    private bool _waitingForOverlay;
    private DateTime _toBeClosedAt;
    private Action<string>? _onOverlayClosed;
    private Action<bool>? _onContentFinished;

    /// <summary>The parameters of the current opening.</summary>
    public AsyncPopupParams? PopupParams { get; private set; }

    /// <summary>The source of UTC time for the time limit; the system clock unless a test sets one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public bool IsContentInitialized => _contentInitialized;

    public bool IsPopupOpened => _popupOpened;

    public override bool OpenPopup(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        _contentInitialized = false;
        _popupOpened = false;
        var asyncParams = popupParams as AsyncPopupParams ?? new AsyncPopupParams(popupParams, AsyncPopupParams.NoLimit);
        PopupParams = asyncParams;
        Initialize(asyncParams);
        if (!CheckRequiredConditions(popupParams as AsyncPopupParams))
        {
            Close();
            return false;
        }
        if (asyncParams.ShowLoadingOverlay)
        {
            Nav.Overlay?.Open(new OverlayParams(asyncParams.LoadingOverlayContentType, ignoreCloseButton: false, showBackgroundImage: false, animationEnabled: false));
        }
        _toBeClosedAt = asyncParams.WaitTimeInSeconds == AsyncPopupParams.NoLimit
            ? DateTime.MaxValue
            : Clock.GetUtcNow().UtcDateTime.AddSeconds(asyncParams.WaitTimeInSeconds);
        _waitTimerCoroutine = WaitTimer();
        CoroutineController.StartCoroutine(_waitTimerCoroutine);
        _contentInitializationCoroutine = InitializeContent();
        _onContentFinished ??= OnContentFinished;
        CoroutineController.StartCoroutine(_contentInitializationCoroutine, onFinished: _onContentFinished);
        return true;
    }

    public override void ClosePopup()
    {
        if (!_contentInitialized)
        {
            StopIfRunning(_contentInitializationCoroutine);
            StopIfRunning(_waitTimerCoroutine);
            StopWaitingForOverlay();
            Nav.Overlay?.Close();
        }
        Close();
        _contentInitialized = false;
    }

    public override void CloseButtonClicked()
    {
        if (_popupOpened) base.CloseButtonClicked();
    }

    /// <summary>Whether the popup may open with these parameters (null for a plain request).</summary>
    protected virtual bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => true;

    /// <summary>Loads the content; by default it waits one frame.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    protected override void OnDestroyed()
    {
        StopWaitingForOverlay();
        base.OnDestroyed();
    }

    private IEnumerator WaitTimer()
    {
        while (true)
        {
            if (Clock.GetUtcNow().UtcDateTime > _toBeClosedAt)
            {
                _log.Info("Waiting timer has finished. Closing popup!");
                ClosePopup();
                yield break;
            }
            yield return new WaitRealSeconds(WaitTimerStep);
        }
    }

    /// <summary>Runs when the content routine ends; a stopped routine does not count.</summary>
    private void OnContentFinished(bool isStopped)
    {
        if (isStopped) return;
        StopIfRunning(_waitTimerCoroutine);
        _contentInitialized = true;
        var overlays = Nav.Overlay;
        if (PopupParams is not { ShowLoadingOverlay: true } || overlays?.ActiveView is null)
        {
            ShowLoadedContent();
            return;
        }
        _waitingForOverlay = true;
        _onOverlayClosed ??= OnOverlayClosed;
        overlays.Closed += _onOverlayClosed;
        overlays.Close();
    }

    private void OnOverlayClosed(string contentType)
    {
        if (PopupParams is null || contentType != PopupParams.LoadingOverlayContentType) return;
        StopWaitingForOverlay();
        if (_contentInitialized) ShowLoadedContent();
    }

    private void ShowLoadedContent()
    {
        if (PopupParams is null) return;
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    private void StopWaitingForOverlay()
    {
        if (!_waitingForOverlay) return;
        _waitingForOverlay = false;
        if (Nav.Overlay is { } overlays && _onOverlayClosed is not null) overlays.Closed -= _onOverlayClosed;
    }

    private static void StopIfRunning(IEnumerator? routine)
    {
        if (routine is null) return;
        string key = CoroutineController.DeriveKey(routine);
        if (CoroutineController.Coroutines.ContainsKey(key)) CoroutineController.StopCoroutine(key);
    }
}
