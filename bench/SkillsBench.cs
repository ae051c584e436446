using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Bench;

/// <summary>
/// The falling and striking skills over a field of enemies: the real "Play" scene without waves, a dozen enemies
/// standing across the view that no skill can kill, and every second an arrow rain, a rocket bomb and a thunder
/// pressed at once; frames of that second, timed and weighed (each press starts one routine).
/// </summary>
internal static class SkillsBench
{
    public static void Run()
    {
        DataParam.currentmission = -1;
        var engine = new Engine(seed: 5);
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.Play);
        run.RunSeconds(2f);
        var gc = GameController.gameController!;
        var pool = ObjectPoolerManager.Instance!.Pool(GameController.PoolOf(RabbitController.Sword));
        for (int i = 0; i < 12; i++)
        {
            var obj = pool.GetPooledObject();
            var rc = obj.GetComponent<RabbitController>()!;
            rc.speed = 0f;
            rc.totalHealth = 1e6f;
            obj.Transform.Position = new Vector3(-18f + 1.3f * i, CameraRig.GroundLane, 0f);
            obj.SetActive(true);
        }
        var figures = Figures.Of(() =>
        {
            foreach (int skill in (ReadOnlySpan<int>)[GameController.ArrowRainFunction, GameController.RocketFunction, GameController.ThunderFunction])
                gc.ButtonSkill(ButtonController.SkillKind, skill, 0f, 1f);
            run.RunFrames(60);
        }, 60);
        float taken = 0f;
        foreach (var o in pool.PooledObjects)
            if (o.ActiveSelf) taken += 1e6f - o.GetComponent<RabbitController>()!.realHealth;
        Console.WriteLine($"battle frame with arrow rain, rockets and thunder on 12 enemies ({taken:F0} damage dealt): {figures}");
    }
}
