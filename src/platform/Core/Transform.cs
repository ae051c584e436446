using System.Numerics;
using System.Runtime.CompilerServices;

namespace ShellSiege.Platform;

/// <summary>Position (x, y, depth z), rotation about the depth axis in degrees, and scale, relative to the parent.</summary>
public sealed class Transform
{
    private readonly SceneObject owner;

    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(SceneObject owner) => this.owner = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject Owner => owner;

    // The parent object's transform, kept by the owner as it changes parent: the world sums climb transforms alone,
    // without reading each object on the way.
    internal Transform? Parent;

    // Colliders below hear of moves in the plane; a depth-only change (done by every unit each frame) is silent.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            bool moved = value.X != localPosition.X || value.Y != localPosition.Y;
            localPosition = value;
            if (moved) owner.MovedInPlane();
        }
    }

    /// <summary>Degrees, counter-clockwise, about the depth axis.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            localRotation = value;
            owner.MovedInPlane();
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            owner.MovedInPlane();
        }
    }

    /// <summary>World position; setting it keeps the parent where it is.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            var parent = Parent;
            return parent == null ? LocalRotation : parent.Rotation + LocalRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : value - parent.Rotation;
        }
    }

    /// <summary>World scale (product of the scales up the chain; rotation does not skew it).</summary>
    public Vector2 Scale
    {
        get
        {
            var parent = Parent;
            return parent == null ? LocalScale : parent.Scale * LocalScale;
        }
    }

    /// <summary>Maps a point of this object's local space to world space; depth adds up.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Up the chain in a loop rather than by recursion: the same sums, with each step inlined.
        var p = TransformLocal(local);
        for (var t = Parent; t != null; t = t.Parent) p = t.TransformLocal(p);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Down the chain from the root, in a loop rather than by recursion: the same sums, with each step inlined.
        // Chains are short, so each ancestor is found by climbing again.
        int depth = 0;
        for (var t = Parent; t != null; t = t.Parent) depth++;
        var p = world;
        for (int level = depth; level > 0; level--)
        {
            var t = this;
            for (int k = 0; k < level; k++) t = t.Parent!;
            p = t.InverseLocal(p);
        }
        return InverseLocal(p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 InverseLocal(Vector3 p)
    {
        var d = new Vector2(p.X - LocalPosition.X, p.Y - LocalPosition.Y);
        float r = -LocalRotation * (MathF.PI / 180f);
        // Most objects never turn: the sine of ±0 is itself and its cosine 1, so the same sums come out without them.
        float c = 1f, s = r;
        if (r != 0f)
        {
            c = MathF.Cos(r);
            s = MathF.Sin(r);
        }
        var rotated = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        var scale = LocalScale;
        // A division by one is exact: most parents are not scaled, and the divisions are skipped.
        if (scale == Vector2.One) return new Vector3(rotated.X, rotated.Y, p.Z - LocalPosition.Z);
        return new Vector3(
            scale.X == 0f ? 0f : rotated.X / scale.X,
            scale.Y == 0f ? 0f : rotated.Y / scale.Y,
            p.Z - LocalPosition.Z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 TransformLocal(Vector3 local)
    {
        float x = local.X * LocalScale.X, y = local.Y * LocalScale.Y;
        // Most objects never turn: skip the sine and cosine of 0.
        if (LocalRotation == 0f) return new Vector3(LocalPosition.X + x, LocalPosition.Y + y, LocalPosition.Z + local.Z);
        float r = LocalRotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(
            LocalPosition.X + x * c - y * s,
            LocalPosition.Y + x * s + y * c,
            LocalPosition.Z + local.Z);
    }
}
