/*
 * Checks the parser that splits marked-up text into plain text and styled spans. Each result is
 * written out as one short string, so a case shows its text, styles and span borders on a single
 * line.
 */
using Zovanteer.Engine.UI;

namespace Zovanteer.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Spans written as "text" or "[b]text", "[#RRGGBBAA]text", "[b#RRGGBBAA]text", joined by "|".</summary>
    private static string Describe(RichTextResult r)
    {
        var parts = new List<string>();
        foreach (var s in r.Spans)
        {
            // Bold comes before the colour, and the hex form includes alpha, so "#FF0000" in the
            // source appears as "#FF0000FF".
            string style = (s.Bold ? "b" : "") + (s.Color is { } c ? c.ToHex() : "");
            // Span offsets count in the plain text, not in the source with its tags, so a wrong
            // offset shows up as wrong text.
            string text = r.Plain.Substring(s.Start, s.Length);
            parts.Add(style.Length > 0 ? $"[{style}]{text}" : text);
        }
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Hi</b> there", "[b]Hi| there")]
    [InlineData("<B>Hi</B>", "[b]Hi")]
    [InlineData("<color=#FF0000>red</color>!", "[#FF0000FF]red|!")]
    [InlineData("<color=#00FF0080>half</color>", "[#00FF0080]half")]
    [InlineData("<color=\"#0000FF\">q</color>", "[#0000FFFF]q")]
    [InlineData("<b>a<color=#0000FF>b</color>c</b>d", "[b]a|[b#0000FFFF]b|[b]c|d")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "[#FF0000FF]r|[#00FF00FF]g|[#FF0000FF]r")]
    [InlineData("<b><b>x</b>y</b>z", "[b]xy|z")]
    [InlineData("<b>runs to the end", "[b]runs to the end")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("a</b>b", "a</b>b")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <b>2", "1 |[b]2")]
    [InlineData("a\n<b>b</b>", "a\n|[b]b")]
    [InlineData("x<", "x<")]
    public void Markup_becomes_plain_text_and_styled_spans(string source, string expected)
    {
        // Tags nest: closing an inner colour brings back the outer one, and a doubled bold ends
        // only with its second closing tag, giving one span "xy". Unknown tags, stray closing tags
        // and malformed colours stay in the text as written.
        Assert.Equal(expected, Describe(RichText.Parse(source)));
    }

    [Fact]
    public void Tags_alone_leave_no_text()
    {
        var r = RichText.Parse("<b></b><color=#FFFFFF></color>");
        Assert.Equal("", r.Plain);
        // Empty stretches produce no spans at all, rather than spans of length zero.
        Assert.Empty(r.Spans);
    }
}
