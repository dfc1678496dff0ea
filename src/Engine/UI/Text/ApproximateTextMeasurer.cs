namespace Zovanteer.Engine.UI;

/// <summary>
/// Metrics without a font: per-character widths as fractions of the size, close to a common sans-serif
/// face. Deterministic, so headless layout and its tests do not depend on installed fonts.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Extra width for bold glyphs, as a fraction.</summary>
    public const float BoldWidening = 0.06f;

    public const float LineHeightFactor = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0f;
        for (int i = 0; i < text.Length; i++) em += CharacterWidth(text[i]);
        if (bold) em *= 1f + BoldWidening;
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>A character's advance in ems.</summary>
    public static float CharacterWidth(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'j' or 'l' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' or 'I' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
        'm' or 'w' => 0.85f,
        'M' or 'W' => 0.9f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.68f,
        >= 'a' and <= 'z' => 0.54f,
        _ => 0.6f,
    };
}
