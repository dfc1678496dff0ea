/*
 * Turns a PNG into one RGBA byte array so that tests can measure what a window drew. Load passes
 * the file's bytes to Decode, which walks the chunks, joins and inflates the image data, has
 * Unfilter undo the row filters and widens RGB to RGBA. The private constructor is called only at
 * the end of Decode, so the array holds width × height × 4 bytes. Count and Centroid read it
 * through the indexer, over rectangles whose right and bottom edges are excluded.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zovanteer.App.Tests.Support;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at x, y counted from the top-left corner.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows lie end to end, four bytes a pixel: in an image 540 wide, pixel (2, 1) starts
            // at (540 + 2) * 4 = 2168. Keep x below Width, or the index runs on into the next row.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The length counts the data alone; one that reaches past the end of the file makes
            // AsSpan throw.
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0 || (colorType != 2 && colorType != 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The chunks are slices of a single zlib stream, so they are joined before
                    // anything is inflated.
                    idat.Write(data);
                    break;
            }
            // The 12 bytes are the length, the type and the checksum after the data, 4 each.
            pos += 12 + length;
            // This has to stand outside the switch, where break would leave only the switch and
            // not the loop.
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("The PNG has no header.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: 540 RGBA pixels give a stride of 2160 and 2161
        // bytes per row here.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A decompression stream may return fewer bytes than asked for, hence the loop; 0
            // means it ended early.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("The PNG's image data is cut short.");
            read += n;
        }
        var pixels = Unfilter(raw, stride, height, channels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * height; i++, j += channels)
        {
            rgba[i * 4] = pixels[j];
            rgba[i * 4 + 1] = pixels[j + 1];
            rgba[i * 4 + 2] = pixels[j + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[j + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride, up = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours come from output, not raw, because filters predict from bytes
                // already restored. Stepping back bpp bytes reaches the same channel of the pixel
                // to the left; neighbours outside the image count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[up + x] : 0;
                int c = x >= bpp && y > 0 ? output[up + x - bpp] : 0;
                int value = raw[src + x];
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 = 300
                // becomes 44.
                output[dst + x] = (byte)value;
            }
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
        // 50, c = 60, p is 90 and the distances are 10, 40 and 30, so a wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels in the rectangle (top-left origin) within the tolerance of a colour on every channel.</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) color, int tolerance)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                // Alpha is not compared.
                if (Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>The centre of the pixels matching a colour in a region, or null when there are fewer than minCount.</summary>
    public (int X, int Y)? Centroid(int x0, int y0, int x1, int y1, (int R, int G, int B) color, int tolerance, int minCount)
    {
        long sx = 0, sy = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.R - color.R) > tolerance || Math.Abs(p.G - color.G) > tolerance || Math.Abs(p.B - color.B) > tolerance) continue;
                sx += x;
                sy += y;
                n++;
            }
        // Division drops the fraction, so matches at x = 3 and x = 4 give 3.
        return n >= minCount ? ((int)(sx / n), (int)(sy / n)) : null;
    }
}
