using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Units;

/// <summary>Mission 1 from the menu to its end panel, headless: a player who keeps sending Swordmen wins, one who sends no one loses.</summary>
[Collection(GameStatics.Name)]
public sealed class WholeBattleTests : StaticsTest
{
    /// <summary>Five minutes of play at most (the wins take about a minute and a half).</summary>
    private const int FrameLimit = 5 * 60 * 60;

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void Sending_swordmen_whenever_the_button_is_ready_wins_mission_one(ulong seed)
    {
        var run = BattleRun.Playing(seed);
        var gc = run.Gc;
        var button = gc.listArmy[0].GetComponent<ButtonController>()!;
        int frames = 0;
        while (gc.gs == GameState.play && frames++ < FrameLimit)
        {
            if (button.used == 0 && !button.imgBlock!.Owner.ActiveSelf) run.Click("Army1");
            else run.Run.Step();
        }
        Assert.Equal((1, 0), (gc.win, gc.lose));
        Assert.True(run.Run.RunUntil(() => gc.winPanel!.ActiveSelf, 400), "no win panel");
    }

    [Fact]
    public void Sending_no_one_loses_mission_one()
    {
        var run = BattleRun.Playing(2);
        var gc = run.Gc;
        Assert.True(run.Run.RunUntil(() => gc.gs != GameState.play, FrameLimit), "the battle never ended");
        Assert.Equal((0, 1), (gc.win, gc.lose));
        Assert.True(run.Run.RunUntil(() => gc.losePanel!.ActiveSelf, 400), "no lose panel");
    }
}
