/*
 * Checks the rules of the endless mode in two layers. The theories call pure functions on
 * EndlessSiege, BestRuns and GameController with fixed numbers, so they need no engine. The long
 * fact then drives the game from the map through a lost siege and back, and compares what the
 * battle did with those same functions instead of literal figures. Its steps build on one another:
 * the mode is unlocked, played until the tower falls, paid and stored, and the stored run is then
 * replayed from its row.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Menu;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Battle;

/// <summary>The endless siege: its growth, score, pay and best-run table, and a run from the map to its end.</summary>
[Collection(GameStatics.Name)]
public class EndlessTests : StaticsTest
{
    /// <summary>
    /// Growth starts at 1.35 and gains 0.02 a minute: 1200 s is 20 minutes, so 1.35 + 0.40 = 1.75.
    /// The kind step rises once per full 300 s and stops at 5, which is why 1500 s and 3600 s share
    /// a step while growth climbs on to 2.55. Times below zero count as the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.35f, 0)]
    [InlineData(-5f, 1.35f, 0)]
    [InlineData(60f, 1.37f, 0)]
    [InlineData(299.9f, 1.45f, 0)]
    [InlineData(300f, 1.45f, 1)]
    [InlineData(1200f, 1.75f, 4)]
    [InlineData(1500f, 1.85f, 5)]
    [InlineData(3600f, 2.55f, 5)]
    public void Enemies_grow_by_a_fixed_share_each_minute_and_the_kinds_move_on_to_the_last_list(float seconds, float growth, int step)
    {
        Assert.Equal(growth, EndlessSiege.Growth(seconds), 3);
        Assert.Equal(step, EndlessSiege.KindStepAt(seconds));
    }

    [Fact]
    public void Every_kind_list_is_one_the_waves_play_and_the_last_brings_the_strongest_kinds()
    {
        foreach (var kinds in EndlessSiege.Schedule)
        {
            // A list must fill the battle's kind slots exactly, and a kind without a pool could
            // not be spawned, which PoolOf reports as a negative index.
            Assert.Equal(GameController.MostKinds, kinds.Count);
            Assert.All(kinds, k => Assert.True(GameController.PoolOf(k) >= 0, $"kind {k} has no pool"));
        }
        Assert.Contains(RabbitController.Knight, EndlessSiege.Schedule[^1]);
        Assert.DoesNotContain(RabbitController.Knight, EndlessSiege.Schedule[0]);
        // The run opens on the Ninja: a swarm of the cheapest units cannot wear it down.
        Assert.Equal(RabbitController.Ninja, EndlessSiege.Schedule[0][0]);
    }

    /// <summary>
    /// A defeated enemy is worth five points and a second one, with fractions dropped: 600 s and
    /// 100 enemies give 600 + 500 = 1100. Negative input ends at 0, and a time too long for an int
    /// stops at int.MaxValue instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(59.9f, 0, 59)]
    [InlineData(600f, 100, 1100)]
    [InlineData(-3f, -2, 0)]
    [InlineData(3e9f, 1, int.MaxValue)]
    public void The_score_counts_whole_seconds_held_and_enemies_defeated(float seconds, int defeated, int score) =>
        Assert.Equal(score, EndlessSiege.Score(seconds, defeated));

    /// <summary>
    /// Minutes are not carried into hours, so 3600 s reads 60:00, and seconds are padded to two
    /// digits: 501 s is 8 minutes and 21 seconds.
    /// </summary>
    [Theory]
    [InlineData(64, 0, "Held 1:04, 0 enemies defeated")]
    [InlineData(501, 1, "Held 8:21, 1 enemy defeated")]
    [InlineData(3600, 167, "Held 60:00, 167 enemies defeated")]
    public void The_result_says_how_long_the_tower_held_and_how_many_fell(int seconds, int defeated, string line) =>
        Assert.Equal(line, GameController.Held(seconds, defeated));

    /// <summary>
    /// The odd amounts tell the rounding apart: 2.5 goes down to 2, 3.5 up to 4 and 150.5 down to
    /// 150. A negative total pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(301, 150)]
    [InlineData(-8, 0)]
    public void A_run_pays_half_of_the_enemies_coins_rounded_half_to_even(int gold, int pay) =>
        Assert.Equal(pay, EndlessSiege.Pay(gold));

    /// <summary>
    /// Each row holds the scores before, the new score, the rank Add must return and the scores
    /// after. Rank -1 means the run did not make the table. A score of 10 against a full table
    /// ending in 10 is such a case, since a tie sorts behind the earlier run and so lands in
    /// eleventh place.
    /// </summary>
    public static TheoryData<int[], int, int, int[]> Tables => new()
    {
        { [], 40, 0, [40] },
        { [100, 50], 75, 1, [100, 75, 50] },
        // An equal score goes after the earlier run.
        { [100, 50], 100, 1, [100, 100, 50] },
        { [100, 90, 80, 70, 60, 50, 40, 30, 20, 10], 5, -1, [100, 90, 80, 70, 60, 50, 40, 30, 20, 10] },
        { [100, 90, 80, 70, 60, 50, 40, 30, 20, 10], 10, -1, [100, 90, 80, 70, 60, 50, 40, 30, 20, 10] },
        { [100, 90, 80, 70, 60, 50, 40, 30, 20, 10], 200, 0, [200, 100, 90, 80, 70, 60, 50, 40, 30, 20] },
        { [100, 90, 80, 70, 60, 50, 40, 30, 20, 10], 15, 9, [100, 90, 80, 70, 60, 50, 40, 30, 20, 15] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_best_run_table_keeps_ten_runs_highest_first(int[] scores, int score, int rank, int[] after)
    {
        var table = scores.Select((s, i) => new EndlessRun(s, s, "2027-01-01", (uint)i)).ToList();
        var run = new EndlessRun(score, 1, "2027-01-03", 99);
        Assert.Equal(rank, BestRuns.Add(table, run));
        Assert.Equal(after, table.Select(r => r.Score));
        // The rank must index the very run that was added, which equal scores alone would not
        // show.
        if (rank >= 0) Assert.Same(run, table[rank]);
    }

    [Fact]
    public void The_table_reads_back_what_it_wrote_and_leaves_out_damaged_runs()
    {
        List<EndlessRun> table = [new(812, 540, "2027-01-02", 77), new(400, 300, "2027-01-01", 4000000000)];
        // Reading replaces the list's contents, so this earlier entry must be gone afterwards.
        var read = new List<EndlessRun> { new(1, 1, "x", 1) };
        // The four runs appended here are each damaged differently: seconds that are no number, a
        // negative score, an empty date and too few fields. Each is dropped with one log line
        // naming the key, while the sound runs before them survive. The seed 4000000000 fits a
        // uint but not an int.
        BestRuns.Read(BestRuns.Write(table) + "#12@x@2027-01-01@3#-4@5@2027-01-01@1#7@7@@7#9@9", read);
        Assert.Equal(table, read);
        Assert.Equal(4, LogLines.Lines.Count(l => l.Message.Contains(BestRuns.KEY, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_run_from_the_map_grows_its_enemies_keeps_the_rival_and_ends_in_the_table_with_its_seed()
    {
        var run = MenuRun.Open();
        run.Map();
        Assert.True(run.Shown(run.Find<UiButton>(EndlessPanel.OpenName).Owner.Find("LockIcon")), "the shut mode's button shows no lock");
        run.Click(EndlessPanel.OpenName);
        Assert.False(run.Shown(run.Engine.Find("EndlessPanel")), "the mode opened before mission 10 was won");
        Assert.Equal(EndlessPanel.Locked, MenuRun.Mc.warningText!.Text);

        // One star on this mission is enough to open the mode; the table is still empty at this
        // point.
        DataController.missioninfos[EndlessPanel.OpensAfter].star = 1;
        run.Run.RunSeconds(3f);
        run.Click(EndlessPanel.OpenName);
        Assert.Equal(EndlessPanel.NoRuns, run.Find<UiText>("NoRuns").Text);
        run.Click(EndlessPanel.PlayName);
        Assert.True(run.Run.RunUntil(() => GameController.gameController is { gs: GameState.play }, 60 * 10), "no battle");
        var gc = GameController.gameController!;
        Assert.True(gc.endless);

        var rival = run.Engine.Find("Rival")!.GetComponent<RivalController>()!;
        float rivalHealth = rival.realHealth;
        // In a normal battle a loss of this size would end the fight; here the rival's health must
        // not move, so the run can end by the tower's fall.
        rival.addRivalHealth(1e9f);
        Assert.Equal(rivalHealth, rival.realHealth);

        Assert.True(run.Run.RunUntil(() => gc.battleTime >= 30f, 60 * 60), "the siege ended before 30 s");
        gc.SortEnemy(RabbitController.Sword);
        var sword = gc.enemy!.GetComponent<RabbitController>()!;
        // No frame passes between the spawn and these checks, so battleTime is still the time the
        // enemy was scaled with. At 30 s the factor is about 1.36, for health and damage alike.
        Assert.Equal(EndlessSiege.Growth(gc.battleTime), sword.totalHealth / sword.baseHealth, 3);
        Assert.Equal(EndlessSiege.Growth(gc.battleTime), sword.totalDamage / sword.baseDamage, 3);
        Assert.Equal(sword.totalHealth, sword.realHealth);

        // Read before the end, because the pay is added to the purse when the run finishes.
        int coins = DataParam.coin;
        // The limit is counted in frames at 60 a second, so five minutes of siege. No unit is
        // sent, which lets the enemies bring the tower down.
        Assert.True(run.Run.RunUntil(() => gc.endlessPanel is { ActiveSelf: true }, 60 * 60 * 5), "nobody defends, yet the tower stood five minutes");
        Assert.False(gc.losePanel!.ActiveSelf);
        Assert.Equal(EndlessSiege.Score(gc.battleTime, gc.enemiesDefeated), gc.score);
        Assert.Equal(coins + EndlessSiege.Pay(gc.gold), DataParam.coin);
        var best = Assert.Single(DataController.bestruns);
        Assert.Equal((gc.score, (int)gc.battleTime, gc.seed), (best.Score, best.Seconds, best.Seed));
        Assert.Equal(0, gc.bestRank);
        Assert.Contains(best.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Engine.Ui.Find<UiText>("EndlessSeed")!.Text, StringComparison.Ordinal);
        // The table must already be in the settings, not just in memory, by the time the result
        // panel shows.
        Assert.Equal(BestRuns.Write(DataController.bestruns), run.Engine.Settings.GetString(BestRuns.KEY));

        run.Game.CloseAdvert();
        run.Click("EndlessMenu");
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.MainMenu, 200), "not back in the menu");
        run.Run.Step();
        Assert.False(run.Shown(run.Find<UiButton>(EndlessPanel.OpenName).Owner.Find("LockIcon")), "the open mode's button still shows its lock");
        run.Click(EndlessPanel.OpenName);
        // Ranks count from 0 but the row names from 1, so rank 0 is found under Run1, and its seed
        // button ends in 1 as well.
        Assert.Equal(EndlessPanel.Row(0, best), run.Find<UiText>("Run1").Text);
        run.Click(EndlessPanel.SeedName + "1");
        Assert.True(run.Run.RunUntil(() => GameController.gameController is { gs: GameState.play }, 60 * 10), "no replay");
        Assert.Equal((true, best.Seed), (GameController.gameController!.endless, GameController.gameController.seed));
    }

    [Fact]
    public void A_campaign_mission_after_a_run_is_no_endless_battle()
    {
        var run = MenuRun.Open();
        // This stands for the flag left set by an earlier endless run; starting a mission from the
        // briefing has to override it.
        DataParam.endlessmode = 1;
        run.Map();
        run.Click("Mission1");
        run.Click("BriefingPlay");
        Assert.True(run.Run.RunUntil(() => GameController.gameController is { gs: GameState.play }, 60 * 10), "no battle");
        Assert.False(GameController.gameController!.endless);
    }
}
