/*
 * Checks the rectangle arithmetic from the screen down to single elements: canvas scale, anchors,
 * offsets, pivots, rotation and reparenting. Expected values are worked out by hand in canvas
 * units with the origin at the lower left, then multiplied by the canvas scale for pixels. The
 * default reference size is 1125 × 2436, so a screen of that size has scale 1 and both units
 * agree.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1125, 2436, 0f, 1f)]
    [InlineData(540, 1170, 0f, 0.48f)]
    [InlineData(540, 1170, 1f, 0.480296f)]
    [InlineData(1080, 1920, 0f, 0.96f)]
    [InlineData(1080, 1920, 1f, 0.788177f)]
    [InlineData(1080, 1920, 0.5f, 0.869856f)] // geometric mean of 0.96 and 0.788
    [InlineData(1920, 1080, 0f, 1.706667f)]
    [InlineData(1920, 1080, 1f, 0.443350f)]
    public void Canvas_scales_from_the_reference_resolution_and_fills_the_screen(int width, int height, float match, float expectedScale)
    {
        // A match of 0 takes width / 1125 and a match of 1 takes height / 2436. For 1080 × 1920
        // these are 0.96 and 0.788177.
        using var ui = new UiFixture(width, height, match);

        Approx.Equal(expectedScale, ui.Canvas.ScaleFactor, 1e-4f);
        Approx.Equal(new Vector2(width, height) / expectedScale, ui.Canvas.Size, 0.05f);
        Approx.Equal(new Rect(0, 0, width, height), ui.Canvas.RectTransform.ScreenRect, 0.01f);
    }

    [Theory]
    [InlineData(CanvasFit.FitInside, 0.443350f)]
    [InlineData(CanvasFit.Cover, 1.706667f)]
    public void Fit_modes_take_the_smaller_or_larger_scale(CanvasFit fit, float expected)
    {
        // The candidates are 1920 / 1125 = 1.7067 and 1080 / 2436 = 0.4434. The match of 0 would
        // pick the width, so the FitInside row also shows that the match has no say in this mode.
        Approx.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(1920, 1080), Canvas.DefaultReferenceResolution, fit, 0f), 1e-4f);
    }

    [Fact]
    public void Point_anchors_place_the_pivot_relative_to_the_anchor_in_canvas_units()
    {
        using var ui = new UiFixture(1080, 1920); // scale 0.96, canvas 1125 × 2000
        var rt = UiFactory.CreateRect(ui.World, "TopRight", ui.Root);
        rt.SetAnchor(Vector2.One, new Vector2(200, 100), new Vector2(-20, -30));
        rt.Pivot = Vector2.One;

        // With the pivot at the top right, x is 1125 - 20 - 200 = 905 and y is 2000 - 30 - 100 =
        // 1870.
        Approx.Equal(new Rect(905, 1870, 200, 100), rt.CanvasRect, 0.01f);
        Approx.Equal(new Rect(868.8f, 1795.2f, 192, 96), rt.ScreenRect, 0.01f);
        // The position is that of the pivot, here the top right corner: (1105, 1970) × 0.96.
        Approx.Equal(new Vector2(1060.8f, 1891.2f), new Vector2(rt.Position.X, rt.Position.Y), 0.01f); // world space is pixels

        rt.Pivot = new Vector2(0.5f, 0f); // same anchored position: the rectangle now hangs from its bottom centre
        Approx.Equal(new Rect(1005, 1970, 200, 100), rt.CanvasRect, 0.01f);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_through_a_screen_resize()
    {
        using var ui = new UiFixture(540, 1170);
        var panel = UiFactory.CreateRect(ui.World, "Panel", ui.Root);
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var bar = UiFactory.CreateRect(ui.World, "Bar", panel);
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1)); // top edge, full width
        bar.Pivot = new Vector2(0.5f, 1f);
        // The size delta is added to the span between the anchors: the bar is 100 narrower than
        // the panel, 50 on each side, while its height is a plain 150 because the vertical anchors
        // coincide.
        bar.SizeDelta = new Vector2(-100, 150);

        var canvas = ui.Canvas.Size;
        Approx.Equal(new Rect(10, 20, canvas.X - 40, canvas.Y - 60), panel.CanvasRect, 0.01f);
        Approx.Equal(new Rect(60, canvas.Y - 40 - 150, canvas.X - 140, 150), bar.CanvasRect, 0.01f);

        // Nothing on the panel or bar is set again; their new rectangles must come from the
        // anchors alone.
        ui.Host.Screen.SetSize(1920, 1080);
        ui.Host.Step();

        canvas = ui.Canvas.Size;
        // The width sets the scale, so the canvas stays 1125 wide and its height drops to about
        // 632.8.
        Approx.Equal(new Vector2(1125, 1080 / (1920f / 1125f)), canvas, 0.01f);
        Approx.Equal(new Rect(60, canvas.Y - 40 - 150, canvas.X - 140, 150), bar.CanvasRect, 0.01f);
        Approx.Equal(new Rect(60 * ui.Canvas.ScaleFactor, (canvas.Y - 190) * ui.Canvas.ScaleFactor, (canvas.X - 140) * ui.Canvas.ScaleFactor, 150 * ui.Canvas.ScaleFactor),
            bar.ScreenRect, 0.05f);
    }

    [Fact]
    public void Offsets_and_size_setters_agree_with_anchors()
    {
        using var ui = new UiFixture(1125, 2436);
        var rt = UiFactory.CreateRect(ui.World, "R", ui.Root);
        rt.SetAnchors(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f)); // spans 562.5 wide
        rt.OffsetMin = new Vector2(10, -50);
        rt.OffsetMax = new Vector2(-10, 50);

        Approx.Equal(new Vector2(542.5f, 100), rt.Size);
        // The anchors lie at 281.25 and 843.75, so offsets of 10 and -10 leave 542.5 starting at
        // 291.25. Vertically both anchors are at 1218, which gives 1168 to 1268.
        Approx.Equal(new Rect(291.25f, 1168, 542.5f, 100), rt.CanvasRect, 0.01f);

        rt.SetSize(new Vector2(300, 80));
        Approx.Equal(new Vector2(300, 80), rt.Size);
        // Setting a size stores the difference from the anchor span: 300 - 562.5 = -262.5.
        Approx.Equal(new Vector2(-262.5f, 80), rt.SizeDelta);
    }

    [Fact]
    public void Scale_and_rotation_reach_the_screen_rect_and_the_hit_test()
    {
        using var ui = new UiFixture(1125, 2436);
        var rt = UiFactory.CreateRect(ui.World, "R", ui.Root);
        rt.SizeDelta = new Vector2(200, 100);
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);

        // Centred on the screen centre (562.5, 1218): 400 × 200 turned upright.
        Approx.Equal(new Rect(462.5f, 1018, 200, 400), rt.ScreenRect, 0.05f);
        // This point is inside only when the rotation counts: unrotated, the rectangle would end
        // at y = 1318.
        Assert.True(rt.ContainsScreenPoint(new Vector2(562.5f, 1400)));
        // The opposite case: unrotated, the rectangle would reach x = 762.5 and contain this
        // point.
        Assert.False(rt.ContainsScreenPoint(new Vector2(740, 1218)));
    }

    [Fact]
    public void World_moves_and_reparenting_turn_back_into_anchored_positions()
    {
        using var ui = new UiFixture(1080, 1920);
        var a = UiFactory.CreateRect(ui.World, "A", ui.Root);
        a.SetAnchor(Vector2.Zero, new Vector2(500, 500), new Vector2(100, 100));
        a.Pivot = Vector2.Zero;
        var b = UiFactory.CreateRect(ui.World, "B", ui.Root);
        b.SetAnchor(Vector2.One, new Vector2(300, 300));
        var item = UiFactory.CreateRect(ui.World, "Item", a);

        item.Position = new Vector3(480, 960, 0); // a screen point, as a coin flight would set it
        // The pixel point is (500, 1000) in canvas units, and the item is anchored to A's centre
        // at (350, 350), which leaves (150, 650).
        Approx.Equal(new Vector2(480, 960) / 0.96f - new Vector2(350, 350), item.AnchoredPosition, 0.01f);

        item.SetParent(b, keepWorld: true);
        // Keeping the world position means that the anchored position is worked out anew against
        // B.
        Approx.Equal(new Vector2(480, 960), new Vector2(item.Position.X, item.Position.Y), 0.01f);

        item.AnchoredPosition = new Vector2(5, 6);
        item.SetParent(a, keepWorld: false);
        Approx.Equal(new Vector2(5, 6), item.AnchoredPosition);
        // Without it the anchored numbers are kept and the item moves: A's centre plus (5, 6) is
        // (355, 356).
        Approx.Equal(new Vector2(355, 356) * 0.96f, item.ScreenRect.Center, 0.01f);
    }

    [Fact]
    public void A_canvas_needs_a_rect_transform()
    {
        // The host is used directly, since the fixture would create a valid canvas of its own.
        using var host = new Zovanteer.Engine.Hosting.HeadlessHost();
        var errors = new List<string>();
        host.World.Log.AddSink((_, line) => errors.Add(line));
        var go = host.World.CreateObject("Plain");
        go.Add(new Canvas());
        host.Step();

        Assert.Contains(errors, e => e.Contains("Canvas on 'Plain' needs a RectTransform"));
        // The canvas is reported in the log and left out of the system's list; no exception
        // reaches the caller.
        Assert.Empty(UiSystem.Of(host.World).Canvases);
    }
}
