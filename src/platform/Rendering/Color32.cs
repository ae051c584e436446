/*
 * Packs a colour into four bytes and does the arithmetic drawing needs: reading and writing hex
 * text, fading, blending and tinting. Operations return new values, and ToString writes a form
 * that TryParse reads back.
 */
using System.Globalization;

namespace ShellSiege.Platform;

/// <summary>An sRGB colour with alpha, 8 bits a channel.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color32 Parse(string hex)
    {
        if (!TryParse(hex, out var c)) throw new FormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        return c;
    }

    public static bool TryParse(string? hex, out Color32 colour)
    {
        colour = default;
        if (hex == null || hex.Length is not (7 or 9) || hex[0] != '#') return false;
        if (!uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Seven characters carry no alpha, so the constructor's default of 255 applies. Each cast
        // keeps only the low eight bits: "#8FD3FF" shifted right by 8 is 0x8FD3, which gives G =
        // 0xD3.
        colour = hex.Length == 7
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Scales the present alpha instead of replacing it: 200 at 0.5 becomes 100, and factors above
    /// 1 stop at 255.
    /// </summary>
    public Color32 WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Keeping t in 0 to 1 holds each channel between its two ends, so the byte casts below
        // cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
