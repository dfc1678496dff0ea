namespace Zovanteer.Sdk;

/// <summary>Content types of the screens every game built on the client library shares.</summary>
public static class CommonContentTypes
{
    public const string MainMenuPanel = "MainMenuPanel";
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    public const string LoadingOverlay = "LoadingOverlay";
    public const string NoInternetOverlay = "NoInternetOverlay";
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
}
