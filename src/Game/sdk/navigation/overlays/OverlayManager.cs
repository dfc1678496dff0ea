namespace Zovanteer.Sdk;

/// <summary>Shows at most one overlay, above popups; its lines go out under the base channel's name.</summary>
public class OverlayManager : ContentManagerBase
{
    private const string NotAnOverlayMessage = "Content type {0} is not defined as an overlay!";

    /// <summary>The last overlay that closed.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    public OverlayView? ActiveOverlayView => ActiveView as OverlayView;

    /// <summary>Opens with default parameters; refused while an overlay is active.</summary>
    public OverlayView? Open(string contentType)
    {
        if (ActiveView is not null)
        {
            Log.Error(string.Format("Can NOT open {0} overlay because {1} is ALREADY active!", contentType, ActiveView.ContentType));
            return null;
        }
        return Open(new OverlayParams(contentType));
    }

    /// <summary>Opens without testing for an active overlay: callers look at <see cref="ActiveOverlayView"/> first.</summary>
    public virtual OverlayView? Open(OverlayParams? overlayParams)
    {
        if (overlayParams is null) return Initialize(null) as OverlayView;
        Log.Debug("Opening Overlay: " + overlayParams.ContentType);
        // Only overlay views may become the active overlay.
        if (Definitions.TryGetValue(overlayParams.ContentType, out var defined) && defined is not OverlayView)
        {
            Log.Error(string.Format(NotAnOverlayMessage, overlayParams.ContentType));
            return null;
        }
        if (Initialize(overlayParams) is not OverlayView view) return null;
        view.OpenOverlay(overlayParams);
        return view;
    }

    /// <summary>The overlay defined for the type.</summary>
    /// <exception cref="ArgumentException">The type is not defined as an overlay.</exception>
    public OverlayView GetOverlayView(string contentType)
    {
        if (contentType is not null && Definitions.TryGetValue(contentType, out var view) && view is OverlayView overlay) return overlay;
        throw new ArgumentException(string.Format(NotAnOverlayMessage, contentType));
    }

    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is not { } overlay)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        overlay.CloseButtonClicked();
    }

    public override void Close()
    {
        base.Close();
        if (ActiveOverlayView is not { } overlay) return;
        Log.Debug("Closing Overlay: " + overlay.ContentType);
        overlay.CloseOverlay();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } overlay)
        {
            PreviousOverlayView = overlay;
            Log.Debug("Overlay Closed: " + overlay.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
