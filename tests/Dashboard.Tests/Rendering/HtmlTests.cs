/*
 * Checks that values put into markup are encoded once, that finished markup is left alone, and
 * that the bar chart follows the same encoding.
 */
using Zovanteer.Tracker.Dashboard.Rendering;

namespace Zovanteer.Dashboard.Tests.Rendering;

public sealed class HtmlTests
{
    [Theory]
    [InlineData("<script>alert(1)</script>", "&lt;script&gt;alert(1)&lt;/script&gt;")]
    [InlineData("\" onmouseover=\"x", "&quot; onmouseover=&quot;x")]
    [InlineData("a & b 'c'", "a &amp; b &#x27;c&#x27;")]
    public void Text_in_holes_is_encoded_in_content_and_attributes(string text, string encoded)
    {
        var markup = Html.Of($"<td title=\"{text}\">{text}</td>");
        Assert.Equal($"<td title=\"{encoded}\">{encoded}</td>", markup.ToString());
    }

    [Fact]
    public void Markup_in_holes_stays_markup_and_numbers_use_the_invariant_culture()
    {
        // The string "<i>" is encoded here; the outer call must then insert the result unchanged,
        // not encode it again.
        var inner = Html.Of($"<b>{"<i>"}</b>");
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 1,5, so a number formatted by the current culture would fail the test.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("<p><b>&lt;i&gt;</b> 1.5</p>", Html.Of($"<p>{inner} {1.5}</p>").ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Charts_encode_their_labels_and_draw_one_bar_per_value()
    {
        var chart = Charts.Bars("Players <per> model", ["<script>", "b"], [3, 1]).ToString();
        Assert.DoesNotContain("<script>", chart);
        Assert.Contains("&lt;script&gt;", chart);
        // Splitting at the bar's opening tag gives one piece more than there are bars.
        Assert.Equal(2, chart.Split("<rect class=\"bar\"").Length - 1);
        Assert.Contains("height=\"180\"", chart); // the larger value fills the plot's height
    }
}
