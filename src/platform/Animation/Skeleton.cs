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

    // The pose as last computed, relative to the parent; the animation writes these. Readers go through the
    // properties, which first pose a skeleton whose animation moved since (see Skeleton.EnsurePosed).
    internal float PoseX, PoseY, PoseRotation, PoseScaleX = 1f, PoseScaleY = 1f;
    internal Matrix3x2 PoseTransform = Matrix3x2.Identity;

    public float X => Posed().PoseX;
    public float Y => Posed().PoseY;
    public float Rotation => Posed().PoseRotation;
    public float ScaleX => Posed().PoseScaleX;
    public float ScaleY => Posed().PoseScaleY;

    /// <summary>Bone space to skeleton space (row vectors, as <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>).</summary>
    public Matrix3x2 SkeletonTransform => Posed().PoseTransform;

    /// <summary>The bone's origin in skeleton space (flip included).</summary>
    public Vector2 SkeletonPosition => SkeletonTransform.Translation;

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float SkeletonRotation
    {
        get
        {
            var m = SkeletonTransform;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>The bone's origin in the world: its skeleton position through the owning object's transform (depth of the object).</summary>
    public Vector3 WorldPosition => Skeleton.ToWorld(SkeletonPosition);

    /// <summary>A point given in this bone's space, in the world.</summary>
    public Vector3 LocalToWorld(Vector2 local) => Skeleton.ToWorld(Vector2.Transform(local, SkeletonTransform));

    private Bone Posed()
    {
        Skeleton.EnsurePosed();
        return this;
    }

    internal void SetToSetupPose()
    {
        PoseX = Data.X;
        PoseY = Data.Y;
        PoseRotation = Data.Rotation;
        PoseScaleX = Data.ScaleX;
        PoseScaleY = Data.ScaleY;
    }

    internal Matrix3x2 LocalTransform() =>
        Matrix3x2.CreateScale(PoseScaleX, PoseScaleY) * Matrix3x2.CreateRotation(PoseRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(PoseX, PoseY);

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

    // As posed last; the properties pose a stale skeleton first.
    internal Color32 PoseColor;
    internal bool PoseVisible;

    public Color32 Color
    {
        get
        {
            Bone.Skeleton.EnsurePosed();
            return PoseColor;
        }
    }

    public bool Visible
    {
        get
        {
            Bone.Skeleton.EnsurePosed();
            return PoseVisible;
        }
    }

    internal void SetToSetupPose()
    {
        PoseColor = Data.Color;
        PoseVisible = Data.Visible;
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
        SetupPose();
        ComputeTransforms();
    }

    public RigData Rig { get; }

    /// <summary>The scene object whose transform places the skeleton in the world.</summary>
    public SceneObject? Owner => host?.Owner;

    public IReadOnlyList<Bone> Bones => BoneArray;

    /// <summary>Attachments in draw order (first at the back).</summary>
    public IReadOnlyList<Attachment> Attachments => AttachmentArray;

    internal Bone[] BoneArray { get; }
    internal Attachment[] AttachmentArray { get; }

    /// <summary>Mirrors the skeleton about its root's vertical axis (a unit facing left). Bone positions include it from the next pose.</summary>
    public bool FlipX
    {
        get;
        set
        {
            EnsurePosed();
            field = value;
            Poser?.FlipSet(value);
        }
    }

    /// <summary>The animation that poses this skeleton; set by its <see cref="AnimationState"/>, which also keeps
    /// whether the pose is stale, so the animation step reads and writes the state alone.</summary>
    internal AnimationState? Poser;

    /// <summary>
    /// Computes the pose now if the animation moved since it was last computed. The pose is a function of the
    /// animation's state alone, so computing it when first read, rather than at every step, gives the same values;
    /// a skeleton nobody reads (headless, or off screen) is not posed at all.
    /// </summary>
    internal void EnsurePosed()
    {
        if (Poser is not { Stale: true } poser) return;
        poser.Stale = false;
        poser.Pose();
    }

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

    /// <summary>Puts every bone and attachment in its setup pose (until the animation moves on).</summary>
    public void SetToSetupPose()
    {
        Poser?.Stale = false;
        SetupPose();
    }

    internal void SetupPose()
    {
        foreach (var b in BoneArray) b.SetToSetupPose();
        foreach (var a in AttachmentArray) a.SetToSetupPose();
    }

    /// <summary>Recomputes every bone's skeleton-space transform from the local poses (parents come first).</summary>
    public void UpdateWorldTransforms()
    {
        EnsurePosed();
        ComputeTransforms();
    }

    internal void ComputeTransforms()
    {
        var flip = FlipX ? Matrix3x2.CreateScale(-1f, 1f) : Matrix3x2.Identity;
        foreach (var b in BoneArray)
            b.PoseTransform = b.LocalTransform() * (b.Parent == null ? flip : b.Parent.PoseTransform);
    }

    internal Vector3 ToWorld(Vector2 p) =>
        Owner is { } owner ? owner.Transform.TransformPoint(new Vector3(p, 0f)) : new Vector3(p, 0f);
}
