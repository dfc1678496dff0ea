namespace Zovanteer.Engine.UI;

/// <summary>
/// Font metrics for text layout. The desktop renderer supplies one backed by its real fonts; headless runs
/// use <see cref="ApproximateTextMeasurer"/>. Sizes and results are in the caller's units (a label's local
/// units), so a measurer must scale linearly with the font size; the renderer draws at size × pixel scale.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text (no line breaks in it).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
