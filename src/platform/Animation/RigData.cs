namespace ShellSiege.Platform;

/// <summary>A bone of a rig: its parent (bones come after their parent) and its setup pose relative to it.</summary>
public sealed record BoneData(string Name, int Index, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>Vector art drawn on a bone, in the bone's own units; its setup colour multiplies the art.</summary>
public sealed class AttachmentData
{
    internal AttachmentData(string name, int index, int bone, IReadOnlyList<Shape> shapes, Color32 color, bool visible)
    {
        Name = name;
        Index = index;
        Bone = bone;
        Shapes = shapes;
        Color = color;
        Visible = visible;
        Art = new VectorDrawing(name, shapes);
    }

    public string Name { get; }
    /// <summary>Place in the draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }
    public int Bone { get; }
    public IReadOnlyList<Shape> Shapes { get; }
    public Color32 Color { get; }
    public bool Visible { get; }

    /// <summary>The shapes with their bounds; the bone's origin is the pivot.</summary>
    public VectorDrawing Art { get; }
}

/// <summary>A named moment of an animation ("hit", "shoot" …) that handlers hear of.</summary>
public sealed class AnimationEvent(string name, float time)
{
    public string Name { get; } = name;
    public float Time { get; } = time;

    public override string ToString() => $"{Name}@{Time}";
}

public enum BoneProperty { Rotate, Translate, Scale }

/// <summary>Keys of one bone property. Rotation adds degrees to the setup pose, translation adds, scale multiplies.</summary>
public sealed record BoneTimeline(int Bone, BoneProperty Property, FloatTimeline Keys);

/// <summary>Keyed colour of an attachment (replaces its setup colour).</summary>
public sealed class ColorTimeline
{
    internal ColorTimeline(int attachment, float[] times, Color32[] colors, CurveKind[] curves)
    {
        Attachment = attachment;
        Times = times;
        Colors = colors;
        CurveKinds = curves;
    }

    public int Attachment { get; }
    internal float[] Times { get; }
    internal Color32[] Colors { get; }
    internal CurveKind[] CurveKinds { get; }

    public Color32 Sample(float time)
    {
        int i = Math.Max(Curves.Segment(Times, time), 0);
        if (i >= Times.Length - 1) return Colors[i];
        return Color32.Lerp(Colors[i], Colors[i + 1], Curves.Fraction(Times, CurveKinds, i, time));
    }
}

/// <summary>Keyed visibility of an attachment; always stepped.</summary>
public sealed class VisibilityTimeline
{
    internal VisibilityTimeline(int attachment, float[] times, bool[] visible)
    {
        Attachment = attachment;
        Times = times;
        Visible = visible;
    }

    public int Attachment { get; }
    internal float[] Times { get; }
    internal bool[] Visible { get; }

    public bool Sample(float time) => Visible[Math.Max(Curves.Segment(Times, time), 0)];
}

/// <summary>One animation of a rig: keyed bones and attachments, events sorted by time, and its duration.</summary>
public sealed class AnimationData
{
    internal AnimationData(string name, float duration, BoneTimeline[] bones, ColorTimeline[] colors,
        VisibilityTimeline[] visibility, AnimationEvent[] events)
    {
        Name = name;
        Duration = duration;
        boneTimelines = bones;
        colorTimelines = colors;
        visibilityTimelines = visibility;
        EventArray = events;
    }

    private readonly BoneTimeline[] boneTimelines;
    private readonly ColorTimeline[] colorTimelines;
    private readonly VisibilityTimeline[] visibilityTimelines;

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<BoneTimeline> BoneTimelines => boneTimelines;
    public IReadOnlyList<ColorTimeline> ColorTimelines => colorTimelines;
    public IReadOnlyList<VisibilityTimeline> VisibilityTimelines => visibilityTimelines;
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal AnimationEvent[] EventArray { get; }

    /// <summary>Poses the skeleton at a time of this animation, on top of its setup pose.</summary>
    internal void Apply(Skeleton skeleton, float time)
    {
        var bones = skeleton.BoneArray;
        foreach (var t in boneTimelines)
        {
            var bone = bones[t.Bone];
            var data = bone.Data;
            t.Keys.Sample(time, out float x, out float y);
            switch (t.Property)
            {
                case BoneProperty.Rotate:
                    bone.PoseRotation = data.Rotation + x;
                    break;
                case BoneProperty.Translate:
                    bone.PoseX = data.X + x;
                    bone.PoseY = data.Y + y;
                    break;
                default:
                    bone.PoseScaleX = data.ScaleX * x;
                    bone.PoseScaleY = data.ScaleY * y;
                    break;
            }
        }
        var attachments = skeleton.AttachmentArray;
        foreach (var t in colorTimelines) attachments[t.Attachment].PoseColor = t.Sample(time);
        foreach (var t in visibilityTimelines) attachments[t.Attachment].PoseVisible = t.Sample(time);
    }
}

/// <summary>
/// A skeleton rig loaded from <c>Resources/Rigs/*.json</c>: bones, attachments in draw order and animations.
/// Immutable and shared by every skeleton made from it.
/// </summary>
public sealed class RigData
{
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> attachmentIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationData> animations;

    internal RigData(string name, BoneData[] bones, AttachmentData[] attachments, Dictionary<string, AnimationData> animations, float defaultMix)
    {
        Name = name;
        Bones = bones;
        Attachments = attachments;
        this.animations = animations;
        DefaultMix = defaultMix;
        foreach (var b in bones) boneIndex[b.Name] = b.Index;
        foreach (var a in attachments) attachmentIndex[a.Name] = a.Index;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<AttachmentData> Attachments { get; }
    public IReadOnlyCollection<AnimationData> Animations => animations.Values;

    /// <summary>Seconds over which a newly set animation blends in from the pose it replaces (0: cut).</summary>
    public float DefaultMix { get; }

    public int FindBone(string name) => boneIndex.TryGetValue(name, out int i) ? i : -1;

    public int FindAttachment(string name) => attachmentIndex.TryGetValue(name, out int i) ? i : -1;

    public AnimationData? FindAnimation(string name) => animations.GetValueOrDefault(name);
}
