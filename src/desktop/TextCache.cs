using System.Numerics;
using System.Runtime.CompilerServices;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>The measured, wrapped lines of one UI text at one pixel size.</summary>
internal sealed class TextLayout
{
    public int Version = -1;
    public float FontPx;
    public float WidthPx;
    public readonly List<string> Lines = [];
    public readonly List<float> Widths = [];
    public float LineHeight;
}

/// <summary>
/// Keeps the lines of every UI text, re-measured only when the text, its size, wrapping, width or the
/// canvas scale changes; unchanged texts cost no string work or measuring per frame.
/// </summary>
internal sealed class TextCache(Fonts fonts)
{
    private readonly ConditionalWeakTable<UiText, TextLayout> layouts = [];

    public TextLayout Get(UiText text, float fontPx, float widthPx)
    {
        var layout = layouts.GetOrCreateValue(text);
        if (layout.Version == text.Version && layout.FontPx == fontPx && (!text.Wrap || layout.WidthPx == widthPx)) return layout;
        layout.Version = text.Version;
        layout.FontPx = fontPx;
        layout.WidthPx = widthPx;
        layout.LineHeight = fontPx * 1.15f;
        layout.Lines.Clear();
        layout.Widths.Clear();
        foreach (var paragraph in text.Text.Split('\n'))
        {
            if (text.Wrap) Wrap(paragraph, fontPx, widthPx, layout);
            else Add(layout, paragraph, fontPx);
        }
        return layout;
    }

    private void Add(TextLayout layout, string line, float fontPx)
    {
        layout.Lines.Add(line);
        layout.Widths.Add(line.Length == 0 ? 0f : fonts.Measure(line, fontPx).X);
    }

    private void Wrap(string paragraph, float fontPx, float widthPx, TextLayout layout)
    {
        var words = paragraph.Split(' ');
        string line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Measure(candidate, fontPx).X > widthPx)
            {
                Add(layout, line, fontPx);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        Add(layout, line, fontPx);
    }

    /// <summary>Where the block of lines starts inside a rectangle, for the text's alignment.</summary>
    public static float StartY(UiText text, TextLayout layout, float top, float height)
    {
        float block = layout.Lines.Count * layout.LineHeight;
        return text.Vertical switch
        {
            UiAlign.Start => top,
            UiAlign.End => top + height - block,
            _ => top + (height - block) * 0.5f,
        } + (layout.LineHeight - layout.FontPx) * 0.5f;
    }

    public static float StartX(UiText text, float lineWidth, float left, float width) => text.KeepsEnd && lineWidth > width ? left + width - lineWidth : text.Horizontal switch
    {
        UiAlign.Start => left,
        UiAlign.End => left + width - lineWidth,
        _ => left + (width - lineWidth) * 0.5f,
    };

    public static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
