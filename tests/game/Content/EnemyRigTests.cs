/*
 * Checks the rabbits' rigs, clips and portraits against what the battle asks of them. Some tests
 * only read rig or clip data: names, lengths and event times. Others need a posed skeleton, so
 * they put a figure in a headless engine, play animations by name and look at which pieces still
 * show. The kind names drive most theories and also form the asset paths, so a new kind needs a
 * rig and a portrait under the same name.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Content;

/// <summary>
/// The enemy side's art: every rig resolves with its parents, each rabbit kind can walk, strike, fall and fade (the
/// Ninja also vanish and come back), the flyer strikes from its hover, and the effects stop by themselves.
/// </summary>
public sealed class EnemyRigTests
{
    private static readonly ResourceStore Store = new(ResourceStore.DefaultRoot);

    /// <summary>
    /// Each name completes both a rig path, Rigs/rabbit_ plus the name, and a portrait path, so it
    /// must match the file names exactly.
    /// </summary>
    private static readonly string[] KindNames = ["sword", "stone", "spear", "archer", "fighter", "ninja", "gun", "poison", "knight", "flyer"];

    public static TheoryData<string> Kinds => new(KindNames);

    private static RigData Rig(string kind) => RigReader.Load(Store, "Rigs/rabbit_" + kind);

    /// <summary>
    /// Builds a lone animated figure. The rig is set before the object joins the engine, and one
    /// frame is run so that the skeleton and animation state are ready for the caller.
    /// </summary>
    private static (HeadlessRunner Run, SkeletonAnimator Animator) Figure(string kind)
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject(kind);
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.Rig = Rig(kind);
        run.Engine.Add(obj);
        run.Step();
        return (run, animator);
    }

    /// <summary>
    /// A piece counts as showing only if it is switched on and not fully transparent, so hiding and
    /// fading both remove it.
    /// </summary>
    private static List<string> Showing(Skeleton skeleton) =>
        [.. skeleton.Attachments.Where(a => a.Visible && a.Color.A > 0).Select(a => a.Name)];

    [Fact]
    public void Every_rig_loads_with_its_parents_folded_in()
    {
        var rigs = Store.List("Rigs");
        // The shared base rig must be in the list, which also proves that the loop below has
        // something to load.
        Assert.Contains("Rigs/rabbit", rigs);
        foreach (var path in rigs) Assert.NotEmpty(RigReader.Load(Store, path).Attachments);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_has_the_bones_and_animations_the_battle_names(string kind)
    {
        var rig = Rig(kind);
        foreach (var bone in (string[])["root", "effectPlace", "stun"]) Assert.True(rig.FindBone(bone) >= 0, $"{kind}: no bone '{bone}'");
        foreach (var (name, shortest, longest) in (ReadOnlySpan<(string, float, float)>)[("idle", 1f, 1.5f), ("walk", 0.5f, 0.7f), ("skill1", 0.4f, 0.9f), ("die", 0.4f, 2f)])
        {
            var anim = rig.FindAnimation(name);
            Assert.True(anim != null, $"{kind}: no '{name}'");
            Assert.InRange(anim.Duration, shortest, longest);
        }
        var skill1 = rig.FindAnimation("skill1")!;
        var blow = Assert.Single(skill1.Events, e => e.Name == "attack");
        // The single blow keeps 0.1 second clear of both ends: in a 0.4 second strike it must fall
        // between 0.1 and 0.3.
        Assert.InRange(blow.Time, 0.1f, skill1.Duration - 0.1f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Feet_stand_on_the_rig_origin(string kind)
    {
        var (_, animator) = Figure(kind);
        var skeleton = animator.Skeleton;
        // The frame run by Figure may have moved the bones, so the pose is reset and the world
        // positions worked out again before measuring.
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransforms();
        var foot = skeleton.FindAttachment("legF")!;
        // Height of the bone plus the lowest point of its drawing: a bone at 0.30 with art
        // reaching down to -0.32 puts the sole at -0.02, which is in range. Turn and scale of the
        // bone are not counted.
        float sole = foot.Bone.SkeletonPosition.Y + foot.Data.Art.Min.Y;
        Assert.InRange(sole, -0.07f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Death_fades_every_piece_out(string kind)
    {
        var (run, animator) = Figure(kind);
        var die = animator.AnimationState.SetAnimation("die", false);
        // Runs slightly past the end so that the last key of the fade has been applied.
        run.RunSeconds(die.Animation.Duration + 0.1f);
        Assert.Empty(Showing(animator.Skeleton));
    }

    [Fact]
    public void The_flyer_strikes_once_per_beat_of_its_hover()
    {
        // The flyer's attack event sits in its walk animation, so walk has to carry exactly one
        // and idle none, or it would strike while idling.
        var walk = Rig("flyer").FindAnimation("walk")!;
        var blow = Assert.Single(walk.Events, e => e.Name == "attack");
        Assert.InRange(blow.Time, 0f, walk.Duration);
        Assert.DoesNotContain(Rig("flyer").FindAnimation("idle")!.Events, e => e.Name == "attack");
    }

    [Fact]
    public void The_ninja_vanishes_stays_hidden_and_comes_back_whole()
    {
        var (run, animator) = Figure("ninja");
        var state = animator.AnimationState;
        // Counted before anything plays, as the measure of a complete ninja for the last step.
        int whole = Showing(animator.Skeleton).Count;

        var vanish = state.SetAnimation("skill2", false);
        run.RunSeconds(vanish.Animation.Duration + 0.05f);
        state.SetAnimation("skill3", false);
        // The order matters: skill2 hides the ninja, skill3 must keep it hidden, and only skill4
        // brings it back.
        run.RunSeconds(0.3f);
        Assert.Empty(Showing(animator.Skeleton));

        var back = state.SetAnimation("skill4", false);
        run.RunSeconds(back.Animation.Duration + 0.05f);
        Assert.Equal(whole, Showing(animator.Skeleton).Count);
        // The puff is checked by name because an equal count alone could hide a leftover puff
        // standing in for a missing piece.
        Assert.False(animator.Skeleton.FindAttachment("puff")!.Visible);
    }

    [Theory]
    [InlineData("gun")]
    [InlineData("poison")]
    public void Shots_leave_from_the_weapon_in_front(string kind)
    {
        var (_, animator) = Figure(kind);
        // The bone that shots start from is read in the skeleton's own space, so the figure's
        // place in the scene plays no part.
        var mouth = animator.Skeleton.FindBone("effectPlace")!.SkeletonPosition;
        Assert.True(mouth.X < -0.35f, $"{kind}: effectPlace x {mouth.X} is not ahead of the face (units face −x)");
        Assert.InRange(mouth.Y, 0.25f, 0.9f);
    }

    [Theory]
    [InlineData("poison_shot", "fly", true, 0.2f, 1f)]
    [InlineData("stun", "play", true, 0.3f, 1.5f)]
    [InlineData("gun_flash", "play", false, 0.2f, 0.3f)]
    [InlineData("poison_splash", "play", false, 0.3f, 0.5f)]
    [InlineData("smoke", "play", false, 0.3f, 0.6f)]
    public void Clips_loop_or_end_themselves(string clip, string state, bool loops, float shortest, float longest)
    {
        var set = ClipSet.Parse(clip, Store.ReadText($"Templates/Clips/{clip}.json"));
        // A missing state fails with its name in the message instead of a bare index error.
        var s = set.States[set.IndexOf(state) is int i and >= 0 ? i : throw new Xunit.Sdk.XunitException($"{clip}: no state '{state}'")];
        Assert.Equal(loops, s.Loop);
        Assert.InRange(s.Length, shortest, longest);
        // A looping clip must not end itself, while a one-shot needs exactly one ending call,
        // placed at its full length.
        if (loops) Assert.DoesNotContain(s.Events, e => e.Operation == "EndAnimation");
        else Assert.Equal(s.Length, Assert.Single(s.Events, e => e.Operation == "EndAnimation").Time, 3);
    }

    [Fact]
    public void Sprites_exist_and_portraits_fill_a_unit_box()
    {
        foreach (var name in (string[])["stun_marker", "poison_shot"])
            Assert.NotEmpty(VectorArtReader.ReadDrawing(name, Store.ReadText($"Art/{name}.json")).Shapes);
        foreach (var kind in KindNames)
        {
            var portrait = VectorArtReader.ReadDrawing(kind, Store.ReadText($"Art/portrait_rabbit_{kind}.json"));
            // The frame is exactly one unit, but the drawn width may run from 0.7 to 1.15, so a
            // portrait can overlap its frame a little without being too small.
            Assert.Equal(new System.Numerics.Vector2(1f), portrait.FrameSize);
            Assert.InRange(portrait.Size.X, 0.7f, 1.15f);
        }
    }
}
