namespace ShellSiege.Platform;

/// <summary>Something the animation step advances (frame step 6).</summary>
internal interface IAnimated
{
    bool IsActiveAndEnabled { get; }
    void Advance(float delta);
}

/// <summary>Advances every active animator of a game on scaled game time, in the order they joined it.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated?> animators = [];
    private bool stepping;
    private bool holes;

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

    public void Add(IAnimated animator) => animators.Add(animator);

    public void Remove(IAnimated animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        if (stepping)
        {
            animators[i] = null;
            holes = true;
        }
        else animators.RemoveAt(i);
    }

    public void Step(Engine engine)
    {
        float delta = engine.Clock.DeltaTime;
        stepping = true;
        try
        {
            // Animators that join during the step (objects made by an event handler) start next frame.
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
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
        if (holes)
        {
            holes = false;
            animators.RemoveAll(static a => a == null);
        }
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
