using System.Collections;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// Shows one popup at a time. Requests are registered into a wait list that is both a stack and a queue, and
/// one keyed routine opens the front entry whenever nothing blocks it: a popup already showing, the global
/// <see cref="ShouldOpenPopup"/> switch, the active panel's blacklist, or the panel's entrance animations.
/// </summary>
public class PopupManager : ContentManagerBase
{
    /// <summary>Popups open this many orders above the manager's own canvas.</summary>
    public const int SortingOrderOffset = 5;

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private Action<string>? _onPanelOpening;
    private Action<bool>? _onPanelAnimationsFinished;
    private Action? _restartOpenRoutine;
    private IPanelAnimationsHandler? _animationsHandler;
    private bool _waitingForPanel;
    private int _parentOrder;

    /// <summary>A registration or restore was accepted.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>The wait list was found empty with no popup showing.</summary>
    public event Action? AllPopupsClosed;

    public new KesLog Log { get; } = new("PopupManager", DebugLevels.Info);

    /// <summary>Popups shown without the dim (the background stays, clear).</summary>
    public List<string> PopupsWithTransparentBackground { get; } = new();

    /// <summary>Popups whose background lets clicks through to what lies behind.</summary>
    public List<string> PopupsWithNoRaycastingBackground { get; } = new();

    /// <summary>Per panel content type, the popups that must not open over it.</summary>
    public PanelBlackListDictionary PanelBlackListDictionary { get; set; } = new();

    /// <summary>Popup content types that may not be registered while one of them is waiting or showing.</summary>
    public ListContainer NoDuplicateList { get; set; } = new();

    /// <summary>The global switch: false blocks every opening from the wait list, forced or not.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    /// <summary>The current open-from-wait-list routine.</summary>
    public IEnumerator? OpenFromQueueCoroutine { get; private set; }

    public PopupView? ActivePopupView => ActiveView as PopupView;

    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    public int CurrentOrder => _parentOrder + SortingOrderOffset;

    /// <summary>How many requests wait.</summary>
    public int WaitingCount => _waitStackQueue.Count;

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType, false));

    public void Register(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        Log.Debug("REGISTER POPUP: " + popupParams.GetType().Name);
        var entry = ViewInfo.CreateOpenInfo(popupParams);
        string contentType = popupParams.ContentType;
        if (NoDuplicateList.List.Contains(contentType) && (CompareActiveContentType(contentType) || ExistsInQueue(contentType)))
        {
            Log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }
        IncomingPopupScreen?.Invoke();
        // A request that cannot open now goes to the front, so it is the first to open once the way is clear.
        if (IsBlacklisted(popupParams) || !ShouldOpen(false)) popupParams.NavigationType = NavigationType.Stack;
        if (popupParams.NavigationType == NavigationType.Stack) _waitStackQueue.Push(entry);
        else _waitStackQueue.Enqueue(entry);
        RestartOpenRoutine();
    }

    /// <summary>Shows a popup that was opened before again, ahead of everything waiting.</summary>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var entry = ViewInfo.CreateRestoreInfo(this, contentType, restoreArgs);
        if (entry.Params is null)
        {
            Log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }
        Log.Debug("REGISTER POPUP FOR RESTORE: " + entry.Params.GetType().Name);
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(entry);
        RestartOpenRoutine();
        return true;
    }

    /// <summary>Opens at once, bypassing the wait list and every test; the navigation type is only stored.</summary>
    public PopupView? Open(string contentType, NavigationType navigationType = NavigationType.Stack)
    {
        var popupParams = new PopupParams(contentType, navigationType);
        if (!IsPopupDefinition(contentType)) return null;
        if (Initialize(popupParams) is not PopupView view) return null;
        popupParams.SortingOrder = CurrentOrder;
        return view.OpenPopup(popupParams) ? view : null;
    }

    public void Close(string contentType)
    {
        if (ActiveView is null || ActiveView.ContentType == contentType) Close();
        else Log.Warning("Popup is NOT active: " + contentType);
    }

    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is not { } popup) return;
        Log.Warning("Closing active view...", "Close");
        popup.ClosePopup();
    }

    public void CloseNow(string contentType)
    {
        if (ActiveView is null || ActiveView.ContentType == contentType) CloseNow();
        else Log.Warning("Popup is NOT active: " + contentType);
    }

    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is not { } popup) return;
        Log.Warning("Closing active view Now!", "Close");
        popup.ClosePopupNow();
    }

    public void CloseButtonClicked()
    {
        if (ActivePopupView is not { } popup)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        popup.CloseButtonClicked();
    }

    /// <summary>The popup defined for the type.</summary>
    /// <exception cref="ArgumentException">The type is not defined as a popup.</exception>
    public PopupView GetPopupView(string contentType)
    {
        if (contentType is not null && Definitions.TryGetValue(contentType, out var view) && view is PopupView popup) return popup;
        throw new ArgumentException(string.Format("Content type {0} is not defined as a popup!", contentType));
    }

    public void EmptyQueue() => _waitStackQueue.Clear();

    public bool ExistsInQueue(string contentType)
    {
        foreach (var entry in _waitStackQueue)
            if (entry.Params is not null && entry.Params.ContentType == contentType) return true;
        return false;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        _parentOrder = GameObject.Get<Canvas>()?.SortOrder ?? 0;
    }

    protected override void OnDestroyed()
    {
        StopWaitingForPanel();
        StopWaitingForAnimations();
        base.OnDestroyed();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        // The next waiting popup follows a short moment later, never inside the closing itself.
        _restartOpenRoutine ??= RestartOpenRoutine;
        CoroutineController.DoAfterFixedUpdate(_restartOpenRoutine);
    }

    /// <summary>True when a panel is active and its blacklist names this popup.</summary>
    private bool IsBlacklisted(PopupParams? popupParams)
    {
        if (popupParams is null) return false;
        if (Nav.Panel?.ActiveView is not { } panel) return false;
        return PanelBlackListDictionary.TryGetValue(panel.ContentType, out var list) && list is not null && list.List.Contains(popupParams.ContentType);
    }

    /// <summary>May the front entry open now? With <paramref name="shouldRegisterForPanelOpen"/> a blacklist makes the list wait for the next panel.</summary>
    private bool ShouldOpen(bool shouldRegisterForPanelOpen)
    {
        var head = _waitStackQueue.PeekStack();
        if (ShouldOpenPopup && head?.Params is { ForceShow: true }) return true;
        if (ActivePopupView is not null && IsBlacklisted(ActiveParams as PopupParams))
        {
            if (shouldRegisterForPanelOpen) WaitForNextPanel();
            return false;
        }
        if (head is null) return ShouldOpenPopup;
        bool blacklisted = IsBlacklisted(head.Params);
        if (shouldRegisterForPanelOpen && blacklisted)
        {
            WaitForNextPanel();
            return false;
        }
        return ShouldOpenPopup && !blacklisted;
    }

    private void WaitForNextPanel()
    {
        if (!_waitingForPanel && Nav.Panel is { } panels)
        {
            _waitingForPanel = true;
            _onPanelOpening ??= OnPanelOpening;
            panels.Opening += _onPanelOpening;
        }
        string key = CoroutineController.DeriveKey(OpenFromQueueCoroutine);
        if (CoroutineController.Coroutines.ContainsKey(key)) CoroutineController.StopCoroutine(key);
    }

    private void OnPanelOpening(string contentType)
    {
        StopWaitingForPanel();
        RestartOpenRoutine();
    }

    private void StopWaitingForPanel()
    {
        if (!_waitingForPanel) return;
        _waitingForPanel = false;
        if (Nav.Panel is { } panels && _onPanelOpening is not null) panels.Opening -= _onPanelOpening;
    }

    private void OnPanelAnimationsFinished(bool isSkipped)
    {
        StopWaitingForAnimations();
        RestartOpenRoutine(skipAnimations: true);
    }

    private void StopWaitingForAnimations()
    {
        if (_animationsHandler is null) return;
        _animationsHandler.AllAnimationsFinished -= _onPanelAnimationsFinished;
        _animationsHandler = null;
    }

    private void RestartOpenRoutine() => RestartOpenRoutine(skipAnimations: false);

    private void RestartOpenRoutine(bool skipAnimations)
    {
        if (!IsAlive) return;
        OpenFromQueueCoroutine = OpenFromQueue(skipAnimations);
        CoroutineController.StartCoroutine(OpenFromQueueCoroutine, overrideIfExists: true);
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        while (true)
        {
            bool ok = ShouldOpen(true);
            yield return Wait.EndOfFrame;
            if (ok) break;
        }
        if (ActivePopupView is not null) yield break;
        if (!skipAnimations && Nav.Panel?.ActiveView is IPanelAnimationsHandler handler && !handler.IsAnimationsFinished())
        {
            StopWaitingForAnimations();
            _animationsHandler = handler;
            _onPanelAnimationsFinished ??= OnPanelAnimationsFinished;
            handler.AllAnimationsFinished += _onPanelAnimationsFinished;
            yield break;
        }
        if (_waitStackQueue.Pop() is { } entry)
        {
            OpenEntry(entry);
            yield break;
        }
        AllPopupsClosed?.Invoke();
    }

    private void OpenEntry(ViewInfo entry)
    {
        if (entry.Params is not { } popupParams) return;
        if (!IsPopupDefinition(popupParams.ContentType)) return;
        if (Initialize(popupParams) is not PopupView view) return;
        popupParams.SortingOrder = CurrentOrder;
        // A view that refuses (false) stays active here until it reports closed.
        if (entry.Restore) view.RestorePopup(entry.RestoreArgs);
        else view.OpenPopup(popupParams);
    }

    /// <summary>Only popup views may become the active popup.</summary>
    private bool IsPopupDefinition(string contentType)
    {
        if (!Definitions.TryGetValue(contentType, out var defined) || defined is PopupView) return true;
        Log.Error(string.Format("Content type {0} is not defined as a popup!", contentType));
        return false;
    }

    /// <summary>One entry of the wait list: a request to open, or a request to show an earlier popup again.</summary>
    public sealed class ViewInfo
    {
        private ViewInfo(PopupParams? popupParams, bool restore, object? restoreArgs)
        {
            Params = popupParams;
            Restore = restore;
            RestoreArgs = restoreArgs;
        }

        public PopupParams? Params { get; }

        public bool Restore { get; }

        public object? RestoreArgs { get; }

        public static ViewInfo CreateOpenInfo(PopupParams popupParams) => new(popupParams, false, null);

        public static ViewInfo CreateRestoreInfo(PopupManager manager, string contentType, object? restoreArgs)
        {
            PopupParams? earlier = contentType is not null && manager.Definitions.TryGetValue(contentType, out var view) ? view?.Params as PopupParams : null;
            return new ViewInfo(earlier, true, restoreArgs);
        }
    }
}
