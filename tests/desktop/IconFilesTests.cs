/*
 * Builds small RGBA pictures, passes them to IconFiles and reads the resulting bytes back by hand,
 * so the PNG, ICO and ICNS layouts are checked field by field against their formats. The PNG test
 * also decodes through PngImage, and the container tests reuse PNGs from the same encoder. A last
 * test parses the macOS bundle's property list from ReleaseBuild and compares it with the Target
 * it was made for.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using ShellSiege.Release;

namespace ShellSiege.Desktop.Tests;

public class IconFilesTests
{
    /// <summary>
    /// Red rises with x and green with y, so a swapped axis or shifted row changes the pixels. At
    /// size 17, x = 3 gives 3 * 255 / 16 = 47. The size must be at least 2, since size - 1 is the
    /// divisor. The diagonal is fully transparent but keeps its colour.
    /// </summary>
    private static byte[] Gradient(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                rgba[i] = (byte)(x * 255 / (size - 1));
                rgba[i + 1] = (byte)(y * 255 / (size - 1));
                rgba[i + 2] = 90;
                rgba[i + 3] = (byte)(x == y ? 0 : 255);
            }
        return rgba;
    }

    [Fact]
    public void A_png_decodes_to_its_pixels_and_every_chunk_carries_a_good_checksum()
    {
        // A known value pins Crc32 itself; the chunk walk below uses the same function and could
        // not notice a wrong one.
        Assert.Equal(0xAE426082u, IconFiles.Crc32("IEND"u8));
        var rgba = Gradient(17);
        var png = IconFiles.Png(rgba, 17);
        string path = Path.Combine(Path.GetTempPath(), $"shell-siege-icon-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, png);
        try
        {
            var image = PngImage.Load(path);
            Assert.Equal((17, 17), (image.Width, image.Height));
            // (0, 0) and (16, 16) lie on the transparent diagonal, so their colours must survive
            // an alpha of 0.
            foreach (var (x, y) in new[] { (0, 0), (16, 0), (3, 11), (16, 16) })
            {
                int i = (y * 17 + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2]), image.Pixel(x, y));
            }
        }
        finally
        {
            File.Delete(path);
        }
        // Chunks follow the 8-byte signature: length, type, data, checksum. The checksum covers
        // type and data but not the length, and a 13-byte header chunk moves pos from 8 to 33.
        for (int pos = 8; pos < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            Assert.Equal(IconFiles.Crc32(png.AsSpan(pos + 4, 4 + length)), crc);
            pos += 12 + length;
        }
    }

    [Fact]
    public void The_ico_lists_each_size_with_its_png_and_the_icns_takes_the_sizes_it_has_types_for()
    {
        var sizes = new[] { 16, 24, 48, 256, 1024 };
        var images = sizes.Select(s => (s, IconFiles.Png(Gradient(s), s))).ToList();

        var ico = IconFiles.Ico(images.Where(i => i.s <= 256).ToList());
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int e = 0; e < 4; e++)
        {
            var entry = ico.AsSpan(6 + 16 * e);
            int expected = sizes[e] == 256 ? 0 : sizes[e]; // 256 is written as 0
            Assert.Equal(expected, entry[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(images[e].Item2, ico.AsSpan(offset, length).ToArray());
        }
        // The full list still holds 1024, which is more than an ICO entry can state.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico(images));

        var icns = IconFiles.Icns(images);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int pos = 8; pos < icns.Length;)
        {
            types.Add(Encoding.ASCII.GetString(icns, pos, 4));
            // An entry's length counts its own 8-byte header, so adding it lands on the next type.
            // Sizes 24 and 48 yield no entry.
            pos += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
        }
        Assert.Equal(["icp4", "ic08", "ic10"], types);
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_app_bundle_names_its_executable_icon_and_version(string rid)
    {
        var target = Target.All.Single(t => t.Rid == rid);
        var plist = XDocument.Parse(new ReleaseBuild("root", "out", "4.5.6").InfoPlist(target));
        var values = plist.Root!.Element("dict")!.Elements().ToList();
        // In a plist dict each value is the element right after its key.
        string Value(string key) => (string)values[values.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal(target.Executable, Value("CFBundleExecutable"));
        Assert.Equal("shell-siege", Value("CFBundleIconFile"));
        Assert.Equal("4.5.6", Value("CFBundleShortVersionString"));
        Assert.Equal("shell-siege-4.5.6-" + rid + ".zip", target.ArchiveName("4.5.6"));
    }
}
