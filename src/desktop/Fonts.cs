/*
 * Picks one bold font at construction and draws and measures the game's text with it. The
 * constructor tries a list of known paths, then asks fontconfig, and falls back to Raylib's
 * built-in font when neither gives a file that loads. Loading uploads a glyph atlas to the GPU, so
 * the window must be open before construction and still open at disposal. Measuring and drawing
 * share one spacing rule, so a measured width matches the drawn text.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>The game's text font: a system TTF when one is found, else the built-in font.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and mipmapped, so every smaller size stays readable.</summary>
    public const int BaseSize = 72;

    /// <summary>
    /// Order is priority: the first path that exists wins, and fontconfig is asked only when none
    /// does.
    /// </summary>
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    /// <summary>
    /// True only for a font loaded here; the built-in one belongs to Raylib and must not be
    /// unloaded by this class.
    /// </summary>
    private readonly bool owned;

    // Eight directions around the text, for its outline.
    private static readonly Vector2[] OutlineOffsets = BuildOffsets();

    private static Vector2[] BuildOffsets()
    {
        var offsets = new Vector2[8];
        // Unit vectors 45° apart: i = 1 gives about (0.71, 0.71), which a thickness of 2 turns
        // into a shift of about (1.41, 1.41) pixels.
        for (int i = 0; i < offsets.Length; i++) offsets[i] = new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f));
        return offsets;
    }

    public Fonts()
    {
        var path = Find();
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                // Mipmaps come before the filter, since trilinear filtering blends between them;
                // the call updates the texture's mipmap count through the ref, so the font is
                // stored in Main only afterwards.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Main = font;
                owned = true;
                Source = path;
                return;
            }
        }
        // Reached both when no file was found and when the one found did not load.
        Log.Info("no TrueType font found; using the built-in font");
        Main = Raylib.GetFontDefault();
        Source = "built-in";
    }

    public Font Main { get; }

    /// <summary>The glyph atlas's bytes with its mipmaps, as the driver holds it (four bytes a texel).</summary>
    public long TextureBytes => ShapeBaker.MipmappedBytes(Main.Texture.Width, Main.Texture.Height);
    public string Source { get; }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        // 127 to 159 are control characters and are left out. Only listed characters get a glyph,
        // so a new symbol in a screen's text must be added here.
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713, 0x00D7]);
        return [.. list];
    }

    private static string? Find()
    {
        foreach (var c in Candidates)
            if (File.Exists(c)) return c;
        return AskFontconfig();
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // Fontconfig answers with its nearest match, which may be another kind of font file;
            // that counts as none found.
            return File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when fc-match can't be started, as on a system without fontconfig.
            return null;
        }
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Main, text, size, Spacing(size));

    /// <summary>
    /// Grows with the size, so text keeps its proportions: 1 pixel at size 24, 3 at 72.
    /// </summary>
    public static float Spacing(float size) => size / 24f;

    public void Draw(string text, Vector2 at, float size, Color colour) =>
        Raylib.DrawTextEx(Main, text, at, size, Spacing(size), colour);

    /// <summary>Text on dark or busy backgrounds: white fill over a dark outline.</summary>
    public void DrawOutlined(string text, Vector2 at, float size, Color fill, Color outline, float thickness = 2f)
    {
        // The eight shifted copies go first so that the fill covers their middle, which makes nine
        // text draws a call.
        foreach (var offset in OutlineOffsets) Draw(text, at + offset * thickness, size, outline);
        Draw(text, at, size, fill);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Main);
    }
}
