/*
 * Turns a PNG file into a flat array of four bytes a pixel, top row first. Read walks the chunks,
 * joins the compressed data, inflates it, then undoes each row's filter with the help of Paeth and
 * widens the pixels to RGBA. Rows must be handled in order, since each is rebuilt from the
 * finished one above it. DistinctColours then samples such an array.
 */
using System.IO.Compression;

namespace Merrowby.Tests.Desktop;

/// <summary>Decodes 8-bit RGB/RGBA PNGs, enough to look at the game's screenshots.</summary>
internal static class PngReader
{
    public static (int width, int height, byte[] rgba) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = (data[body] << 24) | (data[body + 1] << 16) | (data[body + 2] << 8) | data[body + 3];
                height = (data[body + 4] << 24) | (data[body + 5] << 16) | (data[body + 6] << 8) | data[body + 7];
                if (data[body + 8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = data[body + 9];
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            // Steps over the 4-byte CRC, unchecked: IHDR at 8 has its 13-byte body at 16, so the
            // next chunk starts at 33.
            pos = body + len + 4;
        }
        // Bytes per pixel, one per channel at 8 bits; grey with or without alpha passes too, while
        // palette images throw.
        int bpp = colorType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A filter byte leads each row: at 1280 RGB pixels the stride is 3840, so row 1 starts
            // at 3841.
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, already unfiltered; neighbours off the left edge
                // count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256 as the format requires: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + p);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * bpp;
                if (bpp >= 3) { rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2]; rgba[o + 3] = bpp == 4 ? cur[s + 3] : (byte)255; }
                else { rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[s]; rgba[o + 3] = bpp == 2 ? cur[s + 1] : (byte)255; }
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest a + b - c, ties going to a, then b. For 10, 20, 12 the estimate
    /// is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Looks at every seventh pixel, ignores alpha and stops at the limit, so a result equal to the
    /// limit means at least that many.
    /// </summary>
    public static int DistinctColours(byte[] rgba, int limit = 64)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length && seen.Count < limit; i += 4 * 7)
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }
}
