/*
 * Follows tutorials through TutorialController: playing, closing, refusing requests and letting
 * input through. Most tests use TutorialScene, which holds just the tutorial canvas and a captured
 * log, while the last one checks the registrations in the real game scene. Play starts a tutorial
 * and takes a completion callback; a tap, a drag or StopActiveTutorial ends it. Closing happens at
 * a later check and not inside that call, so the tests step two frames before they look at the
 * result or play another one.
 */
using System.Numerics;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Tutorials;

public class TutorialLifecycleTests
{
    [Fact]
    public void A_tap_closes_the_tutorial_at_the_next_check_and_reports_completion_once()
    {
        using var scene = new TutorialScene();
        var tap = scene.Tutorial<TapTutorial>(TutorialType.Tap);
        // Counted rather than flagged, so that a second completion would be noticed.
        int completions = 0;

        scene.Controller.Play(TutorialType.Tap, () => completions++, "TAP TO PLAY", 1f);
        scene.Host.Step(30);

        Assert.True(tap.GameObject.ActiveInHierarchy);
        Assert.Same(tap, scene.Controller.ActiveTutorial);
        Assert.Equal("TAP TO PLAY", tap.Text!.Text);
        Assert.NotEqual(tap.InitialScale, tap.HandImage!.LocalScale); // pulsing
        Assert.Equal(0, completions);

        tap.PointerDown(new Vector2(270f, 585f));
        Assert.True(tap.IsClicked);
        // The hand returns to its initial scale inside PointerDown, before any frame and before
        // the tutorial closes.
        Assert.Equal(tap.InitialScale, tap.HandImage.LocalScale);
        scene.Host.Step(2);

        Assert.False(tap.GameObject.ActiveInHierarchy);
        Assert.Null(scene.Controller.ActiveTutorial);
        // A tween left behind would go on changing the hand's scale while the tutorial is hidden.
        Assert.False(tap.HandImage.HasTweens());
        // Thirty more frames give a repeated completion the chance to show itself; the count must
        // still be 1.
        scene.Host.Step(30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Stopping_closes_the_running_tutorial_and_with_nothing_running_only_warns()
    {
        using var scene = new TutorialScene();
        scene.Controller.StopActiveTutorial();
        Assert.Contains(scene.Log.Lines, l => l.Severity == LogSeverity.Warning && l.Line.Contains("There is not an active tutorial!"));
        Assert.Null(scene.Controller.ActiveTutorial);

        bool done = false;
        scene.Controller.Play(TutorialType.Hold, () => done = true, "", 1f);
        // Stopping counts as completing: the callback runs although the player never held
        // anything.
        scene.Controller.StopActiveTutorial();
        scene.Host.Step(2);

        Assert.True(done);
        Assert.False(scene.Tutorial<HoldTutorial>(TutorialType.Hold).GameObject.ActiveInHierarchy);
        // The single warning is the one from the first stop. The second stop had a tutorial to
        // close and must not add another.
        Assert.Equal(1, scene.Log.Count("There is not an active tutorial!"));
    }

    [Fact]
    public void A_second_request_or_one_without_a_tutorial_is_dropped_with_an_error_and_never_completes()
    {
        using var scene = new TutorialScene();
        int first = 0, second = 0, missing = 0;
        scene.Controller.Play(TutorialType.Tap, () => first++);

        scene.Controller.Play(TutorialType.Info, () => second++, "SECOND");
        // Swipe has no tutorial here, but this request meets a running one. It is repeated below
        // once nothing is running, to reach the error for a missing type.
        scene.Controller.Play(TutorialType.Swipe, () => missing++);
        Assert.True(scene.Log.Has("There is a tutorial which is currently running!"));

        scene.Tutorial<TapTutorial>(TutorialType.Tap).PointerDown(Vector2.Zero);
        scene.Host.Step(2);
        scene.Controller.Play(TutorialType.Swipe, () => missing++);
        scene.Host.Step(10);

        Assert.True(scene.Log.Has("There is not a tutorial with type: Swipe"));
        // The accepted request completes once and the refused ones never do, so a caller cannot
        // count on its callback after a refusal.
        Assert.Equal((1, 0, 0), (first, second, missing));
        // A refused Play must not have changed the other tutorial's label on the way.
        Assert.NotEqual("SECOND", scene.Tutorial<TapTutorial>(TutorialType.Info).Text!.Text);
        Assert.Null(scene.Controller.ActiveTutorial);
    }

    [Fact]
    public void An_empty_text_keeps_the_scene_label_and_a_new_text_replaces_it()
    {
        using var scene = new TutorialScene();
        var info = scene.Tutorial<TapTutorial>(TutorialType.Info);

        // The callback may be null, and an empty text means "leave the label alone", not "clear
        // it".
        scene.Controller.Play(TutorialType.Info, null, "", 1f);
        Assert.Equal(SceneValues.Tutorials.InfoText, info.Text!.Text);
        scene.Controller.StopActiveTutorial();
        // Without these frames the tutorial could still be active and the next Play would be
        // refused.
        scene.Host.Step(2);

        scene.Controller.Play(TutorialType.TapNode, null, "TAP TO NODE", 1f);
        Assert.Equal("TAP TO NODE", scene.Tutorial<TapTutorial>(TutorialType.TapNode).Text!.Text);
    }

    [Fact]
    public void The_drag_tutorial_traces_its_path_until_a_drag_begins()
    {
        using var scene = new TutorialScene(frameDelta: 0.01f);
        var drag = scene.Tutorial<DragTutorial>(TutorialType.Drag);
        bool done = false;

        scene.Controller.Play(TutorialType.Drag, () => done = true);
        // The path's ends are read after Play and compared with the hand before any frame, so Play
        // itself must put the hand at the start.
        var start = drag.PathTransforms[0].Position;
        var end = drag.PathTransforms[^1].Position;
        Assert.True(Vector3.Distance(start, drag.HandImage!.Position) < 0.01f);
        scene.Host.RunFor(0.5f);
        // After half a second, 50 frames of 0.01 s, the hand should be about midway. The tolerance
        // of 20 units leaves room for the timing of single frames.
        var halfway = (start + end) * 0.5f;
        Assert.True(Vector3.Distance(halfway, drag.HandImage.Position) < 20f, $"the hand is at {drag.HandImage.Position}, not near {halfway}");

        drag.OnDrag(Vector3.UnitX);
        scene.Host.Step(2);
        Assert.True(done);
        Assert.False(drag.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Tutorial_graphics_let_taps_through_to_the_game()
    {
        using var scene = new TutorialScene();
        // Swipe is left out because this scene has no tutorial for it, and the dictionary lookup
        // would throw.
        foreach (var type in new[] { TutorialType.Tap, TutorialType.TapNode, TutorialType.Info, TutorialType.Hold, TutorialType.Drag })
        {
            var tutorial = scene.Controller.TutorialDictionary[type];
            scene.Controller.Play(type);
            scene.Host.Step();
            var hand = tutorial.HandImage!.ScreenRect.Center;
            // The raycast must find nothing at the centre of the hand, nor at that of the label
            // below. A graphic that took the hit would keep the tap from the game.
            Assert.Null(UiSystem.Of(scene.Host.World).Raycast(hand));
            Assert.Null(UiSystem.Of(scene.Host.World).Raycast(tutorial.Text!.RectTransform.ScreenRect.Center));
            scene.Controller.StopActiveTutorial();
            scene.Host.Step(2);
        }
    }

    [Fact]
    public void The_main_scene_registers_every_tutorial_the_game_plays()
    {
        using var game = new GameFixture();
        game.Host.Step();

        // The controller is reached through its static Instance, which the game's scene must have
        // set within the one frame stepped above.
        var controller = TutorialController.Instance;
        Assert.NotNull(controller);
        foreach (var type in new[] { TutorialType.Tap, TutorialType.TapNode, TutorialType.Info, TutorialType.Hold, TutorialType.Drag })
            Assert.True(controller.TutorialDictionary.ContainsKey(type), $"no tutorial for {type}");
        Assert.IsType<TapTutorial>(controller.TutorialDictionary[TutorialType.Tap]);
    }
}
