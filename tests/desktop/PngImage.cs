/*
 * Decodes a PNG into a flat byte array that the window tests sample. Load walks the chunks, joins
 * the IDAT bodies, inflates them as one stream and then undoes the filter of each row, which
 * depends on the rows and bytes rebuilt before it. Pixel reads the finished array, and CountNear
 * and DistinctColours are built on Pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ShellSiege.Desktop.Tests;

/// <summary>Just enough PNG decoding (8-bit RGB/RGBA, non-interlaced) to inspect screenshots.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Holds Height rows of Width × channels bytes, top row first, with the filter bytes removed.
    /// </summary>
    private byte[] pixels = [];
    private int channels;

    /// <summary>
    /// Callers keep x and y inside the image: an x equal to Width would give the first pixel of the
    /// next row. Alpha is ignored.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * channels;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header, byte 8 is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method. The unfiltering below works on whole bytes in plain row order,
                // so other layouts are refused.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                colourType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence 12
            // + len. The checksum is not verified.
            pos += 12 + len;
        }
        // A file without a header chunk leaves the type at 0 and is refused here too.
        int ch = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * ch;
        var outp = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte in front, so rows lie stride + 1 apart: at
            // 1280 px RGB the stride is 3840 and row 1 starts at 3841.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                byte v = src[y * (stride + 1) + 1 + x];
                // Neighbours are the same channel to the left, above and above left, read from the
                // output because filters refer to rebuilt bytes. Outside the image they count as
                // 0.
                int a = x >= ch ? outp[y * stride + x - ch] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= ch && y > 0 ? outp[(y - 1) * stride + x - ch] : 0;
                // Sums are made as int and the cast keeps the low 8 bits, as the format requires:
                // 200 + 100 = 300 becomes 44.
                outp[y * stride + x] = f switch
                {
                    0 => v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"filter {f}"),
                };
            }
        }
        return new PngImage { Width = width, Height = height, pixels = outp, channels = ch };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b − c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels close to a colour in a rectangle, every second pixel each way.</summary>
    public int CountNear((byte R, byte G, byte B) colour, int x0, int y0, int x1, int y1, int tolerance = 24)
    {
        // Only about a quarter of the pixels are visited, so thresholds in the tests are in
        // samples, not in pixels.
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var p = Pixel(x, y);
                if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < tolerance) n++;
            }
        return n;
    }

    /// <summary>Number of distinct colours on a coarse grid, a cheap "is anything drawn" measure.</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = Pixel(x, y);
                seen.Add((r << 16) | (g << 8) | b);
            }
        return seen.Count;
    }
}
