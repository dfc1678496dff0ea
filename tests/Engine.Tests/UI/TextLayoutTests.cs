/*
 * Checks how labels break, align, shrink and colour their text, and how the result reaches the
 * draw list. Most tests use a measurer with fixed character widths, so each expected position can
 * be worked out by hand. Layout coordinates are relative to the rectangle's centre with y upwards,
 * while draw list positions are screen pixels. Tests change a label's property and read its layout
 * again, relying on it being brought up to date.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The default width of 100 holds exactly ten characters at size 20. The caller has to dispose
    /// of the returned fixture.
    /// </summary>
    private static (UiFixture Ui, Label Label) Make(string text, float width = 100, float height = 100, float fontSize = 20)
    {
        var ui = new UiFixture(1125, 2436);
        ui.Ui.TextMeasurer = new MonospaceMeasurer(); // a character is 10 wide at size 20, a line 20 high
        var label = UiFactory.CreateLabel(ui.World, "L", ui.Root, text, fontSize, new Vector2(width, height));
        // Left and top are set so that positions count from the rectangle's edges unless a test
        // chooses otherwise.
        label.HorizontalAlign = HorizontalAlign.Left;
        label.VerticalAlign = VerticalAlign.Top;
        return (ui, label);
    }

    private static string Lines(Label label)
    {
        var layout = label.Layout;
        var lines = new string[layout.LineCount];
        // Each line starts as an empty string because a blank line has no run to fill it; "a", a
        // blank line and "b" then read "a//b".
        for (int i = 0; i < lines.Length; i++) lines[i] = "";
        foreach (var run in layout.Runs) lines[run.Line] += run.Text;
        return string.Join("/", lines);
    }

    [Theory]
    [InlineData("hello world foo", true, "hello/world foo")]
    [InlineData("hello world foo", false, "hello world foo")]
    [InlineData("abcdefghijkl", true, "abcdefghij/kl")]
    [InlineData("a\n\nb", true, "a//b")]
    [InlineData("ten chars! next", true, "ten chars!/next")]
    [InlineData("one    two", true, "one    two")]
    [InlineData("hi          there", true, "hi/there")]
    [InlineData("", true, "")]
    public void Words_wrap_at_the_rectangle_width(string text, bool wrap, string expected)
    {
        var (ui, label) = Make(text);
        using var _ = ui;
        label.WordWrap = wrap;
        // "hello world" needs 110 and breaks, while "world foo" needs 90 and stays together. A
        // line of exactly 100, such as "ten chars!", still fits. Spaces are kept within a line but
        // dropped where it breaks, and a word longer than the line is cut after ten letters.
        Assert.Equal(expected, Lines(label));
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 50f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 25f, 20f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 50f, -10f)]
    public void Alignment_places_lines_in_the_rectangle(HorizontalAlign h, VerticalAlign v, float firstX, float firstTop)
    {
        // The rectangle is 100 × 100 about its centre: x -50..50, y -50..50. Lines "hello" (50) and "world" (50).
        var (ui, label) = Make("hello world");
        using var _ = ui;
        label.HorizontalAlign = h;
        label.VerticalAlign = v;

        var runs = label.Layout.Runs;
        Assert.Equal(2, runs.Count);
        // The given x counts from the left edge at -50. A centred line of 50 leaves 25 on each
        // side. Two lines are 40 high, so the first top is at 20 for the middle and at -50 + 40 =
        // -10 for the bottom.
        Approx.Equal(new Vector2(firstX - 50f, firstTop), runs[0].TopLeft);
        Approx.Equal(firstTop - 20f, runs[1].TopLeft.Y);
    }

    [Fact]
    public void Styled_runs_keep_their_offsets_weights_and_colours()
    {
        var (ui, label) = Make("ab<b>cd</b><color=#FF000080>ef</color>", width: 200);
        using var _ = ui;
        var runs = label.Layout.Runs;

        Assert.Equal(new[] { "ab", "cd", "ef" }, runs.Select(r => r.Text.ToString()));
        // The rectangle is 200 wide, so the text starts at -100 and each run of two characters
        // moves on by 20. Bold text takes no extra room with this measurer.
        Assert.Equal(new[] { -100f, -80f, -60f }, runs.Select(r => r.TopLeft.X));
        Assert.Equal(new[] { false, true, false }, runs.Select(r => r.Bold));
        Assert.Equal(Color.FromHex("#FF000080"), runs[2].Color);
        // A run without a colour tag carries no colour of its own; the label's colour is applied
        // in the draw list.
        Assert.Null(runs[0].Color);
    }

    [Fact]
    public void Truncation_and_line_spacing_act_on_whole_lines()
    {
        var (ui, label) = Make("one\ntwo\nthree", height: 50);
        using var _ = ui;

        Assert.Equal(3, label.Layout.LineCount); // overflow draws past the bottom
        label.Overflow = TextOverflow.Truncate;
        // Three lines need 60 and the height is 50, so the third is dropped whole and not cut.
        Assert.Equal("one/two", Lines(label));
        Assert.True(label.Layout.Truncated);

        label.Overflow = TextOverflow.Overflow;
        label.LineSpacing = 1.5f;
        // The layout is read again after the changes. A spacing of 1.5 turns the line step of 20
        // into 30.
        var runs = label.Layout.Runs;
        Approx.Equal(30f, runs[0].TopLeft.Y - runs[1].TopLeft.Y);
    }

    [Theory]
    [InlineData("hello world", 100f, 40f, 20f)]   // two lines of five at size 20 fill the height
    [InlineData("hello world", 300f, 100f, 50f)]  // the maximum fits on one line
    [InlineData("hello world", 10f, 10f, 5f)]     // nothing fits: the minimum
    [InlineData("abcdefghij", 100f, 100f, 20f)]   // a word is never broken to fit
    public void Best_fit_takes_the_largest_size_that_fits(string text, float width, float height, float expected)
    {
        var (ui, label) = Make(text, width, height);
        using var _ = ui;
        label.AutoSize = true;
        label.MinFontSize = 5;
        label.MaxFontSize = 50;

        // In 100 × 40, size 20 puts two lines of 20 exactly into the height, whereas one line
        // would have to shrink to about 18. In 300 × 100, the maximum of 50 needs 275 on one line.
        // The ten-letter word stops at 20, where it is 100 wide, although breaking it would allow
        // a larger size.
        Assert.Equal(expected, label.Layout.FontSize);
    }

    [Fact]
    public void Layout_follows_the_rectangle_and_the_measurer()
    {
        var (ui, label) = Make("hello world");
        using var _ = ui;
        Assert.Equal(2, label.Layout.LineCount);

        // The text itself is unchanged; the new width alone must cause a new layout, and 110 now
        // fits on one line.
        label.RectTransform.SizeDelta = new Vector2(200, 100);
        Assert.Equal(1, label.Layout.LineCount);

        // Swapping the measurer must also discard the earlier layout, since widths from the old
        // one no longer hold.
        ui.Ui.TextMeasurer = ApproximateTextMeasurer.Instance;
        Approx.Equal(ApproximateTextMeasurer.Instance.MeasureWidth("hello world", 20, false), label.Layout.ContentSize.X);
    }

    [Fact]
    public void Draw_list_runs_are_in_screen_pixels_with_the_group_alpha()
    {
        var ui = new UiFixture(540, 1170); // scale 0.48
        using var _ = ui;
        ui.Ui.TextMeasurer = new MonospaceMeasurer();
        // The group sits on the canvas object, so its alpha reaches the label from above.
        ui.Canvas.GameObject.Add(new CanvasGroup { Alpha = 0.5f });
        var label = UiFactory.CreateLabel(ui.World, "L", ui.Root, "ab <color=#00FF00>cd</color>", 100, new Vector2(1000, 200));
        label.Color = new Color(1, 1, 1, 0.8f);

        var list = ui.Ui.BuildDrawList();
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(UiDrawKind.Text, item.Kind);
        var runs = list.RunsOf(item).ToArray();
        Assert.Equal(2, runs.Length);

        // "ab cd" is 250 wide, centred in 1000 at the screen centre (270, 585); one line of 100, centred vertically.
        Approx.Equal(48f, runs[0].FontSize);
        // A run's position is its top left corner: half the text width to the left of the centre
        // and half the line height above it.
        Approx.Equal(new Vector2(270 + (-125) * 0.48f, 585 + 50 * 0.48f), runs[0].Position, 0.01f);
        // The second run starts after "ab ", three characters of 50 each, so the space before the
        // tag counts.
        Approx.Equal(150 * 0.48f, runs[1].Position.X - runs[0].Position.X, 0.01f);
        // The label's 0.8 times the group's 0.5 gives 0.4. The green run below gets the same
        // alpha, although its tag replaces the label's colour.
        Approx.Equal(0.4f, runs[0].Color.A);
        Assert.Equal(new Color(0, 1, 0, 0.4f), runs[1].Color);
    }
}
