using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// A screen above everything else. It grows in and shrinks out on real time, and its optional close button
/// works only between the end of the opening and the start of the closing.
/// </summary>
public abstract class OverlayView : ContentBase
{
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.2f;
    public const float HiddenScale = 0.3f;

    private readonly TweenSlot _scaleTween = new();
    private Action? _closeButtonClicked;
    private Action? _finishOpening;
    private Action? _finishClosing;

    /// <summary>Optional; when set, it and <see cref="CloseButtonElements"/> show once the overlay has opened.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<GameObject> CloseButtonElements { get; } = new();

    /// <summary>The parameters of the current opening.</summary>
    public OverlayParams? OverlayParams { get; private set; }

    public void OpenOverlay(OverlayParams overlayParams)
    {
        ArgumentNullException.ThrowIfNull(overlayParams);
        // A closing still under way (reopened at once) must not finish after this opening has begun.
        _scaleTween.Kill();
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        Transform.LocalScale = Vector3.One;
        if (!overlayParams.AnimationEnabled)
        {
            FinishOpening();
            return;
        }
        Transform.LocalScale = new Vector3(HiddenScale);
        Transform.TweenScale(Vector3.One, OpenDuration)
            .WithEase(Ease.OutBack)
            .OnRealTime()
            .WhenDone(_finishOpening ??= FinishOpening)
            .InSlot(_scaleTween);
    }

    public void CloseOverlay() => Close();

    /// <summary>Closes the overlay through its manager while the close button is shown; otherwise nothing.</summary>
    public virtual void CloseButtonClicked()
    {
        if (!CloseButton.IsAlive() || !CloseButton!.GameObject.ActiveSelf) return;
        var manager = Nav.Overlay;
        // Only the overlay the manager holds may close it; a stale view must not close its successor.
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
    }

    protected virtual void Open(OverlayParams overlayParams) => base.Open(overlayParams);

    protected override void Close()
    {
        // An opening still under way must neither report opened nor show the button after this.
        _scaleTween.Kill();
        SetCloseButtonVisibility(false);
        if (OverlayParams is not { AnimationEnabled: true })
        {
            FinishClosing();
            return;
        }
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
