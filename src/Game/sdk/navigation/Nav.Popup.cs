using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

public static partial class Nav
{
    private static PopupManager? _popup;

    public static PopupManager? Popup => _popup.IsAlive() ? _popup : _popup = FindInScene<PopupManager>();

    /// <summary>True when a popup is showing or waiting to show.</summary>
    public static bool HasPopupActivity => Popup is { } popups && (popups.ActiveView is not null || !popups.IsQueueStackEmpty);

    /// <summary>A popup with a close button closes on the back key, through the manager.</summary>
    static partial void CloseActivePopupOnBackKey()
    {
        var popups = Popup;
        if (popups?.ActivePopupView is { } popup && popup.CloseButton.IsAlive()) popups.Close();
    }

    static partial void ResetPopup() => _popup = null;
}
