/*
 * Compares two skeletons that get the same commands and differ only in how often their pose is
 * read. Animator builds each from the shared Rig, and Pose turns a skeleton into text that is
 * equal only if the floats match bit for bit. Any state that advanced only on a read would make
 * the rarely read one drift and fail the comparison. A second test checks that parts left unkeyed
 * by a new animation return to their setup values.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

/// <summary>
/// A skeleton is posed when it is read, not at every step: one read every frame and one read only now and then
/// must hold the same pose, bit for bit, through blends, switches, events and a flip.
/// </summary>
public class LazyPoseTests
{
    /// <summary>
    /// The bones form one chain, so a change to the body or arm also moves the hand. The two
    /// animations overlap only on the arm: "walk" alone keys body and shell, "strike" alone keys
    /// hand and fist. Switching between them therefore covers both blended and released parts.
    /// </summary>
    private const string Json = """
    {
      "mix": 0.2,
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 0.5, "rotation": 5 },
        { "name": "arm", "parent": "body", "x": 1, "scaleX": 1.5 },
        { "name": "hand", "parent": "arm", "x": 0.5 }
      ],
      "attachments": [
        { "name": "shell", "bone": "body", "color": "#80FF80", "shapes": [ { "type": "circle", "r": 0.3, "fill": "#7FC36B" } ] },
        { "name": "fist", "bone": "hand", "visible": false, "shapes": [ { "type": "circle", "r": 0.1, "fill": "#7FC36B" } ] }
      ],
      "animations": {
        "walk": {
          "duration": 0.6,
          "bones": { "body": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.3, "y": 0.1, "curve": "easeInOut" }, { "time": 0.6, "y": 0 } ] },
                     "arm": { "rotate": [ { "time": 0, "value": -20 }, { "time": 0.6, "value": 20 } ] } },
          "attachments": { "shell": { "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 0.6, "color": "#FF0000FF" } ] } }
        },
        "strike": {
          "duration": 0.5,
          "bones": { "hand": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.25, "x": 2, "y": 0.5 } ] },
                     "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 } ] } },
          "attachments": { "fist": { "visible": [ { "time": 0, "value": true }, { "time": 0.4, "value": false } ] } },
          "events": [ { "time": 0.2, "name": "hit" } ]
        }
      }
    }
    """;

    private static readonly RigData Rig = RigReader.Parse("Rigs/lazy", Json);

    [Fact]
    public void A_skeleton_read_now_and_then_holds_the_pose_of_one_read_every_frame()
    {
        var run = new HeadlessRunner();
        var eager = Animator(run, "eager", new Vector3(1f, 2f, 0f));
        var lazy = Animator(run, "lazy", new Vector3(1f, 2f, 0f));
        var eagerHits = new List<Vector3>();
        var lazyHits = new List<Vector3>();
        // Reading the hand inside the handler forces a pose in the middle of a step, so the lazy
        // skeleton must already give the right position at the moment of the event.
        eager.AnimationState.Event += (_, _) => eagerHits.Add(eager.Skeleton.FindBone("hand")!.WorldPosition);
        lazy.AnimationState.Event += (_, _) => lazyHits.Add(lazy.Skeleton.FindBone("hand")!.WorldPosition);

        for (int frame = 0; frame < 400; frame++)
        {
            // Switches mid-blend and mid-pass, a replay of the same animation, a flip, a clear.
            string? next = (frame % 97) switch
            {
                0 => "walk",
                13 or 50 => "strike",
                20 => "walk",
                60 => "strike",
                _ => null,
            };
            foreach (var a in (ReadOnlySpan<SkeletonAnimator>)[eager, lazy])
            {
                // Both animators get the same commands before the shared step, so reading is the
                // only difference between them.
                if (next != null) a.AnimationState.SetAnimation(next, loop: next == "walk");
                if (frame == 150) a.Skeleton.FlipX = true;
                if (frame == 250) a.AnimationState.ClearTracks();
            }
            run.Step();
            var seen = Pose(eager.Skeleton);
            // The lazy skeleton is posed here only when the condition holds, on 12 of the 400
            // frames. Frame 251 is added because the tracks were cleared at 250 and no animation
            // starts again until 254.
            if (frame % 37 == 0 || frame == 251) Assert.Equal(seen, Pose(lazy.Skeleton));
        }
        // Two empty lists would be equal too, so this makes sure that events did fire.
        Assert.NotEmpty(eagerHits);
        Assert.Equal(eagerHits, lazyHits);
    }

    [Fact]
    public void A_part_the_new_animation_does_not_key_goes_back_to_its_setup_pose()
    {
        var run = new HeadlessRunner();
        var a = Animator(run, "unit", Vector3.Zero);
        var shell = a.Skeleton.FindAttachment("shell")!;
        var body = a.Skeleton.FindBone("body")!;
        a.AnimationState.SetAnimation("walk", true);
        run.RunSeconds(0.5f);
        Assert.NotEqual(Rig.Attachments[0].Color, shell.Color);

        a.AnimationState.SetAnimation("strike", false);
        // Longer than the 0.2 second mix, so the walk has been fully blended out.
        run.RunSeconds(0.3f);

        // Compared exactly, since a released part takes back its setup values and does not merely
        // come close. The body returns to y 0.5, without the lift that the walk added.
        Assert.Equal(Rig.Attachments[0].Color, shell.Color);
        Assert.Equal((0f, 0.5f, 5f), (body.X, body.Y, body.Rotation));
    }

    private static SkeletonAnimator Animator(HeadlessRunner run, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.Rig = Rig;
        run.Engine.Add(obj);
        return animator;
    }

    /// <summary>Every bone's transform and every attachment's colour and visibility, as bits.</summary>
    private static List<string> Pose(Skeleton s) =>
        [
            .. s.Bones.Select(b => $"{b.Name} {Bits(b.SkeletonTransform.M11)} {Bits(b.SkeletonTransform.M12)} {Bits(b.SkeletonTransform.M21)} "
                + $"{Bits(b.SkeletonTransform.M22)} {Bits(b.SkeletonTransform.M31)} {Bits(b.SkeletonTransform.M32)} {Bits(b.X)} {Bits(b.Rotation)}"),
            .. s.Attachments.Select(a => $"{a.Name} {a.Color} {a.Visible}"),
        ];

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 count as different, and no
    /// tolerance can hide a small drift.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
