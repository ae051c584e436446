/*
 * Takes one battle from the first hit to the win panel, checking the controller's tallies on the
 * way and then that the panel's texts and bars show the same figures. The steps build on one
 * another: what an early hit or purchase adds is still in the totals read at the end, so a step
 * added or moved changes later expectations. damageBy is indexed by source, with units at 0, bow
 * at 1 and skills at 2.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;
using ShellSiege.Tests.Units;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle;

/// <summary>The battle's numbers: damage counted by source as really taken, units sent, energy spent, and the result panel showing them.</summary>
[Collection(GameStatics.Name)]
public sealed class StatsTests : StaticsTest
{
    private static string Text(Engine engine, string path) => engine.Find("Hud")!.Find(path)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void Damage_counts_what_was_taken_by_its_source_and_the_win_panel_shows_every_figure_with_bars()
    {
        var f = new ArmyField();
        var gc = f.Gc;
        var rabbit = f.Rabbit(RabbitController.Sword, 6f);
        float health = rabbit.realHealth;
        rabbit.addRabbitHealth(10f, false, 0, 0, false, 0f, DamageSource.Bow);
        rabbit.addRabbitHealth(health * 3f, false, 0, 0, false, 0f, DamageSource.Skills);
        rabbit.addRabbitHealth(50f, false, 0, 0, false, 0f, DamageSource.Bow);
        // Only health really lost is counted. For an enemy of 60, the bow takes 10, the skill hit
        // of 180 only the 50 left, and the last bow hit nothing, because the enemy is already
        // dead.
        Assert.Equal([0f, 10f, health - 10f], gc.damageBy);
        Assert.Equal(1, gc.enemiesDefeated);

        var swordman = f.Turtle(TurtleController.Swordman, 0f);
        var foe = f.Rabbit(RabbitController.Sword, 0.6f);
        ArmyField.Hold(foe);
        ArmyField.Strike(swordman);
        Assert.Equal(swordman.damage, gc.damageBy[(int)DamageSource.Units], 3);
        f.Field.Rival.addRivalHealth(20f, DamageSource.Other);
        // Damage from the Other source lowers the rival's health but is credited to none of the
        // counted sources.
        Assert.Equal(swordman.damage, gc.damageBy[(int)DamageSource.Units], 3);

        gc.energyReal = 100f;
        gc.ButtonSkill(ButtonController.DeployKind, TurtleController.Swordman, 15f, 0f);
        gc.ButtonSkill(ButtonController.DeployKind, TurtleController.Archer, 25f, 0f);
        Assert.Equal((2, 40f), (gc.unitsDeployed, gc.energySpent));
        float time = gc.battleTime;
        gc.ButtonPause();
        f.Seconds(2f);
        gc.ButtonResume();
        // Two seconds of pause add nothing to the battle time.
        Assert.Equal(time, gc.battleTime);
        // Sixty-one seconds carry the time past a minute, so the panel must show minutes too: 65 s
        // would read "1:05".
        f.Seconds(61f);
        Assert.Equal(time + 61f, gc.battleTime, 1);
        gc.gold = 7;

        gc.win = 1;
        Assert.True(f.Run.RunUntil(() => gc.winPanel!.ActiveSelf, 400), "no win panel");
        var e = f.Engine;
        int seconds = (int)gc.battleTime;
        Assert.Equal($"{seconds / 60}:{seconds % 60:00}", Text(e, "WinPanel/WinPanelFrame/Body/WinStats/Value0"));
        // In order: units sent, enemies defeated, energy spent (15 + 25) and gold. The held foe
        // survives its blows, so one defeat remains.
        Assert.Equal(["2", "1", "40", "7"], Enumerable.Range(1, 4).Select(r => Text(e, $"WinPanel/WinPanelFrame/Body/WinStats/Value{r}")));
        // The swordman kept striking the held foe: units lead the chart, the bow's ten points are the shortest bar.
        float most = gc.damageBy.Max();
        Assert.Equal(gc.damageBy[(int)DamageSource.Units], most);
        for (int s = 0; s < GameController.DamageSources; s++)
        {
            string source = StatsView.Sources[s];
            Assert.Equal(((int)MathF.Round(gc.damageBy[s])).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(e, "WinPanel/WinPanelFrame/Body/WinStats/Damage" + source));
            // Bars are scaled to the largest source, which fills its bar completely.
            Assert.Equal(gc.damageBy[s] / most, gc.statsViews[0].bars[s]!.FillAmount, 4);
        }
        Assert.Equal([10f, health - 10f], gc.damageBy[1..]);
    }
}
