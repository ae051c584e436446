/*
 * Turns a tower template into a scene object with its controller wired up. Both public methods run
 * the same generic method for the parts the two towers share, then set what only their own
 * controller has. The root joins the engine as the last step, so an exception during the build
 * leaves it out of the scene.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Towers;

/// <summary>Builds a tower from its template: skeleton, hit box, decoration, damage and destruction effects, and its controller.</summary>
public static class TowerBuilder
{
    /// <summary>The player's tower standing on a ground point, with an empty "gun" mount where the bow goes.</summary>
    public static TowerController BuildTower(Engine engine, TowerTemplate t, Vector2 ground)
    {
        var root = Body(engine, t, ground, out TowerController tower);
        tower.idle1 = t.Idle;
        tower.destroy1 = t.Destroy;
        if (t.Bow != null)
        {
            // The shared method has already assigned the rig, so its skeleton can be searched
            // here.
            var bone = tower.sklanm!.Skeleton.FindBone(t.Bow) ?? throw new FormatException($"{t.Path}: rig '{t.Rig}' has no bow bone '{t.Bow}'");
            tower.gun = new SceneObject("gun");
            root.AddChild(tower.gun);
            // The bone's position is read once, relative to the root; nothing here makes the mount
            // follow the bone when it moves.
            tower.gun.Transform.LocalPosition = new Vector3(bone.SkeletonPosition, -0.05f);
        }
        engine.Add(root);
        return tower;
    }

    /// <summary>The rival tower standing on a ground point; its skeleton starts on the idle animation.</summary>
    public static RivalController BuildRival(Engine engine, TowerTemplate t, Vector2 ground)
    {
        var root = Body(engine, t, ground, out RivalController rival);
        rival.destroy = t.Destroy;
        rival.sklanm!.InitialAnimation = t.Idle;
        engine.Add(root);
        return rival;
    }

    /// <summary>
    /// T only decides which controller is attached. The returned root is not yet in the engine: the
    /// caller adds it after its own settings.
    /// </summary>
    private static SceneObject Body<T>(Engine engine, TowerTemplate t, Vector2 ground, out T tower) where T : TowerBase, new()
    {
        var root = new SceneObject(t.Name) { Tag = t.Tag };
        int layer = engine.Physics.NameToLayer(t.Layer);
        if (layer < 0) throw new InvalidOperationException($"{t.Path}: layer '{t.Layer}' has no number; the scene names its layers before building towers");
        root.Layer = layer;
        root.Transform.LocalPosition = new Vector3(ground, t.Depth);
        var animator = root.AddComponent<SkeletonAnimator>();
        animator.Rig = RigReader.Load(engine.Resources, t.Rig);
        var renderer = root.AddComponent<SkeletonRenderer>();
        renderer.SortingOrder = t.Order;
        var col = root.AddComponent<BoxCollider2D>();
        col.Size = t.ColliderSize;
        col.Offset = t.ColliderOffset;

        tower = root.AddComponent<T>();
        tower.totalHealth = t.TotalHealth;
        tower.col = col;
        tower.sklanm = animator;
        tower.meshRenderer = renderer;
        // Fresh collections, because the template is loaded once and shared between builds.
        tower.pl = [.. t.Pl];
        tower.ev = [.. t.Ev];
        // Effect i belongs to pl[i] and ev[i]; the template rejects unequal counts such as 3, 3,
        // 2.
        tower.effect = new SceneObject?[t.Effect.Count];
        for (int i = 0; i < t.Effect.Count; i++) tower.effect[i] = t.Effect[i].Build(engine, root);
        tower.efLife = new SceneObject?[t.EfLife.Count];
        for (int i = 0; i < t.EfLife.Count; i++) tower.efLife[i] = t.EfLife[i].Build(engine, root);
        tower.efDestroy = t.EfDestroy.Build(engine, root);
        return root;
    }
}
