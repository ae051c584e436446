/*
 * Checks how a profile is loaded from the settings store into the data controller's static state
 * and written back. Most tests fill the store, call StartMenu, which clears the statics and runs
 * LoadTables and then StartProfile, and compare the statics with the fixture tables. Calling
 * StartMenu again over the same store plays a restart of the game. The theories share list names
 * such as "missions" and "units", which Rows and the JSON test turn into the matching static list.
 * Exact texts and key names are spelled out here because profiles already stored depend on them.
 */
using System.Reflection;
using ShellSiege.Battle.Bow;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>
/// The controller's lists and purses are static, so these tests share a collection with the others
/// that touch them; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ProfileTests : StaticsTest
{
    /// <summary>
    /// Plays the part of the disk: xUnit makes a new instance for each test, so it starts empty,
    /// yet it survives the process resets within a test.
    /// </summary>
    private readonly SettingsStore store = new(new MemorySettingsBackend());

    /// <summary>
    /// Writes the tables into the test's own folder on each call, so a later start reads values
    /// untouched by changes made in memory.
    /// </summary>
    private ResourceStore Tables() => FixtureTables.Write(Folder);

    /// <summary>A fresh process over the fixture tables and this test's store, up to the menu's start step.</summary>
    private void StartMenu()
    {
        // The reset has to come first, or values left in the statics could pass for values loaded
        // from the store.
        ResetProcessState();
        var dc = new DataController();
        dc.LoadTables(store, Tables());
        dc.StartProfile(store);
    }

    /// <summary>
    /// The handler is attached between LoadNow, which creates the controller, and the first frame,
    /// which runs its start step. It records ProfileLoaded at the moment of the event, so the flag
    /// stays false both when the event never comes and when it comes too early.
    /// </summary>
    [Fact]
    public void A_fresh_install_starts_with_nothing_but_the_first_run_set_up()
    {
        var readyWithProfile = false;
        var run = MenuScene.Create(store, Tables());
        run.Engine.Scenes.LoadNow("MainMenu");
        DataController.dc!.ProfileReady += () => readyWithProfile = DataController.ProfileLoaded;
        run.RunFrames(1);

        Assert.True(readyWithProfile);
        Assert.Equal((0, 0, 3, 1), (DataParam.coin, DataParam.diamond, DataParam.countslotskill, DataParam.currentday));
        Assert.All(new[] { DataController.energymax, DataController.energyrecharge, DataController.tower, DataController.bowpower, DataController.bowrange, DataController.bowspeed },
            line => Assert.Equal(1, line.level));
        // A first run fills slots 0 and 1 with unit types 0 and 1. In both arrays -1 marks an
        // empty slot.
        Assert.Equal([0, 1, -1, -1, -1, -1], DataController.charselected.typeChar);
        Assert.Equal([1, 1, -1, -1, -1, -1], DataController.charselected.indexSlot);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The bow speed level is the one left out of the store, so it alone shows the first-run value
    /// 1. The army must stay at its single stored unit and not be replaced by the first-run pair.
    /// </summary>
    [Fact]
    public void A_stored_profile_skips_the_first_run_set_up_and_only_its_absent_numbers_take_first_run_values()
    {
        store.SetInt(DataParam.LEVELENERYGYMAX, 4);
        store.SetInt(DataParam.COUNTSLOTSKILL, 6);
        store.SetInt(DataParam.CURRENTDAY, 9);
        store.SetInt(DataParam.LEVELTOWER, 7);
        store.SetString(DataParam.CHARSELECTED, "2@#1@");
        StartMenu();

        Assert.Equal((4, 7, 1), (DataController.energymax.level, DataController.tower.level, DataController.bowspeed.level));
        Assert.Equal((6, 9), (DataParam.countslotskill, DataParam.currentday));
        Assert.Equal([2, -1, -1, -1, -1, -1], DataController.charselected.typeChar);
    }

    /// <summary>
    /// The text holds the types, a '#', then the flags, with '@' between slots; the longer form
    /// also ends each half with '@'. An empty or -1 place is an empty slot. A slot loads only when
    /// both halves are good: in "0@9#1@1" type 9 is not among the three fixture units, so slot 1
    /// becomes -1 in both arrays, and in "0@2#1" the second slot has no flag. Entries beyond the
    /// sixth are dropped.
    /// </summary>
    public static TheoryData<string, int[], int[]> ArmyTexts => new()
    {
        { "0@1#1@1", [0, 1, -1, -1, -1, -1], [1, 1, -1, -1, -1, -1] },
        { "0@1@-1@-1@-1@-1@#1@1@-1@-1@-1@-1@", [0, 1, -1, -1, -1, -1], [1, 1, -1, -1, -1, -1] },
        { "-1@2@-1@-1@-1@0@#-1@1@-1@-1@-1@1@", [-1, 2, -1, -1, -1, 0], [-1, 1, -1, -1, -1, 1] },
        { "@2#@1", [-1, 2, -1, -1, -1, -1], [-1, 1, -1, -1, -1, -1] },
        // Damaged texts: the bad slot stays empty, the others load.
        { "0@1@2@0@1@2@0@1@#1@1@1@1@1@1@1@1@", [0, 1, 2, 0, 1, 2], [1, 1, 1, 1, 1, 1] },
        { "0@9#1@1", [0, -1, -1, -1, -1, -1], [1, -1, -1, -1, -1, -1] },
        { "0@-4#1@1", [0, -1, -1, -1, -1, -1], [1, -1, -1, -1, -1, -1] },
        { "0@x@2#1@1@1", [0, -1, 2, -1, -1, -1], [1, -1, 1, -1, -1, -1] },
        { "0@2#1", [0, -1, -1, -1, -1, -1], [1, -1, -1, -1, -1, -1] },
        { "0@-1#1@1", [0, -1, -1, -1, -1, -1], [1, -1, -1, -1, -1, -1] },
        { "garbage", [-1, -1, -1, -1, -1, -1], [-1, -1, -1, -1, -1, -1] },
    };

    /// <summary>
    /// Calls LoadData directly after the tables, without StartProfile, so the arrays are compared
    /// with what the text itself gives.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArmyTexts))]
    public void The_army_text_loads_in_both_forms_and_damaged_slots_stay_empty(string text, int[] types, int[] flags)
    {
        var dc = new DataController();
        dc.LoadTables(store, Tables());
        store.SetString(DataParam.CHARSELECTED, text);
        dc.LoadData(store);

        Assert.Equal(types, DataController.charselected.typeChar);
        Assert.Equal(flags, DataController.charselected.indexSlot);
    }

    /// <summary>
    /// Slots 0 and 1 come from the first run and slot 4 is set here, which leaves gaps on both
    /// sides of it. The gaps must be written as -1, since a slot is known only by its position in
    /// the text.
    /// </summary>
    [Fact]
    public void A_saved_army_always_has_six_types_and_six_flags_each_followed_by_the_separator()
    {
        StartMenu();
        DataController.charselected.typeChar[4] = 2;
        DataController.charselected.indexSlot[4] = 1;
        DataController.dc!.SaveData(store);

        Assert.Equal("0@1@-1@-1@2@-1@#1@1@-1@-1@1@-1@", store.GetString(DataParam.CHARSELECTED));
    }

    /// <summary>
    /// The exact text ProfileJson writes for each fixture list, with no spaces. A renamed, added or
    /// reordered field in a record changes it. The units text is joined from three pieces only for
    /// line length.
    /// </summary>
    public static TheoryData<string, string> JsonOfEachList => new()
    {
        {
            "missions",
            """[{"unlock":1,"star":0,"index":1,"boss":0,"nameUnit":[1,2,3]},{"unlock":0,"star":0,"index":2,"boss":0,"nameUnit":[1,3,2,4]},{"unlock":0,"star":0,"index":3,"boss":0,"nameUnit":[2,3,4,5,6]}]"""
        },
        {
            "units",
            """[{"damage":10,"hp":100,"speed":10,"cost":15,"recharge":3,"range":10,"type":1,"levelunlock":0,"unlock":1,"pricecoinunlock":0,"pricediamondunlock":0,"cooldown":1.5,"name":"One","des":"first"},"""
            + """{"damage":8,"hp":60,"speed":10,"cost":20,"recharge":4,"range":60,"type":2,"levelunlock":0,"unlock":1,"pricecoinunlock":0,"pricediamondunlock":0,"cooldown":1.2,"name":"Two","des":"second"},"""
            + """{"damage":14,"hp":110,"speed":10,"cost":30,"recharge":5,"range":18,"type":1,"levelunlock":2,"unlock":0,"pricecoinunlock":300,"pricediamondunlock":20,"cooldown":1.1,"name":"Three","des":null}]"""
        },
        {
            "skills",
            """[{"unlock":0,"priceunlock":60,"type":0,"name":"Arrow Rain","des":"Arrows fall."},{"unlock":0,"priceunlock":120,"type":1,"name":"Thunder","des":"Lightning strikes."}]"""
        },
        {
            "achievements",
            """[{"done":0,"namereward":"coin","total":1,"numbercurrent":0,"numberget":100,"des":"Come back","name":"Back"},{"done":0,"namereward":"diamond","total":3,"numbercurrent":0,"numberget":10,"des":"Win a battle","name":"Win"}]"""
        },
        {
            "gifts",
            """[{"namereward":"coin","numberreward":50,"done":0},{"namereward":"diamond","numberreward":5,"done":0}]"""
        },
    };

    /// <summary>
    /// Needs only the tables, not a profile, so the values are those of the fixture rows apart from
    /// the one description set to null.
    /// </summary>
    [Theory]
    [MemberData(nameof(JsonOfEachList))]
    public void Lists_are_stored_as_compact_json_with_members_in_field_order(string list, string json)
    {
        new DataController().LoadTables(store, Tables());
        // An absent string is written as null.
        DataController.sheldons[2].des = null;

        // The last arm takes "gifts" and any unknown name, so a new list name needs its own arm
        // here.
        var written = list switch
        {
            "missions" => ProfileJson.Write(DataController.missioninfos),
            "units" => ProfileJson.Write(DataController.sheldons),
            "skills" => ProfileJson.Write(DataController.skills),
            "achievements" => ProfileJson.Write(DataController.archis),
            _ => ProfileJson.Write(DataController.dailygifts),
        };
        Assert.Equal(json, written);
    }

    /// <summary>
    /// Each number is different, so two keys swapped in the save code cannot cancel out. Keys are
    /// literal strings rather than the DataParam constants: renaming a constant's value would leave
    /// stored profiles unread, and this test would then fail.
    /// </summary>
    [Fact]
    public void Saving_writes_every_key_under_its_name()
    {
        StartMenu();
        DataParam.coin = 11;
        DataParam.diamond = 12;
        DataParam.currentday = 13;
        DataParam.totalstar = 14;
        DataParam.certain = 15;
        DataParam.totalmission = 16;
        DataParam.countslotskill = 6;
        DataParam.currentavatar = 2;
        DataController.energymax.level = 21;
        DataController.energyrecharge.level = 22;
        DataController.tower.level = 23;
        DataController.bowpower.level = 24;
        DataController.bowrange.level = 25;
        DataController.bowspeed.level = 26;
        DataParam.currentmission = 5;
        DataParam.currentdifficult = 3;
        BestRuns.Add(DataController.bestruns, new EndlessRun(812, 540, "2027-01-02", 77));
        DataController.dc!.SaveData(store);

        var expected = new Dictionary<string, int>
        {
            ["coin"] = 11,
            ["diamond"] = 12,
            ["currentday"] = 13,
            ["totalstar"] = 14,
            ["certain"] = 15,
            ["totalmission"] = 16,
            ["countslotskill"] = 6,
            ["currentavatar"] = 2,
            ["levelenergymax"] = 21,
            ["levelenergyrecharge"] = 22,
            ["leveltower"] = 23,
            ["levelbowpower"] = 24,
            ["levelbowrange"] = 25,
            ["levelbowspeed"] = 26,
        };
        // The fallback -99 equals none of the expected values, so a missing key cannot pass.
        foreach (var (key, value) in expected) Assert.Equal(value, store.GetInt(key, -99));
        Assert.Equal(ProfileJson.Write(DataController.missioninfos), store.GetString("missioninfo"));
        Assert.Equal(ProfileJson.Write(DataController.sheldons), store.GetString("sheldoninfo"));
        Assert.Equal(ProfileJson.Write(DataController.skills), store.GetString("skill"));
        Assert.Equal(ProfileJson.Write(DataController.archis), store.GetString("archivmentinfo"));
        Assert.Equal(ProfileJson.Write(DataController.dailygifts), store.GetString("dailygiftinfo"));
        Assert.Equal("812@540@2027-01-02@77", store.GetString("endlessruns"));
        // Values of one visit are not stored.
        Assert.False(store.HasKey("currentmission"));
        // The total below is 14 numbers, the army text, five lists and the endless runs, 21 keys.
        // A key added to the save has to be counted there as well.
        Assert.False(store.HasKey("currentdifficult"));
        Assert.Equal(14 + 1 + 5 + 1, store.Values.Count);
    }

    /// <summary>Gives every field of a record a value the table does not have.</summary>
    private static void Scramble(object record)
    {
        // Adding to numbers guarantees a difference from the table whatever the row holds. A field
        // of any type not named here would be handed a list of int and SetValue would throw, so a
        // new field type needs its own case.
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object value = f.FieldType == typeof(int) ? (int)f.GetValue(record)! + 77
                : f.FieldType == typeof(double) ? (double)f.GetValue(record)! + 7.5
                : f.FieldType == typeof(float) ? (float)f.GetValue(record)! + 7.5f
                : f.FieldType == typeof(string) ? "stored " + f.Name
                : new List<int> { 8, 8, 8 };
            f.SetValue(record, value);
        }
    }

    /// <summary>
    /// Turns a record into a snapshot of texts that later changes to the record do not touch. Lists
    /// are joined, as in "8,8,8", because two List objects compare by reference and not by content.
    /// </summary>
    private static Dictionary<string, string?> Fields(object record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(
            f => f.Name,
            f => f.GetValue(record) is List<int> l ? string.Join(",", l) : Convert.ToString(f.GetValue(record), System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Members listed here come back from the store; the others follow the table. A changed price
    /// or damage in a table therefore reaches existing profiles, while achievements and gifts keep
    /// what was stored.
    /// </summary>
    public static TheoryData<string, string[]> RestoredMembers => new()
    {
        { "missions", ["unlock", "star"] },
        { "units", ["unlock"] },
        { "skills", ["unlock"] },
        { "gifts", ["done", "namereward", "numberreward"] },
        { "achievements", ["done", "total", "numberget", "namereward", "numbercurrent", "des", "name"] },
    };

    /// <summary>
    /// Builds a new list around the same record objects, so scrambling a row changes the live data
    /// that SaveData writes.
    /// </summary>
    private static IList<object> Rows(string list) => list switch
    {
        "missions" => DataController.missioninfos.Cast<object>().ToList(),
        "units" => DataController.sheldons.Cast<object>().ToList(),
        "skills" => DataController.skills.Cast<object>().ToList(),
        "gifts" => DataController.dailygifts.Cast<object>().ToList(),
        _ => DataController.archis.Cast<object>().ToList(),
    };

    /// <summary>
    /// Takes three snapshots: the table values after a first start, the scrambled values that are
    /// saved, and the values after a restart. A listed member must match the second and any other
    /// member the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestoredMembers))]
    public void Stored_lists_override_only_their_listed_members(string list, string[] members)
    {
        StartMenu();
        var table = Rows(list).Select(Fields).ToList();
        foreach (var row in Rows(list)) Scramble(row);
        var stored = Rows(list).Select(Fields).ToList();
        DataController.dc!.SaveData(store);

        // Reads the tables afresh, so a member that is not restored falls back to its table value
        // and not to the scrambled one.
        StartMenu();

        var loaded = Rows(list).Select(Fields).ToList();
        for (int i = 0; i < loaded.Count; i++)
        {
            foreach (var (field, value) in loaded[i])
            {
                // A member missing from the list is expected at its table value, so restoring too
                // much fails as surely as restoring too little.
                var expected = members.Contains(field) ? stored[i][field] : table[i][field];
                // Coming back counts as progress on the first achievement.
                if (list == "achievements" && field == "numbercurrent" && i == 0) expected = "1";
                Assert.True(expected == value, $"{list}[{i}].{field}: expected {expected}, loaded {value}");
            }
        }
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Damage costs only the member it touches. Mission 0 takes its unlock but keeps the table's 0
    /// stars because "two" is no number; mission 1 lacks an unlock and still takes its 2 stars; 3.5
    /// is refused for mission 2. A skill unlock written as "1" counts as 1, while true does not.
    /// </summary>
    [Fact]
    public void Damaged_members_keep_the_table_value_are_logged_once_and_nothing_else_is_lost()
    {
        store.SetInt(DataParam.COIN, 500);
        store.SetInt(DataParam.LEVELENERYGYMAX, 3);
        store.SetString(DataParam.MISSIONINFO, """[{"unlock":1,"star":"two"},{"star":2},{"unlock":1,"star":3.5}]""");
        store.SetString(DataParam.ARCHIVMENTINFO, """[7,{"done":1,"total":3,"numberget":10,"namereward":5,"numbercurrent":"x","des":"d","name":"n"}]""");
        store.SetString(DataParam.SKILL, """[{"unlock":"1"},{"unlock":true}]""");
        store.SetString(DataParam.DAILYGIFTINFO, "{not json");
        store.SetString(DataParam.SHELDONINFO, """{"unlock":1}""");
        var run = MenuScene.Enter(store, Tables());

        Assert.True(DataController.ProfileLoaded);
        Assert.Equal((500, 3), (DataParam.coin, DataController.energymax.level));
        Assert.Equal([(1, 0), (0, 2), (1, 0)], DataController.missioninfos.Select(m => (m.unlock, m.star)));
        Assert.Equal((1, 3, 10, "diamond", 0, "d", "n"), (DataController.archis[1].done, DataController.archis[1].total, DataController.archis[1].numberget,
            DataController.archis[1].namereward, DataController.archis[1].numbercurrent, DataController.archis[1].des, DataController.archis[1].name));
        // The 7 in place of an object uses up position 0, so the next entry still belongs to
        // achievement 1 and does not move up.
        Assert.Equal(("Back", 0), (DataController.archis[0].name, DataController.archis[0].done));
        Assert.Equal([1, 0], DataController.skills.Select(k => k.unlock));

        var lines = Warnings.ToList();
        Assert.Contains(lines, l => l.Contains("'missioninfo'", StringComparison.Ordinal) && l.Contains("'star'", StringComparison.Ordinal) && l.Contains("0, 2", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'missioninfo'", StringComparison.Ordinal) && l.Contains("'unlock'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'archivmentinfo'", StringComparison.Ordinal) && l.Contains("not an object", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'archivmentinfo'", StringComparison.Ordinal) && l.Contains("'namereward'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'skill'", StringComparison.Ordinal) && l.Contains("'unlock'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'dailygiftinfo' is not JSON", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("'sheldoninfo' is not a list", StringComparison.Ordinal));
        // Seven lines in all: the bad stars of rows 0 and 2 share one line naming both rows
        // instead of taking one each.
        Assert.Equal(7, lines.Count);

        // The next save writes a sound profile again.
        run.Engine.NotifyPause(true);
        // After the save the store holds the list as it is in memory, with table values where the
        // damaged ones stood.
        Assert.Equal(ProfileJson.Write(DataController.missioninfos), store.GetString(DataParam.MISSIONINFO));
    }

    /// <summary>
    /// Twenty entries meet three unit rows, so the first three apply and the warning counts 20 - 3
    /// = 17. The diamonds show that the rest of the profile still loads.
    /// </summary>
    [Fact]
    public void Stored_lists_longer_than_their_table_apply_to_the_rows_there_are()
    {
        var units = string.Join(",", Enumerable.Repeat("""{"unlock":1}""", 20));
        store.SetString(DataParam.SHELDONINFO, $"[{units}]");
        store.SetInt(DataParam.DIAMOND, 40);
        StartMenu();

        Assert.Equal(3, DataController.sheldons.Count);
        Assert.All(DataController.sheldons, s => Assert.Equal(1, s.unlock));
        Assert.Equal(40, DataParam.diamond);
        Assert.Contains("17 more entries than the table has rows", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// The bad coin text leaves the starting value 0 in place and costs one warning, while the
    /// diamonds stored beside it load normally.
    /// </summary>
    [Fact]
    public void A_stored_integer_that_holds_text_keeps_its_value_and_says_so()
    {
        store.SetString(DataParam.COIN, "lots");
        store.SetInt(DataParam.DIAMOND, 8);
        StartMenu();

        Assert.Equal((0, 8), (DataParam.coin, DataParam.diamond));
        Assert.Contains("'coin' is not a whole number", Assert.Single(Warnings), StringComparison.Ordinal);
    }
}
