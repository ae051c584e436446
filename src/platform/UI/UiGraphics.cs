namespace ShellSiege.Platform;

public enum UiFill { None, Horizontal, Vertical, Radial }

/// <summary>
/// A picture or a plain panel. With a <see cref="Sprite"/> the drawing's box is fitted to the element
/// (tinted by <see cref="Color"/>); without one it is a rounded panel of <see cref="Color"/> with an optional
/// outline. A fill other than <see cref="UiFill.None"/> shows only <see cref="FillAmount"/> of it: horizontal from
/// the left (or right), vertical from the bottom (or top), radial clockwise from twelve o'clock (or anticlockwise),
/// as for cooldown covers.
/// </summary>
public sealed class UiImage : UiPart
{
    private float fillAmount = 1f;

    public VectorDrawing? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Keep the sprite's proportions inside the element (centred).</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Panel corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }
    public Color32? OutlineColor { get; set; }
    /// <summary>Panel outline width in canvas units, drawn inside the rectangle.</summary>
    public float OutlineWidth { get; set; }

    public UiFill Fill { get; set; }

    /// <summary>Horizontal: from the right; vertical: from the top; radial: anticlockwise.</summary>
    public bool FillReversed { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A rounded panel look in one call.</summary>
    public UiImage Panel(Color32 fill, float corner, Color32? outline = null, float outlineWidth = 0f)
    {
        Sprite = null;
        Color = fill;
        CornerRadius = corner;
        OutlineColor = outline;
        OutlineWidth = outline == null ? 0f : outlineWidth;
        return this;
    }
}

public enum UiAlign { Start, Centre, End }

/// <summary>
/// A text. <see cref="Size"/> is the font size in canvas units. Setting the same text again changes nothing,
/// so the renderer keeps its measured lines; <see cref="Version"/> counts real changes.
/// </summary>
public sealed class UiText : UiPart
{
    private string text = "";
    private float size = 22f;
    private bool wrap;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            Version++;
        }
    }

    public float Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            Version++;
        }
    }

    /// <summary>Breaks lines at spaces to fit the element's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            if (wrap == value) return;
            wrap = value;
            Version++;
        }
    }

    public Color32 Color { get; set; } = Color32.Parse("#3B2A1A");
    public UiAlign Horizontal { get; set; } = UiAlign.Centre;

    /// <summary>A line wider than the element shows its end rather than its start (a text being typed).</summary>
    public bool KeepsEnd { get; set; }
    public UiAlign Vertical { get; set; } = UiAlign.Centre;

    /// <summary>A dark rim for text on dark or busy backgrounds.</summary>
    public Color32? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Bumped whenever the text, size or wrapping changes.</summary>
    public int Version { get; private set; }

    /// <summary>White text with the dark 2 px rim, as used on dark backgrounds.</summary>
    public UiText OnDark()
    {
        Color = Color32.White;
        OutlineColor = Color32.Parse("#2B2233");
        OutlineWidth = 2f;
        return this;
    }
}
