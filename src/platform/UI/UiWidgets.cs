using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// A UI part that handles the pointer. A press goes to the topmost element that catches the pointer and
/// then to the nearest widget on it or above it in the tree; that widget keeps the pointer until release.
/// </summary>
public abstract class UiWidget : UiPart
{
    /// <summary>Widgets that take no input still block presses but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Scroll views take over a press that starts on a widget inside them once it moves far enough.</summary>
    internal virtual bool TakesDrags => false;

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p, bool over) { }
    internal virtual void PointerCancel() { }
    internal virtual void Wheel(float amount) { }

    /// <summary>Raises a handler list; a failing handler is logged and the others still run.</summary>
    private protected void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        // Enumerating the handlers this way allocates nothing (drags raise every frame).
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(value);
            }
            catch (Exception e) when (Engine.Report(e, $"UI handler on '{Owner.Name}'"))
            {
            }
        }
    }

    private protected void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d();
            }
            catch (Exception e) when (Engine.Report(e, $"UI handler on '{Owner.Name}'"))
            {
            }
        }
    }
}

public enum UiButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A button: <see cref="Clicked"/> runs when a press that started on it is released over it while it is
/// interactable. Its look follows its state (hover lighter, pressed darker, disabled grey).
/// </summary>
public sealed class UiButton : UiWidget
{
    private bool held;
    private bool over;

    public event Action? Clicked;

    /// <summary>Image tinted by the state; defaults to the image on the button's own element.</summary>
    public UiImage? Target { get; set; }

    /// <summary>The colour a panel takes while disabled (pictures are multiplied by it).</summary>
    public Color32 DisabledColor { get; set; } = Color32.Parse("#9E9E9E");

    /// <summary>Shows a state regardless of the pointer (galleries, tutorials).</summary>
    public UiButtonState? PreviewState { get; set; }

    /// <summary>The keyboard's and controller's focus starts here when its panel comes up (its main action).</summary>
    public bool FocusStart { get; set; }

    /// <summary>Esc or the controller's B presses it while its panel is on top (a panel's close button).</summary>
    public bool IsBack { get; set; }

    public UiButtonState State =>
        PreviewState ?? (!Interactable ? UiButtonState.Disabled
            : held && over ? UiButtonState.Pressed
            : Hovered ? UiButtonState.Hover
            : UiButtonState.Normal);

    internal bool Hovered { get; set; }

    /// <summary>True while the free pointer rests over the button (not while any press is held).</summary>
    public bool IsHovered => Hovered;

    /// <summary>The colour to draw an image of this button with, for the current state.</summary>
    public Color32 Tint(UiImage image)
    {
        var c = image.Color;
        return State switch
        {
            UiButtonState.Hover => Color32.Lerp(c, Color32.White with { A = c.A }, 0.18f),
            UiButtonState.Pressed => Color32.Lerp(c, Color32.Black with { A = c.A }, 0.22f),
            UiButtonState.Disabled => image.Sprite == null ? DisabledColor with { A = c.A } : c * DisabledColor,
            _ => c,
        };
    }

    /// <summary>Runs the click handlers as if the player had clicked (an interactable button only).</summary>
    public void Click()
    {
        if (Interactable && Owner.ActiveInHierarchy) Raise(Clicked);
    }

    internal override void PointerDown(Vector2 p)
    {
        held = true;
        over = true;
    }

    internal override void PointerDrag(Vector2 p) => over = Element.Rect.Contains(p) && Element.ClipRect.Contains(p);

    internal override void PointerUp(Vector2 p, bool releasedOver)
    {
        held = false;
        if (releasedOver) Click();
    }

    internal override void PointerCancel() => held = false;
}

public enum UiSliderDirection { LeftToRight, BottomToTop }

/// <summary>
/// A value from 0 to 1 set by pressing and dragging along the slider. <see cref="ValueChanged"/> reports
/// changes made by the player and through <see cref="Value"/>; <see cref="SetValueWithoutNotify"/> moves it
/// silently (the game's own updates of an indicator). Fill and handle follow the value.
/// </summary>
public sealed class UiSlider : UiWidget
{
    private float value;

    public event Action<float>? ValueChanged;

    public UiSliderDirection Direction { get; set; } = UiSliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public UiElement? FillArea { get; set; }

    /// <summary>
    /// The fill graphic: it keeps the slider's full size and shows the value through its fill amount, so a
    /// drag only crops it and never makes the renderer bake a new size.
    /// </summary>
    public UiImage? FillImage { get; set; }

    /// <summary>Centred on the value.</summary>
    public UiElement? Handle { get; set; }

    /// <summary>True while the player holds the slider.</summary>
    public bool IsHeld { get; private set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == value) return;
        value = v;
        if (notify) Raise(ValueChanged, v);
    }

    /// <summary>Places fill and handle for the value; the layout calls it before laying them out.</summary>
    internal void Arrange()
    {
        bool across = Direction == UiSliderDirection.LeftToRight;
        if (FillArea is { } f)
        {
            f.AnchorMin = Vector2.Zero;
            f.AnchorMax = across ? new Vector2(value, 1f) : Vector2.One;
            if (!across) f.AnchorMin = new Vector2(0f, 1f - value);
            f.Position = Vector2.Zero;
            f.Size = Vector2.Zero;
        }
        if (FillImage is { } fill)
        {
            fill.Fill = across ? UiFill.Horizontal : UiFill.Vertical;
            fill.FillAmount = value;
        }
        if (Handle is { } h)
        {
            var at = across ? new Vector2(value, 0.5f) : new Vector2(0.5f, 1f - value);
            h.AnchorMin = h.AnchorMax = at;
            h.Pivot = UiAnchor.Centre;
            h.Position = Vector2.Zero;
        }
    }

    private float ValueAt(Vector2 p)
    {
        var r = Element.Rect;
        return Direction == UiSliderDirection.LeftToRight
            ? (r.W <= 0f ? 0f : (p.X - r.X) / r.W)
            : (r.H <= 0f ? 0f : (r.Bottom - p.Y) / r.H);
    }

    internal override void PointerDown(Vector2 p)
    {
        if (!Interactable) return;
        IsHeld = true;
        Set(ValueAt(p), notify: true);
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (IsHeld) Set(ValueAt(p), notify: true);
    }

    internal override void PointerUp(Vector2 p, bool over) => IsHeld = false;

    internal override void PointerCancel() => IsHeld = false;
}

/// <summary>
/// A clipped view onto a larger <see cref="Content"/> element, moved by dragging and the wheel.
/// Positions are normalised: horizontal 0 shows the left end and 1 the right end; vertical 1 shows the
/// top and 0 the bottom. Content no larger than the view stays at its start. <see cref="Scrolled"/> reports
/// moves by the player.
/// </summary>
public sealed class UiScrollView : UiWidget
{
    private Vector2 position = new(0f, 1f);
    private Vector2 pressPoint;
    private Vector2 pressOffset;
    private bool dragging;

    public UiElement? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Design units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    public event Action<Vector2>? Scrolled;

    internal override bool TakesDrags => true;

    public float HorizontalPosition
    {
        get => position.X;
        set => position.X = Clamp01(value);
    }

    public float VerticalPosition
    {
        get => position.Y;
        set => position.Y = Clamp01(value);
    }

    public Vector2 NormalizedPosition
    {
        get => position;
        set => position = new Vector2(Clamp01(value.X), Clamp01(value.Y));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>How far the content can move, in canvas units.</summary>
    public Vector2 Range
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = Element.Rect;
            var size = ContentSize(view);
            return new Vector2(MathF.Max(0f, size.X - view.W), MathF.Max(0f, size.Y - view.H));
        }
    }

    private Vector2 ContentSize(UiRect view)
    {
        var r = Content!.Resolve(new UiRect(0f, 0f, view.W, view.H), Element.Zoom);
        return new Vector2(r.W, r.H);
    }

    /// <summary>Offset of the content from the view's top-left corner (non-positive).</summary>
    private Vector2 Offset => new(-position.X * Range.X, -(1f - position.Y) * Range.Y);

    private void SetOffset(Vector2 offset)
    {
        var range = Range;
        float x = range.X > 0f ? Math.Clamp(-offset.X / range.X, 0f, 1f) : position.X;
        float y = range.Y > 0f ? 1f - Math.Clamp(-offset.Y / range.Y, 0f, 1f) : position.Y;
        var next = new Vector2(Horizontal ? x : position.X, Vertical ? y : position.Y);
        if (next == position) return;
        position = next;
        Raise(Scrolled, next);
    }

    /// <summary>Pins the content to the view's top-left corner at the current offset; called by the layout.</summary>
    internal void Arrange()
    {
        if (Content is not { } c) return;
        // The content's own grid decides its size, which the offset depends on.
        c.RefreshParts();
        c.Grid?.Arrange(c);
        c.AnchorMin = c.AnchorMax = c.Pivot = UiAnchor.TopLeft;
        // The offset is in canvas units; the content's position is in design units of the view's zoom.
        c.Position = Offset / Element.Zoom;
    }

    internal override void PointerDown(Vector2 p)
    {
        pressPoint = p;
        pressOffset = Offset;
        dragging = Interactable;
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (dragging) SetOffset(pressOffset + (p - pressPoint));
    }

    internal override void PointerUp(Vector2 p, bool over) => dragging = false;

    internal override void PointerCancel() => dragging = false;

    /// <summary>Scrolls the least that brings a rectangle of the content whole into view (or its start, if larger); returns where it then lies.</summary>
    internal UiRect Reveal(UiRect r)
    {
        var view = Element.Rect;
        var before = Offset;
        float dx = Shift(r.X, r.Right, view.X, view.Right), dy = Shift(r.Y, r.Bottom, view.Y, view.Bottom);
        SetOffset(before + new Vector2(Horizontal ? dx : 0f, Vertical ? dy : 0f));
        var moved = Offset - before;
        return r with { X = r.X + moved.X, Y = r.Y + moved.Y };
    }

    private static float Shift(float a, float b, float lo, float hi) =>
        a < lo || b - a > hi - lo ? lo - a : b > hi ? hi - b : 0f;

    internal override void Wheel(float amount)
    {
        if (!Interactable) return;
        var step = amount * WheelStep * Element.Zoom;
        SetOffset(Offset + (Vertical ? new Vector2(0f, step) : new Vector2(step, 0f)));
    }
}

public enum UiContentType { Standard, Integer, Decimal }

/// <summary>
/// A one-line text entry. A click focuses it; typed characters (filtered by <see cref="ContentType"/>) are
/// added at the end, Backspace removes the last one, Enter or a press elsewhere ends the edit. The label
/// shows the text, or the placeholder in a faded colour while empty; it is clipped to the field, and a text
/// too long for it shows its end, where typing goes.
/// </summary>
public sealed class UiInputField : UiWidget
{
    private string text = "";
    private float repeat;

    public UiText? Label { get; set; }
    public string Placeholder { get; set; } = "";
    public Color32 TextColor { get; set; } = Color32.Parse("#3B2A1A");
    public Color32 PlaceholderColor { get; set; } = Color32.Parse("#3B2A1A").WithAlpha(0.45f);
    public UiContentType ContentType { get; set; }

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; internal set; }

    /// <summary>Raised on every change by typing.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when the field loses focus.</summary>
    public event Action<string>? EditEnded;

    /// <summary>The text; setting it from code does not raise <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            RefreshLabel();
        }
    }

    internal void RefreshLabel()
    {
        if (Label == null) return;
        bool empty = text.Length == 0;
        Label.Text = empty && !IsFocused ? Placeholder : text;
        Label.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
    }

    public bool Accepts(char c, string current)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        // A number field takes every character a number is written with, wherever it is typed: dropping one would
        // quietly make another number ("1e-300" read as 1300). Whoever reads the field refuses what is no number.
        return ContentType == UiContentType.Standard || char.IsAsciiDigit(c) || c is '-' or '+' or '.' or 'e' or 'E';
    }

    internal override void PointerUp(Vector2 p, bool over)
    {
        if (over && Interactable) Engine.Ui.Focus(this);
    }

    internal void Focus(bool on)
    {
        if (IsFocused == on) return;
        IsFocused = on;
        repeat = 0f;
        RefreshLabel();
        if (!on) Raise(EditEnded, text);
    }

    /// <summary>Keyboard of this frame, while focused.</summary>
    internal void Type(InputState input, float dt)
    {
        string before = text;
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
            if (Accepts(typed[i], text)) text += typed[i];
        if (input.IsKeyPressed(Key.Backspace))
        {
            repeat = 0.45f;
            Erase();
        }
        else if (input.IsKeyDown(Key.Backspace))
        {
            repeat -= dt;
            if (repeat <= 0f)
            {
                repeat = 0.05f;
                Erase();
            }
        }
        if (!ReferenceEquals(before, text))
        {
            RefreshLabel();
            Raise(ValueChanged, text);
        }
        if (input.IsKeyPressed(Key.Enter)) Engine.Ui.Focus(null);
    }

    private void Erase()
    {
        if (text.Length > 0) text = text[..^1];
    }
}

/// <summary>
/// Lays out the active child elements in cells, left to right and then top to bottom: <see cref="Columns"/>
/// per row (0 keeps them all in one row, 1 makes a vertical list). With <see cref="FitContent"/> the element
/// takes the size of its cells (padding included), which is what scroll view content wants.
/// </summary>
public sealed class UiGrid : UiPart
{
    public Vector2 Cell { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; } = new(8f, 8f);
    /// <summary>Space before the first cell (left, top) and after the last (right, bottom).</summary>
    public Vector2 Padding { get; set; } = new(8f, 8f);
    public int Columns { get; set; } = 1;
    public bool FitContent { get; set; } = true;

    internal void Arrange(UiElement self)
    {
        int n = 0;
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<UiElement>() is not { } e) continue;
            int col = Columns <= 0 ? n : n % Columns;
            int row = Columns <= 0 ? 0 : n / Columns;
            e.AnchorMin = e.AnchorMax = e.Pivot = UiAnchor.TopLeft;
            e.Position = new Vector2(Padding.X + col * (Cell.X + Spacing.X), Padding.Y + row * (Cell.Y + Spacing.Y));
            e.Size = Cell;
            n++;
        }
        if (!FitContent) return;
        int cols = Columns <= 0 ? n : Math.Min(n, Columns);
        int rows = Columns <= 0 ? (n > 0 ? 1 : 0) : (n + Columns - 1) / Columns;
        self.Size = new Vector2(
            2f * Padding.X + cols * Cell.X + Math.Max(0, cols - 1) * Spacing.X,
            2f * Padding.Y + rows * Cell.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }
}
