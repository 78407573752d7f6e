/*
 * Decodes a PNG file into a flat RGBA array so that tests can check the size and colours of
 * screenshots. Read walks the chunks, joins the compressed data, inflates it, undoes the filter of
 * each row and widens RGB to RGBA. Rows are decoded from the top down, because a row's filter may
 * need the finished row above it.
 */
using System.IO.Compression;

namespace SixFields.Engine.Tests.Window;

/// <summary>Reads the 8-bit RGB or RGBA PNGs the game writes, enough to look at their pixels.</summary>
public sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, row 0 at the top.</summary>
    public byte[] Rgba { get; private init; } = [];

    /// <summary>
    /// Packs the colour as 0xRRGGBBAA, so callers get red with &gt;&gt; 24, green with &gt;&gt; 16
    /// and blue with &gt;&gt; 8. Opaque red is 0xFF0000FF.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, depth = 0, type = 0;
        using var idat = new MemoryStream();
        // A chunk is a big-endian length, a four-letter kind, the body and a 4-byte checksum,
        // which is skipped and not verified.
        while (pos + 8 <= data.Length)
        {
            int len = data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3];
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (kind == "IHDR")
            {
                width = data[body] << 24 | data[body + 1] << 16 | data[body + 2] << 8 | data[body + 3];
                height = data[body + 4] << 24 | data[body + 5] << 16 | data[body + 6] << 8 | data[body + 7];
                depth = data[body + 8];
                type = data[body + 9];
            }
            else if (kind == "IDAT") idat.Write(data, body, len);
            else if (kind == "IEND") break;
            pos = body + len + 4;
        }
        if (depth != 8 || (type != 2 && type != 6)) throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA is read (depth {depth}, type {type})");
        int channels = type == 6 ? 4 : 3;
        idat.Position = 0;
        // The IDAT chunks are pieces of a single zlib stream, cut at arbitrary points, so they are
        // joined before inflating.
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row has one filter byte ahead of its pixels. At 1280 RGB pixels the stride is
            // 3840, so row 1 begins at byte 3841.
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = bytes[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left neighbours come from decoded bytes, and count as
                // 0 outside the picture.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // Filters add modulo 256, so 200 + 100 is kept as 44.
                rows[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }
        return new PngImage { Width = width, Height = height, Rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, so 20 is chosen.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
