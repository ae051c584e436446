using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Skills;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// Sets up what the battle skills need once the camera carries its markers: the skill buttons' pictures, the enemy
/// layers the thunder strikes, the marks shown on the target points and the thunder line's ends, and the two magic
/// gates (hidden until the skill raises them) whose colliders on the gate layer stop the enemy.
/// </summary>
public static class SkillRig
{
    public const string LeftGateName = "LeftGate";
    public const string RightGateName = "RightGate";

    /// <summary>The gates stand this far left and right of the field's middle, on the ground lane.</summary>
    public const float GateX = 4f;

    /// <summary>The gate's hit box: as wide as its posts, from below the lowest lane to above the flying lane.</summary>
    public static readonly Vector2 GateSize = new(1f, 3.8f);
    public static readonly Vector2 GateOffset = new(0f, 1.6f);

    /// <summary>Gates stand behind the units walking through them; their glow just in front of the posts.</summary>
    private const float GateDepth = 0.35f;
    private const float GlowDepth = -0.01f;

    public static void Build(Engine engine, GameController gc, CameraController cc)
    {
        foreach (string icon in Looks.SkillIcons) gc.listSkillSprite.Add(engine.Art.Get(icon));
        gc.maskRabbit = engine.Physics.GetMask("Rabbit", "RabbitFly");

        var target = engine.Art.Get("skill_target");
        foreach (var point in cc.target) Mark(point, target);
        var thunder = engine.Art.Get("thunder_marker");
        if (cc.rangeLeft != null) Mark(cc.rangeLeft, thunder);
        if (cc.rangeRight != null) Mark(cc.rangeRight, thunder);

        const string GlowPath = "Templates/Clips/gate_glow";
        var glow = ClipSet.Parse(GlowPath, engine.Resources.ReadText(GlowPath), engine.Art.Get);
        gc.leftGate = Gate(engine, LeftGateName, "gate_left", -GateX, glow);
        gc.rightGate = Gate(engine, RightGateName, "gate_right", GateX, glow);
    }

    private static void Mark(Transform point, VectorDrawing art)
    {
        var sprite = point.Owner.AddComponent<SpriteRenderer>();
        sprite.Sprite = art;
        sprite.Enabled = false;
        point.Owner.AddComponent<SkillMarker>().sprite = sprite;
    }

    private static SceneObject Gate(Engine engine, string name, string art, float x, ClipSet glow)
    {
        var gate = new SceneObject(name) { Layer = engine.Physics.NameToLayer("Gate") };
        gate.Transform.LocalPosition = new Vector3(x, CameraRig.GroundLane, GateDepth);
        gate.AddComponent<SpriteRenderer>().Sprite = engine.Art.Get(art);
        var box = gate.AddComponent<BoxCollider2D>();
        box.Size = GateSize;
        box.Offset = GateOffset;
        // The glow loops for as long as the gate stands, so it is a plain clip that nothing ends.
        var shine = new SceneObject("Glow");
        shine.Transform.LocalPosition = new Vector3(0f, 0f, GlowDepth);
        shine.AddComponent<SpriteRenderer>();
        shine.AddComponent<ClipAnimator>().Clips = glow;
        gate.AddChild(shine);
        gate.SetActive(false);
        engine.Add(gate);
        return gate;
    }
}
