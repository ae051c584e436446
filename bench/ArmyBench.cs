using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Player;

namespace ShellSiege.Bench;

/// <summary>
/// A full-lane melee: the real "Play" scene under the waves of a six-kind mission, both towers made too strong to
/// fall, and one unit of every deployable kind sent each second for a minute, so the pools have grown and both
/// armies fight along the lane; then frames of the running battle (no more units sent), timed and weighed.
/// </summary>
internal static class ArmyBench
{
    public static void Run()
    {
        BattleBench.Crowded.ChooseMission(1, 2, 7, 8, 6, 15);
        var engine = new Engine(seed: 5);
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.Play);
        run.RunFrames(20);
        BattleBench.Crowded.Fortify(engine);
        var gc = GameController.gameController!;
        for (int second = 0; second < 60; second++)
        {
            gc.ButtonSkill(ButtonController.DeployKind, 1 + second % PlayScene.ArmyKinds, 0f, 0f);
            run.RunSeconds(1f);
        }
        var figures = Figures.Of(() => run.RunFrames(60), 60);
        int live = 0;
        var pools = ObjectPoolerManager.Instance!;
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
            foreach (var o in pools.Pool(i).PooledObjects)
                if (o.ActiveInHierarchy && o.GetComponent<TurtleController>() != null) live++;
        Console.WriteLine($"melee frame, {live} player units on the field: {figures}");
    }
}
