using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// Tells that a scroll view's content goes on past an edge: that edge fades into the view's colour and carries an
/// arrow, for as long as there is more to scroll that way. The cues take no presses, so drags reach the view.
/// </summary>
public sealed class UiScrollCue : Behaviour
{
    /// <summary>How far, in canvas units, the content must go on past an edge to be cued (less is a rounding rest).</summary>
    public const float Slack = 2f;

    public const float FadeDepth = 36f;
    public const float ArrowSize = 40f;

    private UiScrollView? view;

    /// <summary>The cue of the start (left or top) and of the end (right or bottom).</summary>
    public SceneObject? StartCue { get; private set; }
    public SceneObject? EndCue { get; private set; }

    /// <summary>Adds the two cues along the view's scrolling axis, over its content.</summary>
    public static UiScrollCue Attach(UiScrollView view, Color32 background)
    {
        ArgumentNullException.ThrowIfNull(view);
        var cue = view.Owner.AddComponent<UiScrollCue>();
        cue.view = view;
        bool across = view.Horizontal;
        cue.StartCue = Edge(view.Owner, "CueStart", across ? UiAnchor.Left : UiAnchor.Top, across ? "←" : "↑", background);
        cue.EndCue = Edge(view.Owner, "CueEnd", across ? UiAnchor.Right : UiAnchor.Bottom, across ? "→" : "↓", background);
        cue.Refresh();
        return cue;
    }

    /// <summary>A fade of three steps from the view's colour at the edge to clear, and a round arrow on it.</summary>
    private static SceneObject Edge(SceneObject parent, string name, Vector2 side, string arrow, Color32 background)
    {
        bool across = side.Y == 0.5f;
        var edge = UiBuild.Element(parent, name);
        edge.AnchorMin = across ? new Vector2(side.X, 0f) : new Vector2(0f, side.Y);
        edge.AnchorMax = across ? new Vector2(side.X, 1f) : new Vector2(1f, side.Y);
        edge.Pivot = side;
        edge.Size = across ? new Vector2(FadeDepth, 0f) : new Vector2(0f, FadeDepth);
        edge.HitTest = false;
        for (int step = 0; step < 3; step++)
        {
            var band = UiBuild.Panel(edge.Owner, "Fade", background.WithAlpha(0.75f - step * 0.25f), 0f);
            float depth = FadeDepth / 3f;
            band.Element.AnchorMin = edge.AnchorMin;
            band.Element.AnchorMax = edge.AnchorMax;
            band.Element.Pivot = side;
            var inward = across ? new Vector2(side.X == 0f ? 1f : -1f, 0f) : new Vector2(0f, side.Y == 0f ? 1f : -1f);
            band.Element.Position = inward * (depth * step);
            band.Element.Size = across ? new Vector2(depth, 0f) : new Vector2(0f, depth);
            band.Element.HitTest = false;
        }
        var dot = UiBuild.Panel(edge.Owner, "Arrow", UiStyle.Outline.WithAlpha(0.8f), ArrowSize * 0.5f, UiStyle.Parchment, 2f);
        var inset = across ? new Vector2(side.X == 0f ? 4f : -4f, 0f) : new Vector2(0f, side.Y == 0f ? 4f : -4f);
        dot.Element.Place(side, inset, new Vector2(ArrowSize));
        dot.Element.HitTest = false;
        var glyph = UiBuild.Text(dot.Owner, "Glyph", arrow, UiStyle.BodySize).OnDark();
        glyph.Element.HitTest = false;
        return edge.Owner;
    }

    protected internal override void Update() => Refresh();

    /// <summary>Shows each cue exactly while the content goes on past its edge.</summary>
    public void Refresh()
    {
        if (view == null) return;
        var range = view.Range;
        bool across = view.Horizontal;
        float length = across ? range.X : range.Y;
        // The position runs 0 → 1 left to right, and 1 → 0 top to bottom.
        float along = across ? view.HorizontalPosition : 1f - view.VerticalPosition;
        Show(StartCue, length * along > Slack);
        Show(EndCue, length * (1f - along) > Slack);
    }

    private static void Show(SceneObject? cue, bool on)
    {
        if (cue != null && cue.ActiveSelf != on) cue.SetActive(on);
    }
}
