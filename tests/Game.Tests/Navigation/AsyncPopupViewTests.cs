/*
 * Tests a popup that loads its content behind a loading overlay, with a time limit on the wait.
 * SlowPopup stands for content of a chosen duration, and WorldRealTimeClock ties the popup's clock
 * to the headless world, so that running frames moves both the loading and the limit. AsyncScene
 * wires these together and returns the overlay events, and each test then registers a request and
 * follows it to success, timeout or refusal.
 */
using System.Collections;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

/// <summary>UTC time that follows a world's real-time clock, so headless frames move it.</summary>
internal sealed class WorldRealTimeClock(World world) : TimeProvider
{
    private readonly DateTimeOffset _start = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Computed afresh on each call: once the world has run 1.8 s of real time, this returns the
    /// start plus 1.8 s.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => _start.AddSeconds(world.Time.RealTime);
}

/// <summary>Content that takes <see cref="LoadSeconds"/> of real time, polled every 0.1 s.</summary>
internal sealed class SlowPopup : AsyncPopupView
{
    /// <summary>
    /// At the default of 0 the loading loop is not entered, so the content is ready without a wait.
    /// </summary>
    public float LoadSeconds { get; set; }
    public bool ConditionsMet { get; set; } = true;
    public AsyncPopupParams? CheckedWith { get; private set; }

    protected override bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams)
    {
        CheckedWith = asyncPopupParams;
        return ConditionsMet;
    }

    protected override IEnumerator InitializeContent()
    {
        // Adds up the requested waits, not measured time: 0.5 s is five waits, and each may last
        // slightly longer because it ends on a frame.
        float waited = 0f;
        while (waited < LoadSeconds)
        {
            yield return new WaitRealSeconds(0.1f);
            waited += 0.1f;
        }
    }
}

public class AsyncPopupViewTests
{
    /// <summary>
    /// The time scale defaults to one half so that code running on scaled time would be late and
    /// miss the tests' time windows. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static (NavigationScene Scene, SlowPopup Popup, List<string> Overlays) AsyncScene(float loadSeconds, float timeScale = 0.5f)
    {
        var scene = new NavigationScene();
        scene.World.Time.Scale = timeScale; // the loading and its limit run on real time
        scene.AddOverlay<LoadingOverlay>("LoadingOverlay");
        var popup = scene.AddPopup<SlowPopup>("Slow");
        popup.LoadSeconds = loadSeconds;
        popup.Clock = new WorldRealTimeClock(scene.World);
        return (scene, popup, NavigationScene.RecordEvents(scene.Overlays));
    }

    [Fact]
    public void Content_that_outlives_the_limit_is_given_up_after_about_two_seconds()
    {
        var (scene, popup, overlays) = AsyncScene(loadSeconds: 5f);
        using var _ = scene;
        var popupEvents = NavigationScene.RecordEvents(scene.Popups);
        scene.Popups.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 2));
        scene.Host.Step(2);
        Assert.Contains("Opened:LoadingOverlay", overlays); // shown at once, without animation
        Assert.False(popup.GameObject.ActiveSelf); // active in the manager, not visible yet

        // The two runs bracket the 2 s limit: the popup must still be waiting after 1.8 s and have
        // given up by 2.2 s.
        scene.Host.RunFor(1.8f);
        Assert.False(scene.Log.Has("Waiting timer has finished. Closing popup!"));
        scene.Host.RunFor(0.4f);
        Assert.Equal(1, scene.Log.Count("[AsyncPopupView] : Waiting timer has finished. Closing popup!"));
        Assert.Contains("Closed:LoadingOverlay", overlays);
        scene.Host.RunFor(0.5f);

        Assert.Equal("Closed:Slow", popupEvents[^1]);
        Assert.DoesNotContain("Opened:Slow", popupEvents);
        Assert.False(popup.IsContentInitialized);
        // The key is made of the class name SlowPopup, not the content type Slow, followed by
        // InitializeContent. Loading would take 5 s, so it must have been stopped for this to be
        // false by now.
        Assert.False(CoroutineController.IsCoroutineRunning("SlowPopupInitializeContent"));
        Assert.Null(scene.Popups.ActiveView);
    }

    [Fact]
    public void Loaded_content_shows_once_the_loading_overlay_has_closed()
    {
        var (scene, popup, overlays) = AsyncScene(loadSeconds: 0.5f);
        using var _ = scene;
        int closedCallbacks = 0;
        var plain = new PopupParams("Slow") { CloseCallback = _ => closedCallbacks++ };
        scene.Popups.Register(plain);
        // Loading takes 0.5 s, so at 0.3 s the popup must still be hidden.
        scene.Host.RunFor(0.3f);
        Assert.False(popup.GameObject.ActiveSelf);

        scene.Host.RunFor(1f);
        Assert.Equal("Closed:LoadingOverlay", overlays[^1]);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.IsPopupOpened);
        Assert.Null(popup.CheckedWith); // a plain request is checked without asynchronous parameters
        // Even for a plain request the popup holds parameters with a wait time, which reads -1
        // when none was asked for.
        Assert.Equal(-1, popup.PopupParams!.WaitTimeInSeconds);

        popup.CloseButtonClicked();
        scene.Host.RunFor(0.5f);
        Assert.Null(scene.Popups.ActiveView);
        Assert.Equal(0, closedCallbacks); // the plain record's callbacks are not carried over
    }

    [Fact]
    public void Failed_conditions_close_the_popup_without_loading()
    {
        var (scene, popup, overlays) = AsyncScene(loadSeconds: 0.5f);
        using var _ = scene;
        // Set before registering, since the conditions are checked while the request is being
        // opened.
        popup.ConditionsMet = false;
        var popupEvents = NavigationScene.RecordEvents(scene.Popups);
        scene.Popups.Register(new AsyncPopupParams("Slow", 2));
        scene.Host.RunFor(1f);

        // No overlay event at all means the refusal came before the loading stage, and the
        // recorded parameters below show that the check did run.
        Assert.Empty(overlays);
        Assert.Equal("Closed:Slow", popupEvents[^1]);
        Assert.NotNull(popup.CheckedWith);
    }
}
