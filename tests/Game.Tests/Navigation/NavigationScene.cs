using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Sdk;
using Zovanteer.Sdk;
using System.Numerics;

namespace Zovanteer.Game.Tests.Navigation;

internal class TestPanel : PanelView
{
    public void ReportOpened() => OnOpened();
}

internal sealed class MainMenuPanel : TestPanel;

internal sealed class InGamePanel : TestPanel;

internal sealed class ShopPanel : TestPanel;

/// <summary>Like the game's own panels: its close already reports closed, so a manager close reports twice.</summary>
internal sealed class SelfReportingPanel : PanelView
{
    protected override void Close()
    {
        base.Close();
        OnClosed();
    }
}

internal sealed class LoadingOverlay : OverlayView;

internal sealed class TestPopup : PopupView;

internal sealed class NoInternetOverlay : OverlayView;

/// <summary>UTC time that only moves when the test moves it.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A headless scene with a panel manager and an overlay manager, their views built in code and inactive until
/// opened, as in the game's scene. The frame delta is 1/32 s so real-time animations end on exact frames.
/// </summary>
internal sealed class NavigationScene : IDisposable
{
    public const float FrameDelta = 1f / 32f;

    public NavigationScene(float frameDelta = FrameDelta)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        KesLog.IsDebugModeOn = true;
        Log = new LogCapture(World);
        Canvas = UiFactory.CreateCanvas(World, "Canvas").Transform;
        Panels = World.CreateObject("PanelManager").Add<PanelManager>();
        Overlays = World.CreateObject("OverlayManager").Add<OverlayManager>();
        Popups = World.CreateObject("PopupManager").Add<PopupManager>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LogCapture Log { get; }
    public Transform Canvas { get; }
    public PanelManager Panels { get; }
    public OverlayManager Overlays { get; }
    public PopupManager Popups { get; }

    /// <summary>A popup with a close button, inactive until opened.</summary>
    public T AddPopup<T>(string contentType) where T : PopupView, new()
    {
        var root = UiFactory.CreateRect(World, contentType, Canvas);
        var view = root.GameObject.Add<T>();
        view.CloseButton = UiFactory.CreateButton(World, "CloseButton", root, Color.White, new Vector2(120f, 120f), "X");
        view.GameObject.SetActive(false);
        Popups.AddDefinition(contentType, view);
        return view;
    }

    public T AddPanel<T>(string contentType) where T : PanelView, new()
    {
        var view = UiFactory.CreateRect(World, contentType, Canvas).GameObject.Add<T>();
        view.GameObject.SetActive(false);
        Panels.AddDefinition(contentType, view);
        return view;
    }

    /// <summary>An overlay with a close button and one element that shows with it.</summary>
    public T AddOverlay<T>(string contentType) where T : OverlayView, new()
    {
        var root = UiFactory.CreateRect(World, contentType, Canvas);
        var view = root.GameObject.Add<T>();
        view.CloseButton = UiFactory.CreateButton(World, "CloseButton", root, Color.White, new Vector2(120f, 120f), "X");
        view.CloseButtonElements.Add(UiFactory.CreatePicture(World, "CloseButtonShadow", root, Color.Black).GameObject);
        view.GameObject.SetActive(false);
        Overlays.AddDefinition(contentType, view);
        return view;
    }

    /// <summary>Every manager event as "Event:contentType", in order.</summary>
    public static List<string> RecordEvents(ContentManagerBase manager)
    {
        var events = new List<string>();
        manager.Opening += t => events.Add("Opening:" + t);
        manager.ActiveViewChanged += t => events.Add("ActiveViewChanged:" + t);
        manager.Opened += t => events.Add("Opened:" + t);
        manager.Closing += t => events.Add("Closing:" + t);
        manager.Closed += t => events.Add("Closed:" + t);
        return events;
    }

    public void Dispose() => Host.Dispose();
}
