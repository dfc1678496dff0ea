/*
 * Drives an OverlayManager through opening, growing, shrinking and closing, and checks events,
 * scale and close button on the way. Each test makes a NavigationScene, registers overlays with
 * AddOverlay, then alternates manager calls with host frames of 1/32 s, since animations advance
 * only when the host runs. Growing takes 0.3 s and shrinking 0.2 s, and the step counts and RunFor
 * times are chosen around those two lengths. RecordEvents has to be attached before the first
 * Open, or the opening events are missed.
 */
using System.Numerics;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class OverlayManagerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the animations keep their speed while the game is paused
    public void An_animated_overlay_grows_in_with_overshoot_and_shrinks_out_on_real_time(float timeScale)
    {
        using var scene = new NavigationScene();
        var view = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        // The scale is set before opening, so with 0 the whole animation runs while game time
        // stands still; one tied to scaled time would stay at 0.3 and fail the checks below.
        scene.World.Time.Scale = timeScale;
        var events = NavigationScene.RecordEvents(scene.Overlays);

        Assert.Same(view, scene.Overlays.Open(new LoadingOverlayParams()));
        Assert.Equal("LoadingOverlay", view.ContentType);
        Assert.Equal(new Vector3(0.3f), view.Transform.LocalScale);
        Assert.False(view.CloseButton!.GameObject.ActiveSelf);

        // 0.3 s at 1/32 s a frame: still opening after 9 frames, opened on the 10th, past the end on the way.
        float largest = 0f;
        // Nine frames make 0.28125 s and ten make 0.3125 s, so the end at 0.3 s falls on the
        // tenth. The maximum is sampled every frame because the overshoot is gone once the scale
        // settles at one.
        for (int i = 0; i < 9; i++)
        {
            scene.Host.Step();
            largest = MathF.Max(largest, view.Transform.LocalScale.X);
        }
        Assert.True(largest > 1f, "the back ease-out overshoots full size");
        Assert.DoesNotContain("Opened:LoadingOverlay", events);
        Assert.False(view.CloseButton.GameObject.ActiveSelf);
        scene.Host.Step();
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.Contains("Opened:LoadingOverlay", events);
        Assert.True(view.CloseButton.GameObject.ActiveSelf);
        Assert.True(view.CloseButtonElements[0].ActiveSelf);

        // 0.2 s: still shrinking after 6 frames, closed on the 7th.
        scene.Overlays.Close();
        Assert.False(view.CloseButton.GameObject.ActiveSelf);
        Assert.False(view.CloseButtonElements[0].ActiveSelf);
        // Without this reset the overshoot of the opening would satisfy the check for the closing.
        largest = 0f;
        for (int i = 0; i < 6; i++)
        {
            scene.Host.Step();
            largest = MathF.Max(largest, view.Transform.LocalScale.X);
        }
        Assert.True(largest > 1f, "the back ease-in first swings out");
        Assert.True(view.GameObject.ActiveSelf);
        Assert.DoesNotContain("Closed:LoadingOverlay", events);
        scene.Host.Step();
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.3f), view.Transform.LocalScale);
        Assert.Equal("Closed:LoadingOverlay", events[^1]);
        Assert.Same(view, scene.Overlays.PreviousOverlayView);
        Assert.Null(scene.Overlays.ActiveView);
    }

    [Fact]
    public void Without_animation_an_overlay_opens_and_closes_at_once()
    {
        using var scene = new NavigationScene();
        var view = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        var events = NavigationScene.RecordEvents(scene.Overlays);

        scene.Overlays.Open(new LoadingOverlayParams(animationEnabled: false));
        Assert.Equal(new[] { "Opening:LoadingOverlay", "ActiveViewChanged:LoadingOverlay", "Opened:LoadingOverlay" }, events);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.True(view.CloseButton!.GameObject.ActiveSelf);

        scene.Overlays.Close();
        // Indexes 0 to 2 hold the three opening events, so this range is what Close added. No host
        // step lies between the calls, so both must finish before they return.
        Assert.Equal(new[] { "Closing:LoadingOverlay", "Closed:LoadingOverlay" }, events.GetRange(3, 2));
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_close_button_works_only_while_the_overlay_is_fully_open_and_keeps_one_listener()
    {
        using var scene = new NavigationScene();
        var view = scene.AddOverlay<NoInternetOverlay>("NoInternetOverlay");
        var button = view.CloseButton!;
        var events = NavigationScene.RecordEvents(scene.Overlays);

        scene.Overlays.Open("NoInternetOverlay");
        view.CloseButtonClicked(); // still growing: the button is hidden
        scene.Host.RunFor(0.1f);
        Assert.DoesNotContain("Closing:NoInternetOverlay", events);
        // Together with the 0.1 s above this passes the 0.3 s growth, so the button is now shown
        // and listening.
        scene.Host.RunFor(0.3f);

        button.Press();
        Assert.Contains("Closing:NoInternetOverlay", events);
        // The listener goes when the closing starts, not when it ends, so a second press during
        // the shrink has nobody to call.
        Assert.Equal(0, button.Clicked.Count);
        scene.Host.RunFor(0.3f);
        Assert.Null(scene.Overlays.ActiveView);

        // A second round through the manager's entry point leaves exactly one listener while shown.
        scene.Overlays.Open("NoInternetOverlay");
        scene.Host.RunFor(0.4f);
        Assert.Equal(1, button.Clicked.Count);
        scene.Overlays.CloseButtonClicked();
        scene.Host.RunFor(0.3f);
        Assert.Equal(2, events.Count(e => e == "Closed:NoInternetOverlay"));

        scene.Overlays.CloseButtonClicked();
        Assert.True(scene.Log.Has("[ContentManagerBase] : ActivePopupView is NULL!"));
    }

    [Fact]
    public void Opening_by_type_over_an_active_overlay_is_refused()
    {
        using var scene = new NavigationScene();
        var loading = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        var offline = scene.AddOverlay<NoInternetOverlay>("NoInternetOverlay");
        scene.Overlays.Open("LoadingOverlay");

        // A refusal is a null result and a log line, not an exception, and the active overlay
        // stays as it was.
        Assert.Null(scene.Overlays.Open("NoInternetOverlay"));

        Assert.True(scene.Log.Has("[ContentManagerBase] : Can NOT open NoInternetOverlay overlay because LoadingOverlay is ALREADY active!"));
        Assert.Same(loading, scene.Overlays.ActiveOverlayView);
        Assert.False(offline.GameObject.ActiveSelf);
        // The lookup also finds an inactive overlay; a type with no definition throws.
        Assert.Same(offline, scene.Overlays.GetOverlayView("NoInternetOverlay"));
        Assert.Throws<ArgumentException>(() => scene.Overlays.GetOverlayView("Missing"));
    }

    [Fact]
    public void A_close_during_the_opening_never_reports_opened_nor_shows_the_button()
    {
        using var scene = new NavigationScene();
        var view = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        var events = NavigationScene.RecordEvents(scene.Overlays);
        scene.Overlays.Open(new LoadingOverlayParams());
        scene.Host.Step(3);

        scene.Overlays.Close();
        // This outlasts both the rest of the opening (about 0.2 s after three frames) and the 0.2
        // s shrink, so an opening that was not cancelled would have had time to report.
        scene.Host.RunFor(0.5f);

        Assert.DoesNotContain("Opened:LoadingOverlay", events);
        Assert.Equal("Closed:LoadingOverlay", events[^1]);
        Assert.False(view.CloseButton!.GameObject.ActiveSelf);
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_overlay_opened_while_another_is_shrinking_stays_active_when_the_old_one_finishes()
    {
        using var scene = new NavigationScene();
        var loading = scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        var offline = scene.AddOverlay<NoInternetOverlay>("NoInternetOverlay");
        scene.Overlays.Open(new LoadingOverlayParams());
        scene.Host.RunFor(0.4f);
        scene.Overlays.Close();
        scene.Host.Step(2); // still shrinking

        // The loading overlay is still visible, but its close has begun, so this Open is accepted,
        // unlike one over an overlay that is not closing.
        scene.Overlays.Open(new OverlayParams("NoInternetOverlay"));
        scene.Host.RunFor(0.5f);

        // If the end of the old shrink cleared the active view without checking whose it was, this
        // would be null.
        Assert.Same(offline, scene.Overlays.ActiveOverlayView);
        Assert.False(loading.GameObject.ActiveSelf);
        Assert.True(offline.GameObject.ActiveSelf);
        Assert.False(scene.Log.Has("ActiveView is NULL!"));
        scene.Overlays.Close();
        scene.Host.RunFor(0.3f);
        Assert.Null(scene.Overlays.ActiveView);
        Assert.Same(offline, scene.Overlays.PreviousOverlayView);
    }
}
