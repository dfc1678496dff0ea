/*
 * Checks that a PanelManager lets one panel be active at a time, and what it reports while panels
 * open, change, update and close. Open refuses while a panel is active; ChangePanel closes the
 * active one at once and opens the next after a short delay, so tests step the host before they
 * look at the new panel. Opened is raised here when a test calls ReportOpened, which lets it
 * choose how late a report arrives. A refused Open gives null and a log line, not an exception.
 */
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class PanelManagerTests
{
    [Fact]
    public void ChangePanel_closes_the_old_panel_then_opens_the_new_one_a_physics_step_later()
    {
        using var scene = new NavigationScene();
        var menu = scene.AddPanel<MainMenuPanel>("MainMenuPanel");
        var game = scene.AddPanel<InGamePanel>("InGamePanel");
        var events = NavigationScene.RecordEvents(scene.Panels);

        scene.Panels.ChangePanel("MainMenuPanel"); // no panel: at once
        Assert.Same(menu, scene.Panels.ActivePanelView);
        Assert.True(menu.GameObject.ActiveSelf);
        events.Clear();

        scene.Panels.ChangePanel("InGamePanel");
        Assert.Equal(new[] { "Closing:MainMenuPanel", "Closed:MainMenuPanel" }, events);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Same(menu, scene.Panels.PreviousPanelView);
        // Between the two halves of a change there is no active view, so code that runs in this
        // gap has to cope with null.
        Assert.Null(scene.Panels.ActiveView);

        scene.Host.Step(); // 1/32 s: past the 0.02 s step
        // The list ends without an Opened entry because the panel has not reported itself open.
        Assert.Equal(new[] { "Closing:MainMenuPanel", "Closed:MainMenuPanel", "Opening:InGamePanel", "ActiveViewChanged:InGamePanel" }, events);
        Assert.Same(game, scene.Panels.ActivePanelView);
        Assert.True(game.GameObject.ActiveSelf);
        Assert.Equal("InGamePanel", game.GetParameters()!.ContentType);

        events.Clear();
        scene.Panels.ChangePanel("InGamePanel");
        // Three steps give a delayed opening time to show up, so the empty list means that a
        // change to the active panel is dropped, not postponed.
        scene.Host.Step(3);
        Assert.Empty(events);
        Assert.Same(game, scene.Panels.ActivePanelView);
    }

    [Fact]
    public void A_later_change_supersedes_one_still_waiting_to_open()
    {
        using var scene = new NavigationScene();
        scene.AddPanel<MainMenuPanel>("MainMenuPanel");
        var game = scene.AddPanel<InGamePanel>("InGamePanel");
        var shop = scene.AddPanel<ShopPanel>("ShopPanel");
        scene.Panels.Open("MainMenuPanel");

        scene.Panels.ChangePanel("InGamePanel"); // closes the menu, opens a step later
        scene.Panels.ChangePanel("ShopPanel");   // nothing active now: opens at once
        scene.Host.Step(5);

        Assert.Same(shop, scene.Panels.ActivePanelView);
        Assert.False(game.GameObject.ActiveSelf);
        // The waiting change to InGamePanel has to be dropped. Were it still to run, it would find
        // the shop active and be refused with this log line.
        Assert.False(scene.Log.Has("ALREADY opened"));
    }

    [Fact]
    public void Opening_over_an_active_panel_is_refused_with_the_hint_to_change_instead()
    {
        using var scene = new NavigationScene();
        var menu = scene.AddPanel<MainMenuPanel>("MainMenuPanel");
        var game = scene.AddPanel<InGamePanel>("InGamePanel");
        var opened = new PanelParams("MainMenuPanel");
        Assert.Same(menu, scene.Panels.Open(opened));

        Assert.Null(scene.Panels.Open("MainMenuPanel"));
        Assert.Null(scene.Panels.Open("InGamePanel"));

        Assert.Equal(2, scene.Log.Count("[PanelManager] : MainMenuPanel is ALREADY opened. Close it or use ChangePanel"));
        Assert.Same(menu, scene.Panels.ActivePanelView);
        // A refused Open leaves the parameters alone too: this is still the very object the menu
        // was opened with.
        Assert.Same(opened, scene.Panels.ActiveParams);
        Assert.False(game.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_that_reports_its_own_close_is_heard_twice_by_its_listeners_and_once_by_the_manager()
    {
        using var scene = new NavigationScene();
        var panel = scene.AddPanel<SelfReportingPanel>("GameOverPanel");
        var events = NavigationScene.RecordEvents(scene.Panels);
        var viewReports = new List<bool>();
        var callbacks = new List<bool>();
        panel.Closed += s => viewReports.Add(s);
        // This callback and the view's Closed event both hear two reports, one from
        // SelfReportingPanel.Close itself and one from the manager's close. IsSuccess has to be
        // set before closing, as its value is what they receive.
        scene.Panels.Open(new PanelParams("GameOverPanel") { CloseCallback = s => callbacks.Add(s) });
        panel.IsSuccess = true;

        scene.Panels.Close();

        Assert.Equal(new[] { true, true }, viewReports);
        Assert.Equal(new[] { true, true }, callbacks);
        // The manager must stop listening after the first report; handling the second would raise
        // this event again.
        Assert.Equal(1, events.Count(e => e == "Closed:GameOverPanel"));
        Assert.False(scene.Log.Has("ActiveView is NULL!"));
        Assert.Null(scene.Panels.ActiveView);
    }

    [Fact]
    public void Updates_and_closed_panels_leave_no_stale_subscriptions_behind()
    {
        using var scene = new NavigationScene();
        var menu = scene.AddPanel<MainMenuPanel>("MainMenuPanel");
        scene.AddPanel<InGamePanel>("InGamePanel");
        var events = NavigationScene.RecordEvents(scene.Panels);
        scene.Panels.Open("MainMenuPanel");

        var update = new PanelParams("MainMenuPanel");
        scene.Panels.UpdateContent(update);
        scene.Panels.UpdateContent("MainMenuPanel");
        scene.Panels.UpdateContent("InGamePanel"); // not the active type: nothing
        // One comes from Open and one from each of the two updates that name the active type.
        Assert.Equal(3, events.Count(e => e == "ActiveViewChanged:MainMenuPanel"));
        Assert.Equal("MainMenuPanel", scene.Panels.ActiveParams!.ContentType);

        // After two updates one report must still give one event; an update that subscribed again
        // without removing the earlier handler would give three.
        menu.ReportOpened();
        scene.Panels.Close();
        Assert.Equal(1, events.Count(e => e == "Opened:MainMenuPanel"));
        Assert.Equal(1, events.Count(e => e == "Closed:MainMenuPanel"));

        // The closed menu reporting late must not speak for the panel that is active now.
        scene.Panels.Open("InGamePanel");
        menu.ReportOpened();
        Assert.DoesNotContain(events, e => e.StartsWith("Opened:InGamePanel", StringComparison.Ordinal));
        Assert.Equal(1, events.Count(e => e.StartsWith("Opened:", StringComparison.Ordinal)));
        Assert.False(scene.Log.Has("ActiveView is NULL!"));
    }

    [Fact]
    public void Lookups_of_panels_name_what_is_wrong()
    {
        using var scene = new NavigationScene();
        var game = scene.AddPanel<InGamePanel>("InGamePanel");
        var overlay = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        // The same overlay view is now defined in both managers. This gives the panel manager a
        // type it knows but whose view is no PanelView: the lookup returns null for it, while an
        // unknown type throws.
        scene.Panels.AddDefinition("LoadingOverlay", overlay);

        Assert.Same(game, scene.Panels.GetPanelView("InGamePanel"));
        Assert.Null(scene.Panels.GetPanelView("LoadingOverlay"));
        var error = Assert.Throws<ArgumentException>(() => scene.Panels.GetPanelView("Missing"));
        Assert.Equal("Content type Missing is not defined as a panel!", error.Message);

        // An overlay view never becomes the active panel.
        Assert.Null(scene.Panels.Open("LoadingOverlay"));
        Assert.Null(scene.Panels.ActiveView);
        Assert.True(scene.Log.Has("[PanelManager] : Content type LoadingOverlay is not defined as a panel!"));
    }
}
