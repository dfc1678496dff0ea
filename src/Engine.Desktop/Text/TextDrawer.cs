using System.Numerics;
using Zovanteer.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>
/// Measures and draws single-style runs of text with the loaded faces; the UI model lays text out through
/// this (as its <see cref="ITextMeasurer"/>) so lines break where the drawn glyphs really end.
/// </summary>
public sealed class TextDrawer : ITextMeasurer
{
    /// <summary>Line box height over font size, as the UI's layout expects.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly FontSet _fonts;

    public TextDrawer(FontSet fonts) => _fonts = fonts;

    public FontSet Fonts => _fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        FontFace face = bold ? _fonts.Bold : _fonts.Regular;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            width += face.Advance(face.GlyphIndex(codepoint), fontSize);
        }
        if (bold && _fonts.SyntheticBold && text.Length > 0) width += SyntheticBoldOffset(fontSize);
        return width;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;

    /// <summary>Draws one run with its line box's top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawRun(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, float lineHeight, bool bold, RlColor tint)
    {
        if (fontSize <= 0f || tint.A == 0) return;
        FontFace face = bold ? _fonts.Bold : _fonts.Regular;
        // The font's em box sits in the middle of the taller line box.
        var pen = new Vector2(topLeft.X, topLeft.Y + MathF.Max(0f, lineHeight - fontSize) * 0.5f);
        bool doubleStrike = bold && _fonts.SyntheticBold;
        var strike = new Vector2(SyntheticBoldOffset(fontSize), 0f);
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            int glyph = face.GlyphIndex(codepoint);
            if (codepoint != ' ')
            {
                face.DrawGlyph(glyph, pen, fontSize, tint);
                if (doubleStrike) face.DrawGlyph(glyph, pen + strike, fontSize, tint);
            }
            pen.X += face.Advance(glyph, fontSize);
        }
    }

    private static float SyntheticBoldOffset(float fontSize) => MathF.Max(1f, fontSize * 0.04f);

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}
