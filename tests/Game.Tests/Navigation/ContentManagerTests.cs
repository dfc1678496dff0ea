/*
 * Tests the behaviour that the panel and overlay managers share: looking up views by type,
 * variation and class, reporting requests that cannot be met, and running an action after a close.
 * Failed requests are expected to log a line and return null rather than throw, so those tests
 * read the recorded log next to the events. The CloseAndDo tests record the order of events in a
 * list, since what matters there is when the action runs and how often.
 */
using Zovanteer.Engine.Logging;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class ContentManagerTests
{
    [Fact]
    public void An_undefined_content_type_logs_the_line_raises_no_event_and_leaves_the_managers_idle()
    {
        using var scene = new NavigationScene();
        // The recorders are attached before anything is opened, so empty lists later prove that no
        // event was raised at any point.
        var panelEvents = NavigationScene.RecordEvents(scene.Panels);
        var overlayEvents = NavigationScene.RecordEvents(scene.Overlays);
        scene.Host.Step();

        Assert.Null(scene.Panels.Open("Missing"));
        Assert.Null(scene.Overlays.Open(new OverlayParams("Missing")));

        // One line for each of the two failed calls above, whether the request was made by name or
        // by parameters.
        Assert.Equal(2, scene.Log.Count("[ContentManagerBase] : Content Definition could NOT be found!"));
        Assert.All(scene.Log.Lines.FindAll(l => l.Line.Contains("could NOT be found")), l => Assert.Equal(LogSeverity.Error, l.Severity));
        Assert.Empty(panelEvents);
        Assert.Empty(overlayEvents);
        Assert.Null(scene.Panels.ActiveView);
        Assert.Null(scene.Panels.ActiveParams);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.False(scene.Panels.CompareActiveContentType("Missing"));
        Assert.False(scene.Panels.CompareActiveContentType(""));
    }

    [Fact]
    public void Missing_parameters_log_the_line_and_return_nothing_at_every_entry()
    {
        using var scene = new NavigationScene();
        scene.AddPanel<InGamePanel>("InGamePanel");
        var panelEvents = NavigationScene.RecordEvents(scene.Panels);
        scene.Host.Step();

        // The cast chooses the overload that takes parameters; a bare null would also fit the one
        // that takes a name.
        Assert.Null(scene.Panels.Open((PanelParams?)null));
        scene.Panels.ChangePanel((PanelParams?)null);
        scene.Panels.UpdateContent((ContentParams?)null);
        Assert.Null(scene.Overlays.Open((OverlayParams?)null));
        // These frames give a delayed panel change the chance to show up before the absence of
        // events is checked.
        scene.Host.Step(3);

        // Four calls, four lines: three from the panel manager and one from the overlay manager.
        Assert.Equal(4, scene.Log.Count("[ContentManagerBase] : Content Params could NOT be found!"));
        Assert.Empty(panelEvents);
        Assert.Null(scene.Panels.ActiveView);
        Assert.Null(scene.Overlays.ActiveView);
    }

    [Fact]
    public void Definitions_keep_the_first_view_of_a_type_grow_new_variations_and_are_found_by_class()
    {
        using var scene = new NavigationScene();
        var first = scene.AddPanel<InGamePanel>("InGamePanel");
        scene.Host.Step(); // the type table is built here
        var second = scene.World.CreateObject("Second").Add<InGamePanel>();

        // A second view for a known type is logged and ignored. With the new variation name on the
        // next line, the same view is accepted into a table of its own.
        scene.Panels.AddDefinition("InGamePanel", second);
        scene.Panels.AddDefinition("InGamePanel", second, "Dark");

        Assert.True(scene.Log.Has("[ContentManagerBase] : InGamePanel alreadys EXISTS in definitions!"));
        Assert.Same(first, scene.Panels.Definitions["InGamePanel"]);
        Assert.True(scene.Log.Has("[ContentManagerBase] : Variation Dark does not exist. Adding new."));
        Assert.Same(second, scene.Panels.Variations["Dark"]["InGamePanel"]);
        // Exactly one such line shows that adding the type under Dark did not count as a
        // duplicate.
        Assert.Equal(1, scene.Log.Count("alreadys EXISTS"));

        // Found by class, also for a view added after the start step.
        var shop = scene.AddPanel<ShopPanel>("ShopPanel");
        Assert.Same(first, scene.Panels.GetDefinition<InGamePanel>());
        Assert.Same(shop, scene.Panels.GetDefinition<ShopPanel>());
        Assert.Null(scene.Panels.GetDefinition<MainMenuPanel>());
    }

    [Fact]
    public void Scene_data_without_a_default_variation_logs_the_fallback_and_defines_nothing()
    {
        using var scene = new NavigationScene();
        var view = scene.AddPanel<InGamePanel>("InGamePanel");
        // Replaces the whole table, so the Default entry for the panel added above is gone and
        // only Dark is left.
        scene.Panels.Variations = new UiVariationsDictionary { ["Dark"] = new ContentDefinitionDictionary { ["InGamePanel"] = view } };

        Assert.Null(scene.Panels.Open("InGamePanel"));
        Assert.True(scene.Log.Has("[ContentManagerBase] : Variation Default definitions does not exist. Fallback to Default."));
        Assert.True(scene.Log.Has("Content Definition could NOT be found!"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game still moves on: the wait is on real time
    public void CloseAndDo_runs_after_the_closed_report_and_one_further_physics_step_of_real_time(float timeScale)
    {
        // 1/256 s frames: the 0.02 s step ends within the sixth frame, so "next frame" and "one step" differ.
        using var scene = new NavigationScene(frameDelta: 1f / 256f);
        var panel = scene.AddPanel<InGamePanel>("InGamePanel");
        scene.World.Time.Scale = timeScale;
        var order = new List<string>();
        scene.Panels.Closed += t => order.Add("closed:" + t);
        scene.Panels.Open("InGamePanel");
        scene.Host.Step();

        // The close and its Closed event happen inside this call, while the action is kept for
        // later. That is why the first check needs no frame.
        scene.Panels.CloseAndDo(() => order.Add("continued"));
        Assert.Equal(new[] { "closed:InGamePanel" }, order);
        Assert.False(panel.GameObject.ActiveSelf);

        scene.Host.Step(5); // 0.0195 s of real time
        Assert.Equal(new[] { "closed:InGamePanel" }, order);
        // The sixth frame brings real time to 6/256 = 0.0234 s, past the 0.02 s step, whereas five
        // frames had reached only 0.0195 s.
        scene.Host.Step();
        Assert.Equal(new[] { "closed:InGamePanel", "continued" }, order);
        // Further frames must not run the action a second time.
        scene.Host.Step(20);
        Assert.Equal(2, order.Count);

        // Idle: at once, without waiting for a frame.
        scene.Panels.CloseAndDo(() => order.Add("at once"));
        Assert.Equal("at once", order[^1]);
        Assert.Throws<ArgumentNullException>(() => scene.Panels.CloseAndDo(null));
    }

    [Fact]
    public void Only_the_latest_continuation_runs()
    {
        using var scene = new NavigationScene();
        scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        // Opened with its animation, so closing takes a while and leaves room for a second request
        // before the first has finished.
        scene.Overlays.Open(new LoadingOverlayParams());
        scene.Host.RunFor(0.5f);
        var ran = new List<string>();

        // Both asked while the overlay is still shrinking: the second replaces the first.
        scene.Overlays.CloseAndDo(() => ran.Add("first"));
        scene.Overlays.CloseAndDo(() => ran.Add("second"));
        scene.Host.RunFor(1f);
        Assert.Equal(new[] { "second" }, ran);

        // A continuation that closes again keeps its own continuation.
        scene.Overlays.Open(new LoadingOverlayParams(animationEnabled: false));
        // The outer action stores a new one while it is itself being run. A manager that cleared
        // its pending action after the call instead of before would lose the inner one, and
        // "closed again" would be missing.
        scene.Overlays.CloseAndDo(() =>
        {
            ran.Add("reopened");
            scene.Overlays.Open(new LoadingOverlayParams(animationEnabled: false));
            scene.Overlays.CloseAndDo(() => ran.Add("closed again"));
        });
        scene.Host.RunFor(1f);
        // The list still holds "second" from the first half, and each of the later actions must
        // appear exactly once, in this order.
        Assert.Equal(new[] { "second", "reopened", "closed again" }, ran);
    }
}
