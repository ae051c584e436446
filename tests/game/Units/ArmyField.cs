using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Units;

/// <summary>
/// The real battle scene with its real unit templates, headless and without waves (the mission is outside the
/// table), where a test puts units of both sides on the lanes by hand.
/// </summary>
internal sealed class ArmyField
{
    public const float Ground = -1f;

    public ArmyField(ulong seed = 1, Action<Engine>? before = null)
    {
        DataParam.currentmission = 999;
        // A field of its own: the pools and the controller of an earlier field in the same test are not this one's.
        ObjectPoolerManager.Instance = null;
        GameController.gameController = null;
        Field = new PlayField(seed, before);
    }

    public PlayField Field { get; }
    public HeadlessRunner Run => Field.Run;
    public Engine Engine => Run.Engine;
    public GameController Gc => Field.Gc;
    public ObjectPoolerManager Pools => ObjectPoolerManager.Instance!;

    /// <summary>A player unit of a kind taken from its pool, placed and sent off as deployment does.</summary>
    public TurtleController Turtle(int kind, float x, float y = Ground, int order = 1)
    {
        var pool = kind == TurtleController.Summon ? Pools.turtleSummonPooler : Pools.Pool(ObjectPoolerManager.FirstTurtlePool + kind - 1);
        var obj = pool.GetPooledObject();
        obj.Transform.Position = new Vector3(x, y, 0f);
        var unit = obj.GetComponent<TurtleController>()!;
        unit.meshRenderer!.SortingOrder = order;
        obj.SetActive(true);
        return unit;
    }

    /// <summary>An enemy unit of a kind (the flyer on the flying lane) from its pool, walking in from where it is put.</summary>
    public RabbitController Rabbit(int kind, float x, float y = Ground)
    {
        var obj = Pools.Pool(GameController.PoolOf(kind)).GetPooledObject();
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.SetActive(true);
        return obj.GetComponent<RabbitController>()!;
    }

    /// <summary>
    /// Holds an enemy where it stands, frozen, with health enough for any test: it neither senses, walks nor strikes
    /// again (its pending step goes with its routines), and only a blow that stuns or slows it touches its animation.
    /// </summary>
    public static void Hold(RabbitController rabbit)
    {
        rabbit.realHealth = 1e6f;
        rabbit.StopActing();
        rabbit.status = 1;
        rabbit.body!.Velocity = Vector2.Zero;
        rabbit.anmState!.TimeScale = 0f;
    }

    public void Seconds(float s) => Run.RunSeconds(s);

    /// <summary>Fires the unit's attack event as its animation would.</summary>
    public static void Strike(TurtleController unit, bool second = false) =>
        unit.TurtleSkill(null!, new AnimationEvent(second ? unit.eventAttack2 : unit.eventAttack1, 0f));
}
