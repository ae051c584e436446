using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// Focus for play without a pointer. The buttons and sliders that can take it are those of the topmost panel: everything drawn
/// after the last element that covers the whole canvas and catches the pointer (a panel's dimmer), or every button
/// when none does. The arrows, the D-pad and the left stick move the focus by layout (wrapping within the panel), Tab
/// and Shift+Tab in reading order (along a focused slider they move its value a tenth instead); Enter, Space and A press it; Esc and B press the panel's back button. When a panel
/// comes up the focus starts on its <see cref="UiButton.FocusStart"/> button, else on its first that is not the back
/// button; coming back to a panel finds the button left there.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;

    /// <summary>How far one step of the arrows moves a focused slider.</summary>
    public const float SliderStep = 0.1f;

    private readonly List<UiWidget> candidates = [];
    private readonly List<UiWidget> order = [];
    private readonly Dictionary<UiElement, UiWidget> remembered = [];
    private UiElement? scope;
    private UiWidget? keptWithoutPanel;
    private bool scopeKnown;
    private Vector2 heldDirection;
    private float repeatIn;

    /// <summary>The button or slider the keyboard and the controller act on, if any.</summary>
    public UiWidget? FocusedWidget { get; private set; }

    /// <summary>The focused widget when it is a button.</summary>
    public UiButton? FocusedButton => FocusedWidget as UiButton;

    /// <summary>The focus highlight shows: the last input came from the keyboard or a controller, not the pointer.</summary>
    public bool FocusShown => FocusedWidget != null && engine.Input.LastDevice != InputDevice.Pointer;

    /// <summary>
    /// The keys and the controller move and press the focus (on by default). A running battle turns it off: its keys
    /// and buttons are its own, and it places the focus itself.
    /// </summary>
    public bool Navigation { get; set; } = true;

    /// <summary>Something listens to every key and button (a binding waiting for its new key): no navigation, no back.</summary>
    public bool KeysTaken { get; set; }

    /// <summary>This frame's Esc or B pressed a panel's back button; whoever else listens to them lets it be.</summary>
    public bool BackTaken { get; private set; }

    /// <summary>Puts the focus on a button (null clears it); the game uses it where it places the focus itself.</summary>
    public void SetFocus(UiWidget? button)
    {
        FocusedWidget = button;
        if (button == null) return;
        Keep(button);
        Reveal(button);
    }

    private void Keep(UiWidget button)
    {
        if (scope == null) keptWithoutPanel = button;
        else remembered[scope] = button;
    }

    /// <summary>The buttons of the topmost panel in Tab order, as of this frame (for tests and tools).</summary>
    public IReadOnlyList<UiWidget> FocusOrder
    {
        get
        {
            Gather();
            return order;
        }
    }

    private void StepFocus(InputState input)
    {
        BackTaken = false;
        if (!Navigation)
        {
            if (FocusedWidget is { } f && !f.Owner.ActiveInHierarchy) FocusedWidget = null;
            scopeKnown = false;
            return;
        }
        var was = scope;
        Gather();
        if (!scopeKnown || was != scope || FocusedWidget == null || !candidates.Contains(FocusedWidget))
        {
            scopeKnown = true;
            // Panels of a scene gone are forgotten.
            foreach (var gone in remembered.Keys)
                if (gone.IsDestroyed) remembered.Remove(gone);
            var kept = scope == null ? keptWithoutPanel : remembered.GetValueOrDefault(scope);
            var back = kept != null && candidates.Contains(kept) ? kept : null;
            // The panel shows what it chose to show (the map its current mission); the first move scrolls.
            FocusedWidget = back ?? StartOf();
        }
        if (KeysTaken || focused != null) return;

        if (input.IsKeyPressed(Key.Escape) || input.IsPadPressed(PadButton.B))
        {
            foreach (var w in candidates)
            {
                if (w is not UiButton { IsBack: true } b) continue;
                BackTaken = true;
                b.Click();
                return;
            }
        }
        if (FocusedWidget is not { } focus) return;
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsPadPressed(PadButton.A))
        {
            (focus as UiButton)?.Click();
            return;
        }
        if (input.IsKeyPressed(Key.Tab))
        {
            int at = order.IndexOf(focus);
            int step = input.IsKeyDown(Key.Shift) ? order.Count - 1 : 1;
            Move(order[(at + step) % order.Count]);
            return;
        }
        var dir = Direction(input);
        if (dir == Vector2.Zero)
        {
            heldDirection = dir;
            return;
        }
        if (dir == heldDirection)
        {
            repeatIn -= engine.Clock.UnscaledDeltaTime;
            if (repeatIn > 0f) return;
            repeatIn = RepeatEvery;
        }
        else
        {
            heldDirection = dir;
            repeatIn = RepeatDelay;
        }
        if (focus is UiSlider slider && Along(slider, dir) is var push && push != 0f)
        {
            if (slider.Interactable) slider.Value = Math.Clamp(slider.Value + push * SliderStep, 0f, 1f);
            return;
        }
        if (Toward(focus, dir) is { } next) Move(next);
    }

    /// <summary>+1 toward a slider's high end, −1 toward its low end, 0 across it.</summary>
    private static float Along(UiSlider slider, Vector2 dir) =>
        slider.Direction == UiSliderDirection.LeftToRight ? dir.X : -dir.Y;

    private void Move(UiWidget next)
    {
        FocusedWidget = next;
        Keep(next);
        Reveal(next);
    }

    /// <summary>The held direction: arrows, D-pad or left stick, one axis at a time (the stronger).</summary>
    private static Vector2 Direction(InputState input)
    {
        float x = input.Axis(PadAxis.LeftX), y = input.Axis(PadAxis.LeftY);
        if (input.IsKeyDown(Key.Left) || input.IsPadDown(PadButton.Left)) x = -1f;
        if (input.IsKeyDown(Key.Right) || input.IsPadDown(PadButton.Right)) x = 1f;
        if (input.IsKeyDown(Key.Up) || input.IsPadDown(PadButton.Up)) y = -1f;
        if (input.IsKeyDown(Key.Down) || input.IsPadDown(PadButton.Down)) y = 1f;
        const float Firm = 0.5f;
        if (MathF.Abs(x) < Firm && MathF.Abs(y) < Firm) return Vector2.Zero;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
    }

    /// <summary>Finds the topmost panel and its buttons, in drawing order and in reading order.</summary>
    private void Gather()
    {
        candidates.Clear();
        scope = null;
        var size = CanvasSize;
        int from = 0;
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (!e.CatchesPointer || e.Widget is UiButton || e.ParentElement == null || e.Rect.W < size.X - 1f || e.Rect.H < size.Y - 1f) continue;
            scope = e;
            from = i + 1;
            break;
        }
        for (int i = from; i < drawList.Count; i++)
        {
            var e = drawList[i];
            if (e.Widget is not (UiButton or UiSlider) || !e.Widget.Interactable || !e.CatchesPointer || e.Rect.IsEmpty || !e.Owner.ActiveInHierarchy) continue;
            // Out of view counts only inside a list, which scrolls to it.
            if (!e.InView && ScrollAbove(e.ParentElement, null) == null) continue;
            candidates.Add(e.Widget);
        }
        ReadingOrder();
    }

    /// <summary>Rows top to bottom (buttons whose spans overlap vertically share one), each left to right.</summary>
    private void ReadingOrder()
    {
        order.Clear();
        order.AddRange(candidates);
        order.Sort(static (a, b) => a.Element.Rect.Y.CompareTo(b.Element.Rect.Y));
        int start = 0;
        while (start < order.Count)
        {
            int end = start + 1;
            float bottom = order[start].Element.Rect.Centre.Y;
            while (end < order.Count && order[end].Element.Rect.Y < bottom) end++;
            // A row is a few buttons; sorted in place (a comparer would be wrapped anew every frame).
            for (int i = start + 1; i < end; i++)
            {
                var b = order[i];
                int k = i;
                for (; k > start && order[k - 1].Element.Rect.X > b.Element.Rect.X; k--) order[k] = order[k - 1];
                order[k] = b;
            }
            start = end;
        }
    }

    private UiWidget? StartOf()
    {
        foreach (var w in candidates)
            if (w is UiButton { FocusStart: true }) return w;
        // B already closes the panel: its close button is not where to begin.
        foreach (var w in order)
            if (w is not UiButton { IsBack: true }) return w;
        return order.Count > 0 ? order[0] : null;
    }

    /// <summary>
    /// The nearest button that way (distance along it plus twice the sideways miss, no miss while the spans overlap, and
    /// half the offset of the centres); past the last, the farthest back among those in line, so the focus wraps within the panel.
    /// </summary>
    private UiWidget? Toward(UiWidget from, Vector2 dir)
    {
        var a = from.Element.Rect;
        UiWidget? best = null, wrap = null;
        float bestScore = float.MaxValue, wrapScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var r = b.Element.Rect;
            var v = r.Centre - a.Centre;
            float along = Vector2.Dot(v, dir);
            float miss = dir.X != 0f ? Miss(a.Y, a.Bottom, r.Y, r.Bottom) : Miss(a.X, a.Right, r.X, r.Right);
            // Among those in line, the one straight across comes first.
            float across = dir.X != 0f ? MathF.Abs(v.Y) : MathF.Abs(v.X);
            if (along > 1f)
            {
                float score = along + 2f * miss + 0.5f * across;
                if (score < bestScore) (best, bestScore) = (b, score);
            }
            else if (along < -1f && miss == 0f)
            {
                float score = along + 0.5f * across;
                if (score < wrapScore) (wrap, wrapScore) = (b, score);
            }
        }
        return best ?? wrap;
    }

    private static float Miss(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>Scrolls every list holding the button so the button is whole in view.</summary>
    private void Reveal(UiWidget button)
    {
        var r = button.Element.Rect;
        for (var s = ScrollAbove(button.Element.ParentElement, null); s != null; s = ScrollAbove(s.Element.ParentElement, null))
            r = s.Reveal(r);
    }
}
