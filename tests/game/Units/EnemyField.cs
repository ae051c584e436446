using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Units;

/// <summary>A player unit standing in for the real one: a hit box on the player-unit layer that records the blows it takes.</summary>
internal sealed class TestTurtle : Behaviour, IPlayerUnit
{
    public float Health = 1000f;
    public readonly List<(float Damage, bool Status, int Kind, float Seconds)> Hits = [];
    public BoxCollider2D? Box;

    public void addTurtleHealth(float getdamage, bool cst, int st, int lv, bool bt, float tm)
    {
        if (Health <= 0f) return;
        Hits.Add((getdamage, cst, st, tm));
        Health -= getdamage;
        if (Health <= 0f && Box != null) Box.Enabled = false;
    }

    public float Taken => Hits.Sum(h => h.Damage);

    public bool Dying => Health <= 0f;
}

/// <summary>The real "Play" scene with the shipped templates, no waves of its own, and helpers to place units, targets and gates.</summary>
internal sealed class EnemyField
{
    public const float Lane = -1f;

    public EnemyField(ulong seed = 1)
    {
        // No mission in the table: the battle's own waves send nothing, so each test places its units itself.
        DataParam.currentmission = -1;
        Run = new HeadlessRunner(new Engine(seed));
        GameScenes.Register(Run.Engine);
        Run.Engine.Scenes.LoadNow(GameScenes.Play);
        Run.WaitUntil("the battle in play", () => Gc.gs == GameState.play, 1f);
    }

    public HeadlessRunner Run { get; }

    public Engine Engine => Run.Engine;

    public GameController Gc => GameController.gameController!;

    public ObjectPoolerManager Pools => ObjectPoolerManager.Instance!;

    public TowerController Tower => Engine.Find("Tower")!.GetComponent<TowerController>()!;

    /// <summary>A unit of the kind from its pool, on the middle lane at x, walking from the next frame on.</summary>
    public RabbitController Spawn(int kind, float x)
    {
        var obj = Pools.Pool(GameController.PoolOf(kind)).GetPooledObject();
        var rc = obj.GetComponent<RabbitController>()!;
        obj.Transform.Position = new Vector3(x, Lane + (kind == RabbitController.Flyer ? rc.line : 0f), 0f);
        rc.meshRenderer!.SortingOrder = 1;
        obj.SetActive(true);
        Run.Step();
        return rc;
    }

    public TestTurtle AddTurtle(float x, float y = Lane)
    {
        var obj = Engine.Add(new SceneObject("turtle") { Tag = "Turtle", Layer = 8 });
        obj.Transform.Position = new Vector3(x, y, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.8f, 1.5f);
        box.Offset = new Vector2(0f, 0.55f);
        var t = obj.AddComponent<TestTurtle>();
        t.Box = box;
        return t;
    }

    public SceneObject AddGate(float x)
    {
        var obj = Engine.Add(new SceneObject("gate") { Layer = 13 });
        obj.Transform.Position = new Vector3(x, Lane, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 5f);
        box.Offset = new Vector2(0f, 1.5f);
        return obj;
    }

    public static string Playing(RabbitController rc) => rc.anmState!.Current?.AnimationName ?? "";

    public static float EventTime(RabbitController rc, string animation) =>
        rc.sklanm!.Rig.FindAnimation(animation)!.Events.First(e => e.Name == rc.eventAttack).Time;

    public static float Duration(RabbitController rc, string animation) => rc.sklanm!.Rig.FindAnimation(animation)!.Duration;

    public bool RunUntil(Func<bool> condition, float seconds) => Run.RunUntil(condition, (int)(seconds * 60f));
}
