/*
 * Exercises GameController's wave sending and its AutoSpawn routine in an EnemyField battle that
 * the tests step frame by frame. Several tests start from Field, which stops the running routine
 * so that units appear only when the test calls SendWave or SortEnemy, or restarts AutoSpawn
 * itself. Sent units are found as active objects in their pools, and TakeCensus empties those
 * pools so that one count does not leak into the next. The mission list and the chosen mission are
 * static state, and tests in one xUnit collection do not run in parallel with each other.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Units;

/// <summary>The enemy waves: what a wave sends by the length of the kind list and the turn band, the pacing of the cycles, lanes and pools.</summary>
[Collection(GameStatics.Name)]
public sealed class WaveTests : StaticsTest
{
    /// <summary>
    /// Chances per wave: over the 600 waves of the band test, S stands for about 100 units and T
    /// for about 200.
    /// </summary>
    private const double S = 1.0 / 6, T = 1.0 / 3;

    /// <summary>The battle with its own pacemaker stopped and a mission whose kinds are 1 … n (position p sends kind p + 1).</summary>
    private static EnemyField Field(int n, ulong seed = 1)
    {
        var field = new EnemyField(seed);
        // StopRoutine needs the handle of a routine that has begun, so the battle is stepped until
        // autospawn runs. Without the stop, the game's own waves would mix with those a test
        // sends.
        Assert.True(field.RunUntil(() => field.Gc.autospawn.IsRunning, 3f), "the waves never started");
        field.Gc.StopRoutine(field.Gc.autospawn);
        // The length of this list, together with the turn, decides a wave's pattern. For n = 4 the
        // list is 1, 2, 3, 4, so the position in the list can be read back from the kind of the
        // unit sent.
        DataController.missioninfos.Add(new MissionInfo { index = 1, nameUnit = [.. Enumerable.Range(1, n)] });
        DataParam.currentmission = 0;
        return field;
    }

    /// <summary>Units on the field by kind 1 … 9, then all of them back to their pools.</summary>
    private static int[] TakeCensus(EnemyField field)
    {
        var counts = new int[9];
        for (int kind = 1; kind <= 9; kind++)
        {
            var pool = field.Pools.Pool(GameController.PoolOf(kind));
            // Counting must come before the disabling. Disabled objects stay in PooledObjects, so
            // the next census sees only units activated since this one.
            counts[kind - 1] = pool.PooledObjects.Count(o => o.ActiveSelf);
            pool.DisableAllObject();
        }
        return counts;
    }

    /// <summary>
    /// Each row is list length, turn, then the mean number of units per wave for each position, at
    /// once and after about a second. Rows sit on both sides of a band's edge: with four kinds,
    /// turn 9 sends position 0 at once and turn 10 sends position 1. Lengths 2 and 7 expect nothing
    /// to be sent.
    /// </summary>
    public static TheoryData<int, int, double[], double[]> Bands() => new()
    {
        { 3, 1, [1, 0, 0], [0, 0.15, 0.15] },
        { 3, 25, [1, 0, 0], [0, 0.15, 0.15] },
        { 4, 4, [1, 0, 0, 0], [0, S, S, 0] },
        { 4, 5, [1, 0, 0, 0], [0, 0, S, S] },
        { 4, 9, [1, 0, 0, 0], [0, 0, S, S] },
        { 4, 10, [0, 1, 0, 0], [0, 0, S, S] },
        { 4, 19, [0, 1, 0, 0], [0, 0, S, S] },
        { 4, 20, [0.5, 0.25, 0, 0], [0, 0, T, T] },
        { 5, 4, [1, 0, 0, 0, 0], [0, S, S, 0, 0] },
        { 5, 9, [1, 0, 0, 0, 0], [0, 0, S, S, 0] },
        { 5, 10, [0, 1, 0, 0, 0], [0, 0, 0, S, S] },
        { 5, 20, [1, T, T, 0, 0], [0, 0, 0, T, T] },
        { 6, 4, [1, 0, 0, 0, 0, 0], [0, S, S, 0, 0, 0] },
        { 6, 5, [0, 1, 0, 0, 0, 0], [0, 0, S, S, 0, 0] },
        { 6, 19, [0, 0, 1, 0, 0, 0], [0, 0, 0, 0.2, 0.2, 0] },
        { 6, 20, [0.5, 0.5, 0.5, 0.25, 0, 0], [0, 0, 0, 0, T, T] },
        { 2, 1, [0, 0], [0, 0] },
        { 7, 1, [0, 0, 0, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_wave_sends_each_position_of_the_kind_list_as_often_as_its_band_says(int n, int turn, double[] first, double[] second)
    {
        const int Waves = 600;
        // The seed comes from the row, as in 420 for four kinds at turn 20, so a failing row fails
        // the same way when run again.
        var field = Field(n, (ulong)(n * 100 + turn));
        field.Gc.turn = turn;
        // No frame passes between these calls, so the census that follows counts only what
        // SendWave activates before its first wait.
        for (int i = 0; i < Waves; i++) field.Gc.SendWave();
        var step1 = TakeCensus(field);
        // At 60 frames a second this is just over one second, enough for the delayed second step
        // of all 600 waves to arrive together.
        field.Run.RunFrames(62);
        var step2 = TakeCensus(field);
        for (int p = 0; p < n && p < 9; p++)
        {
            Check(first[p], step1[p], $"first step, position {p}");
            Check(second[p], step2[p], $"second step, position {p}");
        }
        // Bounds the total as well as the single positions. For four kinds at turn 20 the sum is
        // 0.75, so 450 units are expected, give or take 48.
        Assert.Equal(first.Sum() * Waves, step1.Sum(), Waves * 0.08);

        static void Check(double expected, int sent, string what)
        {
            double rate = sent / (double)Waves;
            // Expectations of 0 and 1 are certainties and must hold exactly; a single stray unit
            // fails them. Other rates are random and may miss by less than 0.06, which is 36 units
            // in 600.
            if (expected is 0 or 1) Assert.True(rate == expected, $"{what}: {rate}, not {expected}");
            else Assert.True(Math.Abs(rate - expected) < 0.06, $"{what}: {rate:0.000}, not about {expected:0.000}");
        }
    }

    [Fact]
    public void Cycles_last_eleven_seconds_until_the_twentieth_which_is_the_first_that_may_be_fast()
    {
        var field = new EnemyField(5);
        var gc = field.Gc;
        Assert.True(field.RunUntil(() => gc.autospawn.IsRunning, 3f));
        gc.StopRoutine(gc.autospawn);
        // AutoSpawn raises the turn as it starts a cycle, so starting from 14 makes turn 15 the
        // first one measured. That gives five cycles before the twentieth.
        gc.turn = 14;
        gc.autospawn = gc.StartRoutine(gc.AutoSpawn());
        var began = new List<int> { field.Engine.Clock.FrameCount };
        int seen = gc.turn;
        // The condition also records: whenever it sees a new turn it notes the frame. Stopping at
        // turn 40 yields 25 lengths, for turns 15 to 39, which take at most 275 seconds.
        Assert.True(field.RunUntil(() =>
        {
            if (gc.turn != seen)
            {
                seen = gc.turn;
                began.Add(field.Engine.Clock.FrameCount);
            }
            return gc.turn == 40;
        }, 400f));
        var seconds = began.Zip(began.Skip(1), (a, b) => (int)Math.Round((b - a) / 60.0)).ToList();
        // seconds[k] is the length of the cycle of turn 15 + k.
        Assert.All(seconds.Take(5), s => Assert.Equal(11, s));
        Assert.All(seconds.Skip(5), s => Assert.Contains(s, new[] { 6, 7, 11 }));
        int fast = seconds.Skip(5).Count(s => s < 11);
        // Twenty cycles may be fast. The wide range shows that both fast and slow ones occur
        // without tying the test to one random sequence.
        Assert.InRange(fast, 4, 16);
    }

    [Fact]
    public void A_pause_holds_the_cycle_where_it_stands()
    {
        var field = new EnemyField();
        var gc = field.Gc;
        Assert.True(field.RunUntil(() => gc.turn == 2, 15f));
        // Four of the cycle's eleven seconds are used up before the pause, so seven must remain
        // after the resume, however long the pause lasts.
        field.Run.RunSeconds(4f);
        gc.ButtonPause();
        field.Run.RunSeconds(30f);
        Assert.Equal(2, gc.turn);
        gc.ButtonResume();
        int frames = 0;
        Assert.True(field.RunUntil(() => { frames++; return gc.turn == 3; }, 15f));
        Assert.InRange(frames / 60f, 6.9f, 7.1f);
    }

    [Fact]
    public void Units_come_from_their_pools_onto_the_three_lanes_and_no_object_is_made_once_the_pools_are_warm()
    {
        var field = Field(3, 9);
        var gc = field.Gc;
        // Both totals are taken before any unit is sent. Comparing them again at the end shows
        // that units were reused and not created, either in a pool or as a root of the scene.
        int pooled = Pooled(field);
        int roots = field.Engine.Roots.Count;
        var lanes = new HashSet<(float, int)>();
        for (int i = 0; i < 30; i++)
        {
            gc.SortEnemy(1 + i % 3);
            var rc = gc.enemy!.GetComponent<RabbitController>()!;
            // The height is rounded because the set compares floats exactly. Pairing it with the
            // sorting order shows that each lane has its own order, rising as the lane gets lower.
            lanes.Add((MathF.Round(gc.enemy.Transform.Position.Y, 2), rc.meshRenderer!.SortingOrder));
            Assert.Equal(PlayScene.EnemySpawn.X, gc.enemy.Transform.Position.X);
        }
        Assert.Equal(new HashSet<(float, int)> { (-0.9f, 0), (-1f, 1), (-1.1f, 2) }, lanes);
        // The counts are ignored here; the call only returns the thirty units to their pools
        // before the real waves begin.
        TakeCensus(field);

        gc.autospawn = gc.StartRoutine(gc.AutoSpawn());
        Assert.True(field.RunUntil(() => gc.turn == 6, 80f));
        int sent = field.Pools.rabbitSwordPooler.PooledObjects.Count(o => o.ActiveSelf);
        Assert.True(sent >= 4, $"the waves sent too few units ({sent}, {gc.gs}, {field.Tower.realHealth})");
        Assert.Equal(pooled, Pooled(field));
        Assert.Equal(roots, field.Engine.Roots.Count);

        static int Pooled(EnemyField f) => Enumerable.Range(0, ObjectPoolerManager.PoolNames.Count).Sum(i => f.Pools.Pool(i).PooledObjects.Count);
    }

    [Theory]
    [InlineData(RabbitController.Knight, "rabbitKnightPooler", 0f)]
    [InlineData(RabbitController.Flyer, "rabbitBalloonPooler", 2f)]
    public void The_knight_and_the_flyer_are_sent_from_their_pools_the_flyer_on_the_flying_lane(int kind, string pool, float above)
    {
        var field = Field(3);
        field.Gc.SortEnemy(kind);
        var unit = field.Gc.enemy!;
        Assert.Contains(unit, field.Pools.Pool(pool)!.PooledObjects);
        Assert.True(unit.ActiveSelf);
        Assert.Equal(kind, unit.GetComponent<RabbitController>()!.sortRabbit);
        // The ground lanes span -1.1 to -0.9, so the flyer, two units higher, must lie between 0.9
        // and 1.1.
        Assert.InRange(unit.Transform.Position.Y, -1.1f + above - 0.001f, -0.9f + above + 0.001f);

        // Cleared so that the null checks below prove these kinds set no unit; otherwise the one
        // sent above would still be there.
        field.Gc.enemy = null;
        foreach (int other in new[] { 0, 10, 14, 16 })
        {
            field.Gc.SortEnemy(other);
            Assert.Null(field.Gc.enemy);
        }
    }
}
