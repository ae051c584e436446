using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// Puts the bow on the player's tower: its skeleton and controller on the tower's "gun" mount, with the names and
/// fallback values of the bow template, and the dotted preview of its arcs.
/// </summary>
public static class BowRig
{
    public const string TemplatePath = "Templates/bow";
    public const string PreviewName = "Trajectory";

    /// <summary>Dots draw over the field and the units, faintly.</summary>
    private const float DotDepth = -0.3f;
    private const int DotOrder = 8;
    private static readonly Color32 DotColour = Color32.White.WithAlpha(0.55f);

    public static GunController? Build(Engine engine)
    {
        if (engine.Find("Tower")?.GetComponent<TowerController>()?.gun is not { } mount) return null;
        var t = BowTemplate.Load(engine.Resources, TemplatePath);
        var animator = mount.AddComponent<SkeletonAnimator>();
        animator.Rig = RigReader.Load(engine.Resources, t.Rig);
        mount.AddComponent<SkeletonRenderer>().SortingOrder = t.Order;
        var gun = mount.AddComponent<GunController>();
        gun.skeletonAnimation = animator;
        (gun.idle1, gun.idle2, gun.idle3) = (t.Idle[0], t.Idle[1], t.Idle[2]);
        (gun.shoot1, gun.shoot2, gun.shoot3) = (t.Shoot[0], t.Shoot[1], t.Shoot[2]);
        gun.effectPlace = t.EffectPlace;
        gun.eventAttack = t.EventAttack;
        gun.damage = t.Damage;
        gun.sort = t.Sort;
        gun.number = t.Number;

        var preview = engine.Add(new SceneObject(PreviewName));
        var dots = preview.AddComponent<TrajectoryPreview>();
        var art = engine.Art.Get("aim_dot");
        for (int i = 0; i < 3 * TrajectoryPreview.DotsPerArc; i++)
        {
            var dot = new SceneObject("Dot");
            dot.Transform.LocalPosition = new Vector3(0f, 0f, DotDepth);
            var sprite = dot.AddComponent<SpriteRenderer>();
            sprite.Sprite = art;
            sprite.SortingOrder = DotOrder;
            sprite.Color = DotColour;
            dot.SetActive(false);
            preview.AddChild(dot);
            dots.dots.Add(dot);
        }
        return gun;
    }
}
