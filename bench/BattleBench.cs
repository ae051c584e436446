using System.Diagnostics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Bench;

/// <summary>
/// A warm, crowded battle: the real "Play" scene under the waves of a six-kind mission, both towers made too strong
/// to fall (here only), every enemy kind and every deployable kind sent in turn until about 200 units fight along
/// the lane, the bow firing and the falling skills in the air; then 1,000 frames of that battle, still topped up
/// the same way, timed on the one game thread and weighed with the thread's allocation counter.
/// </summary>
internal static class BattleBench
{
    public const int Frames = 1000;

    /// <summary>Units on the field the top-up aims for.</summary>
    public const int Crowd = 200;

    /// <summary>Most blocks of 1,000 frames the warm-up adds while the pools still grow.</summary>
    private const int MaxSettleBlocks = 60;

    public static void Run()
    {
        var field = Crowded.Build(seed: 7);
        int settle = field.Settle(MaxSettleBlocks);
        int pooled = field.Pooled();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int frame = 0; frame < Frames; frame++) field.Frame(frame);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{field.Live()} units on the field ({field.Players()} player units), turn {GameController.gameController!.turn}");
        Console.WriteLine($"warm-up {Crowded.WarmFrames + settle * 1000} frames; pooled objects made while measured: {field.Pooled() - pooled}");
        Console.WriteLine($"{Frames / seconds:F0} frames/s");
        Console.WriteLine($"{(double)bytes / Frames:F1} B/frame ({bytes} B over {Frames} frames)");
    }

    /// <summary>The crowded battle and its top-up, shared with the allocation sampler.</summary>
    internal sealed class Crowded
    {
        private readonly Action step;
        private readonly int crowd;
        private readonly GameController gc;
        private readonly ObjectPoolerManager pools;
        private int nextPlayer, nextEnemy;

        private static readonly int[] EnemyKinds =
        [
            RabbitController.Sword, RabbitController.Stone, RabbitController.Spear, RabbitController.Archer,
            RabbitController.Fighter, RabbitController.Ninja, RabbitController.Gun, RabbitController.Poison,
            RabbitController.Knight, RabbitController.Flyer,
        ];

        private static readonly int[] Skills = [GameController.ArrowRainFunction, GameController.RocketFunction, GameController.ThunderFunction];

        private Crowded(Action step, int crowd)
        {
            this.step = step;
            this.crowd = crowd;
            gc = GameController.gameController!;
            pools = ObjectPoolerManager.Instance!;
        }

        /// <summary>The crowded battle's enemy kinds: melee, gun, poison shots, the Knight and flyers.</summary>
        public static readonly int[] CrowdMission = [1, 2, 7, 8, 9, 15];

        /// <summary>The mission the "Play" scene about to be built is for: these enemy kinds.</summary>
        public static void ChooseMission(params int[] kinds)
        {
            DataController.missioninfos.Add(new MissionInfo { index = 1, nameUnit = [.. kinds] });
            DataParam.currentmission = 0;
        }

        /// <summary>Both towers made too strong to fall (here only).</summary>
        public static void Fortify(Engine engine)
        {
            foreach (string tower in (string[])["Tower", "Rival"])
            {
                var t = engine.Find(tower)!.GetComponent<TowerBase>()!;
                t.totalHealth = t.realHealth = 1e9f;
            }
            if (engine.Find("Rival")!.GetComponent<RivalController>() is { } rival) rival.maxHealth = 1e9f;
        }

        public static Crowded Build(ulong seed)
        {
            ChooseMission(CrowdMission);
            var engine = new Engine(seed);
            GameScenes.Register(engine);
            var run = new HeadlessRunner(engine);
            engine.Scenes.LoadNow(GameScenes.Play);
            run.RunFrames(GameController.FadeSteps + 2);
            return Join(engine, Crowd, run.Step);
        }

        /// <summary>
        /// Takes over a battle in play: both towers too strong to fall, the bow firing, then two minutes of game time
        /// of <paramref name="step"/> with the top-up, so the pools grow to the crowd and every path has run.
        /// </summary>
        public static Crowded Join(Engine engine, int crowd, Action step)
        {
            Fortify(engine);
            var field = new Crowded(step, crowd);
            field.gc.manaReal = 1e6f;
            field.gc.ButtonShoot();
            for (int frame = 0; frame < WarmFrames; frame++) field.Frame(frame);
            return field;
        }

        public const int WarmFrames = 7200;

        /// <summary>
        /// Goes on in blocks of 1,000 frames until three blocks in a row make no pooled object (at most
        /// <paramref name="most"/> blocks): the crowd keeps changing its mix, so its pools reach their size only after
        /// a while. Returns the blocks run.
        /// </summary>
        public int Settle(int most)
        {
            int quiet = 0;
            for (int block = 0; block < most; block++)
            {
                int before = Pooled();
                for (int frame = 0; frame < 1000; frame++) Frame(frame);
                quiet = Pooled() == before ? quiet + 1 : 0;
                if (quiet == QuietBlocks) return block + 1;
            }
            return most;
        }

        private const int QuietBlocks = 3;

        /// <summary>
        /// Grows every pool by <paramref name="share"/> of its size at once: a crowd whose mix keeps changing sets a
        /// record now and then long after its warm-up, and each record makes a pooled object mid-battle.
        /// </summary>
        public void Headroom(float share)
        {
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
            {
                var pool = pools.Pool(i);
                for (int n = (int)MathF.Ceiling(pool.PooledObjects.Count * share); n > 0; n--) pool.CreateObjectInPool();
            }
        }

        /// <summary>Objects in all pools.</summary>
        public int Pooled()
        {
            int n = 0;
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++) n += pools.Pool(i).PooledObjects.Count;
            return n;
        }

        /// <summary>One frame: the top-up, then the step.</summary>
        public void Frame(int frame)
        {
            TopUp(frame);
            step();
        }

        /// <summary>Units of the next kinds on the side short of half the crowd, the skills every ten seconds.</summary>
        public void TopUp(int frame)
        {
            if (frame % 6 == 0)
            {
                int players = Players(), enemies = Live() - players;
                // A bigger crowd is sent faster, so it fills up against the units it loses.
                for (int i = 0; i < Math.Max(1, crowd / Crowd); i++)
                {
                    if (players++ < crowd / 2) gc.ButtonSkill(ButtonController.DeployKind, 1 + nextPlayer++ % PlayScene.ArmyKinds, 0f, 0f);
                    if (enemies++ < crowd / 2) gc.SortEnemy(EnemyKinds[nextEnemy++ % EnemyKinds.Length]);
                }
            }
            if (frame % 600 == 0)
                foreach (int skill in Skills) gc.ButtonSkill(ButtonController.SkillKind, skill, 0f, 1f);
            gc.manaReal = 1e6f;
        }

        public int Live() => Count(player: false);

        public int Players() => Count(player: true);

        private int Count(bool player)
        {
            int n = 0;
            for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
                foreach (var o in pools.Pool(i).PooledObjects)
                {
                    if (!o.ActiveInHierarchy) continue;
                    if (o.GetComponent<TurtleController>() != null || (!player && o.GetComponent<RabbitController>() != null)) n++;
                }
            return n;
        }
    }
}
