/*
 * Turns a tower template and a ground point into a tree of scene objects and returns its parts, so
 * a caller can reach them without searching the tree. Build makes the root first, because the
 * effects and the bow mount are built against it, and adds the root to the engine last. Its checks
 * of the layer and the bow bone both throw before that step, so a tower that fails them is not
 * added.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>The scene parts of a tower built from its template.</summary>
public sealed class TowerParts
{
    public required SceneObject Root { get; init; }
    public required SkeletonAnimator Animator { get; init; }
    public required SkeletonRenderer Renderer { get; init; }
    public required BoxCollider2D Collider { get; init; }
    public required SceneObject[] Effect { get; init; }
    public required SceneObject[] EfLife { get; init; }
    public required SceneObject EfDestroy { get; init; }

    /// <summary>Where the bow sits (player's tower): an empty object at the mount bone; the bow goes under it.</summary>
    public SceneObject? Gun { get; init; }
}

/// <summary>Builds a tower's object tree (skeleton, hit box, effects) from its template, at a ground point.</summary>
public static class TowerBuilder
{
    public static TowerParts Build(Engine engine, TowerTemplate t, Vector2 ground)
    {
        var root = new SceneObject(t.Name) { Tag = t.Tag };
        int layer = engine.Physics.NameToLayer(t.Layer);
        // Only a negative number counts as unknown; layer 0 passes.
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

        // Element i is built from the template's entry i, so indexes match; an empty list gives an
        // empty array, not null.
        var effect = new SceneObject[t.Effect.Count];
        for (int i = 0; i < effect.Length; i++) effect[i] = t.Effect[i].Build(engine, root);
        var efLife = new SceneObject[t.EfLife.Count];
        for (int i = 0; i < efLife.Length; i++) efLife[i] = t.EfLife[i].Build(engine, root);
        var efDestroy = t.EfDestroy.Build(engine, root);

        SceneObject? gun = null;
        // Without a bow name Gun stays null, while a name the rig lacks is an error.
        if (t.Bow != null)
        {
            var bone = animator.Skeleton.FindBone(t.Bow) ?? throw new InvalidOperationException($"{t.Path}: rig '{t.Rig}' has no bow bone '{t.Bow}'");
            gun = new SceneObject("gun");
            root.AddChild(gun);
            // The bone's position is copied once, so the mount keeps this offset from the root
            // when the bone later moves.
            gun.Transform.LocalPosition = new Vector3(bone.SkeletonPosition, -0.05f);
        }
        engine.Add(root);
        return new TowerParts
        {
            Root = root, Animator = animator, Renderer = renderer, Collider = col,
            Effect = effect, EfLife = efLife, EfDestroy = efDestroy, Gun = gun,
        };
    }
}
