/*
 * Checks that progress is kept when things go wrong: a table that cannot be parsed, a process that
 * ends soon after a win, sums beyond the integer range and damaged stored numbers. Two tests drive
 * a DataController by hand in the order LoadTables, then StartProfile, over a memory store they
 * filled first. The other two play a battle through BattleRun and look at the coins and diamonds
 * in DataParam, or at what has reached the backend.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Data;

/// <summary>Progress that must survive broken tables, a crash soon after a win, and numbers at the ends of their range.</summary>
[Collection(GameStatics.Name)]
public sealed class ProfileSafetyTests : StaticsTest
{
    [Theory]
    [InlineData("Sheldon")]
    [InlineData("Skill")]
    public void While_a_table_is_broken_the_stored_lists_and_army_are_never_written(string broken)
    {
        // The marker texts are not valid lists, so a save that rewrote one of these keys would
        // change its text and show.
        var store = new SettingsStore(new MemorySettingsBackend());
        var lists = new[] { DataParam.MISSIONINFO, DataParam.SHELDONINFO, DataParam.SKILL, DataParam.ARCHIVMENTINFO, DataParam.DAILYGIFTINFO, DataParam.CHARSELECTED };
        foreach (var key in lists) store.SetString(key, "stored " + key);
        store.SetInt(DataParam.COIN, 70);
        var dc = new DataController();
        // The element is cut off inside its tag, which no XML parser accepts, so this one table
        // fails.
        dc.LoadTables(store, FixtureTables.Write(Folder, (broken, "<X><Y a=\"1x4\"")));
        dc.StartProfile(store);
        DataParam.AddCoin(5);

        dc.SaveData(store);

        Assert.False(DataController.TablesComplete);
        Assert.All(lists, key => Assert.Equal("stored " + key, store.GetString(key)));
        // Plain numbers are still saved with a broken table: 70 stored plus 5 added gives 75.
        Assert.Equal(75, store.GetInt(DataParam.COIN));
        Assert.Contains("left as they are", Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_won_and_a_doubled_reward_reach_the_disk_within_the_save_delay()
    {
        var backend = new MemorySettingsBackend();
        var run = BattleRun.Playing(1, new SettingsStore(backend));
        DataParam.currentdifficult = 1;
        run.Gc.gold = 30;
        int before = DataParam.coin;
        run.Win();
        // Runs just past the save delay and then reads the backend rather than the store, because
        // a value still waiting in the store would be lost in a crash.
        run.Run.RunSeconds((float)SettingsStore.SaveDelay + 0.1f);
        Assert.Equal(before + 130, backend.Saved[DataParam.COIN].Number);

        run.Gc.Giftx2();
        run.Run.RunSeconds((float)SettingsStore.SaveDelay + 0.1f);
        // The doubling pays the first reward of 130 a second time, so the total gain is 260.
        Assert.Equal(before + 260, backend.Saved[DataParam.COIN].Number);
        Assert.Equal(DataParam.diamond, backend.Saved[DataParam.DIAMOND].Number);
    }

    [Fact]
    public void Coins_and_diamonds_stop_at_the_top_of_their_range_instead_of_wrapping()
    {
        var run = BattleRun.Playing(1, () =>
        {
            // Ten below the top, so the 50 gold of the battle alone would pass the limit.
            DataParam.coin = int.MaxValue - 10;
            DataParam.diamond = int.MaxValue;
        });
        DataParam.currentdifficult = 1;
        run.Gc.gold = 50;
        run.Win();
        run.Gc.Giftx2();

        Assert.Equal((int.MaxValue, int.MaxValue), (DataParam.coin, DataParam.diamond));
        // The lower end is held too: one above the minimum, less 5, stops at the minimum and does
        // not turn positive.
        DataParam.coin = int.MinValue + 1;
        DataParam.AddCoin(-5);
        Assert.Equal(int.MinValue, DataParam.coin);
    }

    [Fact]
    public void A_stored_profile_raises_negative_purses_and_levels_with_one_line_and_keeps_the_rest()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt(DataParam.COIN, -50);
        store.SetInt(DataParam.DIAMOND, -3);
        store.SetInt(DataParam.LEVELTOWER, -2);
        store.SetInt(DataParam.CURRENTDAY, 12);
        store.SetInt(DataParam.COUNTSLOTSKILL, 6);
        // Text under an integer key is a different fault from a negative number; the level still
        // starts at 1, while the line about raised values is looked up separately.
        store.SetString(DataParam.LEVELENERYGYMAX, "damaged");
        var dc = new DataController();
        dc.LoadTables(store, FixtureTables.Write(Folder));
        dc.StartProfile(store);

        Assert.Equal((0, 0, 1, 1), (DataParam.coin, DataParam.diamond, DataController.tower.level, DataController.energymax.level));
        // Not a first run: the day and the bought skill slots stay.
        Assert.Equal((12, 6), (DataParam.currentday, DataParam.countslotskill));
        var raised = Assert.Single(Warnings, l => l.Contains("raised", StringComparison.Ordinal));
        Assert.Contains("'coin' -50 -> 0", raised, StringComparison.Ordinal);
        Assert.Contains("'leveltower' -2 -> 1", raised, StringComparison.Ordinal);
    }
}
