/*
 * Drives SkeletonAnimator through engine frames and checks when events and completions arrive,
 * when waiting routines resume, and where bones end up. A typical test takes a scene from
 * RigFixture, attaches a Journal, sets an animation, runs time forward and then reads the journal
 * or the skeleton. Subscribing has to come before the first frame, or events at time 0 would be
 * missed. Tests of long frames build their own Engine so that they can choose the frame length.
 * Fighter and Looper are behaviours whose routines wait on animations.
 */
using System.Collections;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

public class SkeletonAnimatorTests
{
    /// <summary>
    /// Used as the tolerance for timing: an event is noticed by the frame that passes its time, so
    /// it may arrive up to one frame late.
    /// </summary>
    private const float Frame = Clock.FixedDelta;

    /// <summary>Writes every event and completion, with the real time it arrived at.</summary>
    private sealed class Journal
    {
        public readonly List<(string What, double At)> Lines = [];

        /// <summary>
        /// The animator's object must already be in an engine, because the clock is read from it
        /// here. Lines are added in the order the callbacks arrive, which lets tests compare events
        /// and completions in one sequence.
        /// </summary>
        public Journal(SkeletonAnimator animator)
        {
            var clock = animator.Engine.Clock;
            animator.AnimationState.Event += (entry, e) => Lines.Add((e.Name, clock.RealTime));
            animator.AnimationState.Complete += entry => Lines.Add(($"complete {entry.AnimationName}", clock.RealTime));
        }

        public IEnumerable<string> Names => Lines.Select(l => l.What);
    }

    /// <summary>
    /// Expected real time is 0.4 divided by both scales: at half speed on either one, 0.4 / 0.5 =
    /// 0.8 s, and at double speed 0.4 / 2 = 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.4)]
    [InlineData(0.5f, 1f, 0.8)]
    [InlineData(1f, 0.5f, 0.8)]
    [InlineData(2f, 1f, 0.2)]
    public void Event_fires_once_in_the_frame_that_crosses_its_time(float ownScale, float gameScale, double expectedAt)
    {
        var (run, animator) = RigFixture.Scene();
        var journal = new Journal(animator);
        run.Engine.Clock.TimeScale = gameScale;
        animator.AnimationState.TimeScale = ownScale;
        animator.AnimationState.SetAnimation("strike", false);

        // Three seconds outlast the slowest case, where strike takes 2 s, so a repeated event
        // would be seen too.
        run.RunSeconds(3f);

        var hits = journal.Lines.Where(l => l.What == "hit").ToList();
        var hit = Assert.Single(hits);
        // The small margin absorbs floating-point error in the summed frame times; the upper bound
        // adds the one frame in which the event is noticed.
        Assert.InRange(hit.At, expectedAt - 1e-4, expectedAt + Frame + 1e-4);
    }

    [Fact]
    public void At_time_scale_zero_nothing_advances_and_nothing_fires()
    {
        var (run, animator) = RigFixture.Scene();
        var journal = new Journal(animator);
        var entry = animator.AnimationState.SetAnimation("strike", false);
        animator.AnimationState.TimeScale = 0f;

        run.RunFrames(120);

        Assert.Empty(journal.Lines);
        Assert.Equal(0f, entry.TrackTime);
        Assert.Equal(0f, animator.Skeleton.FindBone("arm")!.Rotation);

        // Once released, the animation starts from 0 rather than catching up on the frozen frames:
        // after 0.5 s it has passed "hit" at 0.4 but not "late" at 0.9.
        animator.AnimationState.TimeScale = 1f;
        run.RunSeconds(0.5f);
        Assert.Equal(["hit"], journal.Names);
    }

    [Fact]
    public void A_one_shot_completes_once_and_a_loop_at_the_end_of_every_pass()
    {
        // Two animators share one rig and one engine, so the test also shows that their playback
        // states stay apart.
        var (run, once) = RigFixture.Scene();
        var loopObj = new SceneObject("looper");
        var loop = loopObj.AddComponent<SkeletonAnimator>();
        loop.Rig = RigFixture.Rig;
        run.Engine.Add(loopObj);
        var onceJournal = new Journal(once);
        var loopJournal = new Journal(loop);
        var shot = once.AnimationState.SetAnimation("strike", false);
        loop.AnimationState.SetAnimation("tick", true);

        // Runs just past 2 s so that the fourth pass of the 0.5 s loop is sure to have ended
        // despite rounding.
        run.RunSeconds(2.01f);

        Assert.Single(onceJournal.Lines, l => l.What == "complete strike");
        Assert.True(shot.IsComplete);
        // A finished one-shot holds its last key, 90 degrees, for the second after its end.
        Assert.Equal(90f, once.Skeleton.FindBone("arm")!.Rotation, 3);
        var passes = loopJournal.Lines.Where(l => l.What == "complete tick").Select(l => l.At).ToList();
        Assert.Equal(4, passes.Count);
        // Pass i must end at 0.5 * (i + 1) seconds, which also shows that lateness does not build
        // up from pass to pass.
        for (int i = 0; i < passes.Count; i++) Assert.InRange(passes[i], 0.5 * (i + 1) - 1e-4, 0.5 * (i + 1) + Frame + 1e-4);
        // Each pass fires its events again, in order.
        Assert.Equal(5, loopJournal.Lines.Count(l => l.What == "tick"));
        // Tick falls at 0, 0.5, 1.0, 1.5 and 2.0 s, five times, while tock falls at 0.25, 0.75,
        // 1.25 and 1.75 s, four times.
        Assert.Equal(4, loopJournal.Lines.Count(l => l.What == "tock"));
    }

    [Fact]
    public void A_long_frame_delivers_every_event_and_completion_in_order()
    {
        // With RethrowExceptions set, an exception raised inside the frame fails the test instead
        // of staying within the engine.
        var engine = new Engine { RethrowExceptions = true };
        var obj = new SceneObject("unit");
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.Rig = RigFixture.Rig;
        engine.Add(obj);
        var journal = new Journal(animator);
        animator.AnimationState.SetAnimation("tick", true);
        // A frame of 0.1 s now moves the animation by a whole second, two passes of "tick".
        engine.Clock.TimeScale = 10f;

        engine.Frame(0.1f);

        // The end of a pass is reported before the start event of the next, so at 0.5 s "complete
        // tick" precedes "tick". The final tick belongs to the third pass, which begins exactly at
        // 1.0 s.
        Assert.Equal(["tick", "tock", "complete tick", "tick", "tock", "complete tick", "tick"], journal.Names);

        journal.Lines.Clear();
        // Over two such frames strike gets twice its length, yet its events and its completion are
        // each reported once.
        animator.AnimationState.SetAnimation("strike", false);
        engine.Frame(0.1f);
        engine.Frame(0.1f);
        Assert.Equal(["hit", "late", "complete strike"], journal.Names);
    }

    [Fact]
    public void An_animation_set_from_an_event_handler_takes_over_at_once()
    {
        var (run, animator) = RigFixture.Scene();
        var journal = new Journal(animator);
        var state = animator.AnimationState;
        // Changes the animation from inside the callback, while the animator is still working
        // through strike. The journal subscribed earlier, so it has recorded "hit" by then.
        state.Event += (entry, e) =>
        {
            if (e.Name == "hit") state.SetAnimation("idle", true);
        };
        var strike = state.SetAnimation("strike", false);

        run.RunSeconds(2f);

        Assert.DoesNotContain("late", journal.Names);
        Assert.DoesNotContain("complete strike", journal.Names);
        Assert.Equal("hit", journal.Names.First());
        // Ended and complete differ: a replaced entry is ended, but since it did not play to its
        // end it is not complete and raises no Complete event.
        Assert.True(strike.IsEnded);
        Assert.False(strike.IsComplete);
        Assert.Equal("idle", state.Current!.AnimationName);
        var hand = animator.Skeleton.FindBone("hand")!;
        // Idle has no keys for the arm, so the arm must fall back to its setup rotation instead of
        // keeping the angle strike had reached.
        Assert.Equal(0f, animator.Skeleton.FindBone("arm")!.Rotation);
        // Arm offset 1 plus hand offset 0.5 gives x = 1.5, and idle's translate key lifts the hand
        // by 0.25.
        Assert.Equal(new Vector2(1.5f, 0.25f), hand.SkeletonPosition);
    }

    [Fact]
    public void A_handler_replacing_the_animation_on_a_long_frame_stops_the_rest_of_that_frame()
    {
        var engine = new Engine { RethrowExceptions = true };
        var obj = new SceneObject("unit");
        var animator = obj.AddComponent<SkeletonAnimator>();
        animator.Rig = RigFixture.Rig;
        engine.Add(obj);
        var journal = new Journal(animator);
        var state = animator.AnimationState;
        state.Event += (entry, e) =>
        {
            if (e.Name == "hit") state.SetAnimation("tick", true);
        };
        state.SetAnimation("strike", false);
        // One frame now covers 2 s, beyond "hit", "late" and the end of strike together, so all
        // three are due in the frame where the handler steps in.
        engine.Clock.TimeScale = 20f;

        engine.Frame(0.1f);

        // Late and the strike's completion never come; the tick loop starts on the next frame.
        Assert.Equal(["hit"], journal.Names);
        engine.Clock.TimeScale = 1f;
        // Back at normal speed, 0.1 s reaches the tick at 0 but not the tock at 0.25.
        engine.Frame(0.1f);
        Assert.Equal(["hit", "tick"], journal.Names);
    }

    private sealed class Fighter : Behaviour
    {
        /// <summary>
        /// The value -1 means the routine has not resumed, as clock times are not negative.
        /// </summary>
        public double ResumedAt = -1;

        public IEnumerator Attack(SkeletonAnimator animator)
        {
            var entry = animator.AnimationState.SetAnimation("strike", false);
            // Waits on this particular entry, while WaitOnePass asks the animation state and so
            // gets whatever is playing at that moment.
            yield return entry.WaitForComplete();
            ResumedAt = Engine.Clock.Time;
        }

        public IEnumerator WaitOnePass(SkeletonAnimator animator)
        {
            // The pause moves the start of the wait away from the start of the routine, into the
            // middle of a pass.
            yield return YielderSc.Wait01;
            yield return animator.AnimationState.WaitForComplete();
            ResumedAt = Engine.Clock.Time;
        }
    }

    [Fact]
    public void A_routine_waiting_for_completion_resumes_right_after_the_animation_ends()
    {
        var (run, animator) = RigFixture.Scene();
        var fighter = animator.Owner.AddComponent<Fighter>();
        fighter.StartRoutine(fighter.Attack(animator));

        // Stops short of the 1 s length of strike to show that the routine does not resume early.
        run.RunSeconds(0.9f);
        Assert.Equal(-1, fighter.ResumedAt);
        run.RunSeconds(0.5f);
        // Two frames are allowed: one for the animation to cross its end and one for the routine
        // to be resumed.
        Assert.InRange(fighter.ResumedAt, 1.0 - 1e-4, 1.0 + 2 * Frame + 1e-4);
    }

    [Fact]
    public void Waiting_on_a_loop_ends_with_the_pass_playing_when_the_wait_began()
    {
        var (run, animator) = RigFixture.Scene();
        var fighter = animator.Owner.AddComponent<Fighter>();
        animator.AnimationState.SetAnimation("tick", true);
        // Puts the loop 0.1 s into its second pass before the routine starts.
        run.RunSeconds(0.6f);
        fighter.StartRoutine(fighter.WaitOnePass(animator));

        run.RunSeconds(1f);

        // Wait began at 0.7 s, in the second pass, which ends at 1.0 s.
        Assert.InRange(fighter.ResumedAt, 1.0 - 1e-4, 1.0 + 2 * Frame + 1e-4);
    }

    [Fact]
    public void A_frozen_animation_keeps_its_waiter_waiting_and_a_cleared_one_lets_it_go()
    {
        var (run, animator) = RigFixture.Scene();
        var fighter = animator.Owner.AddComponent<Fighter>();
        fighter.StartRoutine(fighter.Attack(animator));
        // Freezes strike so that the entry the routine waits on cannot reach its end.
        animator.AnimationState.TimeScale = 0f;

        run.RunSeconds(3f);
        Assert.Equal(-1, fighter.ResumedAt);

        // An entry that will never finish must not hold its routine forever.
        animator.AnimationState.ClearTracks();
        run.RunFrames(2);
        // Only the fact of resuming is checked, since the time depends on when the track was
        // cleared.
        Assert.NotEqual(-1, fighter.ResumedAt);
    }

    /// <summary>
    /// The hand rests at (1.5, 0) in the skeleton. Scale 2 makes it (3, 0), the 90 degree turn (0,
    /// 3), and the move to (3, 2) gives (3, 5). Flipped, it starts from (-1.5, 0) and ends at (3,
    /// -1). At 0.5 s the arm stands at 45 degrees, so the hand is at about (1.354, 0.354), which
    /// becomes (2.707, 0.707), then (-0.707, 2.707), plus the object's position.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 3f, 5f)]
    [InlineData(true, 0f, 3f, -1f)]
    [InlineData(false, 0.5f, 3f - 0.70710677f, 2f + 2.70710677f)]
    public void Bone_world_position_follows_the_pose_and_the_moved_rotated_scaled_object(bool flip, float animTime, float x, float y)
    {
        var (run, animator) = RigFixture.Scene();
        var t = animator.Owner.Transform;
        t.LocalPosition = new Vector3(3f, 2f, 0.5f);
        t.LocalRotation = 90f;
        t.LocalScale = new Vector2(2f, 2f);
        animator.Skeleton.FlipX = flip;
        animator.AnimationState.SetAnimation("strike", false);
        run.RunSeconds(animTime);

        var world = animator.Skeleton.FindBone("hand")!.WorldPosition;

        Assert.Equal(x, world.X, 3);
        Assert.Equal(y, world.Y, 3);
        // Depth comes straight from the object's position; scale and rotation act on x and y
        // alone.
        Assert.Equal(0.5f, world.Z);
    }

    [Fact]
    public void An_event_handler_sees_the_skeleton_posed_at_the_event_moment()
    {
        var (run, animator) = RigFixture.Scene();
        animator.Owner.Transform.LocalPosition = new Vector3(-2f, 1f, 0f);
        var hand = animator.Skeleton.FindBone("hand")!;
        Vector3 seen = default;
        animator.AnimationState.Event += (_, e) =>
        {
            // Reads the position inside the callback, as the bones move on to the frame's end
            // afterwards.
            if (e.Name == "hit") seen = hand.WorldPosition;
        };
        animator.AnimationState.SetAnimation("strike", false);

        run.RunSeconds(1f);

        // At 0.4 s the arm has turned 36°.
        float a = 36f * MathF.PI / 180f;
        // Object x of -2, the arm's offset 1, then the hand's 0.5 turned by 36 degrees. Four
        // decimals are strict enough to tell the event's pose from one slightly later.
        Assert.Equal(-2f + 1f + 0.5f * MathF.Cos(a), seen.X, 4);
        Assert.Equal(1f + 0.5f * MathF.Sin(a), seen.Y, 4);
    }

    [Fact]
    public void Bone_positions_hold_under_a_parent_object_too()
    {
        var (run, animator) = RigFixture.Scene();
        var parent = run.Engine.Add(new SceneObject("squad"));
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        animator.Owner.SetParent(parent);
        // Set after SetParent, so the value is relative to the squad object.
        animator.Owner.Transform.LocalPosition = new Vector3(0f, -1f, 0f);

        // The sum is 10 from the parent plus 1.5 along the resting arm, with y from the unit
        // alone. No frame has run, so the position must follow the transforms without one.
        Assert.Equal(new Vector3(11.5f, -1f, 0f), animator.Skeleton.FindBone("hand")!.WorldPosition);
        Assert.Null(animator.Skeleton.FindBone("tail"));
    }

    [Fact]
    public void Keyed_attachment_colour_follows_the_animation()
    {
        var (run, animator) = RigFixture.Scene();
        animator.AnimationState.SetAnimation("strike", false);
        run.RunSeconds(0.5f);
        var fist = animator.Skeleton.FindAttachment("fist")!;
        // Alpha runs from 255 to 0 over 1 s, so halfway it is about 127; the range leaves room for
        // rounding and the last frame's step.
        Assert.InRange(fist.Color.A, 120, 135);
        run.RunSeconds(1f);
        // At 1.5 s strike is over and the last colour key still holds.
        Assert.Equal(0, fist.Color.A);
    }

    [Fact]
    public void Unknown_animation_is_a_clear_error()
    {
        var (_, animator) = RigFixture.Scene();
        var e = Assert.Throws<ArgumentException>(() => animator.AnimationState.SetAnimation("atack", true));
        Assert.Contains("Rigs/arm", e.Message);
        Assert.Contains("'atack'", e.Message);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_mid_event_does_not_skip_the_others()
    {
        var (run, animator) = RigFixture.Scene();
        var state = animator.AnimationState;
        var heard = new List<string>();
        // Declared as null first because the lambda refers to the variable in order to remove
        // itself.
        Action<TrackEntry, AnimationEvent>? once = null;
        once = (_, e) =>
        {
            heard.Add("once " + e.Name);
            state.Event -= once;
        };
        state.Event += once;
        state.Event += (_, e) => heard.Add("always " + e.Name);
        state.SetAnimation("tick", true);

        run.RunSeconds(0.3f);

        // The run of 0.3 s covers tick at 0 and tock at 0.25. The second handler must still hear
        // the tick during which the first one left, and the first must not hear the tock.
        Assert.Equal(["once tick", "always tick", "always tock"], heard);
    }

    private sealed class Looper : Behaviour
    {
        /// <summary>
        /// The delegates are created once in the constructor and kept in fields.
        /// </summary>
        private readonly Action<TrackEntry, AnimationEvent> onEvent;
        private readonly Action<TrackEntry> onComplete;
        private SkeletonAnimator animator = null!;
        public int Heard;

        public Looper()
        {
            onEvent = OnEvent;
            onComplete = OnComplete;
        }

        /// <summary>
        /// Subscribes before setting the animation and starting the routine, so the first tick is
        /// counted.
        /// </summary>
        protected internal override void Start()
        {
            animator = GetComponent<SkeletonAnimator>()!;
            animator.AnimationState.Event += onEvent;
            animator.AnimationState.Complete += onComplete;
            animator.AnimationState.SetAnimation("tick", true);
            StartRoutine(Fight());
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            Heard++;
            if (e.Name == "tock" && entry.CompletedPasses == 1) animator.AnimationState.SetAnimation("strike", false);
        }

        private void OnComplete(TrackEntry entry) => Heard++;

        /// <summary>
        /// Runs without end: wait for completion, start "tick" anew, pause, repeat. This keeps
        /// exercising entries, waits and timed pauses during the measured frames.
        /// </summary>
        private IEnumerator Fight()
        {
            while (true)
            {
                yield return animator.AnimationState.WaitForComplete();
                animator.AnimationState.SetAnimation("tick", true);
                yield return YielderSc.Wait01;
            }
        }
    }

    [Fact]
    public void Playing_switching_and_waiting_allocate_nothing_once_warm()
    {
        var run = new HeadlessRunner();
        var loopers = new List<Looper>();
        for (int i = 0; i < 8; i++)
        {
            var obj = new SceneObject("unit" + i);
            obj.AddComponent<SkeletonAnimator>().Rig = RigFixture.Rig;
            loopers.Add(obj.AddComponent<Looper>());
            run.Engine.Add(obj);
        }
        // The warm-up lets one-time costs, such as first calls and growing collections, happen
        // before measuring.
        run.RunFrames(600);

        // The counter covers the current thread alone, so it sees the engine's work as long as the
        // frames run on the thread that calls RunFrames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would prove little if the loopers had heard
        // no events.
        Assert.All(loopers, l => Assert.True(l.Heard > 40));
    }
}
