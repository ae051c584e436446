using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>The UI's look: wood-and-parchment panels, coloured buttons, outlined text on dark.</summary>
public static class UiStyle
{
    public static readonly Color32 Outline = Color32.Parse("#2B2233");
    public static readonly Color32 Frame = Color32.Parse("#7A4E2D");
    public static readonly Color32 Parchment = Color32.Parse("#F6E7C8");
    public static readonly Color32 Header = Color32.Parse("#B5713A");
    public static readonly Color32 Go = Color32.Parse("#43A047");
    public static readonly Color32 Close = Color32.Parse("#E53935");
    public static readonly Color32 Info = Color32.Parse("#1E88E5");
    public static readonly Color32 Disabled = Color32.Parse("#9E9E9E");
    public static readonly Color32 Ink = Color32.Parse("#3B2A1A");
    public static readonly Color32 BarBack = Color32.Parse("#2B2233").WithAlpha(0.7f);
    public static readonly Color32 Energy = Color32.Parse("#FFC933");
    public static readonly Color32 Mana = Color32.Parse("#45B5FF");

    /// <summary>The ring round the button the keyboard or controller acts on.</summary>
    public static readonly Color32 Focus = Color32.Parse("#FFD54A");

    public const float OutlineWidth = 3f;
    public const float Corner = 14f;
    public const float TitleSize = 56f;
    public const float HeaderSize = 30f;
    public const float BodySize = 22f;
    public const float SmallSize = 16f;
}

/// <summary>
/// Builds UI objects under a parent. Every call adds one named child object with a <see cref="UiElement"/>
/// (centred, 100×100 until placed) and returns its main part; place it with <c>part.Element.Place(...)</c>.
/// </summary>
public static class UiBuild
{
    /// <summary>A canvas root in the scene.</summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddComponent<UiElement>();
        root.AddComponent<UiCanvas>().SortOrder = sortOrder;
        return engine.Add(root);
    }

    public static UiElement Element(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        var e = o.AddComponent<UiElement>();
        parent.AddChild(o);
        return e;
    }

    private static T With<T>(SceneObject parent, string name) where T : Component, new()
    {
        var e = Element(parent, name);
        return e.Owner.AddComponent<T>();
    }

    /// <summary>A rounded panel (a plain rectangle with corner 0).</summary>
    public static UiImage Panel(SceneObject parent, string name, Color32 fill, float corner = UiStyle.Corner,
        Color32? outline = null, float outlineWidth = UiStyle.OutlineWidth) =>
        With<UiImage>(parent, name).Panel(fill, corner, outline, outlineWidth);

    public static UiImage Image(SceneObject parent, string name, VectorDrawing sprite)
    {
        var i = With<UiImage>(parent, name);
        i.Sprite = sprite;
        return i;
    }

    /// <summary>A text that fills its parent unless placed.</summary>
    public static UiText Text(SceneObject parent, string name, string text, float size = UiStyle.BodySize, Color32? colour = null)
    {
        var t = With<UiText>(parent, name);
        t.Element.Stretch();
        t.Text = text;
        t.Size = size;
        t.Color = colour ?? UiStyle.Ink;
        return t;
    }

    /// <summary>A coloured, outlined button with a white label.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Color32 colour, Action? onClick = null,
        float labelSize = UiStyle.BodySize)
    {
        var b = With<UiButton>(parent, name);
        var image = b.Owner.AddComponent<UiImage>().Panel(colour, 12f, UiStyle.Outline, UiStyle.OutlineWidth);
        b.Target = image;
        if (label.Length > 0) Text(b.Owner, "Label", label, labelSize).OnDark();
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A bar: dark back, and a "Fill" child filled horizontally; returns the fill image.</summary>
    public static UiImage Bar(SceneObject parent, string name, Color32 fill, float corner = 8f)
    {
        var back = Panel(parent, name, UiStyle.BarBack, corner, UiStyle.Outline, 2f);
        var f = Panel(back.Owner, "Fill", fill, MathF.Max(corner - 3f, 0f));
        f.Element.Stretch(3f);
        f.Fill = UiFill.Horizontal;
        return f;
    }

    /// <summary>A horizontal slider with a track, a fill and a round handle.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Color32 fill, float value = 0f)
    {
        var s = With<UiSlider>(parent, name);
        var track = Panel(s.Owner, "Track", UiStyle.BarBack, 8f, UiStyle.Outline, 2f);
        track.Element.AnchorMin = new Vector2(0f, 0.5f);
        track.Element.AnchorMax = new Vector2(1f, 0.5f);
        track.Element.Size = new Vector2(0f, 16f);
        track.Element.HitTest = false;
        var fillArea = Element(s.Owner, "FillArea");
        var fillImage = Panel(s.Owner, "Fill", fill, 6f);
        fillImage.Element.AnchorMin = new Vector2(0f, 0.5f);
        fillImage.Element.AnchorMax = new Vector2(1f, 0.5f);
        fillImage.Element.Size = new Vector2(0f, 10f);
        fillImage.Element.HitTest = false;
        var handle = Panel(s.Owner, "Handle", UiStyle.Parchment, 14f, UiStyle.Outline, UiStyle.OutlineWidth);
        handle.Element.Size = new Vector2(28f, 28f);
        handle.Element.HitTest = false;
        s.FillArea = fillArea;
        s.FillImage = fillImage;
        s.Handle = handle.Element;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>An element that lays out its active children in cells, without padding; columns 0 keeps them in one row.</summary>
    public static UiGrid Grid(SceneObject parent, string name, Vector2 cell, Vector2 spacing, int columns)
    {
        var grid = With<UiGrid>(parent, name);
        grid.Cell = cell;
        grid.Spacing = spacing;
        grid.Padding = Vector2.Zero;
        grid.Columns = columns;
        return grid;
    }

    /// <summary>A clipped scroll view on a panel; rows go under <c>Content</c>, laid out by its grid; its edges cue more content.</summary>
    public static UiScrollView ScrollView(SceneObject parent, string name, bool horizontal, Vector2 cell, int columns)
    {
        var s = With<UiScrollView>(parent, name);
        var back = Color32.Parse("#EAD6B0");
        s.Owner.AddComponent<UiImage>().Panel(back, 10f, UiStyle.Frame, 2f);
        s.Horizontal = horizontal;
        s.Vertical = !horizontal;
        var content = Element(s.Owner, "Content");
        var grid = content.Owner.AddComponent<UiGrid>();
        grid.Cell = cell;
        grid.Columns = columns;
        s.Content = content;
        UiScrollCue.Attach(s, back);
        return s;
    }

    /// <summary>A one-line entry on a light panel.</summary>
    public static UiInputField InputField(SceneObject parent, string name, string placeholder, UiContentType type = UiContentType.Standard)
    {
        var f = With<UiInputField>(parent, name);
        f.Owner.AddComponent<UiImage>().Panel(Color32.White, 8f, UiStyle.Frame, 2f);
        var label = Text(f.Owner, "Text", "", UiStyle.BodySize);
        label.Element.Stretch(12f);
        label.Horizontal = UiAlign.Start;
        label.KeepsEnd = true;
        f.Label = label;
        f.Placeholder = placeholder;
        f.ContentType = type;
        f.RefreshLabel();
        return f;
    }

    /// <summary>How much taller a parchment panel is than its body: the header above and the frame's edge below.</summary>
    public const float ParchmentChrome = 86f;

    /// <summary>
    /// A wood-framed parchment panel with a header strip, a title and a red close button at the top right.
    /// Content goes under the returned panel's "Body" child.
    /// </summary>
    /// <remarks>The panel follows the player's UI scale as far as it fits. The red close button (named <paramref name="closeName"/>) is built only for a panel that has an <paramref name="onClose"/>.</remarks>
    public static UiImage ParchmentPanel(SceneObject parent, string name, string title, Vector2 size, Action? onClose = null, string closeName = "Close")
    {
        var frame = Panel(parent, name, UiStyle.Frame, 22f, UiStyle.Outline, UiStyle.OutlineWidth);
        frame.Element.Place(UiAnchor.Centre, Vector2.Zero, size);
        frame.Element.FollowsUiScale = true;
        var inner = Panel(frame.Owner, "Body", UiStyle.Parchment, 14f, UiStyle.Outline, 2f);
        inner.Element.AnchorMin = UiAnchor.TopLeft;
        inner.Element.AnchorMax = UiAnchor.BottomRight;
        inner.Element.Pivot = UiAnchor.Bottom;
        inner.Element.Position = new Vector2(0f, -14f);
        inner.Element.Size = new Vector2(-28f, -ParchmentChrome);
        var header = Panel(frame.Owner, "Header", UiStyle.Header, 14f, UiStyle.Outline, 2f);
        header.Element.AnchorMin = UiAnchor.TopLeft;
        header.Element.AnchorMax = UiAnchor.TopRight;
        header.Element.Pivot = UiAnchor.Top;
        header.Element.Position = new Vector2(0f, 12f);
        header.Element.Size = new Vector2(-120f, 54f);
        var titleText = Text(header.Owner, "Title", title, UiStyle.HeaderSize).OnDark();
        titleText.Element.Stretch(4f);
        if (onClose == null) return frame;
        var close = Button(frame.Owner, closeName, "", UiStyle.Close, onClose);
        close.IsBack = true;
        close.Element.Place(UiAnchor.TopRight, new Vector2(10f, -10f), new Vector2(52f, 52f));
        close.Target!.CornerRadius = 26f;
        var cross = Text(close.Owner, "Label", "×", 34f).OnDark();
        cross.Element.Position = new Vector2(0f, -2f);
        return frame;
    }
}
