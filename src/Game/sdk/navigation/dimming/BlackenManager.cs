using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// Dims the screen behind the active popup or overlay: one background moves between the popup root and the
/// overlay root, its transparency and click-blocking follow the popup manager's lists, and listed elements are
/// lifted above the dim while their popup or overlay is shown.
/// </summary>
public sealed class BlackenManager : Behaviour
{
    private PopupManager? _popups;
    private OverlayManager? _overlays;
    private bool _subscribed;
    private Action<string>? _onOverlayOpening;
    private Action<string>? _onOverlayClosed;
    private Action<string>? _onPopupOpening;
    private Action<string>? _onPopupClosed;
    private Action? _onAllPopupsClosed;

    /// <summary>Parent of the popup views.</summary>
    public Transform? PopupRoot { get; set; }

    /// <summary>Parent of the overlay views.</summary>
    public Transform? OverlayRoot { get; set; }

    /// <summary>The dimming background.</summary>
    public Transform? BackgroundObject { get; set; }

    /// <summary>The background's picture: its colour carries the dim alpha, its raycast flag blocks input behind.</summary>
    public UiGraphic? BackgroundObjectImage { get; set; }

    public List<NonBlockedObjectInfo> NonBlockedObjects { get; } = new();

    /// <summary>The managers to follow; the scene's (through <see cref="Nav"/>) unless set.</summary>
    public PopupManager? PopupManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }

    /// <summary>The picture's alpha as found at creation.</summary>
    public float InitialAlphaValue { get; private set; }

    protected override void OnCreated()
    {
        for (int i = 0; i < NonBlockedObjects.Count; i++)
            if (NonBlockedObjects[i].Object is { } element) NonBlockedObjects[i].OriginalParent = element.Parent;
        InitialAlphaValue = BackgroundObjectImage.IsAlive() ? BackgroundObjectImage!.Color.A : 0f;
        _popups = PopupManager ?? Nav.Popup;
        _overlays = OverlayManager ?? Nav.Overlay;
        Subscribe();
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_overlays is not null)
        {
            _overlays.Opening += _onOverlayOpening ??= OnOverlayOpening;
            _overlays.Closed += _onOverlayClosed ??= OnOverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening += _onPopupOpening ??= OnPopupOpening;
            _popups.Closed += _onPopupClosed ??= OnPopupClosed;
            _popups.AllPopupsClosed += _onAllPopupsClosed ??= OnAllPopupsClosed;
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_overlays is not null)
        {
            _overlays.Opening -= _onOverlayOpening;
            _overlays.Closed -= _onOverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening -= _onPopupOpening;
            _popups.Closed -= _onPopupClosed;
            _popups.AllPopupsClosed -= _onAllPopupsClosed;
        }
    }

    private void OnOverlayOpening(string contentType)
    {
        ShowBackground();
        HandleElementElevation(new ViewState(null, contentType));
        MoveBackgroundUnder(OverlayRoot);
    }

    private void OnPopupOpening(string contentType)
    {
        if (BackgroundObjectImage.IsAlive() && _popups is not null)
        {
            float alpha = _popups.PopupsWithTransparentBackground.Contains(contentType) ? 0f : InitialAlphaValue;
            BackgroundObjectImage!.Color = BackgroundObjectImage.Color.WithAlpha(alpha);
            BackgroundObjectImage.RaycastTarget = !_popups.PopupsWithNoRaycastingBackground.Contains(contentType);
        }
        HandleElementElevation(new ViewState(contentType, null));
        // An overlay keeps the background above everything while it is shown.
        if (_overlays?.ActiveView is not null) return;
        ShowBackground();
        MoveBackgroundUnder(PopupRoot);
    }

    private void OnOverlayClosed(string contentType)
    {
        HandleElementElevation(default);
        if (_popups?.ActiveView is null) HideBackground();
        else MoveBackgroundUnder(PopupRoot);
    }

    /// <summary>The background stays: the next waiting popup may follow at once.</summary>
    private void OnPopupClosed(string contentType) => HandleElementElevation(default);

    private void OnAllPopupsClosed()
    {
        if (_overlays?.ActiveView is null) HideBackground();
    }

    /// <summary>Lifts the first listed element whose content types match the shown views; returns the others home.</summary>
    private void HandleElementElevation(ViewState activatingViews)
    {
        string overlay = string.IsNullOrWhiteSpace(activatingViews.Overlay) ? _overlays?.ActiveView?.ContentType ?? "" : activatingViews.Overlay;
        string popup = string.IsNullOrWhiteSpace(activatingViews.Popup) ? _popups?.ActiveView?.ContentType ?? "" : activatingViews.Popup;
        for (int i = 0; i < NonBlockedObjects.Count; i++)
        {
            var info = NonBlockedObjects[i];
            if (info.Object is not { } element || !element.GameObject.IsAlive()) continue;
            bool lift = string.IsNullOrWhiteSpace(overlay) ? info.ContentTypes.Contains(popup) : info.ContentTypes.Contains(overlay);
            if (lift && BackgroundObject is not null)
            {
                element.SetParent(BackgroundObject, keepWorld: true);
                return;
            }
            if (info.OriginalParent is { } home && element.Parent != home)
            {
                element.SetParent(home, keepWorld: true);
                element.MoveToFirstSibling();
            }
        }
    }

    private void MoveBackgroundUnder(Transform? root)
    {
        if (BackgroundObject is null || root is null) return;
        BackgroundObject.SetParent(root, keepWorld: true);
        BackgroundObject.MoveToFirstSibling();
    }

    private void ShowBackground()
    {
        if (BackgroundObject is not null && !BackgroundObject.GameObject.ActiveSelf) BackgroundObject.GameObject.SetActive(true);
    }

    private void HideBackground()
    {
        if (BackgroundObject is not null) BackgroundObject.GameObject.SetActive(false);
    }
}
