/*
 * Presets the content type by which `OverlayManager.Open` looks up the view.
 */
namespace Zovanteer.Sdk;

/// <summary>Opens the shared loading overlay.</summary>
public class LoadingOverlayParams : OverlayParams
{
    /// <summary>
    /// Callers choose only the animation here; the other options are fixed.
    /// </summary>
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: animationEnabled)
    {
    }
}
