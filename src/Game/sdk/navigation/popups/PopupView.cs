using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// A dialog shown by the popup manager. It grows to full size on real time and shrinks away on real time; its
/// optional close button works only between the end of the opening and the start of the closing.
/// </summary>
public abstract class PopupView : ContentBase
{
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.2f;
    public const float HiddenScale = 0.3f;

    private readonly TweenSlot _scaleTween = new();
    private Action? _closeButtonClicked;
    private Action? _finishOpening;
    private Action? _finishClosing;

    /// <summary>Optional; when set, it and <see cref="CloseButtonElements"/> show once the popup has opened.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements { get; } = new();

    /// <summary>True while the close button is shown (the popup is fully open and not closing).</summary>
    public bool HasCloseButtonShown => CloseButton.IsAlive() && CloseButton!.GameObject.ActiveSelf;

    /// <summary>Opens with new parameters: makes the view visible and runs the opening animation.</summary>
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the view again with the parameters and callbacks of its earlier opening.</summary>
    public virtual bool RestorePopup(object? restoreArgs)
    {
        Restore(restoreArgs);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    public virtual void ClosePopup() => Close();

    /// <summary>Closes without animation: hidden and reported closed at once.</summary>
    public virtual void ClosePopupNow()
    {
        _scaleTween.Kill();
        SetCloseButtonVisibility(false);
        GameObject.SetActive(false);
        OnClosed();
    }

    /// <summary>Closes through the popup manager while the close button is shown; otherwise nothing.</summary>
    public virtual void CloseButtonClicked()
    {
        if (!HasCloseButtonShown) return;
        var manager = Nav.Popup;
        // Only the popup the manager holds may close it; a stale view must not close its successor.
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
    }

    /// <summary>Drops the close callback of the current opening.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>The base restore ignores its arguments: it shows the view and raises its opening event.</summary>
    protected virtual void Restore(object? restoreArgs) => InternalActivateContent();

    protected virtual void Open(PopupParams popupParams) => base.Open(popupParams);

    protected override void Close()
    {
        // An opening still under way must neither report opened nor show the button after this.
        _scaleTween.Kill();
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    /// <summary>Grows from the current scale (a popup that closed animated grows again from 0.3), on real time.</summary>
    protected virtual void OpeningAnimation()
    {
        Transform.TweenScale(Vector3.One, OpenDuration)
            .WithEase(Ease.OutBack)
            .OnRealTime()
            .WhenDone(_finishOpening ??= FinishOpening)
            .InSlot(_scaleTween);
    }

    protected virtual void ClosingAnimation()
    {
        Transform.TweenScale(HiddenScale, CloseDuration)
            .WithEase(Ease.InBack)
            .OnRealTime()
            .WhenDone(_finishClosing ??= FinishClosing)
            .InSlot(_scaleTween);
    }

    protected virtual void SetCloseButtonVisibility(bool willBeOpened)
    {
        if (!CloseButton.IsAlive()) return;
        for (int i = 0; i < CloseButtonElements.Count; i++)
            if (CloseButtonElements[i].IsAlive()) CloseButtonElements[i].SetActive(willBeOpened);
        CloseButton!.GameObject.SetActive(willBeOpened);
        _closeButtonClicked ??= CloseButtonClicked;
        // Removed before adding, so showing twice never leaves a second listener behind.
        CloseButton.Clicked.Remove(_closeButtonClicked);
        if (willBeOpened) CloseButton.Clicked.Add(_closeButtonClicked);
    }

    private void FinishOpening()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }

    private void FinishClosing()
    {
        GameObject.SetActive(false);
        OnClosed();
    }
}
