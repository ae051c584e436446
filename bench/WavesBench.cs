using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Bench;

/// <summary>
/// A battle under enemy waves: the real "Play" scene with a six-kind mission (melee, gun, poison shots, flyers),
/// its tower made too strong to fall, warmed for a minute of game time so the pools have grown and the units
/// fight at the tower; then frames of the running battle, timed and weighed.
/// </summary>
internal static class WavesBench
{
    public static void Run()
    {
        BattleBench.Crowded.ChooseMission(1, 2, 7, 8, 6, 15);
        var engine = new Engine(seed: 3);
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.Play);
        run.RunFrames(2);
        var tower = engine.Find("Tower")!.GetComponent<TowerController>()!;
        tower.totalHealth = tower.realHealth = 1e9f;
        run.RunSeconds(60f);
        var figures = Figures.Of(() => run.RunFrames(60), 60);
        int live = 0;
        var pools = ObjectPoolerManager.Instance!;
        for (int i = ObjectPoolerManager.FirstRabbitPool; i < ObjectPoolerManager.PoolNames.Count; i++)
            foreach (var o in pools.Pool(i).PooledObjects)
                if (o.ActiveInHierarchy) live++;
        Console.WriteLine($"battle frame, {live} enemy objects on the field, turn {GameController.gameController!.turn}: {figures}");
    }
}
