using System.Collections;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Battle;

/// <summary>
/// The enemy waves: <see cref="AutoSpawn"/> paces the cycles (turns) and each <see cref="EnemySpawn"/>, started by
/// <see cref="SendWave"/>, sends one wave from the mission's list of kinds, each unit from its kind's pool onto a
/// lane at the enemy spawn marker.
/// </summary>
public sealed partial class GameController
{
    /// <summary>From this turn on, half of the cycles are fast ones.</summary>
    public const int FastFromTurn = 20;

    /// <summary>The shortest and longest lists of kinds the waves know how to send; any other gives empty waves.</summary>
    public const int FewestKinds = 3, MostKinds = 6;

    /// <summary>Height of the lanes above and below the middle one.</summary>
    public const float LaneOffset = 0.1f;

    // The mission table of a battle started without the menu (a debug start straight into "Play"): read for this
    // battle only, so the process-wide tables the menu loads once stay as they are.
    private List<MissionInfo>? ownMissions;

    /// <summary>Fade step 98: the pacemaker begins.</summary>
    partial void StartWaves()
    {
        if (DataController.missioninfos.Count == 0 && ownMissions == null)
        {
            ownMissions = [];
            try
            {
                GameTables.Load(Engine.Resources, GameTables.MissionTable, ownMissions);
            }
            catch (TableException e)
            {
                Log.Warning($"no enemy waves: {e.Message}");
            }
        }
        // The endless siege plays the late band from its first cycle; a mission may open in a later band.
        turn = endless ? FastFromTurn - 1 : CurrentMission()?.firstTurn ?? 0;
        autospawn = StartRoutine(AutoSpawn());
    }

    /// <summary>
    /// The pacemaker, one loop for the whole battle: each pass is one cycle. It ends at the first cycle that finds the
    /// battle not in play. All its waits run on game time, so a pause holds it where it stands.
    /// </summary>
    public IEnumerator AutoSpawn()
    {
        var rnd = Engine.Random;
        while (gs == GameState.play)
        {
            turn++;
            bool fast = false;
            if (turn >= FastFromTurn)
            {
                i1 = rnd.Range(0, 2);
                fast = i1 == 1;
            }
            yield return YielderSc.Wait1;
            enemyspawn = SendWave();
            if (fast)
            {
                i2 = rnd.Range(0, 100);
                if (i2 >= 50)
                {
                    yield return YielderSc.Get(5f);
                }
                else
                {
                    yield return YielderSc.Get(3f);
                    enemyspawn = SendWave();
                    yield return YielderSc.Get(3f);
                }
            }
            else
            {
                i1 = rnd.Range(0, 100);
                if (i1 >= 30)
                {
                    yield return YielderSc.Get(10f);
                }
                else
                {
                    yield return YielderSc.Get(5f);
                    enemyspawn = SendWave();
                    yield return YielderSc.Get(5f);
                }
            }
        }
    }

    /// <summary>The enemy kinds of the mission being played; none for a mission outside the table.</summary>
    private IReadOnlyList<int>? MissionKinds()
    {
        if (endless) return EndlessSiege.Schedule[EndlessSiege.KindStepAt(battleTime)];
        return CurrentMission()?.nameUnit;
    }

    /// <summary>The mission being played, from the menu's table or the battle's own; none outside the table.</summary>
    private MissionInfo? CurrentMission()
    {
        var missions = DataController.missioninfos.Count > 0 ? DataController.missioninfos : ownMissions ?? DataController.missioninfos;
        int m = DataParam.currentmission;
        return m >= 0 && m < missions.Count ? missions[m] : null;
    }

    // The waves' routines, kept: a wave starts no new routine object. Two overlap only when a test sends them so.
    private KeptRoutines<EnemySpawn>? waves;

    /// <summary>Starts one wave, <see cref="EnemySpawn"/>.</summary>
    public RoutineHandle SendWave() => (waves ??= new KeptRoutines<EnemySpawn>(() => new EnemySpawn(this))).Idle().Start(this);

    /// <summary>One wave: a first step by the mission's length of kind list and the turn band, one second, then a second step.</summary>
    private sealed class EnemySpawn(GameController gc) : KeptRoutine
    {
        private const int Three = 1, Second = 2;

        private IReadOnlyList<int>? kinds;
        private int n, t;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case Begin:
                    kinds = gc.MissionKinds();
                    n = kinds?.Count ?? 0;
                    if (kinds == null || n is < FewestKinds or > MostKinds) return false;
                    if (n == 3)
                    {
                        gc.Send(kinds, 0);
                        return Wait(YielderSc.Wait1, Three);
                    }
                    t = gc.turn;
                    gc.FirstStep(kinds, n, t);
                    return Wait(YielderSc.Wait1, Second);
                case Three:
                    gc.i2 = gc.Engine.Random.Range(0, 100);
                    if (gc.i2 is >= 15 and <= 29) gc.Send(kinds!, 1);
                    else if (gc.i2 <= 14) gc.Send(kinds!, 2);
                    return false;
                default:
                    gc.SecondStep(kinds!, n, t);
                    return false;
            }
        }
    }

    private void FirstStep(IReadOnlyList<int> kinds, int n, int t)
    {
        if (t <= 4) Send(kinds, 0);
        else if (t <= 9) Send(kinds, n == 6 ? 1 : 0);
        else if (t <= 19) Send(kinds, n == 6 ? 2 : 1);
        else
        {
            i1 = Engine.Random.Range(0, n == 5 ? 3 : 4);
            switch (n, i1)
            {
                case (_, 0):
                    Send(kinds, 0);
                    break;
                case (_, 1):
                    Send(kinds, 0, 1);
                    break;
                case (5, 2):
                    Send(kinds, 0, 2);
                    break;
                case (6, 2):
                    Send(kinds, 1, 2);
                    break;
                case (6, 3):
                    Send(kinds, 2, 3);
                    break;
            }
        }
    }

    private void SecondStep(IReadOnlyList<int> kinds, int n, int t)
    {
        if (t >= FastFromTurn)
        {
            // The late band's second step: the two latest kinds of the list, one, the other or both.
            int a = n - 2, b = n - 1;
            i2 = Engine.Random.Range(0, 6);
            if (i2 == 0) Send(kinds, a);
            else if (i2 == 1) Send(kinds, b);
            else if (i2 == 2) Send(kinds, a, b);
            return;
        }
        int first = t <= 4 ? 1 : t <= 9 ? 2 : n == 4 ? 2 : 3;
        i1 = Engine.Random.Range(0, n == 6 && t >= 10 ? 5 : 6);
        if (i1 == 0) Send(kinds, first);
        else if (i1 == 1) Send(kinds, first + 1);
    }

    private void Send(IReadOnlyList<int> kinds, int position) => SortEnemy(kinds[position]);

    /// <summary>Two units in the same frame, in this order.</summary>
    private void Send(IReadOnlyList<int> kinds, int a, int b)
    {
        SortEnemy(kinds[a]);
        SortEnemy(kinds[b]);
    }

    /// <summary>
    /// Sends one unit of a kind from its pool: the eight wave kinds, the Knight and the flyer (on the flying lane).
    /// Any other number sends nothing.
    /// </summary>
    public void SortEnemy(int sortE)
    {
        int pool = PoolOf(sortE);
        if (pool < 0 || ObjectPoolerManager.Instance is not { } pools) return;
        enemy = pools.Pool(pool).GetPooledObject();
        GroundTransformE(sortE == RabbitController.Flyer ? line : 0f);
    }

    /// <summary>The pool an enemy kind is sent from, or −1 for a number that is no kind the battle sends.</summary>
    public static int PoolOf(int sortE) => sortE switch
    {
        >= RabbitController.Sword and <= RabbitController.Knight => ObjectPoolerManager.FirstRabbitPool + sortE - 1,
        RabbitController.Flyer => ObjectPoolerManager.IndexOf(nameof(ObjectPoolerManager.rabbitBalloonPooler)),
        _ => -1,
    };

    /// <summary>Places <see cref="enemy"/> on a lane drawn at random at the spawn marker, raised by <paramref name="height"/>, and activates it.</summary>
    public void GroundTransformE(float height = 0f)
    {
        if (enemy == null || enemySpawnPlace == null) return;
        PlaceOnLane(enemy, enemySpawnPlace, height, middleKeepsDepth: true, enemy.GetComponent<RabbitController>()?.meshRenderer);
    }
}
