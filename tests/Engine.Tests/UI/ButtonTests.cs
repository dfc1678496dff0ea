/*
 * Checks how a button turns pointer input and direct presses into clicks, states and tints. Make
 * builds a canvas with one button and gives the point at which the tests aim the pointer. Tests
 * then move, press or tap through the fixture, which drives the same world the button lives in,
 * and read the button's state together with the tint of its picture. Whoever calls Make must
 * dispose the fixture.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class ButtonTests
{
    private static (UiFixture Ui, Button Button, Vector2 Centre) Make()
    {
        var ui = new UiFixture();
        var button = UiFactory.CreateButton(ui.World, "Buy", ui.Root, new Color(0.2f, 0.6f, 1f), new Vector2(300, 120), "BUY");
        // With no fade a tint reaches its target at once, so tests can compare colours exactly;
        // the fade test sets its own duration.
        button.FadeDuration = 0f;
        return (ui, button, ui.Canvas.RectTransform.ScreenRect.Center);
    }

    [Fact]
    public void A_tap_clicks_an_interactable_button_only()
    {
        var (ui, button, centre) = Make();
        using var _ = ui;
        int clicks = 0;
        button.Clicked.Add(() => clicks++);

        ui.Tap(centre); // the tap lands on the label and bubbles to the button
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Tap(centre);
        button.Interactable = true;
        // From here the button's own flag is on again and the group alone blocks it, first for a
        // tap and then for a direct press. The state must read as disabled in spite of the
        // button's flag.
        var group = button.GameObject.Add(new CanvasGroup { Interactable = false });
        ui.Tap(centre);
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal(ButtonState.Disabled, button.State);

        group.Interactable = true;
        button.Press();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_tint_follows_the_pointer_and_leaves_the_colour_alone()
    {
        var (ui, button, centre) = Make();
        using var _ = ui;
        var picture = (Picture)button.TargetGraphic!;
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);

        ui.MoveTo(centre);
        Assert.Equal((ButtonState.Highlighted, button.HighlightedColor), (button.State, picture.Tint));
        // State and tint are compared as a pair, so a state change without its colour fails too.
        ui.Down(centre);
        Assert.Equal((ButtonState.Pressed, button.PressedColor), (button.State, picture.Tint));
        ui.MoveTo(new Vector2(5, 5)); // dragged off while held: not shown pressed
        Assert.Equal((ButtonState.Normal, button.NormalColor), (button.State, picture.Tint));
        ui.Up(new Vector2(5, 5));
        button.Interactable = false;
        // The flag is set without any pointer event, so a frame is run to let the tint follow.
        ui.Host.Step();
        Assert.Equal((ButtonState.Disabled, button.DisabledColor), (button.State, picture.Tint));

        Assert.Equal(new Color(0.2f, 0.6f, 1f), picture.Color);
        // The button's picture comes before its label in the draw list. The tint is multiplied in
        // only for drawing, and the picture's own colour stays as it was set.
        var item = ui.Ui.BuildDrawList().Items[0];
        Assert.Equal(picture.Color * button.DisabledColor, item.Color);
    }

    [Fact]
    public void Tints_fade_over_real_time()
    {
        var (ui, button, centre) = Make();
        using var _ = ui;
        button.FadeDuration = 0.1f;
        button.HighlightedColor = new Color(0f, 0f, 0f);
        var picture = button.TargetGraphic!;

        // The highlight is black, so red falls from 1 to 0 in 0.1 s. With frames of about 1/60 s,
        // one frame leaves about 0.83 and three leave 0.5.
        ui.MoveTo(centre); // one frame of the fade
        Assert.InRange(picture.Tint.R, 0.8f, 0.85f);
        ui.Host.Step(2);
        Assert.InRange(picture.Tint.R, 0.45f, 0.55f);
        ui.Host.RunFor(0.1f);
        Assert.Equal(Color.Black, picture.Tint);
    }

    [Fact]
    public void Listeners_can_be_removed_cleared_and_may_fail_alone()
    {
        var (ui, button, centre) = Make();
        using var _ = ui;
        var errors = new List<string>();
        ui.World.Log.AddSink((_, line) => errors.Add(line));
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added; a second,
        // identical lambda would not match.
        Action second = () => calls.Add("second");
        button.Clicked.Add(() => calls.Add("first"));
        button.Clicked.Add(() => throw new InvalidOperationException("listener broke"));
        button.Clicked.Add(second);
        button.Clicked.Add(() => button.Clicked.Remove(second)); // takes effect from the next click

        // Both presses run the first listener and the failing one. The failure goes to the log and
        // does not stop the listeners after it, so "second" is still called on the first press and
        // is gone on the next.
        button.Press();
        button.Press();
        Assert.Equal(new[] { "first", "second", "first" }, calls);
        Assert.Equal(2, errors.Count(e => e.Contains("listener broke")));

        button.Clicked.RemoveAll();
        button.Press();
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, button.Clicked.Count);
    }
}
