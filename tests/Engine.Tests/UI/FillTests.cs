/*
 * Checks how a partial fill cuts a picture, first in the geometry functions and then in the
 * finished draw list. A linear fill shrinks the rectangle and its UVs by the same share, so the
 * image is cropped and not squeezed. A radial fill gives a start angle and a sweep, which are then
 * turned into a polygon around the rectangle's centre.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class FillTests
{
    /// <summary>
    /// Twice as wide as high, so that the radial cases show how angles map to a rectangle that is
    /// not square: an eighth of a turn still ends on the corner (100, 50), not at a true 45
    /// degrees.
    /// </summary>
    private static readonly Rect Box = new(0, 0, 100, 50);
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 0f, 25f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75f, 0f, 25f, 50f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0f, 0f, 100f, 20f, 0f, 0f, 1f, 0.4f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0f, 30f, 100f, 20f, 0f, 0.6f, 1f, 0.4f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 0f, 0f, 100f, 50f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_keep_a_part_of_the_rect_and_its_uv(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // Filling 0.25 from the right keeps 25 of 100 units, so x starts at 75 and u at 0.75. An
        // amount of 1.5 gives the same result as 1.
        UiGeometry.LinearFill(Box, FullUv, method, origin, amount, out var visible, out var uv);
        Approx.Equal(new Rect(x, y, w, h), visible);
        Approx.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Theory]
    [InlineData(0.25f, true, "50,25 50,50 100,50 100,25")]
    [InlineData(0.5f, true, "50,25 50,50 100,50 100,0 50,0")]
    [InlineData(0.25f, false, "50,25 50,50 0,50 0,25")]
    [InlineData(0.125f, true, "50,25 50,50 100,50")]
    [InlineData(1f, true, "50,25 50,50 100,50 100,0 0,0 0,50 50,50")]
    public void Radial_fills_from_the_top_become_a_fan_along_the_border(float amount, bool clockwise, string expected)
    {
        UiGeometry.RadialFillAngles(FillOrigin.Top, clockwise, amount, out float start, out float sweep);
        Span<Vector2> fan = stackalloc Vector2[UiGeometry.MaxRadialFillVertices];
        // The fan starts at the centre, then follows the border through each corner it passes.
        // Half a turn clockwise from the top gives the top middle, two right corners and the
        // bottom middle.
        int n = UiGeometry.RadialFillPolygon(Box, start, sweep, fan);

        var text = string.Join(" ", fan[..n].ToArray().Select(p => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)}"));
        // 1/8 ends exactly on the corner, which may appear once or twice.
        Assert.Equal(expected, amount == 0.125f ? string.Join(" ", text.Split(' ').Distinct()) : text);
        Assert.Equal(90f, start);
        // Angles grow anticlockwise with the top at 90 degrees, hence the negative sweep for
        // clockwise fills.
        Assert.Equal(clockwise ? -360f * amount : 360f * amount, sweep);
    }

    [Fact]
    public void Picture_items_report_their_fill()
    {
        using var ui = new UiFixture(1125, 2436);
        var bar = UiFactory.CreatePicture(ui.World, "Bar", ui.Root, Color.Green, new Vector2(400, 40));
        bar.Texture = "bar.png";
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Right;
        bar.FillAmount = 0.25f;
        var dial = UiFactory.CreatePicture(ui.World, "Dial", ui.Root, Color.Green, new Vector2(100, 100), PictureShape.Ellipse);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillClockwise = false;
        dial.FillAmount = 0.75f;

        var items = ui.Ui.BuildDrawList().Items.ToArray();
        // At scale 1 the bar spans 362.5 to 762.5, so its right quarter starts at 662.5.
        Approx.Equal(new Rect(562.5f + 100, 1198, 100, 40), items[0].VisibleRect);
        Approx.Equal(new Rect(0.75f, 0, 0.25f, 1), items[0].VisibleUv);
        Assert.Equal(UiDrawKind.Texture, items[0].Kind);
        Assert.Equal((90f, 270f), (items[1].FillStartDegrees, items[1].FillSweepDegrees));
        // A radial fill leaves the visible rectangle whole; only the angles carry the cut.
        Assert.Equal(items[1].ScreenRect, items[1].VisibleRect);
    }
}
