using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zovanteer.Engine.Desktop.Text;

/// <summary>
/// A font atlas kept as one byte of coverage per pixel. Raylib makes its atlas grey + alpha with the grey white
/// throughout, so half of it carries nothing; the coverage alone is half the bytes to upload, and the texture
/// reads it as white with that alpha, exactly what the grey + alpha atlas drew.
/// </summary>
internal static unsafe partial class GlyphCoverage
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    /// <summary>The coverage of a grey + alpha atlas as a one-byte image (its alpha); the atlas is freed.</summary>
    public static Image FromGrayAlpha(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
            throw new ArgumentException("The atlas must be one grey + alpha image without mipmaps.", nameof(atlas));
        int pixels = atlas.Width * atlas.Height;
        byte* coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        byte* grayAlpha = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) coverage[i] = grayAlpha[2 * i + 1];
        Raylib.UnloadImage(atlas);
        return new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Makes a texture of such an image read as white with the coverage as alpha; on the thread with the graphics context.</summary>
    public static void ReadAsWhiteWithAlpha(Texture2D texture)
    {
        glBindTexture(Texture2D, texture.Id);
        glTexParameteri(Texture2D, SwizzleR, One);
        glTexParameteri(Texture2D, SwizzleG, One);
        glTexParameteri(Texture2D, SwizzleB, One);
        glTexParameteri(Texture2D, SwizzleA, Red);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);
}
