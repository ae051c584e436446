namespace ShellSiege.Platform;

/// <summary>A background scene load; it holds at 0.9 progress until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>When false the load stops just before switching scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 … 0.9 while preparing, 1 once the new scene is running.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The preparation is over: the new scene starts at the end of the frame that allows it.</summary>
    public bool IsPrepared => FramesLeft <= 0;

    internal int FramesLeft;
}

/// <summary>Scenes by name, each built by code from content. Loads take effect at the end of a frame.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load spends preparing before it may activate.</summary>
    public const int BackgroundFrames = 3;

    private readonly Engine engine;
    private readonly Dictionary<string, Action<Engine>> builders = [];
    private SceneLoad? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string? Current { get; private set; }

    /// <summary>Raised after a new scene is built and awake.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<Engine> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Switches scenes at the end of this frame.</summary>
    public SceneLoad Load(string name)
    {
        var load = Queue(name);
        load.FramesLeft = 0;
        return load;
    }

    /// <summary>Prepares the scene over a few frames; it switches once <see cref="SceneLoad.AllowSceneActivation"/> is true.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = Queue(name);
        load.FramesLeft = BackgroundFrames;
        return load;
    }

    private SceneLoad Queue(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var load = new SceneLoad(name);
        pending = load;
        return load;
    }

    /// <summary>Replaces the current scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = null;
        Switch(name, builder);
    }

    internal void EndFrame()
    {
        var load = pending;
        if (load == null) return;
        if (load.FramesLeft > 0)
        {
            load.FramesLeft--;
            load.Progress = 0.9f * (BackgroundFrames - load.FramesLeft) / BackgroundFrames;
            return;
        }
        load.Progress = 0.9f;
        if (!load.AllowSceneActivation) return;
        pending = null;
        Switch(load.Name, builders[load.Name]);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void Switch(string name, Action<Engine> builder)
    {
        engine.UnloadScene();
        Current = name;
        engine.Build(builder);
        Loaded?.Invoke(name);
    }
}
