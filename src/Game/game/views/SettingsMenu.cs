using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Opens the settings popup (from the HUD's gear and from the back key in a level).</summary>
public static class SettingsMenu
{
    /// <summary>Asks for the settings popup unless it is already showing or waiting.</summary>
    public static bool Open()
    {
        if (Nav.Popup is not { } popups) return false;
        if (popups.CompareActiveContentType(SettingsPopup.ContentTypeName) || popups.ExistsInQueue(SettingsPopup.ContentTypeName)) return false;
        popups.Register(new PopupParams(SettingsPopup.ContentTypeName, NavigationType.Stack));
        return true;
    }
}
