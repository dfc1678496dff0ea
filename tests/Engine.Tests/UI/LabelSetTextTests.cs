/*
 * Checks that a label can be fed characters on each frame without garbage, and that strings read
 * back from it stay valid. The first test measures allocations around a counter loop, and the
 * second moves a label between short, ordinary, overlong and empty texts.
 */
using System.Numerics;
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class LabelSetTextTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose of it.
    /// </summary>
    private static (UiFixture Ui, Label Label) Make()
    {
        var ui = new UiFixture(1125, 2436);
        ui.Ui.TextMeasurer = new MonospaceMeasurer();
        var label = UiFactory.CreateLabel(ui.World, "Counter", ui.Root, "0", 20, new Vector2(400, 40));
        return (ui, label);
    }

    [Fact]
    public void A_counter_written_as_characters_allocates_nothing_once_warm_and_lays_out_each_value()
    {
        var (ui, label) = Make();
        using var fixture = ui;
        var shadow = UiFactory.CreateLabel(ui.World, "Shadow", ui.Root, "", 20, new Vector2(400, 40));
        var buffer = new char[16];
        int lines = 0;
        void Show(int value)
        {
            value.TryFormat(buffer, out int written);
            label.SetText(buffer.AsSpan(0, written));
            shadow.CopyTextFrom(label);
            // Reading both layouts forces the new text to be laid out inside the measured loop;
            // the sum is checked later.
            lines += label.Layout.LineCount + shadow.Layout.LineCount;
        }

        // The first value and step run before the baseline is taken, so one-time allocations are
        // not counted.
        Show(1);
        ui.Host.Step();
        // This counter covers the current thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps of 7 from 2 end at 4993, the value expected below, and pass through one to four
        // digits.
        for (int value = 2; value < 5000; value += 7)
        {
            Show(value);
            ui.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(lines > 0);
        Assert.Equal("4993", label.PlainText);
        Assert.Equal("4993", string.Concat(label.Layout.Runs.Select(r => r.Text)));
        Assert.Equal("4993", string.Concat(shadow.Layout.Runs.Select(r => r.Text)));
    }

    [Fact]
    public void The_text_read_back_keeps_its_value_when_the_label_moves_on()
    {
        var (ui, label) = Make();
        using var fixture = ui;

        label.SetText("12.3K");
        // The string is read between two writes; it must not change when the label's characters
        // are replaced.
        string seen = label.Text;
        label.SetText("12.4K");

        Assert.Equal("12.3K", seen);
        Assert.Equal("12.4K", label.Text);
        Assert.Equal("12.4K", label.PlainText);

        // Back to an ordinary string, then a text too long for the label's own strings.
        label.Text = "LEVEL 3";
        Assert.Equal("LEVEL 3", label.Layout.Runs[0].Text.ToString());
        string longText = new('x', Label.MaxOwnedTextLength + 5);
        label.SetText(longText);
        Assert.Equal(longText, label.Text);
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.Empty(label.Layout.Runs);
    }
}
