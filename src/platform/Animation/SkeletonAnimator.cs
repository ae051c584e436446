namespace ShellSiege.Platform;

/// <summary>Something the animation step advances (frame step 6).</summary>
internal interface IAnimated
{
    bool IsActiveAndEnabled { get; }

    /// <summary>Its place in the order animators joined the game.</summary>
    int Place { get; set; }

    /// <summary>On the step's list of enabled animators (or waiting to go on it).</summary>
    bool Listed { get; set; }

    void Advance(float delta);
}

/// <summary>
/// Advances every active animator of a game on scaled game time, in the order they joined it. Only enabled ones are
/// listed (they go on at enable and off at disable), so the thousands of pooled objects asleep cost the step nothing.
/// </summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly PlaceList<IAnimated> animators = new();
    private readonly List<IAnimated> waiting = [];
    private bool stepping;

    public static AnimationSystem For(Engine engine)
    {
        var system = engine.GetSystem<AnimationSystem>();
        if (system == null)
        {
            system = new AnimationSystem();
            engine.AddSystem(FrameStage.Animation, system);
        }
        return system;
    }

    /// <summary>An animator joins the game: its place in the order is taken now.</summary>
    public void Add(IAnimated animator) => animator.Place = animators.Join(animator);

    public void Remove(IAnimated animator)
    {
        Disable(animator);
        if (animator.Place < 0) return;
        animators.Leave(animator.Place);
        animator.Place = -1;
    }

    /// <summary>Lists an enabled animator at its place; one enabled during the step starts next frame.</summary>
    public void Enable(IAnimated animator)
    {
        if (animator.Listed || animator.Place < 0) return;
        animator.Listed = true;
        if (stepping) waiting.Add(animator);
        else animators.Mark(animator.Place);
    }

    public void Disable(IAnimated animator)
    {
        if (!animator.Listed) return;
        animator.Listed = false;
        if (!waiting.Remove(animator)) animators.Unmark(animator.Place);
    }

    public void Step(Engine engine)
    {
        float delta = engine.Clock.DeltaTime;
        stepping = true;
        try
        {
            int count = animators.Count;
            for (int place = animators.NextMarked(0, count); place >= 0; place = animators.NextMarked(place + 1, count))
            {
                var a = animators[place]!;
                if (!a.IsActiveAndEnabled) continue;
                try
                {
                    a.Advance(delta);
                }
                catch (Exception e) when (engine.Report(e, $"animation of '{((Component)a).Owner.Name}'"))
                {
                }
            }
        }
        finally
        {
            stepping = false;
        }
        foreach (var a in waiting) animators.Mark(a.Place);
        waiting.Clear();
        if (animators.Sparse) animators.Compact(static (a, place) => a.Place = place);
    }
}

/// <summary>
/// Plays a skeleton rig on its object: the <see cref="AnimationState"/> (track 0, time scale, events,
/// completions) and the posed <see cref="Skeleton"/> (bones by name, world positions). The rig comes from
/// <see cref="RigPath"/> (read through the game's resources, shared) or is given as <see cref="Rig"/>.
/// Advances in the frame's animation step on scaled game time × the state's time scale.
/// </summary>
public sealed class SkeletonAnimator : Behaviour, IAnimated
{
    private RigData? rig;
    private Skeleton? skeleton;
    private AnimationState? state;

    /// <summary>Resource path of the rig ("Rigs/swordman"), loaded when first needed.</summary>
    public string? RigPath { get; set; }

    public RigData Rig
    {
        get
        {
            Build();
            return rig!;
        }
        set
        {
            rig = value ?? throw new ArgumentNullException(nameof(value));
            skeleton = new Skeleton(rig, this);
            state = new AnimationState(this, skeleton);
        }
    }

    public bool HasRig => rig != null || RigPath != null;

    /// <summary>Animation the skeleton starts with when its object wakes (if nothing was set before).</summary>
    public string? InitialAnimation { get; set; }

    public bool InitialLoop { get; set; } = true;

    public Skeleton Skeleton
    {
        get
        {
            Build();
            return skeleton!;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            Build();
            return state!;
        }
    }

    private void Build()
    {
        if (rig != null) return;
        if (RigPath == null) throw new InvalidOperationException($"the skeleton animator of '{Owner.Name}' has no rig");
        Rig = RigReader.Load(Engine.Resources, RigPath);
    }

    protected internal override void OnAttach() => AnimationSystem.For(Engine).Add(this);

    protected internal override void OnDetach() => Owner.Engine?.GetSystem<AnimationSystem>()?.Remove(this);

    protected internal override void OnEnable() => AnimationSystem.For(Engine).Enable(this);

    protected internal override void OnDisable() => Owner.Engine?.GetSystem<AnimationSystem>()?.Disable(this);

    int IAnimated.Place { get; set; }

    bool IAnimated.Listed { get; set; }

    /// <summary>Loads the rig when the object wakes, so a missing or broken rig shows up at once.</summary>
    protected internal override void Awake()
    {
        if (!HasRig) return;
        Build();
        if (InitialAnimation != null && state!.Current == null) state.SetAnimation(InitialAnimation, InitialLoop);
    }

    void IAnimated.Advance(float delta)
    {
        if (state == null) return;
        // A paused game or a finished one-shot leaves the pose as it is: no need to pose it again.
        if (state.Update(delta) || state.FlipChanged) state.Apply();
    }
}
