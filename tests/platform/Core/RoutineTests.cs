/*
 * Tests how routines are started, made to wait, stopped and reported on. Most tests put a `Host`
 * behaviour on a scene object, start an iterator or a `KeptRoutine` on it, step a `HeadlessRunner`
 * by frames or seconds, and read counters that the routine changes when it resumes. Starting runs
 * a routine at once to its first wait, so some results are there before any frame has run. A run
 * lasts 60 frames a second, which is how the expected counts are worked out. `Logged` catches what
 * the scheduler writes about odd yields and exceptions.
 */
using System.Collections;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The counters rise only after a wait has ended, so they tell how often a routine was resumed,
    /// not how often it was started.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public int Ticks;
        public int Frames;
        /// <summary>
        /// The handle of the newest copy of `Repeating`; handles of earlier copies go stale as
        /// those copies end.
        /// </summary>
        public RoutineHandle Loop;

        public IEnumerator TickEvery(float seconds)
        {
            while (true)
            {
                yield return YielderSc.Get(seconds);
                Ticks++;
            }
        }

        public IEnumerator CountEndOfFrames()
        {
            while (true)
            {
                yield return YielderSc.EndFrame;
                Frames++;
            }
        }

        /// <summary>One step, then a fresh copy of itself, keeping the newest handle.</summary>
        public IEnumerator Repeating()
        {
            yield return YielderSc.Wait01;
            Ticks++;
            // The new copy runs to its own wait inside this call. The old one then falls off its
            // end, so `Loop` must be replaced here or the chain could no longer be stopped through
            // it.
            Loop = StartRoutine(Repeating());
        }
    }

    /// <summary>
    /// The object joins the engine before the component is added, so the host is live and can start
    /// routines at once.
    /// </summary>
    private static (HeadlessRunner run, Host host) Setup()
    {
        var run = new HeadlessRunner();
        var obj = run.Engine.Add(new SceneObject("host"));
        return (run, obj.AddComponent<Host>());
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_end_of_frame_waits_go_on()
    {
        var (run, host) = Setup();
        host.StartRoutine(host.TickEvery(0.1f));
        host.StartRoutine(host.CountEndOfFrames());
        run.RunSeconds(1f);
        // 60 frames at 6 frames a tick make 10. The range allows 9, since summed float frame times
        // can push a wait's end into the next frame.
        Assert.InRange(host.Ticks, 9, 10);
        int ticks = host.Ticks, frames = host.Frames;

        run.Engine.Clock.TimeScale = 0;
        // Frames still run at time scale 0; only game time stands still. The end-of-frame counter
        // therefore gains exactly 120.
        run.RunFrames(120);
        Assert.Equal(ticks, host.Ticks);
        Assert.Equal(frames + 120, host.Frames);

        run.Engine.Clock.TimeScale = 1;
        run.RunSeconds(0.5f);
        // 30 frames hold five waits of 0.1 s; the wait that was under way at the pause shifts
        // where they fall, hence 4 or 5.
        Assert.InRange(host.Ticks, ticks + 4, ticks + 5);
    }

    [Fact]
    public void Real_time_waits_run_on_during_a_pause()
    {
        var (run, host) = Setup();
        bool done = false;
        host.StartRoutine(Once());
        run.Engine.Clock.TimeScale = 0;
        // `RunSeconds` goes by frames and not by scaled time, so it runs through the pause: 36
        // frames, past the 30 that the wait needs.
        run.RunSeconds(0.6f);
        Assert.True(done);

        IEnumerator Once()
        {
            yield return YielderSc.GetRealtime(0.5f);
            done = true;
        }
    }

    [Fact]
    public void Deactivating_the_object_or_an_ancestor_ends_its_routines()
    {
        var run = new HeadlessRunner();
        var parent = run.Engine.Add(new SceneObject("p"));
        var child = new SceneObject("c");
        parent.AddChild(child);
        var host = child.AddComponent<Host>();
        var handle = host.StartRoutine(host.TickEvery(0.1f));
        run.RunSeconds(0.35f);
        parent.SetActive(false);
        // The routine ends within `SetActive` itself, without a frame having to run, though only
        // the parent was switched off.
        Assert.False(handle.IsRunning);
        int ticks = host.Ticks;
        // Switching the parent back on must not revive the routine: a whole second later the count
        // is unchanged.
        parent.SetActive(true);
        run.RunSeconds(1f);
        Assert.Equal(ticks, host.Ticks);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_keeps_its_routines()
    {
        var (run, host) = Setup();
        host.StartRoutine(host.TickEvery(0.1f));
        host.Enabled = false;
        // 33 frames leave three to spare after the fifth tick, due around frame 30, so a late
        // float sum doesn't fail the test.
        run.RunSeconds(0.55f);
        Assert.True(host.Ticks >= 5);
    }

    [Fact]
    public void Repeating_routine_runs_until_stopped_through_its_latest_handle()
    {
        var (run, host) = Setup();
        host.Loop = host.StartRoutine(host.Repeating());
        var first = host.Loop;
        run.RunSeconds(1f);
        Assert.InRange(host.Ticks, 9, 10);
        // The first copy ended after its single step, while the chain lives on under the handle in
        // `Loop`.
        Assert.False(first.IsRunning);
        Assert.True(host.Loop.IsRunning);

        host.StopRoutine(first); // stale handle: no effect
        run.RunSeconds(0.3f);
        int ticks = host.Ticks;
        // More than 10 ticks means the chain went on after the stop through the stale handle, as
        // at most 10 were reached before it.
        Assert.True(ticks > 10);

        host.StopRoutine(host.Loop);
        run.RunSeconds(1f);
        Assert.Equal(ticks, host.Ticks);
        // Nothing is left running, so no older copy lingered beside the one just stopped.
        Assert.Equal(0, run.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_wait_each_time_it_is_started_and_not_after_a_stop()
    {
        var run = new HeadlessRunner();
        var host = run.Engine.Add(new SceneObject("host")).AddComponent<Host>();
        int calls = 0;
        // One `DelayedCall` serves three starts below: the first runs out, the second is stopped
        // on the way, the third runs out again.
        var call = new DelayedCall(YielderSc.Get(0.5f), () => calls++);

        call.Start(host);
        run.RunSeconds(0.4f);
        Assert.Equal(0, calls);
        // 0.4 s and 0.2 s make 36 frames, past the 30 of the wait.
        run.RunSeconds(0.2f);
        Assert.Equal(1, calls);

        var stopped = call.Start(host);
        // Stopped after 0.3 s of 0.5 s, so the following second would show a call that was still
        // pending.
        run.RunSeconds(0.3f);
        host.StopRoutine(stopped);
        run.RunSeconds(1f);
        Assert.Equal(1, calls);

        call.Start(host);
        run.RunSeconds(0.6f);
        // The extra second shows that the call doesn't repeat once it has been made.
        run.RunSeconds(1f);
        Assert.Equal(2, calls);
        Assert.Equal(0, run.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Stop_all_ends_only_that_behaviours_routines()
    {
        var run = new HeadlessRunner();
        var a = run.Engine.Add(new SceneObject("a")).AddComponent<Host>();
        var b = run.Engine.Add(new SceneObject("b")).AddComponent<Host>();
        a.StartRoutine(a.TickEvery(0.1f));
        a.StartRoutine(a.CountEndOfFrames());
        b.StartRoutine(b.TickEvery(0.1f));
        a.StopAllRoutines();
        run.RunSeconds(0.5f);
        // Both routines of `a` were started but stopped before a frame ran, so neither got past
        // its first wait.
        Assert.Equal(0, a.Ticks + a.Frames);
        Assert.True(b.Ticks > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Stop_all_after_one_stop_ends_the_rest_of_that_behaviours_routines(int stoppedFirst)
    {
        var run = new HeadlessRunner();
        var a = run.Engine.Add(new SceneObject("a")).AddComponent<Host>();
        var b = run.Engine.Add(new SceneObject("b")).AddComponent<Host>();
        var handles = new[] { a.StartRoutine(a.TickEvery(0.1f)), b.StartRoutine(b.TickEvery(0.1f)), a.StartRoutine(a.TickEvery(0.2f)), a.StartRoutine(a.CountEndOfFrames()) };
        // Index 1 belongs to `b` and is stepped over: 0, 1 and 2 pick handles 0, 2 and 3, which
        // are the first, middle and last routine of `a`. Removing any of them must leave the
        // others reachable for the stop that follows.
        a.StopRoutine(handles[stoppedFirst == 0 ? 0 : stoppedFirst + 1]);
        // Deactivating ends the routines that remain. The object is switched on again so that a
        // routine missed by the stop would have the chance to run and be counted.
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        run.RunSeconds(0.5f);
        Assert.Equal(0, a.Ticks + a.Frames);
        Assert.True(b.Ticks > 0);
        // The one left is the ticking routine of `b`.
        Assert.Equal(1, run.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_wait_and_null_waits_one_frame()
    {
        var (run, host) = Setup();
        var steps = new List<int>();
        host.StartRoutine(Body());
        // The first step has already run, during frame 0, when `StartRoutine` returns.
        Assert.Equal([0], steps);
        run.RunFrames(1);
        Assert.Equal([0, 1], steps);

        IEnumerator Body()
        {
            steps.Add(run.Engine.Clock.FrameCount);
            yield return null;
            steps.Add(run.Engine.Clock.FrameCount);
        }
    }

    [Fact]
    public void Yielder_caches_one_wait_per_exact_value()
    {
        Assert.Same(YielderSc.Get(0.37f), YielderSc.Get(0.37f));
        // The two values differ by a millionth, which a float near 0.37 can tell apart, so the
        // lookup must not round.
        Assert.NotSame(YielderSc.Get(0.37f), YielderSc.Get(0.370001f));
        Assert.Same(YielderSc.GetRealtime(2.5f), YielderSc.GetRealtime(2.5f));
        Assert.Equal(0.075f, YielderSc.Block.Seconds);
        Assert.Equal(0.75f, YielderSc.Wait075.Seconds);
    }

    /// <summary>Sets a flag in its first step and clears it at its end; counts the stops it was told of.</summary>
    private sealed class Flagging(Behaviour host, bool deactivatesAtEnd) : KeptRoutine
    {
        /// <summary>
        /// The step in which `MoveNext` resumes after the wait; `Begin` is the one it starts in.
        /// </summary>
        private const int Ending = 1;

        public bool Set;
        public int Undone;

        public override bool MoveNext()
        {
            if (Step == Begin)
            {
                Set = true;
                // `Wait` takes what to wait for and the step to go on in, and its result tells the
                // scheduler that the routine isn't over.
                return Wait(YielderSc.Wait05, Ending);
            }
            Set = false;
            // Deactivating the owner stops its routines, this one included, while its last step is
            // still running. That must count as an ordinary end, so `OnStopped` isn't expected.
            if (deactivatesAtEnd) host.Owner.SetActive(false);
            return false;
        }

        /// <summary>
        /// Undoes the first step when the routine is stopped during its wait, as the rest of
        /// `MoveNext` won't run then.
        /// </summary>
        protected override void OnStopped()
        {
            Set = false;
            Undone++;
        }
    }

    public enum Stopping { None, Handle, Deactivate, Destroy, Restart, ItselfAtEnd }

    [Theory]
    [InlineData(Stopping.Handle, false, 1)]
    [InlineData(Stopping.Deactivate, false, 1)]
    [InlineData(Stopping.Destroy, false, 1)]
    [InlineData(Stopping.Restart, true, 1)]
    [InlineData(Stopping.None, true, 0)]
    [InlineData(Stopping.ItselfAtEnd, true, 0)]
    public void A_kept_routine_stopped_before_its_end_undoes_its_first_step_once_and_one_that_ends_is_not_told(Stopping how, bool setAfter, int undone)
    {
        var (run, host) = Setup();
        var routine = new Flagging(host, how == Stopping.ItselfAtEnd);
        var handle = routine.Start(host);
        // 0.2 s is well inside the 0.5 s wait, so whatever `how` says happens between the first
        // step and the last.
        run.RunSeconds(0.2f);
        Assert.True(routine.Set);
        switch (how)
        {
            case Stopping.Handle:
                host.StopRoutine(handle);
                break;
            case Stopping.Deactivate:
                host.Owner.SetActive(false);
                break;
            case Stopping.Destroy:
                run.Engine.Destroy(host.Owner);
                break;
            case Stopping.Restart:
                // Starting a running routine again first stops the old run, which is told of it,
                // and then sets the flag anew. Hence `Set` is true right after with one undoing.
                routine.Start(host);
                break;
        }
        // Checked before another frame runs: the undoing happens within the stopping call, also
        // for `Destroy`.
        Assert.Equal(setAfter, routine.Set);
        run.RunSeconds(1f);
        // By now the run behind this handle is over in each case, so a further stop must not undo
        // anything again.
        host.StopRoutine(handle);
        Assert.Equal((false, undone), (routine.Set, routine.Undone));
        Assert.Equal(0, run.Engine.Routines.RunningCount);
    }

    /// <summary>Yields what the scheduler has no wait for.</summary>
    private sealed class OddYield(List<int> frames, Engine engine) : KeptRoutine
    {
        private const int Again = 1;

        public override bool MoveNext()
        {
            frames.Add(engine.Clock.FrameCount);
            // The first call hands over 42, which is no wait; the second finds `Step` at `Again`
            // and returns false, ending the routine.
            return Step == Begin && Wait(42, Again);
        }
    }

    private sealed class Thrower : KeptRoutine
    {
        public override bool MoveNext() => throw new InvalidOperationException("thrown in a step");
    }

    /// <summary>The log lines written while <paramref name="run"/> ran (with those of tests running alongside).</summary>
    private static IReadOnlyList<(LogLevel Level, string Message)> Logged(Action run)
    {
        // The sink hears the whole log, so callers search the lines for their own message instead
        // of counting them. It is removed even when `run` throws, or it would go on collecting
        // during later tests.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            run();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        return sink.Lines;
    }

    [Fact]
    public void A_yield_that_is_no_wait_goes_on_next_frame_and_is_warned_of_once_per_routine_type()
    {
        var (run, host) = Setup();
        var frames = new List<int>();
        var lines = Logged(() =>
        {
            // Two routines of the same type, so that a warning per routine, instead of per type,
            // would give two lines and fail the `Single` below.
            new OddYield(frames, run.Engine).Start(host);
            new OddYield(frames, run.Engine).Start(host);
            host.StartRoutine(OddIterator());
            run.RunFrames(2);
        });
        // Three routines each note frame 0 at their start and frame 1 when they go on; the second
        // frame shows that they have ended.
        Assert.Equal([0, 0, 0, 1, 1, 1], frames.Order().ToList());
        var warnings = lines.Where(l => l.Message.Contains("which is no wait", StringComparison.Ordinal)).ToList();
        Assert.All(warnings, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Single(warnings, l => l.Message.Contains("RoutineTests.OddYield of 'host' yielded a value of type Int32", StringComparison.Ordinal));
        Assert.Single(warnings, l => l.Message.Contains("OddIterator", StringComparison.Ordinal) && l.Message.Contains("yielded a value of type String", StringComparison.Ordinal));

        IEnumerator OddIterator()
        {
            frames.Add(run.Engine.Clock.FrameCount);
            yield return "soon";
            frames.Add(run.Engine.Clock.FrameCount);
        }
    }

    [Fact]
    public void An_exception_in_a_routine_is_reported_with_the_routines_type_and_ends_it()
    {
        var (run, host) = Setup();
        // With this off the exception is logged and the routine ended; the test relies on it not
        // coming out of `Start`.
        run.Engine.RethrowExceptions = false;
        var handle = default(RoutineHandle);
        var lines = Logged(() => handle = new Thrower().Start(host));
        Assert.False(handle.IsRunning);
        Assert.Contains(lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("routine RoutineTests.Thrower of 'host': InvalidOperationException: thrown in a step", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing()
    {
        var (_, host) = Setup();
        host.Owner.SetActive(false);
        var handle = host.StartRoutine(host.TickEvery(0.1f));
        Assert.False(handle.IsRunning);
    }
}
