using System.Collections;

namespace ShellSiege.Platform;

/// <summary>Identifies one started routine; stale handles (of ended routines) are harmless.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly RoutineScheduler.Routine? Routine;
    internal readonly int Generation;

    internal RoutineHandle(RoutineScheduler.Routine routine)
    {
        Routine = routine;
        Generation = routine.Generation;
    }

    /// <summary>
    /// A default handle has no record and reads as not running, so awaiting one lasts only until
    /// the next frame's resume.
    /// </summary>
    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Alive;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Routine, Generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>Runs the timed routines of every behaviour. Routine records are pooled so that starting one allocates only its iterator.</summary>
public sealed class RoutineScheduler
{
    internal sealed class Routine
    {
        public Behaviour Owner = null!;
        public Routine? PreviousOfOwner, NextOfOwner;
        public IEnumerator Body = null!;
        public int Generation;
        public bool Alive;
        public WaitKind Kind;
        public double Until;
        public WaitCondition? Condition;
        public RoutineHandle Awaited;
        public int YieldFrame;
        public long YieldStamp;
        public bool Stepping;
    }

    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Condition, Routine }

    private readonly Engine engine;
    private readonly List<Routine> running = [];
    private readonly Stack<Routine> free = new();
    private readonly HashSet<Type> warnedYields = [];
    private long stamp;
    private bool dirty;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.Alive) n++;
            return n;
        }
    }

    /// <summary>Routines still held for a behaviour whose object is no longer active or was destroyed; always 0 unless one leaked.</summary>
    public int RunningForInactive
    {
        get
        {
            int n = 0;
            foreach (var r in running)
                if (r.Alive && (r.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy)) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"routine not started: '{owner.Owner.Name}' is inactive");
            return default;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.Owner = owner;
        r.Body = body;
        r.Generation++;
        r.Alive = true;
        r.Condition = null;
        r.Awaited = default;
        running.Add(r);
        r.PreviousOfOwner = null;
        r.NextOfOwner = owner.FirstRoutine;
        if (owner.FirstRoutine != null) owner.FirstRoutine.PreviousOfOwner = r;
        owner.FirstRoutine = r;
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Halt(handle.Routine!);
    }

    internal void StopAll(Behaviour owner)
    {
        // Taken off the owner first and stopped one by one: a stopped routine's hook may start others, which stay.
        var r = owner.FirstRoutine;
        owner.FirstRoutine = null;
        while (r != null)
        {
            var next = r.NextOfOwner;
            if (next != null) next.PreviousOfOwner = null;
            r.NextOfOwner = null;
            if (r.Alive) Halt(r);
            r = next;
        }
    }

    /// <summary>Ends a run before its body did; a kept routine stopped from outside its own step is told.</summary>
    private void Halt(Routine r)
    {
        var body = r.Body;
        bool fromOutside = !r.Stepping;
        End(r);
        if (fromOutside && body is KeptRoutine kept) kept.Stopped();
    }

    private void End(Routine r)
    {
        if (r.PreviousOfOwner != null) r.PreviousOfOwner.NextOfOwner = r.NextOfOwner;
        else if (r.Owner.FirstRoutine == r) r.Owner.FirstRoutine = r.NextOfOwner;
        if (r.NextOfOwner != null) r.NextOfOwner.PreviousOfOwner = r.PreviousOfOwner;
        r.PreviousOfOwner = r.NextOfOwner = null;
        r.Alive = false;
        r.Body = null!;
        r.Condition = null;
        dirty = true;
    }

    /// <summary>Resumes every routine whose wait ended (frame step 4). Routines waiting for the end of the frame wait on.</summary>
    internal void ResumeTimed()
    {
        int frame = engine.Clock.FrameCount;
        double time = engine.Clock.Time, real = engine.Clock.RealTime;
        // Routines started by bodies during this pass land beyond the count; Start has already run
        // their first step.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            // A body that yielded in frame 10 is passed over for the rest of frame 10, so even a
            // zero-second wait lasts until frame 11.
            if (!r.Alive || r.Kind == WaitKind.EndOfFrame || r.YieldFrame >= frame) continue;
            bool ready = r.Kind switch
            {
                WaitKind.GameTime => time >= r.Until,
                WaitKind.RealTime => real >= r.Until,
                WaitKind.Condition => r.Condition!.IsDone,
                WaitKind.Routine => !r.Awaited.IsRunning,
                _ => true,
            };
            if (ready) Advance(r);
        }
    }

    /// <summary>Resumes the routines that asked for the end of this frame (frame step 8).</summary>
    internal void ResumeEndOfFrame()
    {
        // A body that yields again during this pass gets a higher stamp, say 41 against a pass of
        // 40, and waits for the next frame's end.
        long pass = stamp;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.Alive && r.Kind == WaitKind.EndOfFrame && r.YieldStamp <= pass) Advance(r);
        }
        if (dirty) Compact();
    }

    private void Compact()
    {
        dirty = false;
        // Live records slide down in order: [A, dead, C] becomes [A, C, C] with w = 2, and the
        // last slot is cut off.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Alive) running[w++] = r;
            else free.Push(r);
        }
        running.RemoveRange(w, running.Count - w);
    }

    private void Advance(Routine r)
    {
        int generation = r.Generation;
        var body = r.Body;
        bool more;
        r.Stepping = true;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e) when (engine.Report(e, $"routine {NameOf(body.GetType())} of '{r.Owner.Owner.Name}'"))
        {
            more = false;
        }
        finally
        {
            r.Stepping = false;
        }
        // The body may have stopped itself (or its object) while running.
        if (r.Generation != generation || !r.Alive) return;
        if (!more)
        {
            End(r);
            return;
        }
        r.YieldFrame = engine.Clock.FrameCount;
        r.YieldStamp = ++stamp;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.Kind = WaitKind.GameTime;
                r.Until = engine.Clock.Time + w.Seconds;
                break;
            case WaitRealtime w:
                r.Kind = WaitKind.RealTime;
                r.Until = engine.Clock.RealTime + w.Seconds;
                break;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case WaitCondition c:
                r.Kind = WaitKind.Condition;
                r.Condition = c;
                break;
            case RoutineHandle h:
                r.Kind = WaitKind.Routine;
                r.Awaited = h;
                break;
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                WarnUnknown(r);
                break;
        }
    }

    // A yield the scheduler has no wait for goes on next frame, as null does; said once per routine type, as it is
    // most likely a mistake in the routine.
    private void WarnUnknown(Routine r)
    {
        var type = r.Body.GetType();
        if (warnedYields.Add(type))
            Log.Warning($"routine {NameOf(type)} of '{r.Owner.Owner.Name}' yielded a value of type {NameOf(r.Body.Current!.GetType())}, which is no wait: it goes on next frame");
    }

    /// <summary>A type's name with the types it is nested in, which places an iterator method's routine.</summary>
    internal static string NameOf(Type type) => type.DeclaringType is { } outer ? $"{NameOf(outer)}.{type.Name}" : type.Name;
}
