/*
 * Pins down which input events a pointer gesture raises, and in what order. Recorder builds the
 * catcher in an empty world, subscribes to the static events of InputController and writes each
 * one to Log as a short string. Its Press, MoveTo and Release queue one pointer change and then
 * step one frame, so the log grows in step with the gesture. The tests compare the log as a whole
 * when the order matters, or search it for single entries.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game.Tests.Player;

public class InputControllerTests
{
    /// <summary>The catcher in a bare world, with every event written down in order.</summary>
    private sealed class Recorder : IDisposable
    {
        public Recorder(InputType type = InputType.LocalJoystick, float dpi = 96f)
        {
            Host = new HeadlessHost();
            // The density is set before the catcher is built, and the drag threshold scales with
            // it: at 96 it is 0.005 × 96 = 0.48 pixels, so nearly any movement counts as a drag.
            Host.Screen.Dpi = dpi;
            Controller = InputCatcher.Build(Host.World);
            Controller.InputType = type;
            InputController.Pressed += on => Log.Add(on ? "pressed" : "released");
            InputController.PointerDown += p => Log.Add($"down {p.X:0},{p.Y:0}");
            InputController.PointerUp += () => Log.Add("up");
            InputController.DragBegin += p => Log.Add($"begin {p.X:0},{p.Y:0}");
            InputController.Dragging += (p, d) => Log.Add("drag");
            InputController.DragInProgress += (aligned, raw) => Log.Add($"dir {raw.X:0},{raw.Y:0}");
            InputController.ScaledDragging += p => Log.Add($"scaled {p.X:0.00},{p.Y:0.00}");
            InputController.DragEnd += e => Log.Add("end");
            // One frame runs before the first gesture, so the catcher is in place when a test
            // presses.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public InputController Controller { get; }
        public List<string> Log { get; } = new();

        public void Press(float x, float y)
        {
            Host.Pointer.Press(new Vector2(x, y));
            Host.Step();
        }

        public void MoveTo(float x, float y)
        {
            Host.Pointer.MoveTo(new Vector2(x, y));
            Host.Step();
        }

        public void Release()
        {
            Host.Pointer.Release();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_tap_without_movement_raises_down_and_up_with_the_pressed_state_and_no_drag()
    {
        using var input = new Recorder();
        input.Press(100f, 200f);
        Assert.True(InputController.IsPressed);
        input.Release();
        Assert.False(InputController.IsPressed);
        Assert.Equal(new[] { "down 100,200", "pressed", "up", "released" }, input.Log);
    }

    [Fact]
    public void A_drag_begins_at_the_press_position_then_flows_and_ends()
    {
        using var input = new Recorder();
        input.Press(100f, 200f);
        input.MoveTo(130f, 200f);
        input.Host.Step(3); // the drag begin waits for the routine that sees the drag past its threshold
        input.MoveTo(150f, 240f);
        input.Release();
        // Directions are measured from the press, not from the previous move: 150 − 100 = 50 and
        // 240 − 200 = 40. The begin entry likewise carries the press position, though it arrives
        // after the first drag. The idle frames add no further drag entries.
        Assert.Equal(new[]
        {
            "down 100,200", "pressed",
            "drag", "dir 30,0", "begin 100,200",
            "drag", "dir 50,40",
            "up", "released", "end",
        }, input.Log);
    }

    [Theory]
    [InlineData(InputType.LocalJoystick, false)]
    [InlineData(InputType.ScreenSpace, true)]
    public void A_drag_shorter_than_the_threshold_moves_nothing_with_the_joystick_but_flows_in_screen_space(InputType type, bool flows)
    {
        using var input = new Recorder(type, dpi: 4000f); // threshold 0.005 × 4000 = 20 pixels
        input.Press(100f, 200f);
        input.MoveTo(115f, 200f);
        // Both moves stay under 20 pixels from the press: the first is 15 away, the second √(12² +
        // 5²) = 13.
        input.MoveTo(112f, 205f);
        input.Release();
        Assert.Equal(flows, input.Log.Contains("drag"));
        Assert.DoesNotContain(input.Log, line => line.StartsWith("begin"));
    }

    [Fact]
    public void Scaled_screen_space_reports_the_pointer_as_a_share_of_the_screen()
    {
        using var input = new Recorder(InputType.ScaledScreenSpace);
        input.Press(100f, 200f);
        input.MoveTo(270f, 585f);
        // 270 and 585 are half of a 540 × 1170 screen. This mode reports through ScaledDragging
        // instead of Dragging, hence no drag entry.
        Assert.Contains("scaled 0.50,0.50", input.Log);
        Assert.DoesNotContain("drag", input.Log);
    }

    [Fact]
    public void Switched_off_the_catcher_hides_and_a_direct_press_sets_the_pressed_state_without_a_down()
    {
        using var input = new Recorder();
        input.Controller.Toggle(false);
        Assert.False(input.Controller.RaycastCatcher!.GameObject.ActiveSelf);
        input.Press(100f, 200f);
        input.Release();
        Assert.Empty(input.Log);

        // Calling the handler directly goes round the hidden catcher. While input is off it still
        // sets and announces the pressed state, but raises no PointerDown.
        input.Controller.OnPointerDown(UiSystem.Of(input.Host.World).Events.Pointer);
        Assert.Equal(new[] { "pressed" }, input.Log);
        Assert.True(InputController.IsPressed);

        // Reset lets go of a held press and announces it, so listeners see a release even though
        // no pointer went up.
        input.Controller.Reset();
        Assert.False(InputController.IsPressed);
        Assert.Equal(new[] { "pressed", "released" }, input.Log);
        Assert.False(input.Controller.IsActive);

        input.Controller.Toggle(true);
        Assert.True(input.Controller.RaycastCatcher.GameObject.ActiveSelf);
        input.Press(10f, 20f);
        // The log still holds the earlier entries, so this looks for the new one instead of
        // comparing the whole list.
        Assert.Contains("down 10,20", input.Log);
    }

    [Fact]
    public void A_drag_held_while_input_was_off_begins_with_the_first_drag_after_switching_on()
    {
        using var input = new Recorder();
        input.Press(100f, 200f);
        input.Controller.Toggle(false);
        // The pointer stays down throughout, so this movement belongs to the gesture begun before
        // input went off, and it must leave no trace.
        input.MoveTo(140f, 200f);
        Assert.DoesNotContain(input.Log, line => line.StartsWith("begin") || line == "drag");

        input.Controller.Toggle(true);
        input.MoveTo(160f, 210f);
        input.Host.Step(3);
        int begin = input.Log.IndexOf("begin 100,200");
        Assert.True(begin >= 0, string.Join(" | ", input.Log));
        // Here begin comes before the first drag, the reverse of an ordinary gesture. IndexOf
        // gives −1 for a missing entry, so this also fails if no drag was logged.
        Assert.True(begin < input.Log.IndexOf("drag"));
    }
}
