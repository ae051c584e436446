using ShellSiege.Sim;

namespace ShellSiege.Tests.Campaign;

/// <summary>
/// The kept campaign table's promises, spot-checked with the simulator on missions spread along the campaign:
/// a content change that breaks the curve fails here. The whole table is regenerated outside the test run.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class CampaignTests : StaticsTest
{
    private static readonly List<TableRow> Kept = CampaignTable.Read(CampaignTable.KeptPath);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(21, 1)]
    [InlineData(34, 2)]
    [InlineData(47, 1)]
    [InlineData(60, 3)]
    public void The_reference_player_wins_as_the_table_says(int mission, int difficulty)
    {
        var row = Kept.Single(r => r.Mission == mission - 1 && r.Difficulty == difficulty && r.Player == Player.Expert);
        Assert.True(row.Wins >= Promises.WinRate * row.Seeds, $"the kept table itself breaks its promise at mission {mission}");
        var loadout = Progression.LoadoutFor(mission - 1, difficulty);
        var outcome = Simulator.Run(new BattleSetup(mission - 1, difficulty, loadout, CampaignTable.TableSeed(mission - 1, difficulty, 0)));
        Assert.Equal(Simulator.Win, outcome.Result);
        // One seed of the ten: within half and double the table's mean.
        Assert.InRange(outcome.BattleSeconds, row.MeanSeconds * 0.5, row.MeanSeconds * 2.0);
        Assert.True(outcome.Coins > 0 && outcome.UnitsDeployed > 0 && outcome.EnemiesDefeated > 0);
    }

    [Theory]
    [InlineData(Player.Steady, 5)]
    [InlineData(Player.Steady, 52)]
    [InlineData(Player.Novice, 2)]
    [InlineData(Player.Novice, 38)]
    public void The_steady_player_and_the_novice_play_as_the_table_says(Player who, int mission)
    {
        var row = Kept.Single(r => r.Mission == mission - 1 && r.Difficulty == 1 && r.Player == who);
        var outcome = Simulator.Run(new BattleSetup(mission - 1, 1, Progression.LoadoutFor(mission - 1, 1), CampaignTable.TableSeed(mission - 1, 1, 0), Player: who));
        // A row the player always (or never) won says how its first seed ends.
        if (row.Wins == row.Seeds) Assert.Equal(Simulator.Win, outcome.Result);
        if (row.Wins == 0) Assert.NotEqual(Simulator.Win, outcome.Result);
        Assert.InRange(outcome.BattleSeconds, row.MeanSeconds * 0.5, row.MeanSeconds * 2.0);
    }

    /// <summary>The endless siege tells the hands apart: the expert holds 8 to 15 minutes, the novice under 3 (the first of the ten seeds whose medians the mode is tuned to).</summary>
    [Theory]
    [InlineData(Player.Expert, 8 * 60, 15 * 60)]
    [InlineData(Player.Novice, 0, 3 * 60)]
    public void The_endless_siege_holds_as_long_as_the_hand_is_good(Player who, int least, int most)
    {
        var outcome = Simulator.Run(EndlessHold.Setup(who, EndlessHold.Seed(0)));
        Assert.NotEqual(Simulator.Win, outcome.Result);
        Assert.InRange(outcome.BattleSeconds, least, most);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void An_idle_player_loses(int mission)
    {
        var outcome = Simulator.Run(new BattleSetup(mission - 1, 1, Progression.LoadoutFor(mission - 1, 1), 5, Idle: true));
        Assert.Equal(Simulator.Loss, outcome.Result);
        Assert.Equal((0, 0f), (outcome.UnitsDeployed, outcome.TowerLeft));
    }

    [Fact]
    public void The_kept_earnings_buy_every_unit_kind_by_the_end()
    {
        var earnings = Progression.ReadEarnings();
        Assert.Equal(Progression.Missions, earnings.Count);
        Assert.Equal(Progression.Kinds, Progression.OwnedKindsAfter(earnings));
        Assert.All(earnings, e => Assert.InRange(e.Plays, 1, Progression.MostPlays));
    }
}
