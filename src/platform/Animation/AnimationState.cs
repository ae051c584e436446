namespace ShellSiege.Platform;

/// <summary>
/// One animation playing on track 0. Valid while it plays and for two frames after it ends (replaced or
/// cleared); after that the object is reused for a later animation, so do not keep it longer.
/// </summary>
public sealed class TrackEntry
{
    private readonly List<CompletionWait> waits = [new CompletionWait()];
    private int waitsUsed;

    internal TrackEntry(AnimationState state) => State = state;

    public AnimationState State { get; }
    public AnimationData Animation { get; private set; } = null!;
    public string AnimationName => Animation.Name;
    public bool Loop { get; private set; }
    public float Duration => Animation.Duration;

    /// <summary>Seconds of (scaled) animation time since it was set.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Time within the current pass, 0 … duration.</summary>
    public float AnimationTime { get; internal set; }

    /// <summary>Passes played to their end (a one-shot stops at 1).</summary>
    public int CompletedPasses { get; internal set; }

    /// <summary>A one-shot that reached its end, or a loop that finished at least one pass.</summary>
    public bool IsComplete => CompletedPasses > 0;

    /// <summary>Replaced by another animation or cleared; it no longer plays.</summary>
    public bool IsEnded { get; internal set; }

    /// <summary>Seconds over which this entry blends in from the pose it replaced.</summary>
    public float MixDuration { get; set; }

    internal float MixTime;
    internal int NextEvent;
    internal int EndedFrame;
    internal int Generation;

    /// <summary>
    /// A wait for timed routines that ends at this entry's next completion: the end of a one-shot (at once if
    /// it has already ended), or the end of the pass of a loop that is playing now. It also ends if the entry
    /// is replaced or cleared first, so a routine never waits on an animation that will not finish.
    /// </summary>
    public WaitCondition WaitForComplete()
    {
        if (waitsUsed == waits.Count) waits.Add(new CompletionWait());
        var w = waits[waitsUsed++];
        w.Entry = this;
        w.Generation = Generation;
        w.Target = Loop ? CompletedPasses + 1 : 1;
        return w;
    }

    internal void Reset(AnimationData animation, bool loop, float mix)
    {
        Generation++;
        waitsUsed = 0;
        Animation = animation;
        Loop = loop;
        TrackTime = AnimationTime = MixTime = 0f;
        CompletedPasses = NextEvent = 0;
        IsEnded = false;
        MixDuration = mix;
    }

    public override string ToString() => $"{AnimationName} {(Loop ? "loop" : "once")} t={AnimationTime:0.###}";

    private sealed class CompletionWait : WaitCondition
    {
        public TrackEntry Entry = null!;
        public int Generation;
        public int Target;

        public override bool IsDone => Entry.Generation != Generation || Entry.IsEnded || Entry.CompletedPasses >= Target;
    }
}

/// <summary>
/// The animation track of a skeleton: plays one animation by name on track 0 (looping or once), with its own
/// time scale, and tells subscribers of its events and completions while it advances.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonAnimator animator;
    private readonly Skeleton skeleton;
    private readonly HandlerList<Action<TrackEntry, AnimationEvent>> eventHandlers = new();
    private readonly HandlerList<Action<TrackEntry>> completeHandlers = new();
    private readonly List<TrackEntry> retired = [];
    private readonly float[] mixFrom;
    private TrackEntry? current;

    internal AnimationState(SkeletonAnimator animator, Skeleton skeleton)
    {
        this.animator = animator;
        this.skeleton = skeleton;
        mixFrom = new float[skeleton.BoneArray.Length * 5];
        skeleton.Poser = this;
        flip = skeleton.FlipX;
        // Made with the skeleton, so a pooled unit's first lives rent their entries instead of making them mid-battle.
        for (int i = 0; i < SpareEntries; i++) retired.Add(new TrackEntry(this) { EndedFrame = -2 });
    }

    /// <summary>Entries made up front: a unit sets a few animations within two frames at most.</summary>
    private const int SpareEntries = 4;

    public Skeleton Skeleton => skeleton;

    /// <summary>Multiplies the game's scaled time for this skeleton (0 freezes it; 0.5 is a slow).</summary>
    public float TimeScale
    {
        get;
        set => field = value < 0f || float.IsNaN(value) ? 0f : value;
    } = 1f;

    /// <summary>What plays on track 0, or null after <see cref="ClearTracks"/>.</summary>
    public TrackEntry? Current => current;

    /// <summary>Raised for each event the playing animation passes, in time order. Store the delegate once and reuse it.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event
    {
        add => eventHandlers.Add(value);
        remove => eventHandlers.Remove(value);
    }

    /// <summary>Raised when a one-shot reaches its end, and at the end of every pass of a loop.</summary>
    public event Action<TrackEntry>? Complete
    {
        add => completeHandlers.Add(value);
        remove => completeHandlers.Remove(value);
    }

    /// <summary>
    /// Plays an animation on track 0 from its start, replacing what played (which fires nothing more).
    /// Takes effect at once, also from inside an event or completion handler.
    /// </summary>
    public TrackEntry SetAnimation(string name, bool loop)
    {
        var animation = skeleton.Rig.FindAnimation(name)
            ?? throw new ArgumentException($"rig '{skeleton.Rig.Name}' has no animation '{name}'", nameof(name));
        float mix = 0f;
        if (current != null)
        {
            mix = skeleton.Rig.DefaultMix;
            if (mix > 0f)
            {
                skeleton.EnsurePosed();
                SnapshotPose();
            }
            Retire(current);
        }
        var entry = Rent();
        entry.Reset(animation, loop, mix);
        current = entry;
        Apply();
        return entry;
    }

    /// <summary>Stops track 0; the skeleton keeps its last pose.</summary>
    public void ClearTracks()
    {
        if (current == null) return;
        // The skeleton keeps the pose of what played until now.
        skeleton.EnsurePosed();
        Retire(current);
        current = null;
    }

    /// <summary>A wait until the animation playing now completes (see <see cref="TrackEntry.WaitForComplete"/>); over at once if nothing plays.</summary>
    public WaitCondition WaitForComplete() => current?.WaitForComplete() ?? Done.Instance;

    /// <summary>
    /// Advances track 0 by <paramref name="delta"/> seconds of game time, delivering events and completions in
    /// order. False when the pose cannot have changed (no time passed, or a finished one-shot that has mixed in).
    /// </summary>
    internal bool Update(float delta)
    {
        var e = current;
        float dt = delta * TimeScale;
        if (e == null || !(dt > 0f)) return false;
        bool wasMixing = e.MixTime < e.MixDuration;
        e.TrackTime += dt;
        e.MixTime += dt;
        if (!e.Loop && e.IsComplete) return wasMixing;
        float duration = e.Duration;
        float t = e.AnimationTime + dt;
        while (true)
        {
            if (t < duration)
            {
                if (FireEvents(e, t)) e.AnimationTime = t;
                return true;
            }
            if (!FireEvents(e, duration)) return true;
            e.AnimationTime = duration;
            e.CompletedPasses++;
            DispatchComplete(e);
            if (current != e || !e.Loop) return true;
            // Next pass of the loop: its events fire again from the start.
            t -= duration;
            e.AnimationTime = 0f;
            e.NextEvent = 0;
        }
    }

    // The skeleton's flip as last set and as last posed.
    private bool flip, appliedFlip;

    internal void FlipSet(bool value) => flip = value;

    /// <summary>True when the skeleton was flipped since it was last posed.</summary>
    internal bool FlipChanged => current != null && flip != appliedFlip;

    /// <summary>The animation moved since the skeleton's pose was computed: the next read of a bone computes it.</summary>
    internal bool Stale;

    /// <summary>The playing animation moved: the skeleton is posed for it when next read.</summary>
    internal void Apply() => Stale = current != null;

    // The animation that computed the pose last without a blend: the parts it does not key are still at the setup pose.
    private AnimationData? posedWith;

    /// <summary>Poses the skeleton for the playing animation (blending in from the replaced pose while mixing).</summary>
    internal void Pose()
    {
        var e = current;
        if (e == null) return;
        appliedFlip = skeleton.FlipX;
        // Every key of an animation overwrites its part of the pose, so after a pose by the same animation (and no
        // blend) only the keyed parts need writing; the rest already holds the setup values.
        if (posedWith != e.Animation) skeleton.SetupPose();
        e.Animation.Apply(skeleton, e.AnimationTime);
        bool mixing = e.MixTime < e.MixDuration;
        if (mixing) BlendFromSnapshot(Curves.Apply(CurveKind.EaseInOut, e.MixTime / e.MixDuration));
        posedWith = mixing ? null : e.Animation;
        skeleton.ComputeTransforms();
    }

    /// <summary>
    /// Fires the entry's events up to a time; false when a handler replaced or cleared the entry. Handlers see
    /// the skeleton posed at the event's own moment, so a shot leaves from where the bone is at that instant.
    /// </summary>
    private bool FireEvents(TrackEntry e, float upTo)
    {
        var events = e.Animation.EventArray;
        while (e.NextEvent < events.Length && events[e.NextEvent].Time <= upTo)
        {
            var ev = events[e.NextEvent++];
            if (eventHandlers.Count == 0) continue;
            e.AnimationTime = ev.Time;
            Apply();
            eventHandlers.Lock();
            try
            {
                for (int i = 0; i < eventHandlers.Count; i++)
                {
                    var h = eventHandlers[i];
                    if (h == null) continue;
                    try
                    {
                        h(e, ev);
                    }
                    catch (Exception ex) when (Report(ex, ev.Name))
                    {
                    }
                    if (current != e) return false;
                }
            }
            finally
            {
                eventHandlers.Unlock();
            }
        }
        return true;
    }

    private void DispatchComplete(TrackEntry e)
    {
        completeHandlers.Lock();
        try
        {
            for (int i = 0; i < completeHandlers.Count; i++)
            {
                var h = completeHandlers[i];
                if (h == null) continue;
                try
                {
                    h(e);
                }
                catch (Exception ex) when (Report(ex, "completion"))
                {
                }
                if (current != e) return;
            }
        }
        finally
        {
            completeHandlers.Unlock();
        }
    }

    /// <summary>A faulty handler is logged and the others still hear of the event (tests rethrow).</summary>
    private bool Report(Exception ex, string what) =>
        animator.Owner?.Engine is { } engine && engine.Report(ex, $"{what} handler of '{animator.Owner!.Name}' ({current?.AnimationName})");

    private void Retire(TrackEntry e)
    {
        e.IsEnded = true;
        e.EndedFrame = Frame;
        retired.Add(e);
    }

    /// <summary>
    /// An ended entry is reused only two frames after it ended: by then every routine that waited on it has
    /// seen it end (routines check their waits once a frame).
    /// </summary>
    private TrackEntry Rent()
    {
        int now = Frame;
        for (int i = 0; i < retired.Count; i++)
        {
            var e = retired[i];
            if (now - e.EndedFrame < 2) continue;
            retired[i] = retired[^1];
            retired.RemoveAt(retired.Count - 1);
            return e;
        }
        return new TrackEntry(this);
    }

    private int Frame => animator.Owner?.Engine?.Clock.FrameCount ?? 0;

    private void SnapshotPose()
    {
        var bones = skeleton.BoneArray;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            int k = i * 5;
            mixFrom[k] = b.PoseX;
            mixFrom[k + 1] = b.PoseY;
            mixFrom[k + 2] = b.PoseRotation;
            mixFrom[k + 3] = b.PoseScaleX;
            mixFrom[k + 4] = b.PoseScaleY;
        }
    }

    private void BlendFromSnapshot(float a)
    {
        var bones = skeleton.BoneArray;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            int k = i * 5;
            b.PoseX = mixFrom[k] + (b.PoseX - mixFrom[k]) * a;
            b.PoseY = mixFrom[k + 1] + (b.PoseY - mixFrom[k + 1]) * a;
            b.PoseRotation = Curves.AngleLerp(mixFrom[k + 2], b.PoseRotation, a);
            b.PoseScaleX = mixFrom[k + 3] + (b.PoseScaleX - mixFrom[k + 3]) * a;
            b.PoseScaleY = mixFrom[k + 4] + (b.PoseScaleY - mixFrom[k + 4]) * a;
        }
    }

    private sealed class Done : WaitCondition
    {
        public static readonly Done Instance = new();
        public override bool IsDone => true;
    }
}

/// <summary>
/// Subscribers that may unsubscribe (or subscribe) while being called: removals during a dispatch leave a
/// hole that is closed afterwards, additions are heard from the next dispatch. No allocation once grown.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private T?[] items = new T?[4];
    private int count;
    private int dispatchCount = -1;
    private int depth;
    private bool holes;

    /// <summary>Handlers visible to the running dispatch.</summary>
    public int Count => depth > 0 ? dispatchCount : count;

    public T? this[int i] => items[i];

    public void Add(T? handler)
    {
        if (handler == null) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (items[i] is not { } h || !h.Equals(handler)) continue;
            items[i] = null;
            holes = true;
            if (depth == 0) Compact();
            return;
        }
    }

    public void Lock()
    {
        if (depth++ == 0) dispatchCount = count;
    }

    public void Unlock()
    {
        if (--depth == 0 && holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
            if (items[i] != null) items[w++] = items[i];
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
