using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>The access point to the navigation managers of the loaded scene, and the platform back key.</summary>
public static partial class Nav
{
    /// <summary>Two back presses on the main menu closer together than this quit the application.</summary>
    public static readonly TimeSpan QuitWindow = TimeSpan.FromMilliseconds(1000);

    private static PanelManager? _panel;
    private static OverlayManager? _overlay;
    private static DateTime _lastQuitRequested = DateTime.MinValue;

    static Nav() => EngineStatics.RegisterReset(Reset);

    /// <summary>The source of the current UTC time for the back key's quit window; replaceable in tests.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static PanelManager? Panel => _panel.IsAlive() ? _panel : _panel = FindInScene<PanelManager>();

    public static OverlayManager? Overlay => _overlay.IsAlive() ? _overlay : _overlay = FindInScene<OverlayManager>();

    /// <summary>
    /// The platform back key: closes a popup that has a close button, then leads the panels back to the main
    /// menu; on the main menu a second press within <see cref="QuitWindow"/> quits.
    /// </summary>
    public static void HandleEscapeButton()
    {
        CloseActivePopupOnBackKey();
        HandlePanelOnBackKey();
    }

    private static void HandlePanelOnBackKey()
    {
        var panels = Panel;
        if (panels?.ActivePanelView is not { } panel) return;
        if (panel.ContentType != CommonContentTypes.MainMenuPanel)
        {
            panels.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }
        var now = Clock.GetUtcNow().UtcDateTime;
        if (now - _lastQuitRequested < QuitWindow) Quit();
        else _lastQuitRequested = now;
    }

    private static void Quit()
    {
        var world = World.Current;
        if (world.Services.TryGet<AppInfo>(out var app)) app.Quit();
        else world.Log.Error("The back key asked to quit, but no application service is registered.");
    }

    /// <summary>The popup step of the back key; it exists once a popup manager does.</summary>
    static partial void CloseActivePopupOnBackKey();

    /// <summary>Forgets the cached popup manager with the others.</summary>
    static partial void ResetPopup();

    private static T? FindInScene<T>() where T : class => World.HasCurrent ? World.Current.Find<T>() : null;

    private static void Reset()
    {
        _panel = null;
        _overlay = null;
        _lastQuitRequested = DateTime.MinValue;
        Clock = TimeProvider.System;
        ResetPopup();
    }
}
