using System.Numerics;
using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// The live units on the minimap: a blue square per turtle, a red triangle per rabbit (the shapes tell the sides apart
/// without their colours), on the ground line or higher for the flying lane. A fixed set of markers is shown and hidden
/// each frame, so nothing is made during play; units beyond it are left off the map. Crossed blades over the
/// ground line mark where the fight is, the point the camera follows.
/// </summary>
public sealed class MiniMapMarkers : Behaviour
{
    public const int PerSide = 40;
    public const float FieldHalfWidth = 20f;
    public const float MarkerSize = 10f;
    public const float FightSize = 22f;
    private const float GroundY = 34f, FlyingY = 14f, FightY = 24f;

    internal readonly UiElement?[] turtles = new UiElement?[PerSide];
    internal readonly UiElement?[] rabbits = new UiElement?[PerSide];
    internal UiElement? fight;

    /// <summary>The track's width in canvas design units (the whole field).</summary>
    public float Width { get; set; } = 560f;

    /// <summary>The frame of the camera's view on the map, kept as wide as the view (a wider window sees more).</summary>
    public UiElement? View { get; set; }

    protected override void Update()
    {
        // The camera reads the field once a frame; the markers show what it read.
        var field = CameraController.Instance is { IsDestroyed: false } c ? c : null;
        Show(field?.Turtles, turtles);
        Show(field?.Rabbits, rabbits);
        ShowFight();
        if (View != null && Engine.MainCamera is { } camera)
        {
            float width = Width * MathF.Min(camera.ViewWidth(Engine.Ui.ScreenSize) / (2f * FieldHalfWidth), 1f);
            if (View.Size.X != width) View.Size = new Vector2(width, View.Size.Y);
        }
    }

    private void ShowFight()
    {
        if (fight == null) return;
        bool shown = CameraController.Instance is { HasFight: true };
        if (shown) fight.Position = new Vector2(MapX(CameraController.Instance!.FightX), FightY);
        if (fight.Owner.ActiveSelf != shown) fight.Owner.SetActive(shown);
    }

    private float MapX(float x) => Width * (Math.Clamp(x, -FieldHalfWidth, FieldHalfWidth) / (2f * FieldHalfWidth) + 0.5f);

    private void Show(List<UnitController>? units, UiElement?[] markers)
    {
        int n = 0;
        if (units != null)
            for (int i = 0; i < units.Count && n < markers.Length; i++)
            {
                if (markers[n] is not { } marker) continue;
                var at = units[i].Owner.Transform.Position;
                marker.Position = new Vector2(MapX(at.X), at.Y > 0f ? FlyingY : GroundY);
                if (!marker.Owner.ActiveSelf) marker.Owner.SetActive(true);
                n++;
            }
        for (int i = n; i < markers.Length; i++)
            if (markers[i] is { Owner.ActiveSelf: true } idle) idle.Owner.SetActive(false);
    }

    /// <summary>Builds the markers under the minimap's picture, all hidden.</summary>
    public static MiniMapMarkers Build(Engine engine, SceneObject track, float width)
    {
        var markers = track.AddComponent<MiniMapMarkers>();
        markers.Width = width;
        Fill(engine, track, "TurtleMark", "minimap_turtle", markers.turtles);
        Fill(engine, track, "RabbitMark", "minimap_rabbit", markers.rabbits);
        markers.fight = Mark(track, "FightMark", engine.Art.Get("minimap_fight"), FightSize);
        return markers;
    }

    private static void Fill(Engine engine, SceneObject track, string name, string art, UiElement?[] into)
    {
        var sprite = engine.Art.Get(art);
        for (int i = 0; i < into.Length; i++) into[i] = Mark(track, name, sprite, MarkerSize);
    }

    private static UiElement Mark(SceneObject track, string name, VectorDrawing sprite, float size)
    {
        var image = UiBuild.Image(track, name, sprite);
        image.Element.AnchorMin = image.Element.AnchorMax = UiAnchor.TopLeft;
        image.Element.Pivot = UiAnchor.Centre;
        image.Element.Size = new Vector2(size);
        image.Element.HitTest = false;
        image.Owner.SetActive(false);
        return image.Element;
    }
}
