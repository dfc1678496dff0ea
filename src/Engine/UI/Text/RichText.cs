using System.Text;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>A stretch of the plain text with one style.</summary>
public readonly record struct RichTextSpan(int Start, int Length, bool Bold, Color? Color)
{
    public int End => Start + Length;
}

/// <summary>Text with its markup removed and the styled stretches that cover it, in order.</summary>
public sealed class RichTextResult
{
    internal RichTextResult(string plain, List<RichTextSpan> spans)
    {
        Plain = plain;
        Spans = spans;
    }

    public string Plain { get; }
    public IReadOnlyList<RichTextSpan> Spans { get; }
}

/// <summary>
/// The markup texts understand: <c>&lt;b&gt;…&lt;/b&gt;</c> and <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c>, nested, case-insensitive. Anything else that
/// looks like a tag (an unknown name, a bad colour, a closing tag with nothing open) stays as literal text;
/// a tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>Parses markup into plain text and styled spans.</summary>
    public static RichTextResult Parse(string source)
    {
        var spans = new List<RichTextSpan>();
        string plain = Parse(source, new StringBuilder(source?.Length ?? 0), spans, new List<Color>());
        return new RichTextResult(plain, spans);
    }

    /// <summary>Parses into reusable buffers; returns the plain text (the source itself when it has no markup).</summary>
    internal static string Parse(string source, StringBuilder plain, List<RichTextSpan> spans, List<Color> colourStack)
    {
        ArgumentNullException.ThrowIfNull(source);
        spans.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) spans.Add(new RichTextSpan(0, source.Length, false, null));
            return source;
        }

        plain.Clear();
        colourStack.Clear();
        int boldDepth = 0;
        int spanStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int end = source.IndexOf('>', i + 1);
                if (end > i && TryReadTag(source.AsSpan(i + 1, end - i - 1), boldDepth, colourStack.Count, out var tag, out var colour))
                {
                    CloseSpan(plain, spans, ref spanStart, boldDepth, colourStack);
                    switch (tag)
                    {
                        case Tag.BoldOpen: boldDepth++; break;
                        case Tag.BoldClose: boldDepth--; break;
                        case Tag.ColorOpen: colourStack.Add(colour); break;
                        case Tag.ColorClose: colourStack.RemoveAt(colourStack.Count - 1); break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        CloseSpan(plain, spans, ref spanStart, boldDepth, colourStack);
        return plain.ToString();
    }

    private static void CloseSpan(StringBuilder plain, List<RichTextSpan> spans, ref int spanStart, int boldDepth, List<Color> colours)
    {
        int length = plain.Length - spanStart;
        if (length <= 0) return;
        bool bold = boldDepth > 0;
        Color? colour = colours.Count > 0 ? colours[^1] : null;
        if (spans.Count > 0 && spans[^1].End == spanStart && spans[^1].Bold == bold && spans[^1].Color == colour)
            spans[^1] = spans[^1] with { Length = spans[^1].Length + length };
        else
            spans.Add(new RichTextSpan(spanStart, length, bold, colour));
        spanStart = plain.Length;
    }

    private enum Tag
    {
        BoldOpen,
        BoldClose,
        ColorOpen,
        ColorClose,
    }
    private static bool TryReadTag(ReadOnlySpan<char> body, int boldDepth, int colourDepth, out Tag tag, out Color colour)
    {
        colour = default;
        tag = default;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldOpen;
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldClose;
            return boldDepth > 0;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.ColorClose;
            return colourDepth > 0;
        }
        const string colourPrefix = "color=";
        if (body.Length > colourPrefix.Length && body[..colourPrefix.Length].Equals(colourPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var value = body[colourPrefix.Length..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out colour)) return false;
            tag = Tag.ColorOpen;
            return true;
        }
        return false;
    }
}
