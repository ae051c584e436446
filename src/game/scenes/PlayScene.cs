using System.Numerics;
using System.Reflection;
using System.Text.Json;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Journal;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Scenes;

/// <summary>
/// Builds "Play": the battle controller first (it publishes itself before any other battle object wakes), the
/// camera at the player's end of the field, the backdrop, the spawn markers, the battle's sound player and music,
/// the battle screen, the field with the bow, the camera's controller, which wires itself to the screen and the field,
/// and last the skills' gates and the marks on the markers the camera carries.
/// </summary>
public static class PlayScene
{
    /// <summary>Camera x limits and height; the view is 10 units tall.</summary>
    public const float LeftBound = -10.5f;
    public const float RightBound = 10.5f;
    public const float CameraY = 1f;
    public const float ViewHeight = 10f;

    /// <summary>The battle's music.</summary>
    public const string Music = "music_battle";

    public static readonly Vector3 ArmySpawn = new(-19.5f, -1f, 0f);
    public static readonly Vector3 EnemySpawn = new(19.5f, -1f, 0f);

    public static void Build(Engine engine)
    {
        Accessibility.Apply(engine);
        SoundSettings.Load(engine.Settings);
        var battle = engine.Add(new SceneObject("GameController"));
        var gc = battle.AddComponent<GameController>();
        gc.auS = battle.AddComponent<AudioPlayer>();
        gc.auS.Clip = engine.Audio.Clip(Music);
        gc.auS.Loop = true;

        var cam = engine.Add(new SceneObject("Main Camera"));
        cam.Transform.LocalPosition = new Vector3(LeftBound, CameraY, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = ViewHeight;
        // The camera's bounds, the thunder line and the skill targets are laid out for a 16:9 view: a squarer window
        // shows more sky and ground rather than cut the towers at the field's ends.
        camera.MinAspect = 16f / 9f;
        camera.Floor = Backdrop.Earth;
        camera.FloorY = Backdrop.EarthTop;
        camera.Background = Color32.Parse("#8FD3FF");
        engine.MainCamera = camera;
        var background = Backdrop.Build(engine, new Vector2(LeftBound, CameraY));

        gc.armySpawnPlace = Marker(engine, "ArmySpawnPlace", ArmySpawn);
        gc.enemySpawnPlace = Marker(engine, "EnemySpawnPlace", EnemySpawn);

        var sound = engine.Add(new SceneObject("SoundController"));
        var sc = sound.AddComponent<SoundController>();
        sc.au = sound.AddComponent<AudioPlayer>();
        SoundClips.SetUp(sc, engine.Audio);
        SoundSettings.Apply(engine.Settings, sc.au, gc.auS);

        gc.keys = KeyBindings.Load(engine.Settings);
        gc.pad = PadBindings.Load(engine.Settings);
        BattleHud.Build(engine, gc);
        BuildField(engine, gc);
        BowRig.Build(engine);
        SkillRig.Build(engine, gc, CameraRig.Build(engine, cam, background));
        battle.AddComponent<BattleKeys>();
        battle.AddComponent<BattleJournal>();
        battle.AddComponent<KeyPlates>();
        if (engine.DebugTools) battle.AddComponent<BattleDebugKeys>();
        GameScenes.EnsureServices(engine);
    }

    /// <summary>
    /// Makes ahead, on a worker thread while the loading screen shows, what the build would otherwise make in the one
    /// frame of the switch: the battle's sounds (the build takes them as made, or waits for one still rendering), the
    /// content's hash for the journal, and the compiled code of the game and the engine (once a process). None of it
    /// draws a random number or touches a scene; the build does not wait for it, and makes what is not made by then.
    /// One thread (with a second one compiling alongside, the frame that started them took several milliseconds more),
    /// and the sounds first: they cost the switch most.
    /// </summary>
    public static Task Prepare(Engine engine) => Background.Run(() =>
    {
        engine.Audio.Render([Music, .. SoundClips.Names]);
        BattleJournal.ContentHash(engine.Resources);
        if (Interlocked.Exchange(ref compiled, 1) == 0) CodeWarmup.Compile(Compiled.SelectMany(static a => a.GetTypes()));
    });

    private static readonly Assembly[] Compiled = [typeof(PlayScene).Assembly, typeof(Engine).Assembly];
    private static int compiled;

    /// <summary>Physics layers of the battle, by name; templates and masks refer to them by these names.</summary>
    public static readonly (int Layer, string Name)[] Layers = [(8, "Turtle"), (9, "Rabbit"), (10, "RabbitFly"), (11, "Tower"), (12, "Rival"), (13, "Gate")];

    /// <summary>The number of a battle layer named in content; <paramref name="where"/> names the content for the message.</summary>
    public static int LayerNumber(string name, string where)
    {
        foreach (var (layer, n) in Layers)
            if (n == name) return layer;
        throw new FormatException($"{where}: names no battle layer '{name}'");
    }

    /// <summary>The mask of the battle layers a content list names; an absent optional list is no layer.</summary>
    public static int LayerMask(JsonElement root, string key, string where, bool optional = false)
    {
        if (optional && !root.TryGetProperty(key, out _)) return 0;
        int mask = 0;
        foreach (string name in ContentJson.Strings(root, key, where)) mask |= 1 << LayerNumber(name, $"{where} {key}");
        return mask;
    }

    public static readonly Vector2 PlayerTowerGround = new(-18.5f, -1f);
    public static readonly Vector2 RivalTowerGround = new(18.5f, -1f);

    /// <summary>Capacities kept when the upgrade levels are outside their tables (a battle started without a profile).</summary>
    public const float SceneEnergyMax = 100f;
    public const float SceneManaMax = 80f;

    /// <summary>The layers, the pools with their templates and the two towers.</summary>
    private static void BuildField(Engine engine, GameController gc)
    {
        gc.energyMax = SceneEnergyMax;
        gc.manaMax = gc.manaReal = SceneManaMax;
        foreach (var (layer, name) in Layers) engine.Physics.SetLayerName(layer, name);
        // The player's shots, arrows and skill shots (triggers on the default layer) heed only enemies, and no player
        // unit heeds a contact: their meetings would be found and ignored, in the thick of the army, every step.
        engine.Physics.SetLayerContact(0, LayerNumber("Turtle", "the battle's layers"), false);
        var pools = new SceneObject("ObjectPoolerManager");
        var manager = pools.AddComponent<ObjectPoolerManager>();
        // What the loading screen made ahead, when it did: its objects copy its templates.
        if (PoolStock.Take(engine) is { } stock)
        {
            stock.Templates.CopyTo(manager.Templates);
            manager.Stock = stock;
        }
        else
        {
            PoolTemplates.Fill(engine.Resources, manager);
        }
        engine.Add(pools);
        TowerBuilder.BuildTower(engine, TowerTemplate.Load(engine.Resources, "Templates/tower"), PlayerTowerGround);
        TowerBuilder.BuildRival(engine, TowerTemplate.Load(engine.Resources, "Templates/rival_tower"), RivalTowerGround);
        DescribeArmy(engine, gc);
    }

    /// <summary>Deployable unit types, one per army kind 1 … 16 in kind order.</summary>
    public const int ArmyKinds = 16;

    /// <summary>
    /// One descriptor per deployable unit type, in kind order, read from the template its pool copies, for the
    /// deploy buttons; a kind without one would shift every later kind onto the wrong button, so it is refused.
    /// </summary>
    private static void DescribeArmy(Engine engine, GameController gc)
    {
        var entries = PoolTemplates.Entries(engine.Resources);
        for (int kind = 1; kind <= ArmyKinds; kind++)
        {
            string pool = ObjectPoolerManager.PoolNames[ObjectPoolerManager.FirstTurtlePool + kind - 1];
            string template = entries.FirstOrDefault(e => e.Pool == pool).Template
                ?? throw new FormatException($"{PoolTemplates.RegistryPath}: no template for '{pool}'");
            var descriptor = TurtleTemplate.Load(engine.Resources, template).Describe();
            engine.Add(descriptor.Owner);
            gc.listTurtle.Add(descriptor);
        }
    }

    private static Transform Marker(Engine engine, string name, Vector3 at)
    {
        var marker = engine.Add(new SceneObject(name));
        marker.Transform.LocalPosition = at;
        return marker.Transform;
    }
}
