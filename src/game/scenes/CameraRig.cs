using System.Globalization;
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// Sets up the battle camera's controller once the HUD and the towers stand: bounds, the backdrop that follows it,
/// the minimap and aim sliders, the bow on the player's tower, the aim marker on the ground lane, and the skill
/// markers it carries (eight target points across the view and the thunder line's two ends).
/// </summary>
public static class CameraRig
{
    public const string AimMarkerName = "AimMarker";

    /// <summary>Where the aim marker starts: inside the reach of every bow range level.</summary>
    public const float AimStartX = -7f;

    /// <summary>The ground lane's line, where feet stand and arrows land.</summary>
    public const float GroundLane = -1f;

    public const int TargetCount = 8;

    /// <summary>Spacing of the skill target points across the view, centred on the camera.</summary>
    public const float TargetSpacing = 2f;

    /// <summary>The thunder line's ends, at the view's two edges (the view is about 17.8 wide).</summary>
    public const float RangeHalfWidth = 8.9f;

    /// <summary>The aim marker sits just behind the units walking over it.</summary>
    private const float MarkerDepth = 0.3f;

    public static CameraController Build(Engine engine, SceneObject cam, SceneObject background)
    {
        var cc = cam.AddComponent<CameraController>();
        cc.leftBound = PlayScene.LeftBound;
        cc.rightBound = PlayScene.RightBound;
        cc.background = background;
        // Without a bow range level in the profile the aim keeps the first level's reach.
        cc.leftTargetGun = CameraController.AimLeft;
        cc.rightTargetGun = CameraController.RightTargetByLevel[0];
        cc.valueGun = CameraController.ValueGunByLevel[0];
        cc.valueGra = CameraController.ValueGraByLevel[0];
        // A press on the player's tower is meant for the tower and its bow, not for the view.
        cc.mask = engine.Physics.GetMask("Tower");
        cc.miniMap = engine.Ui.Find<UiSlider>(BattleHud.MiniMapName);
        cc.gunControl = engine.Ui.Find<UiSlider>(BattleHud.AimName);
        cc.gun = engine.Find("Tower")?.GetComponent<TowerController>()?.gun;

        var marker = SpriteRenderer.Place(engine, AimMarkerName, engine.Art.Get("aim_marker"), new Vector3(AimStartX, GroundLane, MarkerDepth));
        cc.gunTransform = marker.Owner.Transform;

        // Markers sit on the ground lane at depth 0, whatever the camera's own height and depth.
        var local = new Vector3(0f, GroundLane - PlayScene.CameraY, -cam.Transform.LocalPosition.Z);
        float first = -TargetSpacing * (TargetCount - 1) * 0.5f;
        for (int i = 0; i < TargetCount; i++)
            cc.target.Add(Marker(cam, "Target" + (i + 1).ToString(CultureInfo.InvariantCulture), local with { X = first + i * TargetSpacing }));
        cc.rangeLeft = Marker(cam, "RangeLeft", local with { X = -RangeHalfWidth });
        cc.rangeRight = Marker(cam, "RangeRight", local with { X = RangeHalfWidth });
        return cc;
    }

    private static Transform Marker(SceneObject parent, string name, Vector3 at)
    {
        var marker = new SceneObject(name);
        marker.Transform.LocalPosition = at;
        parent.AddChild(marker);
        return marker.Transform;
    }
}
