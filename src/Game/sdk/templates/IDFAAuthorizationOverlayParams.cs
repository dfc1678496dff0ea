/*
 * Carries the two request flags from CommonUiController to the consent overlay, which uses them in
 * its decision report and authorization request; the remaining arguments go unchanged to the base
 * parameters.
 */
namespace Zovanteer.Sdk;

/// <summary>Opens the game's own tracking-consent overlay with the flags of the request.</summary>
public sealed class IDFAAuthorizationOverlayParams : OverlayParams
{
    public IDFAAuthorizationOverlayParams(bool openedAtStart, bool isInitial, string contentType = CommonContentTypes.IDFAAuthorizationOverlay,
        bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType, ignoreCloseButton, showBackgroundImage, animationEnabled)
    {
        OpenedAtStart = openedAtStart;
        IsInitial = isInitial;
    }

    public bool OpenedAtStart { get; }

    public bool IsInitial { get; }
}
