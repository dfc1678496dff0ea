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

    private Font _font;
    private readonly bool _owned;
    private FontRaster? _atlasToUpload;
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
    public static FontFace? Load(string path, int baseSize, int[] codepoints) =>
        Rasterise(path, baseSize, codepoints) is { } raster ? FromRaster(raster) : null;

    /// <summary>
    /// The half of loading that needs no graphics context, so it may run on another thread while the window
    /// opens: the file read, the glyphs rasterised and packed into one atlas image with its mipmaps. Null when the file is not a usable font.
    /// </summary>
    public static unsafe FontRaster? Rasterise(string path, int baseSize, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (data.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = GlyphCoverage.FromGrayAlpha(Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, FontRaster.Padding, 0));
        // The mipmap chain is made here on the CPU: the graphics driver's own mipmap generation can cost a
        // shader compile on the window's thread (about 0.1 s on software GL), right before the first frame.
        Raylib.ImageMipmaps(&atlas);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, baseSize);
    }

    /// <summary>The other half, on the thread with the graphics context: the atlas and its mipmaps become the font's texture.</summary>
    public static FontFace? FromRaster(FontRaster raster)
    {
        FontFace face = Measured(raster);
        if (face.UploadTexture()) return face;
        face.Dispose();
        return null;
    }

    /// <summary>
    /// A face that measures text at once but draws only after <see cref="UploadTexture"/>: it needs no graphics
    /// context, so text can be laid out on another thread while the window opens.
    /// </summary>
    public static unsafe FontFace Measured(FontRaster raster)
    {
        var font = new Font
        {
            BaseSize = raster.BaseSize,
            GlyphCount = raster.Count,
            GlyphPadding = FontRaster.Padding,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        return new FontFace(font, owned: true, isFallback: false) { _atlasToUpload = raster };
    }

    /// <summary>Whether the atlas is a texture (always, for a face made by <see cref="FromRaster"/> or <see cref="BuiltIn"/>).</summary>
    public bool HasTexture => _font.Texture.Id != 0;

    /// <summary>
    /// Makes the atlas and its mipmaps the face's texture, on the thread with the graphics context; false when the
    /// driver refused it (the face then measures but draws nothing). Does nothing once done.
    /// </summary>
    public bool UploadTexture()
    {
        if (_atlasToUpload is not { } raster) return HasTexture;
        _atlasToUpload = null;
        _font.Texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        if (!HasTexture) return false;
        GlyphCoverage.ReadAsWhiteWithAlpha(_font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        return true;
    }

    public static FontFace BuiltIn()
    {
        Font font = Raylib.GetFontDefault();
        return new FontFace(font, owned: false, isFallback: true);
    }

    public void Dispose()
    {
        if (_atlasToUpload is { } raster)
        {
            _atlasToUpload = null;
            Raylib.UnloadImage(raster.Atlas);
        }
        // The glyph tables are freed with the font; a texture never made has id 0, which unloads as nothing.
        if (_owned) Raylib.UnloadFont(_font);
    }
}

/// <summary>A font's glyphs and atlas image, made without a graphics context (see <see cref="FontFace.Rasterise"/>).</summary>
public sealed unsafe class FontRaster
{
    /// <summary>Pixels around each glyph in the atlas (what Raylib's own font loading uses).</summary>
    public const int Padding = 4;

    internal FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int baseSize)
    {
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Count = count;
        BaseSize = baseSize;
    }

    internal GlyphInfo* Glyphs { get; }
    internal Rectangle* Recs { get; }
    internal Image Atlas { get; }
    internal int Count { get; }
    internal int BaseSize { get; }
}
