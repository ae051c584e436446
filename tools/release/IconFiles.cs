/*
 * Encodes square RGBA pixels as PNG and wraps finished PNGs in .ico and .icns containers. Png
 * passes its header, compressed rows and end marker through Chunk, which frames each with a length
 * and a CRC-32 from the shared table. Ico and Icns copy the PNG bytes unchanged and take the
 * stated size on trust, so the caller must pair them correctly. Everything is built in memory and
 * returned as one array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShellSiege.Release;

/// <summary>The icon's file formats, written from RGBA pixels: PNG, the Windows .ico and the macOS .icns.</summary>
internal static class IconFiles
{
    /// <summary>An 8-bit RGBA PNG of a square image (rows top-down, straight alpha).</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        using var raw = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this scope must end
        // before raw is read; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < size; y++)
            {
                // Each PNG row begins with a filter byte, and 0 means the pixels follow
                // unfiltered: at size 16 a row is 1 + 64 bytes.
                z.WriteByte(0);
                z.Write(rgba, y * size * 4, size * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay zero for deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A .ico holding each size as a PNG entry (every Windows since 2007 reads these).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Image data follows the 6-byte header and a 16-byte entry per image: with two images the
        // first starts at 38, and if it is 100 bytes long the second starts at 138.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size > 256) throw new ArgumentException($"a .ico entry is at most 256 px, not {size}");
            // Width and height have one byte each, so 256 is stored as 0.
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // Must keep the order of the entries above, whose offsets were summed in it.
        foreach (var (_, png) in images) w.Write(png);
        return ico.ToArray();
    }

    /// <summary>The .icns entry types that hold a PNG of each size.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
        [1024] = "ic10",
    };

    /// <summary>A macOS .icns: the sizes it has a type for, each a PNG entry.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (size, png) in images)
        {
            // A size without a type, such as 24, is left out silently.
            if (!IcnsTypes.TryGetValue(size, out var type)) continue;
            body.Write(Encoding.ASCII.GetBytes(type));
            // The length counts the entry's own 8-byte header, so a 100-byte PNG gives 108.
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + png.Length);
            body.Write(length);
            body.Write(png);
        }
        var icns = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        body.ToArray().CopyTo(icns, 8);
        return icns;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The CRC covers type and data but not the length, hence the joined array.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as PNG requires; empty input gives 0.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
