/*
 * Measures the rigs and portraits found under the default resource root against one table, Kinds,
 * which supplies both the theory cases and their expected values. Names, durations, event times
 * and colour timelines are read straight from the loaded rig data. The stance test goes further:
 * it poses a skeleton to measure feet and head, then plays each attack in a headless engine to
 * find where the effect bone is when the event fires. The resource store is static and only read
 * here, while skeletons and runners are built anew for each call. A new kind needs its row in the
 * table together with its rig and its portrait.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Content;

/// <summary>
/// The player's unit rigs and deploy-button portraits: every kind resolves onto the shared turtle body and carries
/// the animations, bones and attack events that the unit code plays, stands on its feet and fades out when it dies.
/// </summary>
public sealed class TurtleRigTests
{
    private static readonly ResourceStore Store = new(ResourceStore.DefaultRoot);

    // Kind name, whether it has a second attack ("skill2" raising "attack2"), and the range of its height from feet to
    // the top of its head, in rig units.
    private static readonly (string Kind, bool Skill2, float MinHeight, float MaxHeight)[] Kinds =
    [
        ("swordman", false, 1.0f, 1.4f), ("archer", true, 1.0f, 1.4f), ("spear", false, 1.0f, 1.4f),
        ("shield", false, 1.0f, 1.4f), ("paladin", false, 1.0f, 1.4f), ("gunner", false, 1.0f, 1.4f),
        ("blaster", false, 1.0f, 1.4f), ("dark_archer", true, 1.0f, 1.4f), ("bomber", false, 1.0f, 1.4f),
        ("mage", false, 1.0f, 1.4f), ("wizard", false, 1.0f, 1.4f), ("witcher", true, 1.0f, 1.4f),
        ("punisher", false, 1.0f, 1.4f), ("giant", true, 1.9f, 2.3f), ("firetouch", true, 1.0f, 1.4f),
        ("angel", true, 1.0f, 1.4f), ("summon", false, 0.7f, 1.0f),
    ];

    /// <summary>
    /// Only the name is handed to a theory; a test that needs the other columns looks the row up
    /// again with Single, which throws if a kind is listed twice.
    /// </summary>
    public static TheoryData<string> KindNames() => [.. Kinds.Select(k => k.Kind)];

    /// <summary>
    /// The path has the form that Store.List returns: folder, prefix and kind, without an
    /// extension.
    /// </summary>
    private static RigData Rig(string kind) => RigReader.Load(Store, "Rigs/turtle_" + kind);

    /// <summary>
    /// Reset comes before the transform update, because the positions measured later are worked out
    /// from the pose set at that moment. The scene object joins no engine here, so no animation
    /// moves the bones afterwards.
    /// </summary>
    private static Skeleton SetupPose(RigData rig)
    {
        var animator = new SceneObject(rig.Name).AddComponent<SkeletonAnimator>();
        animator.Rig = rig;
        var skeleton = animator.Skeleton;
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransforms();
        return skeleton;
    }

    [Fact]
    public void The_rigs_folder_holds_exactly_the_turtle_kinds()
    {
        // Rigs without the turtle prefix are left out of the comparison. Both sides are sorted
        // ordinally and compared as lists, so a missing rig, an extra one or a doubled row in the
        // table fails.
        var shipped = Store.List("Rigs").Where(r => r.StartsWith("Rigs/turtle_", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(Kinds.Select(k => "Rigs/turtle_" + k.Kind).Order(StringComparer.Ordinal), shipped);
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Each_kind_has_the_animations_bones_and_attack_events_its_unit_plays(string kind)
    {
        var rig = Rig(kind);
        bool skill2 = Kinds.Single(k => k.Kind == kind).Skill2;
        foreach (var bone in new[] { "root", "effectPlace", "stun" })
            Assert.True(rig.FindBone(bone) >= 0, $"{kind}: no bone '{bone}'");

        var names = rig.Animations.Select(a => a.Name).ToHashSet();
        foreach (var anim in new[] { "idle", "walk", "skill1", "die" })
            Assert.True(names.Contains(anim), $"{kind}: no animation '{anim}'");
        // This works in both directions: a kind marked without a second attack must not carry
        // "skill2" either.
        Assert.Equal(skill2, names.Contains("skill2"));

        AssertOneStrike(kind, Anim(rig, "skill1"), "attack1", "attack2");
        if (skill2) AssertOneStrike(kind, Anim(rig, "skill2"), "attack2", "attack1");
        Assert.InRange(Anim(rig, "idle").Duration, 1f, 1.5f);
        Assert.InRange(Anim(rig, "walk").Duration, 0.5f, 0.7f);
        // The three event lists are joined, so a single event in any of them fails the kind;
        // otherwise a unit could raise an attack while standing, walking or dying.
        Assert.Empty(Anim(rig, "idle").Events.Concat(Anim(rig, "walk").Events).Concat(Anim(rig, "die").Events));
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so callers never get a null
    /// animation.
    /// </summary>
    private static AnimationData Anim(RigData rig, string name) => rig.Animations.Single(a => a.Name == name);

    // One blow per attack, after an anticipation and before the recovery, and never the other attack's event.
    private static void AssertOneStrike(string kind, AnimationData attack, string ev, string other)
    {
        Assert.InRange(attack.Duration, 0.4f, 0.9f);
        var strikes = attack.Events.Where(e => e.Name == ev).ToList();
        Assert.True(strikes.Count == 1, $"{kind} {attack.Name}: {strikes.Count} '{ev}' events");
        // The window moves with the length of the attack: at 0.6 s the event must fall between 0.1
        // and 0.45 s, and at the shortest allowed length, 0.4 s, between 0.1 and 0.25 s.
        Assert.InRange(strikes[0].Time, 0.1f, attack.Duration - 0.15f);
        Assert.DoesNotContain(attack.Events, e => e.Name == other);
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Dying_fades_every_attachment_out_completely(string kind)
    {
        var rig = Rig(kind);
        var die = Anim(rig, "die");
        foreach (var attachment in rig.Attachments)
        {
            // Timelines point at attachments by index, not by name. Exactly one is required for
            // each attachment, since a part without one would stay visible after the rest has
            // faded.
            var fade = die.ColorTimelines.Where(t => t.Attachment == attachment.Index).ToList();
            Assert.True(fade.Count == 1, $"{kind}: '{attachment.Name}' does not fade when it dies");
            // Only the two ends are checked: opaque at the start and fully transparent at the
            // animation's last moment. The curve between them is free.
            Assert.Equal(255, fade[0].Sample(0f).A);
            Assert.Equal(0, fade[0].Sample(die.Duration).A);
        }
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Each_kind_stands_on_its_feet_and_shoots_from_in_front(string kind)
    {
        var (_, _, minHeight, maxHeight) = Kinds.Single(k => k.Kind == kind);
        var skeleton = SetupPose(Rig(kind));
        // The lower of the two legs counts as the ground contact, so a rig may draw one foot a
        // little higher than the other.
        float feet = MathF.Min(Extent(skeleton, "legF").Bottom, Extent(skeleton, "legB").Bottom);
        float head = Extent(skeleton, "head").Top;
        // The feet's outline may dip just below the ground line; the fill stands on it.
        Assert.InRange(feet, -0.07f, 0.01f);
        // Height is measured from the feet, not from zero: feet at -0.05 and a head top at 1.2
        // give 1.25, which is inside 1.0 to 1.4.
        Assert.InRange(head - feet, minHeight, maxHeight);

        Assert.True(skeleton.FindBone("stun")!.SkeletonPosition.Y > head, $"{kind}: the stun marker is not above the head");
        foreach (var attack in Kinds.Single(k => k.Kind == kind).Skill2 ? new[] { "skill1", "skill2" } : ["skill1"])
        {
            var muzzle = MuzzleAtStrike(kind, attack);
            // Front is positive X. With the head top at 1.2 the blow must leave from a height
            // between 0.2 and 2.0.
            Assert.True(muzzle.X > 0.1f && muzzle.Y > 0.2f && muzzle.Y < head + 0.8f, $"{kind} {attack}: the blow leaves from {muzzle}");
        }
    }

    // Where the effect bone is, relative to the unit's feet, at the moment the attack's event fires.
    private static Vector2 MuzzleAtStrike(string kind, string attack)
    {
        var run = new HeadlessRunner();
        var figure = new SceneObject(kind);
        var animator = figure.AddComponent<SkeletonAnimator>();
        animator.RigPath = "Rigs/turtle_" + kind;
        figure.AddComponent<SkeletonRenderer>();
        run.Engine.Add(figure);
        Vector2? at = null;
        // The position has to be read inside the handler, because the animation runs on into its
        // recovery afterwards; ??= keeps the first event's position if more follow. The handler is
        // attached before the run starts, or the strike would be missed.
        animator.AnimationState.Event += (_, e) => at ??= animator.Skeleton.FindBone("effectPlace")!.SkeletonPosition;
        animator.AnimationState.SetAnimation(attack, false);
        // One second outlasts the longest attack that AssertOneStrike accepts, 0.9 s, so the event
        // has time to fire.
        run.RunSeconds(1f);
        return at ?? throw new InvalidOperationException($"{kind} {attack}: no event fired");
    }

    // Vertical extent of an attachment's art in the setup pose (its bone is upright there).
    private static (float Bottom, float Top) Extent(Skeleton skeleton, string attachment)
    {
        var a = skeleton.FindAttachment(attachment)!;
        var m = a.Bone.SkeletonTransform;
        // The corners are ordered again after the transform, since a bone that flips the Y axis
        // would turn the art's Min into its upper edge.
        float y0 = Vector2.Transform(a.Data.Art.Min, m).Y, y1 = Vector2.Transform(a.Data.Art.Max, m).Y;
        return (MathF.Min(y0, y1), MathF.Max(y0, y1));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Each_portrait_fills_its_square_box(string kind)
    {
        string path = "Art/portrait_" + kind;
        var art = VectorArtReader.ReadDrawing(path, Store.ReadText(path));
        Assert.Equal(new Vector2(1f, 1f), art.FrameSize);
        Assert.Equal(new Vector2(-0.5f, -0.5f), art.FrameMin);
        Assert.True(art.Shapes.Count >= 8, $"{path}: only {art.Shapes.Count} shapes");
        // The frame runs from -0.5 to 0.5 on both axes, so this lets the art overrun each edge by
        // 0.06.
        Assert.True(art.Min.X >= -0.56f && art.Min.Y >= -0.56f && art.Max.X <= 0.56f && art.Max.Y <= 0.56f,
            $"{path}: spills out of its box ({art.Min} to {art.Max})");
        // The longer side must exceed 0.85 and the shorter 0.6: art of 0.9 by 0.7 passes, while
        // 0.9 by 0.5 fails.
        Assert.True(MathF.Max(art.Size.X, art.Size.Y) > 0.85f && MathF.Min(art.Size.X, art.Size.Y) > 0.6f, $"{path}: leaves its box half empty ({art.Size})");
    }
}
