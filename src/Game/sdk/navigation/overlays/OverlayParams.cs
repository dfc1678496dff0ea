namespace Zovanteer.Sdk;

/// <summary>Parameters of an overlay opening. The navigation reads only <see cref="AnimationEnabled"/>.</summary>
public class OverlayParams : ContentParams
{
    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }

    public bool IgnoreCloseButton { get; set; }

    public bool ShowBackgroundImage { get; set; }

    /// <summary>Scale in and out; without it the overlay appears and disappears at once.</summary>
    public bool AnimationEnabled { get; set; }
}
