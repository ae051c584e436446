/*
 * Drives the data controller over broken or shortened tables, out-of-range numbers and battle
 * rewards, and checks what ends up in the settings. The storage tests follow the game's order,
 * LoadTables, then StartProfile, then SaveData, against a memory-backed store that outlives the
 * controller. The reward tests play a battle instead and look at the controller's static purses or
 * at what the backend has saved. The small helpers mark progress in the last record of a list,
 * read it back, and cut the last row from a table's XML.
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
    /// <summary>
    /// The stored texts are deliberately not valid lists, so any rewrite of them from memory would
    /// show as a difference. Coins do not depend on the tables and must still be saved: 70 stored
    /// plus 5 added gives 75.
    /// </summary>
    [Theory]
    [InlineData("Sheldon")]
    [InlineData("Skill")]
    public void While_a_table_is_broken_the_stored_lists_and_army_are_never_written(string broken)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var lists = new[] { DataParam.MISSIONINFO, DataParam.SHELDONINFO, DataParam.SKILL, DataParam.ARCHIVMENTINFO, DataParam.DAILYGIFTINFO, DataParam.CHARSELECTED };
        foreach (var key in lists) store.SetString(key, "stored " + key);
        store.SetInt(DataParam.COIN, 70);
        var dc = new DataController();
        dc.LoadTables(store, FixtureTables.Write(Folder, (broken, "<X><Y a=\"1x4\"")));
        dc.StartProfile(store);
        DataParam.AddCoin(5);

        dc.SaveData(store);

        Assert.False(DataController.TablesComplete);
        Assert.All(lists, key => Assert.Equal("stored " + key, store.GetString(key)));
        Assert.Equal(75, store.GetInt(DataParam.COIN));
        // Assert.Single also demands that the broken table costs just one error line, however many
        // lists are held back.
        Assert.Contains("left as they are", Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    // Marks progress in the last record of a list, the one a shortened table loses.
    private static void ProgressInLast(string key)
    {
        // Missions get 3 stars besides the unlock, because the star count is what ProgressOfLast
        // reads for them; the other lists get a single flag of 1.
        switch (key)
        {
            case DataParam.MISSIONINFO:
                DataController.missioninfos[^1].unlock = 1;
                DataController.missioninfos[^1].star = 3;
                break;
            case DataParam.SHELDONINFO: DataController.sheldons[^1].unlock = 1; break;
            case DataParam.SKILL: DataController.skills[^1].unlock = 1; break;
            case DataParam.ARCHIVMENTINFO: DataController.archis[^1].done = 1; break;
            default: DataController.dailygifts[^1].done = 1; break;
        }
    }

    /// <summary>
    /// Must read the same field that ProgressInLast sets, or the round trip would compare against a
    /// value nobody changed.
    /// </summary>
    private static int ProgressOfLast(string key) => key switch
    {
        DataParam.MISSIONINFO => DataController.missioninfos[^1].star,
        DataParam.SHELDONINFO => DataController.sheldons[^1].unlock,
        DataParam.SKILL => DataController.skills[^1].unlock,
        DataParam.ARCHIVMENTINFO => DataController.archis[^1].done,
        _ => DataController.dailygifts[^1].done,
    };

    /// <summary>
    /// Keeps each entry as raw JSON text, so a comparison also notices changed spacing or member
    /// order. GetRawText returns ordinary strings, which stay usable after the document is
    /// disposed.
    /// </summary>
    private static List<string> Entries(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return [.. doc.RootElement.EnumerateArray().Select(e => e.GetRawText())];
    }

    /// <summary>
    /// Needs each row to begin on its own line. The space after the row name keeps an enclosing
    /// element with a longer name from matching. When no row matches, the index is -1 and RemoveAt
    /// throws, so a changed fixture fails loudly.
    /// </summary>
    private static string WithoutLastRow(string xml, string row)
    {
        var lines = xml.Split('\n').ToList();
        lines.RemoveAt(lines.FindLastIndex(l => l.TrimStart().StartsWith("<" + row + " ", StringComparison.Ordinal)));
        return string.Join('\n', lines);
    }

    /// <summary>
    /// Three starts share one store: the full table records progress, the short table must carry
    /// the extra entry through a save, and the full table must then find that progress again.
    /// </summary>
    [Theory]
    [InlineData("Mission", FixtureTables.Mission, DataParam.MISSIONINFO)]
    [InlineData("Sheldon", FixtureTables.Sheldon, DataParam.SHELDONINFO)]
    [InlineData("Skill", FixtureTables.Skill, DataParam.SKILL)]
    [InlineData("Achievment", FixtureTables.Achievment, DataParam.ARCHIVMENTINFO)]
    [InlineData("DailyGift", FixtureTables.DailyGift, DataParam.DAILYGIFTINFO)]
    public void A_table_one_row_short_keeps_the_progress_stored_for_the_missing_row(string table, string xml, string key)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var full = FixtureTables.Write(Path.Combine(Folder, "full"));
        var dc = new DataController();
        dc.LoadTables(store, full);
        dc.StartProfile(store);
        ProgressInLast(key);
        dc.SaveData(store);
        var stored = Entries(store.GetString(key));

        // Clears the static lists, so the second controller can know the last row only from the
        // store.
        ResetProcessState();
        dc = new DataController();
        dc.LoadTables(store, FixtureTables.Write(Path.Combine(Folder, "short"), (table, WithoutLastRow(xml, table))));
        dc.StartProfile(store);
        DataParam.AddCoin(5);
        dc.SaveData(store);
        // Never fewer entries than were read; the one beyond the table is written back as it was.
        var written = Entries(store.GetString(key));
        Assert.Equal((stored.Count, stored[^1]), (written.Count, written[^1]));
        Assert.Contains("1 more entry than the table has rows", Assert.Single(Warnings), StringComparison.Ordinal);

        // Back to the full table: the entry that had no row a moment ago must apply to its row
        // again.
        ResetProcessState();
        dc = new DataController();
        dc.LoadTables(store, full);
        dc.StartProfile(store);
        Assert.Equal(key == DataParam.MISSIONINFO ? 3 : 1, ProgressOfLast(key));
    }

    /// <summary>
    /// Looks at the backend rather than the store, because only the backend shows that the delayed
    /// write has happened. With 30 gold the win adds 130 coins, and doubling adds the same again,
    /// 260 in all. The extra 0.1 seconds carries the run past the delay.
    /// </summary>
    [Fact]
    public void A_won_and_a_doubled_reward_reach_the_disk_within_the_save_delay()
    {
        var backend = new MemorySettingsBackend();
        var run = BattleRun.Playing(1, new SettingsStore(backend));
        DataParam.currentdifficult = 1;
        run.Gc.gold = 30;
        int before = DataParam.coin;
        run.Win();
        run.Run.RunSeconds((float)SettingsStore.SaveDelay + 0.1f);
        Assert.Equal(before + 130, backend.Saved[DataParam.COIN].Number);

        run.Gc.Giftx2();
        run.Run.RunSeconds((float)SettingsStore.SaveDelay + 0.1f);
        Assert.Equal(before + 260, backend.Saved[DataParam.COIN].Number);
        Assert.Equal(DataParam.diamond, backend.Saved[DataParam.DIAMOND].Number);
    }

    /// <summary>
    /// Only 10 coins fit below the top while the win brings at least the 50 gold, so plain int
    /// addition would wrap to a negative purse. The lower end is held too: the lowest int plus 1,
    /// less 5, stops at the lowest int.
    /// </summary>
    [Fact]
    public void Coins_and_diamonds_stop_at_the_top_of_their_range_instead_of_wrapping()
    {
        var run = BattleRun.Playing(1, () =>
        {
            DataParam.coin = int.MaxValue - 10;
            DataParam.diamond = int.MaxValue;
        });
        DataParam.currentdifficult = 1;
        run.Gc.gold = 50;
        run.Win();
        run.Gc.Giftx2();

        Assert.Equal((int.MaxValue, int.MaxValue), (DataParam.coin, DataParam.diamond));
        DataParam.coin = int.MinValue + 1;
        DataParam.AddCoin(-5);
        Assert.Equal(int.MinValue, DataParam.coin);
    }

    /// <summary>
    /// Covers three treatments: numbers outside their range move to the nearest end, text in place
    /// of a number gives the starting level 1, and a valid value such as 6 slots is left alone.
    /// </summary>
    [Fact]
    public void A_stored_profile_brings_purses_levels_and_the_day_into_range_with_one_line_and_keeps_the_rest()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt(DataParam.COIN, -50);
        store.SetInt(DataParam.DIAMOND, -3);
        store.SetInt(DataParam.LEVELTOWER, -2);
        store.SetInt(DataParam.CURRENTDAY, 40);
        store.SetInt(DataParam.COUNTSLOTSKILL, 6);
        store.SetString(DataParam.LEVELENERYGYMAX, "damaged");
        var dc = new DataController();
        dc.LoadTables(store, FixtureTables.Write(Folder));
        dc.StartProfile(store);

        Assert.Equal((0, 0, 1, 1), (DataParam.coin, DataParam.diamond, DataController.tower.level, DataController.energymax.level));
        // Not a first run: the bought skill slots stay; a day past the cycle's end waits for it to start over.
        Assert.Equal((DataController.CycleOverDay, 6), (DataParam.currentday, DataParam.countslotskill));
        // One line has to name all the moved values together, each with its old and new number, so
        // the log shows what the profile held before.
        var mended = Assert.Single(Warnings, l => l.Contains("into range", StringComparison.Ordinal));
        Assert.Contains("'coin' -50 -> 0", mended, StringComparison.Ordinal);
        Assert.Contains("'leveltower' -2 -> 1", mended, StringComparison.Ordinal);
        Assert.Contains("'currentday' 40 -> 29", mended, StringComparison.Ordinal);
    }
}
