/*
 * Checks how a PopupManager picks, shows and closes popups from its wait list, and the StackQueue
 * and popup parameter types beside it. Register puts a request in the wait list; a routine that
 * runs with the frames opens the front entry once no popup is showing, ShouldOpenPopup is on and
 * the active panel does not blacklist it. Open shows a popup without that wait. Tests therefore
 * let the host run after Register and after Close. Stack requests join the front of the list and
 * Queue requests the end.
 */
using System.Numerics;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Navigation;

public class PopupManagerTests
{
    /// <summary>A scene with popups A, B, C, D and a record of the order in which they open.</summary>
    private static (NavigationScene Scene, List<string> Opened) PopupScene()
    {
        var scene = new NavigationScene();
        var opened = new List<string>();
        foreach (var type in new[] { "A", "B", "C", "D" }) scene.AddPopup<TestPopup>(type);
        // Opening is raised when a popup starts to show, so the list gives the order without
        // waiting for the growth to end.
        scene.Popups.Opening += t => opened.Add(t);
        return (scene, opened);
    }

    /// <summary>Closes the showing popup and waits until the next one (if any) has opened.</summary>
    private static void CloseAndSettle(NavigationScene scene)
    {
        scene.Popups.Close();
        // The 0.2 s shrink and the next popup's 0.3 s growth take 0.5 s; the rest covers the short
        // gap between them.
        scene.Host.RunFor(0.6f);
    }

    [Fact]
    public void Waiting_popups_open_one_after_another_stack_entries_first()
    {
        var (scene, opened) = PopupScene();
        using var _ = scene;
        scene.Popups.Register("D", NavigationType.Queue);
        // D has to be showing before the others are registered, or C would go ahead of it.
        scene.Host.RunFor(0.5f);
        Assert.Equal("D", scene.Popups.ActivePopupView!.ContentType);

        scene.Popups.Register("A", NavigationType.Queue);
        scene.Popups.Register("B", NavigationType.Queue);
        scene.Popups.Register("C", NavigationType.Stack);
        scene.Host.RunFor(0.5f);
        Assert.Equal(new[] { "D" }, opened); // nothing opens over a showing popup
        Assert.Equal(3, scene.Popups.WaitingCount);

        // Closing D lets C open, closing C lets A open and closing A lets B open. B still shows at
        // the end, yet the list is empty, because a showing popup is no longer in it.
        for (int i = 0; i < 3; i++) CloseAndSettle(scene);
        Assert.Equal(new[] { "D", "C", "A", "B" }, opened);
        Assert.True(scene.Popups.IsQueueStackEmpty);
    }

    [Fact]
    public void With_the_switch_off_nothing_opens_and_later_registrations_go_first()
    {
        var (scene, opened) = PopupScene();
        using var _ = scene;
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register(new PopupParams("A", NavigationType.Queue, forceShow: true));
        var late = new PopupParams("B", NavigationType.Queue);
        scene.Popups.Register(late);
        scene.Host.RunFor(1f);

        Assert.Empty(opened); // not even the forced one
        // While the switch is off, Register changes the caller's own object from Queue to Stack,
        // which is why B later opens before A.
        Assert.Equal(NavigationType.Stack, late.NavigationType);

        scene.Popups.ShouldOpenPopup = true;
        scene.Host.RunFor(0.5f); // the routine kept testing once per frame
        Assert.Equal(new[] { "B" }, opened);
        CloseAndSettle(scene);
        Assert.Equal(new[] { "B", "A" }, opened);
    }

    [Fact]
    public void A_blacklisted_popup_waits_for_the_next_panel_unless_forced()
    {
        var (scene, opened) = PopupScene();
        using var _ = scene;
        scene.AddPanel<InGamePanel>("InGamePanel");
        scene.AddPanel<ShopPanel>("ShopPanel");
        // The key is a panel's content type; the list holds the popups that may not open while
        // that panel is active.
        scene.Popups.PanelBlackListDictionary["InGamePanel"] = new ListContainer("A");
        scene.Panels.Open("InGamePanel");

        scene.Popups.Register("A", NavigationType.Queue);
        scene.Host.RunFor(1f);
        Assert.Empty(opened);

        // C enters at the front, so it does not have to wait behind A, which stays blocked.
        scene.Popups.Register(new PopupParams("C", NavigationType.Stack, forceShow: true));
        scene.Host.RunFor(0.5f);
        Assert.Equal(new[] { "C" }, opened);
        CloseAndSettle(scene);
        Assert.Equal(new[] { "C" }, opened);

        // A needs no new registration: it is still waiting, and the routine takes it once
        // ShopPanel is active.
        scene.Panels.ChangePanel("ShopPanel");
        scene.Host.RunFor(0.5f);
        Assert.Equal(new[] { "C", "A" }, opened);
    }

    [Fact]
    public void A_no_duplicate_type_is_discarded_while_it_waits_or_shows()
    {
        var (scene, _) = PopupScene();
        using var __ = scene;
        scene.Popups.NoDuplicateList = new ListContainer("A");
        int incoming = 0;
        scene.Popups.IncomingPopupScreen += () => incoming++;
        // With nothing opening, the counts below depend on Register alone.
        scene.Popups.ShouldOpenPopup = false;

        scene.Popups.Register("B", NavigationType.Queue);
        scene.Popups.Register("A", NavigationType.Queue);
        scene.Popups.Register("A", NavigationType.Queue);
        scene.Popups.Register("B", NavigationType.Queue);

        Assert.Equal(3, scene.Popups.WaitingCount);
        // Four requests were made and the second A was discarded, so it neither joined the list
        // nor raised the event. B is not on the no-duplicate list and may wait twice.
        Assert.Equal(3, incoming);
        Assert.Equal(1, scene.Log.Count("[PopupManager] : Same content with type A exists in queue. Discarding..."));
        Assert.True(scene.Popups.ExistsInQueue("B"));
        Assert.True(scene.Popups.ExistsInQueue("A"));
        Assert.False(scene.Popups.ExistsInQueue("C"));
        // Counted again because ExistsInQueue must only look and leave the entries in place.
        Assert.Equal(3, scene.Popups.WaitingCount);

        // Showing counts as well.
        scene.Popups.EmptyQueue();
        scene.Popups.ShouldOpenPopup = true;
        scene.Popups.Register("A", NavigationType.Queue);
        scene.Host.RunFor(0.5f);
        scene.Popups.Register("A", NavigationType.Queue);
        // One of the two lines is from the first half. The new one appears although the wait list
        // is empty, because the showing A is compared too.
        Assert.Equal(2, scene.Log.Count("Same content with type A exists in queue."));
        Assert.True(scene.Popups.IsQueueStackEmpty);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game: the popup still moves, on real time
    public void A_popup_grows_and_shrinks_on_real_time_and_all_closed_follows_one_step_after_the_close(float timeScale)
    {
        var (scene, _) = PopupScene();
        using var __ = scene;
        scene.World.Time.Scale = timeScale;
        var view = (TestPopup)scene.Popups.GetPopupView("A");
        view.Transform.LocalScale = new Vector3(PopupView.HiddenScale);
        var events = NavigationScene.RecordEvents(scene.Popups);
        int allClosed = 0;
        scene.Popups.AllPopupsClosed += () => allClosed++;

        scene.Popups.Register("A");
        scene.Host.Step(); // the routine's first step opens it at the end of that frame
        Assert.Same(view, scene.Popups.ActivePopupView);
        Assert.False(view.CloseButton!.GameObject.ActiveSelf);
        // The popup opened at the end of the previous step, so that step adds nothing to the
        // growth: nine more make 0.28125 s, and the tenth passes 0.3 s.
        scene.Host.Step(9);
        Assert.DoesNotContain("Opened:A", events);
        scene.Host.Step();
        Assert.Contains("Opened:A", events);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.True(view.CloseButton.GameObject.ActiveSelf);

        scene.Popups.Close();
        scene.Host.Step(6);
        Assert.DoesNotContain("Closed:A", events);
        scene.Host.Step();
        Assert.Equal("Closed:A", events[^1]);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0, allClosed); // not at the closed report itself
        scene.Host.RunFor(0.2f);
        Assert.Equal(1, allClosed);
        Assert.Equal(scene.Popups.CurrentOrder, ((PopupParams)view.Params!).SortingOrder);
    }

    [Fact]
    public void Restore_shows_an_earlier_popup_again_ahead_of_the_wait_list()
    {
        var (scene, opened) = PopupScene();
        using var _ = scene;
        Assert.False(scene.Popups.Restore("A"));
        Assert.True(scene.Log.Has("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!"));

        int closedWithCallback = 0;
        scene.Popups.Register(new PopupParams("A") { CloseCallback = _ => closedWithCallback++ });
        scene.Host.RunFor(0.5f);
        CloseAndSettle(scene);
        scene.Popups.ShouldOpenPopup = false;
        scene.Popups.Register("B", NavigationType.Queue);
        // A has to get ahead of B, which already waits. The switch stays off until both are in the
        // list, so their places in it decide the order, not timing.
        Assert.True(scene.Popups.Restore("A", "args"));
        scene.Popups.ShouldOpenPopup = true;
        scene.Host.RunFor(0.5f);

        Assert.Equal(new[] { "A", "A" }, opened);
        CloseAndSettle(scene);
        Assert.Equal(2, closedWithCallback); // the restored popup keeps its earlier callbacks
        Assert.Equal(new[] { "A", "A", "B" }, opened);
    }

    [Fact]
    public void Close_by_type_closes_only_the_showing_type_and_the_back_key_closes_a_popup()
    {
        var (scene, _) = PopupScene();
        using var __ = scene;
        scene.Popups.Open("A");
        scene.Host.RunFor(0.4f);

        scene.Popups.Close("B");
        scene.Host.RunFor(0.4f);
        Assert.True(scene.Log.Has("[PopupManager] : Popup is NOT active: B"));
        Assert.NotNull(scene.Popups.ActiveView);

        // No panel is open in this scene, so the popup is what the key acts on.
        Nav.HandleEscapeButton();
        scene.Host.RunFor(0.4f);
        Assert.Null(scene.Popups.ActiveView);

        scene.Popups.Open("A");
        // No frame runs between Open and CloseNow, so the growth has barely begun; CloseNow skips
        // the shrink and finishes within the call.
        scene.Popups.CloseNow("A");
        Assert.Null(scene.Popups.ActiveView);
        Assert.False(scene.Popups.GetPopupView("A").GameObject.ActiveSelf);
        Assert.Throws<ArgumentException>(() => scene.Popups.GetPopupView("Missing"));
    }

    [Fact]
    public void The_stack_queue_takes_from_both_ends()
    {
        var list = new StackQueue<string>(new[] { "b", "c" });
        list.Push("a");
        list.Enqueue("d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, list);
        Assert.Equal("a", list.PeekStack());
        Assert.Equal("d", list.PeekQueue());
        // Enqueue and Dequeue work on the same end, so d, the last one in, comes out first. Push
        // and Pop work on the other end, where a is.
        Assert.Equal("d", list.Dequeue());
        Assert.Equal("a", list.Pop());
        Assert.True(list.CheckIfExists("c"));
        Assert.Equal(2, list.Count);
        list.Clear();
        // On an empty list both ways of taking and PeekStack give null and do not throw.
        Assert.Null(list.Pop());
        Assert.Null(list.Dequeue());
        Assert.Null(list.PeekStack());
    }

    [Fact]
    public void Popup_requests_are_equal_by_content_type_only()
    {
        Assert.Equal(new PopupParams("A"), new PopupParams("A", NavigationType.Stack, true));
        Assert.NotEqual(new PopupParams("A"), new PopupParams("B"));
        Assert.False(new PopupParams("A").Equals(new ContentParams("A")));
        // The hash follows the content type alone, even across the two parameter types.
        Assert.Equal(new PopupParams("A").GetHashCode(), new AsyncPopupParams("A").GetHashCode());

        var plain = new PopupParams("A", NavigationType.Stack, true) { CloseCallback = _ => { } };
        var copy = new AsyncPopupParams(plain);
        // The navigation type and the force flag come from the copied request. The close callback
        // does not, so whoever makes such a copy has to set it again.
        Assert.Equal((NavigationType.Stack, true, true, "LoadingOverlay", -1), (copy.NavigationType, copy.ForceShow, copy.ShowLoadingOverlay, copy.LoadingOverlayContentType, copy.WaitTimeInSeconds));
        Assert.Null(copy.CloseCallback);
        Assert.Equal("LoadingOverlay", new AsyncPopupParams("A", loadingOverlayContentType: "").LoadingOverlayContentType);
    }
}
