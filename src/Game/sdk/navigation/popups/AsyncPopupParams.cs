namespace Zovanteer.Sdk;

/// <summary>Parameters of a popup that loads its content first, behind a loading overlay, within a time limit.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>No time limit.</summary>
    public const int NoLimit = -1;

    public AsyncPopupParams(string contentType, int waitTimeInSeconds = NoLimit, bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null, NavigationType navigationType = NavigationType.Queue, bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        LoadingOverlayContentType = string.IsNullOrEmpty(loadingOverlayContentType) ? CommonContentTypes.LoadingOverlay : loadingOverlayContentType;
    }

    /// <summary>Copies the content type, the force-show flag and the navigation type of a plain request (not its callbacks).</summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = NoLimit)
        : this(Checked(popupParams).ContentType, waitTimeInSeconds, true, null, popupParams.NavigationType, popupParams.ForceShow)
    {
    }

    /// <summary>Seconds the content may take to load; <see cref="NoLimit"/> waits for ever.</summary>
    public int WaitTimeInSeconds { get; set; }

    public bool ShowLoadingOverlay { get; set; }

    public string LoadingOverlayContentType { get; set; }

    private static PopupParams Checked(PopupParams popupParams)
    {
        ArgumentNullException.ThrowIfNull(popupParams);
        return popupParams;
    }
}
