/*
 * Checks how the static Nav hub reacts to the back button and how it finds the scene's managers.
 * Each test builds its own NavigationScene and disposes it at the end. MainMenuScene also replaces
 * the shared Nav.Clock, so press times come from the test and not from real time.
 */
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class NavTests
{
    private static (NavigationScene Scene, ManualClock Clock) MainMenuScene()
    {
        var scene = new NavigationScene();
        scene.AddPanel<MainMenuPanel>("MainMenuPanel");
        scene.AddPanel<InGamePanel>("InGamePanel");
        var clock = new ManualClock();
        Nav.Clock = clock;
        return (scene, clock);
    }

    [Theory]
    [InlineData(new[] { 0, 500 }, true)]
    [InlineData(new[] { 0, 999 }, true)]
    [InlineData(new[] { 0, 1000 }, false)]
    [InlineData(new[] { 0, 1500 }, false)]
    [InlineData(new[] { 0, 1500, 2000 }, true)] // the late second press arms a new window
    [InlineData(new[] { 0, 1500, 2600 }, false)]
    public void Back_presses_on_the_main_menu_quit_only_within_one_second(int[] pressesAtMilliseconds, bool quits)
    {
        var (scene, clock) = MainMenuScene();
        using var _ = scene;
        scene.Panels.Open("MainMenuPanel");
        var start = clock.Now;

        foreach (int ms in pressesAtMilliseconds)
        {
            // The values are offsets from the start, not gaps between presses: { 0, 1500, 2000 }
            // quits because the last two are 500 ms apart, { 0, 1500, 2600 } does not because they
            // are 1100 ms apart.
            clock.Now = start.AddMilliseconds(ms);
            Nav.HandleEscapeButton();
        }

        Assert.Equal(quits, scene.Host.App.IsQuitRequested);
        Assert.Equal("MainMenuPanel", scene.Panels.ActiveView!.ContentType);
    }

    [Fact]
    public void Back_on_another_panel_leads_to_the_main_menu_and_never_quits()
    {
        var (scene, _) = MainMenuScene();
        using var __ = scene;

        Nav.HandleEscapeButton(); // no panel: nothing
        Assert.Null(scene.Panels.ActiveView);

        scene.Panels.Open("InGamePanel");
        Nav.HandleEscapeButton();
        // The clock has not moved, so a press counted for the main menu here would fall within the
        // quit window.
        Nav.HandleEscapeButton();
        scene.Host.Step();

        Assert.Equal("MainMenuPanel", scene.Panels.ActiveView!.ContentType);
        Assert.False(scene.Host.App.IsQuitRequested);
    }

    [Fact]
    public void The_hub_finds_the_managers_and_finds_them_again_after_they_are_replaced()
    {
        using var scene = new NavigationScene();
        Assert.Same(scene.Panels, Nav.Panel);
        Assert.Same(scene.Overlays, Nav.Overlay);

        scene.Panels.GameObject.Destroy();
        scene.Host.Step();
        Assert.Null(Nav.Panel);
        // The new object has another name, so the hub cannot depend on it.
        var replacement = scene.World.CreateObject("PanelManager2").Add<PanelManager>();
        Assert.Same(replacement, Nav.Panel);
    }
}
