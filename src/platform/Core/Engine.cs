using System.Runtime.CompilerServices;

namespace ShellSiege.Platform;

/// <summary>The stages of a frame that engine systems (UI, physics, animation) plug into.</summary>
public enum FrameStage
{
    /// <summary>Step 1: after input is sampled (UI pointer events).</summary>
    Input,
    /// <summary>Step 5: bodies move, trigger contacts are delivered.</summary>
    Physics,
    /// <summary>Step 6: animators advance and deliver their events.</summary>
    Animation,
}

public interface IFrameSystem
{
    void Step(Engine engine);
}

/// <summary>
/// The running game: its clock, random source, input, scenes, routines and objects, and the frame loop.
/// A frame is <see cref="Update"/> (input, clock, Start/Update, routines, physics, animation), then the host
/// draws, then <see cref="EndFrame"/> (end-of-frame routines, scene switch).
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> roots = [];
    // Every behaviour in the game, in the order it joined; the marked ones are enabled in an active object and have
    // an Update of their own, and the frame walks only those.
    private readonly PlaceList<Behaviour> behaviours = new();
    private readonly List<Behaviour> startQueue = [];
    private readonly List<IFrameSystem>[] systems = [[], [], []];
    private readonly List<SceneObject> scratch = [];
    private List<SceneObject>? building;
    private readonly List<Action> afterFrame = [];

    public Engine(ulong seed = 1)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Ads = new AdService(this);
        Physics = new PhysicsWorld2D(this);
        AddSystem(FrameStage.Physics, Physics);
        Art = new ArtLibrary(this);
        Audio = new AudioLibrary(this);
        Ui = new UiSystem(this);
        Ui.Install();
    }

    public Clock Clock { get; } = new();
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>The advert service (the game's own house adverts).</summary>
    public AdService Ads { get; }

    /// <summary>Every renderer in the game, for the host to draw.</summary>
    public RendererRegistry Renderers { get; } = new();

    /// <summary>Sprites by name.</summary>
    public ArtLibrary Art { get; }

    /// <summary>Sounds by name and the sound output.</summary>
    public AudioLibrary Audio { get; }

    /// <summary>Canvases, layout and pointer dispatch (runs at <see cref="FrameStage.Input"/>).</summary>
    public UiSystem Ui { get; }

    /// <summary>The camera the world is drawn through (the first one added, unless set).</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Colliders, bodies, queries and trigger contacts of this game.</summary>
    public PhysicsWorld2D Physics { get; }

    /// <summary>Shipped content (tables, templates, rigs, art, sounds).</summary>
    public ResourceStore Resources { get; set; } = new(ResourceStore.DefaultRoot);

    /// <summary>The player's saved settings; in memory unless the host plugs in a file backend.</summary>
    public SettingsStore Settings { get; set; } = new(new MemorySettingsBackend());

    /// <summary>Full screen or window, and quitting, as the game asks for them.</summary>
    public WindowRequests Window { get; } = new();

    /// <summary>Headless tests want faults to surface; the desktop host logs them and plays on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Developer shortcuts (keys that end a battle and the like) are on; the host sets it from its option.</summary>
    public bool DebugTools { get; set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public void AddSystem(FrameStage stage, IFrameSystem system) => systems[(int)stage].Add(system);

    public void RemoveSystem(FrameStage stage, IFrameSystem system) => systems[(int)stage].Remove(system);

    /// <summary>The systems of a stage, in the order they run.</summary>
    public IReadOnlyList<IFrameSystem> SystemsAt(FrameStage stage) => systems[(int)stage];

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a free-standing object (and its tree) to the scene as a root.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Parent != null) throw new InvalidOperationException("only a root can be added; parent it instead");
        if (obj.Engine == this) return obj;
        Attach(obj);
        return obj;
    }

    /// <summary>Copies a template into the scene, under a parent or as a root.</summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null)
    {
        var obj = template.Build();
        if (parent != null) parent.AddChild(obj);
        else Add(obj);
        return obj;
    }

    /// <summary>First root (or descendant path "root/child") with that name.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        }
        return null;
    }

    public int ActiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var r in roots) n += CountActive(r);
            return n;
        }
    }

    private static int CountActive(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return 0;
        int n = 1;
        foreach (var c in o.Children) n += CountActive(c);
        return n;
    }

    // Its first call tears a whole scene down (the menu's, at the battle's switch): compiled optimized from the start
    // (ahead, on the loading screen), its loop is not recompiled mid-run in that frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Engine != this)
        {
            obj.IsDestroyed = true;
            return;
        }
        scratch.Clear();
        Collect(obj, scratch);
        var doomed = scratch.ToArray();
        foreach (var o in doomed)
            if (o.ActiveInHierarchy) Deactivate(o);
        foreach (var o in doomed)
            foreach (var c in o.ComponentList)
                if (c is Behaviour { Awoken: true } b) Call(b, static x => x.OnDestroy(), "OnDestroy");
        if (obj.Parent != null) obj.DetachFromParent();
        else roots.Remove(obj);
        foreach (var o in doomed)
        {
            foreach (var c in o.ComponentList)
            {
                c.OnDetach();
                c.IsDestroyed = true;
                if (c is Behaviour b) Forget(b);
            }
            o.IsDestroyed = true;
            o.Engine = null;
        }
    }

    /// <summary>Frame steps 1–6. The host draws after this returns.</summary>
    public void Update(float realDelta)
    {
        RunSystems(FrameStage.Input);
        Clock.Advance(realDelta);
        RunStarts();
        RunUpdates();
        Routines.ResumeTimed();
        RunSystems(FrameStage.Physics);
        RunSystems(FrameStage.Animation);
    }

    /// <summary>Frame step 8: end-of-frame routines, then a pending scene switch.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        Scenes.EndFrame();
        Input.EndFrame();
        Settings.Update(Clock.RealTime);
        if (behaviours.Sparse) behaviours.Compact(static (b, place) => b.Place = place);
        if (afterFrame.Count == 0) return;
        // Taken off the queue before they run: an action may play frames of its own, whose ends come back here.
        var due = afterFrame.ToArray();
        afterFrame.Clear();
        foreach (var action in due) action();
    }

    /// <summary>Runs the action once this frame is wholly over, before the next begins (work that runs frames of its own).</summary>
    public void AfterFrame(Action action) => afterFrame.Add(action);

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float realDelta)
    {
        Update(realDelta);
        EndFrame();
    }

    // A paused or unfocused game may be closed without another frame: what its behaviours saved is written at once.
    public void NotifyPause(bool paused)
    {
        Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false), "OnApplicationPause");
        if (paused) Settings.Flush();
    }

    public void NotifyFocus(bool focused)
    {
        Broadcast(focused ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false), "OnApplicationFocus");
        if (!focused) Settings.Flush();
    }

    public void NotifyQuit()
    {
        Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        Settings.Flush();
    }

    private void Broadcast(Action<Behaviour> call, string what)
    {
        int count = behaviours.Count;
        for (int place = 0; place < count; place++)
            if (behaviours[place] is { Awoken: true, IsDestroyed: false } b) Call(b, call, what);
    }

    private void RunSystems(FrameStage stage)
    {
        var list = systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Step(this);
            }
            catch (Exception e) when (Report(e, stage.ToString()))
            {
            }
        }
    }

    private void RunUpdates()
    {
        // Behaviours that join the game during the walk wait for the next frame.
        int joined = behaviours.Count;
        for (int place = behaviours.NextMarked(0, joined); place >= 0; place = behaviours.NextMarked(place + 1, joined))
        {
            var b = behaviours[place]!;
            if (b.Started && b.IsActiveAndEnabled) Call(b, static x => x.Update(), "Update");
        }
    }

    private void Enlist(Behaviour b)
    {
        if (b.Place >= 0 && b.HasUpdate) behaviours.Mark(b.Place);
    }

    private void Unlist(Behaviour b)
    {
        if (b.Place >= 0) behaviours.Unmark(b.Place);
    }

    // A compaction hands the place on, so one that left holds none.
    private void Forget(Behaviour b)
    {
        behaviours.Leave(b.Place);
        b.Place = -1;
    }

    private void RunStarts()
    {
        // Starts may activate more objects; those start in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
        startQueue.Clear();
    }

    internal bool Report(Exception e, string where)
    {
        Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        return !RethrowExceptions;
    }

    private void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e) when (Report(e, $"{what} of {b.GetType().Name} on '{b.Owner.Name}'"))
        {
        }
    }

    internal void Build(Action<Engine> builder)
    {
        building = [];
        try
        {
            builder(this);
        }
        finally
        {
            var built = building;
            building = null;
            foreach (var o in built)
                if (o.ActiveInHierarchy && o.Engine == this && !o.IsDestroyed) Activate(o);
        }
    }

    internal void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.SurvivesSceneChange) Destroy(r);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void Attach(SceneObject root)
    {
        var added = new List<SceneObject>();
        Collect(root, added);
        if (root.Parent == null) roots.Add(root);
        foreach (var o in added) o.Engine = this;
        foreach (var o in added)
            foreach (var c in o.ComponentList) Register(c);
        if (building != null)
        {
            building.AddRange(added);
            return;
        }
        foreach (var o in added)
            if (o.ActiveInHierarchy && !o.IsDestroyed) Activate(o);
    }

    /// <summary>A subtree moved under a parent outside the game leaves it (without being destroyed).</summary>
    internal void Detach(SceneObject root)
    {
        scratch.Clear();
        Collect(root, scratch);
        foreach (var o in scratch.ToArray())
        {
            if (o.ActiveInHierarchy) Deactivate(o);
            foreach (var c in o.ComponentList)
            {
                c.OnDetach();
                if (c is Behaviour b) Forget(b);
            }
            o.Engine = null;
        }
    }

    internal void ComponentAdded(Component c)
    {
        Register(c);
        if (building == null && c is Behaviour b && c.Owner.ActiveInHierarchy) ActivateBehaviour(b);
    }

    private void Register(Component c)
    {
        if (c is Behaviour b) b.Place = behaviours.Join(b);
        c.OnAttach();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.ChildList) Collect(child, into);
    }

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        if (building != null && building.Contains(obj)) return;
        if (active) Activate(obj);
        else Deactivate(obj);
    }

    private void Activate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) ActivateBehaviour(b);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.Owner.ActiveInHierarchy) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        if (!b.IsActiveAndEnabled || b.EnabledNotified) return;
        b.EnabledNotified = true;
        Enlist(b);
        Call(b, static x => x.OnEnable(), "OnEnable");
        QueueStart(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        startQueue.Add(b);
    }

    private void Deactivate(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            Routines.StopAll(b);
            if (!b.EnabledNotified) continue;
            b.EnabledNotified = false;
            Unlist(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.Owner.Engine != this || !b.Owner.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            ActivateBehaviour(b);
        }
        else if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Unlist(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }
}
