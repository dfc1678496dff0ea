using System.Numerics;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>
/// One loaded font: the atlas texture and, per glyph, its atlas rectangle, offsets and advance at the base size,
/// copied into managed arrays so drawing text looks nothing up in native code.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    public const int DirectRange = 0x3000;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly float[] _advances;
    private readonly int[] _indexByCodepoint = new int[DirectRange];
    private readonly int _fallbackIndex;

    private FontFace(Font font, bool owned, bool isFallback)
    {
        _font = font;
        _owned = owned;
        IsBuiltIn = isFallback;
        BaseSize = font.BaseSize;
        int count = font.GlyphCount;
        _recs = new Rectangle[count];
        _offsets = new Vector2[count];
        _advances = new float[count];
        Array.Fill(_indexByCodepoint, -1);
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            _recs[i] = font.Recs[i];
            _offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            _advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value >= 0 && g.Value < DirectRange) _indexByCodepoint[g.Value] = i;
        }
        _fallbackIndex = Find('?') >= 0 ? Find('?') : 0;
    }

    public int BaseSize { get; }
    public bool IsBuiltIn { get; }
    public Texture2D Texture => _font.Texture;

    private int Find(int codepoint) => codepoint >= 0 && codepoint < DirectRange ? _indexByCodepoint[codepoint] : -1;

    public int GlyphIndex(int codepoint)
    {
        int i = Find(codepoint);
        return i >= 0 ? i : _fallbackIndex;
    }

    /// <summary>How far the pen moves for the glyph at the given size.</summary>
    public float Advance(int glyphIndex, float size) => _advances[glyphIndex] * size / BaseSize;

    /// <summary>Draws one glyph with its line box's top-left corner at <paramref name="penTopLeft"/> (screen pixels, y down).</summary>
    public void DrawGlyph(int glyphIndex, Vector2 penTopLeft, float size, Color tint)
    {
        float scale = size / BaseSize;
        Rectangle src = _recs[glyphIndex];
        if (src.Width <= 0 || src.Height <= 0) return;
        int pad = _font.GlyphPadding;
        var source = new Rectangle(src.X - pad, src.Y - pad, src.Width + 2 * pad, src.Height + 2 * pad);
        Vector2 off = _offsets[glyphIndex];
        var dest = new Rectangle(penTopLeft.X + (off.X - pad) * scale, penTopLeft.Y + (off.Y - pad) * scale,
            source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Loads a TTF/OTF at a large base size with mipmaps and trilinear filtering, so large and small type stays clean.</summary>
    public static FontFace? Load(string path, int baseSize, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        Texture2D texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true, isFallback: false);
    }

    public static FontFace BuiltIn()
    {
        Font font = Raylib.GetFontDefault();
        return new FontFace(font, owned: false, isFallback: true);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
