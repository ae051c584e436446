using System.Globalization;
using System.Text;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

/// <summary>
/// Seeded battles: one headless battle is played with presses chosen at random and recorded with their battle frames;
/// its lose panel's "same seed" button starts it again, and the recorded presses, replayed at the same frames, give
/// the same battle frame for frame. A battle of another seed under the same presses does not.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SeedReplayTests : StaticsTest
{
    private const int Frames = 2400;

    private static readonly string[] Buttons = ["Army1", "Army2", "Bow", "Upgrade", "ArmyTab", "SkillTab"];

    /// <summary>A press: a button clicked or a key held for one frame, at a frame counted from the battle's first.</summary>
    private readonly record struct Press(int Frame, string Button, Key Key);

    private static List<Press> RandomPresses(int seed)
    {
        var random = new Random(seed);
        var presses = new List<Press>();
        for (int frame = 110; frame < Frames; frame += random.Next(20, 90))
        {
            int pick = random.Next(Buttons.Length + 2);
            presses.Add(pick < Buttons.Length ? new Press(frame, Buttons[pick], Key.None) : new Press(frame, "", pick == Buttons.Length ? Key.Num1 : Key.S));
        }
        return presses;
    }

    /// <summary>Steps until a new battle controller is published (the battle's first frame), then plays the presses; one line per frame.</summary>
    private static List<string> Play(BattleRun run, IReadOnlyList<Press> presses, GameController? before)
    {
        Assert.True(run.Run.RunUntil(() => GameController.gameController is { } g && g != before, 600), "no new battle");
        var trace = new List<string>(Frames);
        int next = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            var input = run.Engine.Input;
            foreach (var key in new[] { Key.Num1, Key.S }) input.SetKey(key, false);
            for (; next < presses.Count && presses[next].Frame == frame; next++)
            {
                var p = presses[next];
                if (p.Key != Key.None) input.SetKey(p.Key, true);
                else run.Engine.Ui.Find<UiButton>(p.Button)?.Click();
            }
            run.Run.Step();
            trace.Add(State(run));
        }
        return trace;
    }

    private static string State(BattleRun run)
    {
        var gc = run.Gc;
        var e = run.Engine;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{gc.gs} e{gc.energyReal:F3} m{gc.manaReal:F3} g{gc.gold} t{gc.turn} w{gc.win} l{gc.lose} x{gc.speed}");
        s.Append(CultureInfo.InvariantCulture, $" T{e.Find("Tower")!.GetComponent<TowerController>()!.realHealth:F3} R{e.Find("Rival")!.GetComponent<RivalController>()!.realHealth:F3}");
        var pools = ObjectPoolerManager.Instance!;
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            foreach (var o in pools.Pool(i).PooledObjects)
                if (o.ActiveSelf) s.Append(CultureInfo.InvariantCulture, $" {i}:{o.Transform.Position.X:F3},{o.Transform.Position.Y:F3}");
        }
        return s.ToString();
    }

    private static void Lose(BattleRun run)
    {
        run.Gc.lose = 1;
        Assert.True(run.Run.RunUntil(() => run.Gc.losePanel!.ActiveSelf, 600), "no lose panel");
        run.CloseAdvert();
    }

    [Fact]
    public void The_same_seed_button_replays_the_recorded_presses_to_the_same_battle_frame_for_frame()
    {
        var presses = RandomPresses(7);
        var run = BattleRun.Menu(seed: 3);
        DataParam.currentmission = 0;
        DataParam.currentdifficult = 1;
        run.Engine.Scenes.Load(GameScenes.Play);
        var first = Play(run, presses, null);
        var gc = run.Gc;
        uint seed = gc.seed;
        Assert.Contains(first, l => l.Contains(" 45:", StringComparison.Ordinal) || l.Contains(" 46:", StringComparison.Ordinal));

        Lose(run);
        Assert.Equal("Seed " + seed.ToString(CultureInfo.InvariantCulture), gc.seedTexts[1].Text);
        run.Click("LoseSeedReplay");
        var second = Play(run, presses, gc);
        for (int f = 0; f < Frames; f++) Assert.True(first[f] == second[f], $"frame {f + 1}:\n{first[f]}\n{second[f]}");
        Assert.Equal(seed, run.Gc.seed);

        var other = run.Gc;
        Lose(run);
        run.Click("LoseRestart");
        var third = Play(run, presses, other);
        Assert.NotEqual(seed, run.Gc.seed);
        Assert.NotEqual(first, third);
    }
}
