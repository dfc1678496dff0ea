using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// The back key as this game needs it: it closes the top popup or overlay first; in a running level it opens
/// the settings popup, which pauses the level. The framework's main-menu step runs only where a main menu exists.
/// </summary>
public static class GameBackKey
{
    public static void Handle()
    {
        var popups = Nav.Popup;
        if (Nav.Overlay?.ActiveOverlayView is { } overlay)
        {
            if (overlay.CloseButton is not null) Nav.Overlay.CloseButtonClicked();
            return;
        }
        if (popups?.ActivePopupView is { } popup)
        {
            // A popup still growing or shrinking ignores the key, as its close button does.
            if (popup.HasCloseButtonShown) popups.Close();
            return;
        }
        if (popups is not null && !popups.IsQueueStackEmpty) return;
        var panels = Nav.Panel;
        if (panels?.ActiveView is { ContentType: GameContentTypes.InGamePanel } && IsLevelRunning())
        {
            SettingsMenu.Open();
            return;
        }
        if (panels is not null && panels.Definitions.ContainsKey(CommonContentTypes.MainMenuPanel)) Nav.HandleEscapeButton();
    }

    private static bool IsLevelRunning() => InGameController.Instance?.CurrentLevel is ZovLevelBehaviour { IsCompleted: false };
}
