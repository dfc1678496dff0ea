/*
 * Turns plain text and its styled spans into positioned runs inside a rectangle. Layout stores its
 * inputs in fields, picks a font size (BestFit tries sizes through Fits), wraps at that size, then
 * aligns the lines and lets EmitRuns cut them at span borders. Wrap, Measure and EmitRuns read the
 * text, spans, measurer, size and weight from those fields, so an entry method must set them
 * first. Each Wrap also replaces the shared line list, so calls on one instance must not overlap.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>The inputs of one text layout.</summary>
internal struct TextLayoutSettings
{
    public float FontSize;
    public bool Bold;
    public bool WordWrap;
    public TextOverflow Overflow;
    /// <summary>
    /// Factor on the measurer's line height: 1.2 turns a 30-unit line into 36 units.
    /// </summary>
    public float LineSpacing;
    public HorizontalAlign Horizontal;
    public VerticalAlign Vertical;
    public bool AutoSize;
    /// <summary>
    /// The search bounds are read only with AutoSize, and FontSize is then ignored.
    /// </summary>
    public float MinFontSize;
    public float MaxFontSize;
}

/// <summary>
/// Greedy word wrapping over styled text: words move to the next line when they do not fit, a word wider
/// than the whole line is broken between characters, "\n" starts a new line. Buffers are made with room for a
/// few lines and reused, so laying out a label while it is drawn allocates nothing.
/// </summary>
internal sealed class TextLayouter
{
    /// <summary>
    /// Slack for float rounding when comparing with the rectangle: a line measured at 100.0005
    /// still fits a width of 100.
    /// </summary>
    private const float Epsilon = 1e-3f;

    private readonly List<Line> _lines = new(TextLayoutResult.InitialRuns);
    private string _plain = "";
    private IReadOnlyList<RichTextSpan> _spans = Array.Empty<RichTextSpan>();
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private float _size;
    private bool _bold;

    /// <summary>
    /// A range of the plain text. Line breaks, and spaces skipped where a line wraps, belong to no
    /// line.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    public void Layout(string plain, IReadOnlyList<RichTextSpan> spans, ITextMeasurer measurer, Rect rect, in TextLayoutSettings s, TextLayoutResult result)
    {
        _plain = plain;
        _spans = spans;
        _measurer = measurer;
        _bold = s.Bold;
        float spacing = s.LineSpacing;

        float size = s.FontSize;
        if (s.AutoSize) size = BestFit(rect, s);
        _size = size;
        // BestFit leaves the lines of the last size it tried, which may not be the size it chose,
        // so the text is wrapped again.
        Wrap(rect.Width, s.WordWrap, out _);

        float lineHeight = measurer.LineHeight(size) * spacing;
        int shown = _lines.Count;
        // Only whole lines count: a height of 100 shows three 30-unit lines, and a rectangle lower
        // than one line shows none. The line height check avoids dividing by zero.
        if (s.Overflow == TextOverflow.Truncate && lineHeight > 0f)
            shown = Math.Min(shown, (int)MathF.Floor((rect.Height + Epsilon) / lineHeight));

        // The caller's result is refilled in place, so runs from an earlier layout into the same
        // object are lost.
        result.RunList.Clear();
        result.FontSize = size;
        result.LineHeight = lineHeight;
        result.LineCount = shown;
        result.Truncated = shown < _lines.Count;

        float blockHeight = shown * lineHeight;
        // With y up, a 90-unit block centred in a height of 100 starts at rect.Y + 95, leaving 5
        // units on each side.
        float top = s.Vertical switch
        {
            VerticalAlign.Top => rect.YMax,
            VerticalAlign.Bottom => rect.Y + blockHeight,
            _ => rect.Y + (rect.Height + blockHeight) * 0.5f,
        };

        float widest = 0f;
        for (int k = 0; k < shown; k++)
        {
            var line = _lines[k];
            widest = MathF.Max(widest, line.Width);
            float x = s.Horizontal switch
            {
                HorizontalAlign.Left => rect.X,
                HorizontalAlign.Right => rect.XMax - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            EmitRuns(line, k, x, top - k * lineHeight, result.RunList);
        }
        result.ContentSize = new Vector2(widest, blockHeight);
    }

    /// <summary>The widest line when nothing wraps (a label's natural width).</summary>
    public float MeasureUnwrapped(string plain, IReadOnlyList<RichTextSpan> spans, ITextMeasurer measurer, float fontSize, bool bold)
    {
        _plain = plain;
        _spans = spans;
        _measurer = measurer;
        _size = fontSize;
        _bold = bold;
        // Line breaks still split the text here, so the result is the widest paragraph.
        Wrap(float.PositiveInfinity, false, out _);
        float widest = 0f;
        for (int k = 0; k < _lines.Count; k++) widest = MathF.Max(widest, _lines[k].Width);
        return widest;
    }

    private float BestFit(Rect rect, in TextLayoutSettings s)
    {
        // Only whole sizes are tried: bounds of 10.5 and 40.7 become 11 and 40, and a maximum
        // below the minimum is raised to it.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, s.MinFontSize));
        int hi = (int)MathF.Floor(MathF.Max(lo, s.MaxFontSize));
        // The loop never returns hi, so hi is tested first. After that hi is known not to fit,
        // while lo fits or is the untested minimum. If 13 is the largest fit between 10 and 20,
        // the loop tries 15, 12, 13 and 14.
        if (Fits(hi, rect, s)) return hi;
        // Largest size that fits; the minimum when none does.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, rect, s)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(float size, Rect rect, in TextLayoutSettings s)
    {
        _size = size;
        Wrap(rect.Width, s.WordWrap, out bool brokeWord);
        // A split word counts as not fitting, so a smaller size that keeps words whole wins.
        if (brokeWord) return false;
        float height = _lines.Count * _measurer.LineHeight(size) * s.LineSpacing;
        if (height > rect.Height + Epsilon) return false;
        // This matters when wrapping is off, as lines may then be wider than the rectangle.
        for (int k = 0; k < _lines.Count; k++)
            if (_lines[k].Width > rect.Width + Epsilon) return false;
        return true;
    }

    private void Wrap(float maxWidth, bool wordWrap, out bool brokeWord)
    {
        _lines.Clear();
        brokeWord = false;
        int start = 0;
        while (true)
        {
            // Two breaks in a row give an empty paragraph between them, and a break at the end
            // gives an empty last one.
            int end = _plain.IndexOf('\n', start);
            int paragraphEnd = end < 0 ? _plain.Length : end;
            WrapParagraph(start, paragraphEnd, wordWrap ? maxWidth : float.PositiveInfinity, ref brokeWord);
            if (end < 0) break;
            start = end + 1;
        }
    }

    private void WrapParagraph(int start, int end, float maxWidth, ref bool brokeWord)
    {
        int linesBefore = _lines.Count;
        int lineStart = start;
        int lineEnd = start;
        bool lineHasWord = false;
        int i = start;
        while (i < end)
        {
            int wordStart = i;
            while (wordStart < end && _plain[wordStart] == ' ') wordStart++;
            if (wordStart >= end) break;
            int wordEnd = wordStart;
            while (wordEnd < end && _plain[wordEnd] != ' ') wordEnd++;

            // Measured from the line's start, so the spaces between words count towards the width.
            if (Measure(lineStart, wordEnd - lineStart) <= maxWidth + Epsilon)
            {
                lineEnd = wordEnd;
                lineHasWord = true;
                i = wordEnd;
                continue;
            }
            if (lineHasWord)
            {
                AddLine(lineStart, lineEnd);
                // The word is tried again at the start of a new line, where it may still have to
                // be broken.
                lineStart = lineEnd = i = wordStart;
                lineHasWord = false;
                continue;
            }
            // A word wider than the line: as many characters as fit, at least one.
            int cut = wordStart + 1;
            while (cut < wordEnd && Measure(lineStart, cut + 1 - lineStart) <= maxWidth + Epsilon) cut++;
            brokeWord = true;
            AddLine(lineStart, cut);
            // The rest is handled like a new word: with one-unit characters and a width of 4,
            // "abcdef" gives "abcd", then "ef" starts a line that later words can join.
            lineStart = lineEnd = i = cut;
        }
        // lineEnd stops at the last word, so trailing spaces add no width. A paragraph without
        // words still gets one empty line, which keeps its height.
        if (lineEnd > lineStart || _lines.Count == linesBefore) AddLine(lineStart, lineEnd);
    }

    private void AddLine(int start, int end) =>
        _lines.Add(new Line { Start = start, Length = end - start, Width = Measure(start, end - start) });

    /// <summary>The width of a stretch of the plain text, each styled part measured with its own weight.</summary>
    private float Measure(int start, int length)
    {
        if (length <= 0) return 0f;
        int end = start + length;
        float width = 0f;
        // Characters outside the spans add no width and later get no run, so the spans must cover
        // the text without overlapping.
        for (int k = 0; k < _spans.Count; k++)
        {
            var span = _spans[k];
            int a = Math.Max(start, span.Start);
            int b = Math.Min(end, span.End);
            if (b <= a) continue;
            width += _measurer.MeasureWidth(_plain.AsSpan(a, b - a), _size, _bold || span.Bold);
        }
        return width;
    }

    private void EmitRuns(Line line, int lineIndex, float x, float top, List<TextRunLayout> runs)
    {
        int end = line.Start + line.Length;
        for (int k = 0; k < _spans.Count; k++)
        {
            var span = _spans[k];
            int a = Math.Max(line.Start, span.Start);
            int b = Math.Min(end, span.End);
            if (b <= a) continue;
            var text = _plain.AsMemory(a, b - a);
            // The run starts after the measured width of the line's earlier part, so differently
            // styled runs sit side by side.
            float offset = Measure(line.Start, a - line.Start);
            runs.Add(new TextRunLayout(text, new Vector2(x + offset, top), Measure(a, b - a), lineIndex, _bold || span.Bold, span.Color));
        }
    }
}
