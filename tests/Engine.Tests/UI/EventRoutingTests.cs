/*
 * Plays pointer input through a headless host and checks which receiver hears which event, and in
 * what order. Each test builds its own fixture, lays out boxes in canvas units and adds receivers
 * that write "tag.kind" strings into one shared list. The fixture's helpers change the pointer and
 * then step the host, and the test compares the list with the expected sequence. Because the
 * receivers share a list, the order between different objects is checked as well as the order
 * within one.
 */
using System.Numerics;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// Returns the added component, so a test can later switch it off or read the event data it
    /// recorded.
    /// </summary>
    private static PointerJournal Listen(UiGraphic g, List<string> journal, string tag) =>
        g.GameObject.Add(new PointerJournal { Journal = journal, Tag = tag });

    /// <summary>
    /// A tap also journals enter, up and click; keeping the ".down" entries leaves one entry per
    /// tap, which names the receiver that took the press.
    /// </summary>
    private static List<string> Presses(List<string> journal) => journal.Where(j => j.EndsWith(".down")).ToList();

    [Fact]
    public void The_top_most_target_in_draw_order_gets_the_press()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var back = ui.Box("Back", 0, 0, 400, 400);
        // Back covers 0 to 400 and Front 100 to 500 on both axes, so the tap at (200, 200) lies on
        // both and only draw order can decide.
        var front = ui.Box("Front", 100, 100, 400, 400);
        Listen(back, journal, "back");
        Listen(front, journal, "front");
        var p = ui.Px(200, 200);

        ui.Tap(p);
        Assert.Equal(new[] { "front.down" }, Presses(journal));

        // With its ray target off, Front is still drawn on top but the ray goes on to Back.
        front.RaycastTarget = false;
        ui.Tap(p);
        // Restored before the reorder, so that the third tap is decided by sibling order alone.
        front.RaycastTarget = true;
        front.Transform.MoveToFirstSibling(); // now drawn first, so underneath
        ui.Tap(p);
        Assert.Equal(new[] { "front.down", "back.down", "back.down" }, Presses(journal));

        // A later canvas sort order wins over anything on an earlier one.
        var overlay = UiFactory.CreateCanvas(ui.World, "Overlay", sortOrder: 5);
        var cover = ui.Box("Cover", 0, 0, 300, 300, overlay.Transform);
        Listen(cover, journal, "cover");
        // At order 10 the fixture's canvas is above the overlay's 5 and Back is hit; at order 0 it
        // is below again and Cover is hit. The sort order therefore has to be read anew for later
        // taps, not just when a canvas is created.
        ui.Canvas.SortOrder = 10;
        ui.Tap(p);
        ui.Canvas.SortOrder = 0;
        ui.Tap(p);
        // The first three presses were checked above, so only the two from the canvas swap are
        // compared.
        Assert.Equal(new[] { "back.down", "cover.down" }, Presses(journal).TakeLast(2));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_that_receives_them()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var panel = ui.Box("Panel", 0, 0, 600, 600);
        // The icon spans 10 to 110, so the tap at (50, 50) hits it first. It has no receiver yet,
        // and the panel hears the events only because they climb to the parent.
        var icon = ui.Box("Icon", 10, 10, 100, 100, panel.Transform);
        Listen(panel, journal, "panel");
        var p = ui.Px(50, 50);

        ui.Tap(p);
        // The first tap also makes the pointer enter the panel; that entry is filtered out because
        // only the press sequence matters here.
        Assert.Equal(new[] { "panel.down", "panel.up", "panel.click" }, journal.Where(j => !j.Contains("enter")).ToList());

        journal.Clear();
        var iconReceiver = Listen(icon, journal, "icon");
        ui.Tap(p);
        Assert.Equal(new[] { "icon.down" }, Presses(journal));

        // A disabled receiver is passed over; so is a disabled graphic or an inactive object.
        iconReceiver.Enabled = false;
        // Here the icon is still hit, but its receiver is off, so the search climbs to the panel.
        ui.Tap(p);
        icon.Enabled = false;
        // The receiver is back on, so a "panel.down" from the next tap can only come from the
        // disabled graphic no longer catching the ray.
        iconReceiver.Enabled = true;
        ui.Tap(p);
        icon.Enabled = true;
        icon.GameObject.SetActive(false);
        ui.Tap(p);
        Assert.Equal(new[] { "icon.down", "panel.down", "panel.down", "panel.down" }, Presses(journal));
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_let_rays_through()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var back = ui.Box("Back", 0, 0, 400, 400);
        var group = UiFactory.CreateStretched(ui.World, "Group", ui.Root);
        var front = ui.Box("Front", 0, 0, 400, 400, group);
        var inner = UiFactory.CreateStretched(ui.World, "Inner", group);
        // InnerFront spans 200 to 300, so (250, 250) lies on all three boxes while (100, 100) lies
        // only on Front and Back.
        var innerFront = ui.Box("InnerFront", 200, 200, 100, 100, inner);
        Listen(back, journal, "back");
        Listen(front, journal, "front");
        Listen(innerFront, journal, "inner");
        // The setting reaches down through the nested Inner object too: both taps below pass every
        // box under the group and land on Back.
        var canvasGroup = group.GameObject.Add(new CanvasGroup { BlocksRaycasts = false });

        ui.Tap(ui.Px(100, 100));
        ui.Tap(ui.Px(250, 250));
        // A nested group that ignores its parents catches rays again.
        inner.GameObject.Add(new CanvasGroup { IgnoreParentGroups = true });
        ui.Tap(ui.Px(250, 250));
        // Not interactable still blocks: it only switches buttons off.
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Interactable = false;
        // This point is outside InnerFront, so Front is the top box and takes the press although
        // its group is not interactable.
        ui.Tap(ui.Px(100, 100));

        Assert.Equal(new[] { "back.down", "back.down", "inner.down", "front.down" }, Presses(journal));
    }

    [Fact]
    public void Masks_hide_their_children_from_rays_outside_the_mask()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var back = ui.Box("Back", 0, 0, 1000, 1000);
        var viewport = ui.Box("Viewport", 100, 100, 200, 200);
        // The viewport must not catch rays itself, or it would take the press wherever the content
        // did not; its mask still clips.
        viewport.RaycastTarget = false;
        viewport.GameObject.Add(new Mask());
        // The position is relative to the viewport's corner at (100, 100), so the content covers 0
        // to 800 on the canvas while the mask lets through only 100 to 300.
        var content = ui.Box("Content", -100, -100, 800, 800, viewport.Transform); // spills out of the mask
        Listen(back, journal, "back");
        Listen(content, journal, "content");

        ui.Tap(ui.Px(150, 150)); // inside the mask
        ui.Tap(ui.Px(500, 500)); // on the content, outside the mask
        Assert.Equal(new[] { "content.down", "back.down" }, Presses(journal));
    }

    [Fact]
    public void A_click_needs_the_press_and_release_on_the_same_receiver()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var a = ui.Box("A", 0, 0, 200, 200);
        var b = ui.Box("B", 300, 0, 200, 200);
        // These receivers hear no enter, exit or drag, so the journal can be compared whole,
        // without a filter.
        a.GameObject.Add(new ClickOnly { Journal = journal, Tag = "a" });
        b.GameObject.Add(new ClickOnly { Journal = journal, Tag = "b" });

        ui.Down(ui.Px(100, 100));
        ui.MoveTo(ui.Px(400, 100));
        // The release happens over B, yet A gets the "up", because it goes to the receiver that
        // took the press. B hears nothing, and A gets no click.
        ui.Up(ui.Px(400, 100));
        Assert.Equal(new[] { "a.down", "a.up" }, journal);

        journal.Clear();
        ui.Down(ui.Px(100, 100));
        ui.MoveTo(ui.Px(400, 100));
        // Leaving A while the button is held does not spoil the click; what counts is where the
        // release lands, and (150, 100) is inside A's 0 to 200.
        ui.Up(ui.Px(150, 100)); // back over the pressed receiver
        Assert.Equal(new[] { "a.down", "a.up", "a.click" }, journal);

        journal.Clear();
        ui.Host.Input.SetPointerPosition(ui.Px(350, 50)); // a tap within one frame
        ui.Host.Input.SetButton(Zovanteer.Engine.Platform.PointerButton.Primary, true);
        // Both button changes are set before a single step. Code that only compared the button's
        // state between frames would see no change and lose the tap.
        ui.Host.Input.SetButton(Zovanteer.Engine.Platform.PointerButton.Primary, false);
        ui.Host.Step();
        Assert.Equal(new[] { "b.down", "b.up", "b.click" }, journal);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_carries_positions_and_deltas()
    {
        using var ui = new UiFixture();
        ui.Ui.Events.DragThreshold = 10;
        var journal = new List<string>();
        var pad = ui.Box("Pad", 0, 0, 1000, 1000);
        var receiver = Listen(pad, journal, "pad");

        // The points in this test are raw screen pixels, not canvas units, so the distances can be
        // compared directly with the threshold of 10.
        ui.Down(new Vector2(100, 100));
        ui.MoveTo(new Vector2(106, 100));  // 6 px: still a press
        ui.MoveTo(new Vector2(112, 100));  // 12 px: the drag begins, with its first drag
        ui.Host.Step();                     // no movement: no drag event
        ui.MoveTo(new Vector2(130, 90));
        ui.Up(new Vector2(130, 90));

        // The pad is both the pressed and the dragged receiver, so it keeps its click, which comes
        // between "up" and "end". The frame without movement adds no third drag.
        Assert.Equal(new[] { "pad.down", "pad.begin", "pad.drag", "pad.drag", "pad.up", "pad.click", "pad.end" },
            journal.Where(j => !j.Contains("enter")).ToList());
        var drags = receiver.Data.Where(d => d.Kind == "drag").ToList();
        Assert.Equal(new Vector2(112, 100), drags[0].Position);
        // The delta is measured from the previous pointer position, 106 to 112, not from the
        // press, which would give 12. The next one is (130 - 112, 90 - 100) = (18, -10), while the
        // press position stays the same throughout.
        Assert.Equal(new Vector2(6, 0), drags[0].Delta);
        Assert.Equal(new Vector2(18, -10), drags[1].Delta);
        Assert.All(drags, d => Assert.Equal(new Vector2(100, 100), d.Press));
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_cancels_the_click_of_the_pressed_child()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var list = ui.Box("List", 0, 0, 1000, 1000);
        var row = ui.Box("Row", 0, 0, 1000, 100, list.Transform);
        // The row has no drag receivers, so a drag that starts on it climbs to the list.
        row.GameObject.Add(new ClickOnly { Journal = journal, Tag = "row" });
        Listen(list, journal, "list");

        ui.Down(ui.Px(100, 50));
        // The move is 30 canvas units, or 28.8 pixels at scale 0.96, and still ends inside the
        // row.
        ui.MoveTo(ui.Px(100, 80));
        ui.Up(ui.Px(100, 50));

        // The row gets its "up" as soon as the list takes the drag, before the first "drag". The
        // release is back on the row where the press was, so position alone would allow a click;
        // the drag is what cancels it.
        Assert.Equal(new[] { "row.down", "list.begin", "row.up", "list.drag", "list.end" },
            journal.Where(j => !j.Contains("enter") && !j.Contains("exit")).ToList());
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovered_chain()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var parent = ui.Box("Parent", 0, 0, 600, 300);
        var a = ui.Box("A", 0, 0, 200, 200, parent.Transform);
        var b = ui.Box("B", 300, 0, 200, 200, parent.Transform);
        Listen(parent, journal, "p");
        Listen(a, journal, "a");
        Listen(b, journal, "b");

        ui.MoveTo(ui.Px(100, 100));
        ui.MoveTo(ui.Px(400, 100));
        // At scale 0.96 this is pixel 1920 in x, beyond the 1080 wide screen and outside each box.
        ui.MoveTo(ui.Px(2000, 2000));

        // Both enter and exit run from the child up to the parent. Moving from A to B leaves the
        // parent in the hovered chain, so it gets neither an exit nor a second enter until the
        // pointer leaves it altogether.
        Assert.Equal(new[] { "a.enter", "p.enter", "a.exit", "b.enter", "b.exit", "p.exit" }, journal);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_routing_goes_on()
    {
        using var ui = new UiFixture();
        var errors = new List<string>();
        ui.World.Log.AddSink((_, line) => errors.Add(line));
        var journal = new List<string>();
        var box = ui.Box("Box", 0, 0, 200, 200);
        box.GameObject.Add(new Throwing());
        Listen(box, journal, "box");

        ui.Tap(ui.Px(100, 100));

        // The click comes after the failed press, so it shows that the press was still remembered
        // when the button was released.
        Assert.Contains("box.click", journal);
        // The log line has to name both the receiver's type and its object, so that the faulty
        // component can be found.
        Assert.Contains(errors, e => e.Contains("Throwing") && e.Contains("'Box'"));
    }

    /// <summary>
    /// Fails on the press alone; it has no part in the up and click that follow.
    /// </summary>
    private sealed class Throwing : Zovanteer.Engine.Scene.Behaviour, IPointerDownReceiver
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("boom");
    }
}
