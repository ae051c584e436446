using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>A bone of a live skeleton: its current local pose and its transform in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(Skeleton skeleton, BoneData data, Bone? parent)
    {
        Skeleton = skeleton;
        Data = data;
        Parent = parent;
    }

    public Skeleton Skeleton { get; }
    public BoneData Data { get; }
    public string Name => Data.Name;
    public Bone? Parent { get; }

    // Local pose, relative to the parent; animations write it every frame.
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Bone space to skeleton space (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>).</summary>
    public Matrix3x2 SkeletonTransform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in skeleton space (flip included).</summary>
    public Vector2 SkeletonPosition => SkeletonTransform.Translation;

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float SkeletonRotation => MathF.Atan2(SkeletonTransform.M12, SkeletonTransform.M11) * (180f / MathF.PI);

    /// <summary>The bone's origin in the world: its skeleton position through the owning object's transform (depth of the object).</summary>
    public Vector3 WorldPosition => Skeleton.ToWorld(SkeletonPosition);

    /// <summary>A point given in this bone's space, in the world.</summary>
    public Vector3 LocalToWorld(Vector2 local) => Skeleton.ToWorld(Vector2.Transform(local, SkeletonTransform));

    internal void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal Matrix3x2 LocalTransform() =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(X, Y);

    public override string ToString() => Name;
}

/// <summary>An attachment of a live skeleton: the art of its data with the current colour and visibility.</summary>
public sealed class Attachment
{
    internal Attachment(AttachmentData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public AttachmentData Data { get; }
    public string Name => Data.Name;
    public Bone Bone { get; }
    public Color32 Color { get; set; }
    public bool Visible { get; set; }

    internal void SetToSetupPose()
    {
        Color = Data.Color;
        Visible = Data.Visible;
    }

    public override string ToString() => Name;
}

/// <summary>One posable instance of a rig. The animator poses it every frame; bones are found by name.</summary>
public sealed class Skeleton
{
    private readonly Component? host;

    internal Skeleton(RigData rig, Component? host)
    {
        Rig = rig;
        this.host = host;
        BoneArray = new Bone[rig.Bones.Count];
        foreach (var b in rig.Bones)
        {
            var bone = new Bone(this, b, b.Parent < 0 ? null : BoneArray[b.Parent]);
            BoneArray[b.Index] = bone;
        }
        AttachmentArray = new Attachment[rig.Attachments.Count];
        foreach (var a in rig.Attachments) AttachmentArray[a.Index] = new Attachment(a, BoneArray[a.Bone]);
        SetToSetupPose();
        UpdateWorldTransforms();
    }

    public RigData Rig { get; }

    /// <summary>The scene object whose transform places the skeleton in the world.</summary>
    public SceneObject? Owner => host?.Owner;

    public IReadOnlyList<Bone> Bones => BoneArray;

    /// <summary>Attachments in draw order (first at the back).</summary>
    public IReadOnlyList<Attachment> Attachments => AttachmentArray;

    internal Bone[] BoneArray { get; }
    internal Attachment[] AttachmentArray { get; }

    /// <summary>Mirrors the skeleton about its root's vertical axis (a unit facing left). Bone positions include it.</summary>
    public bool FlipX { get; set; }

    public Bone? FindBone(string name)
    {
        int i = Rig.FindBone(name);
        return i < 0 ? null : BoneArray[i];
    }

    public Attachment? FindAttachment(string name)
    {
        int i = Rig.FindAttachment(name);
        return i < 0 ? null : AttachmentArray[i];
    }

    public void SetToSetupPose()
    {
        foreach (var b in BoneArray) b.SetToSetupPose();
        foreach (var a in AttachmentArray) a.SetToSetupPose();
    }

    /// <summary>Recomputes every bone's skeleton-space transform from the local poses (parents come first).</summary>
    public void UpdateWorldTransforms()
    {
        var flip = FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        foreach (var b in BoneArray)
            b.SkeletonTransform = b.LocalTransform() * (b.Parent == null ? flip : b.Parent.SkeletonTransform);
    }

    internal Vector3 ToWorld(Vector2 p) =>
        Owner is { } owner ? owner.Transform.TransformPoint(new Vector3(p, 0f)) : new Vector3(p, 0f);
}
