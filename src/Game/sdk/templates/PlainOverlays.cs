namespace Zovanteer.Sdk;

/// <summary>Shown while something loads (an asynchronous popup's content, for example).</summary>
public sealed class LoadingOverlay : OverlayView;

/// <summary>Says that a rewarded video is not ready yet.</summary>
public sealed class AdsNotReadyOverlay : OverlayView;

/// <summary>The empty popup for removing ads; this game sells none.</summary>
public sealed class RemoveAdsPopup : PopupView;

/// <summary>The advertising screens' start-up; there is nothing to wire in this game.</summary>
public static class AdUiController
{
    public static void Initialize()
    {
    }
}
