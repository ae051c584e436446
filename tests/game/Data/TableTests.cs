/*
 * Exercises the rules of DataController.LoadTables on small fixture tables written to the test's
 * scratch folder, where a test can replace single tables with its own XML. Results are read from
 * the static lists of DataController and, for failures, from the captured log, because a bad table
 * is reported there and not thrown to the caller. Tables load in a fixed order and a failure ends
 * the load, so the tests also check which lists are filled and which stay empty. The last test
 * goes through the menu scene to show that loaded data survives a scene change.
 */
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class TableTests : StaticsTest
{
    /// <summary>
    /// Backed by memory and new on each call, so no setting carries over unless a test passes the
    /// same store on.
    /// </summary>
    private static SettingsStore NewStore() => new(new MemorySettingsBackend());

    /// <summary>
    /// Tables not named in the arguments keep their fixture rows, whose counts the tests rely on:
    /// three units, three missions, two skills. A null Xml makes that table count as not found.
    /// </summary>
    private ResourceStore Tables(params (string Name, string? Xml)[] replaced) => FixtureTables.Write(Folder, replaced);

    /// <summary>
    /// Carries no boss or enemy attributes, so what the loaded mission holds for those comes from
    /// the loader itself.
    /// </summary>
    private static string MissionXml(string nameunit, int index = 1) =>
        $"<MISSION><Mission index=\"{index}\" unlock=\"1\" star=\"0\" nameunit=\"{nameunit}\" /></MISSION>";

    [Fact]
    public void Rows_fill_every_record_field_from_its_attribute_or_text()
    {
        new DataController().LoadTables(NewStore(), Tables());

        var s = DataController.sheldons[2];
        Assert.Equal((14, 110, 10, 30, 5, 18, 1, 2, 0, 300, 20, 1.1),
            (s.damage, s.hp, s.speed, s.cost, s.recharge, s.range, s.type, s.levelunlock, s.unlock, s.pricecoinunlock, s.pricediamondunlock, s.cooldown));
        Assert.Equal("Three", s.name);
        Assert.Equal("", s.des);
        var r = DataController.rabbits[0];
        // The name "Sword" comes from the text inside the element, while the numbers come from its
        // attributes.
        Assert.Equal((8, 80, 10, 3, 10, 5, 10, 1.25f, "Sword"), (r.damage, r.hp, r.speed, r.recharge, r.range, r.coin, r.cost, r.cooldown, r.name));
        var a = DataController.archis[1];
        Assert.Equal(("Win", "Win a battle", 3, "diamond", 10), (a.name, a.des, a.total, a.namereward, a.numberget));
        var k = DataController.skills[1];
        Assert.Equal(("Thunder", 1, 0, 120, "Lightning strikes."), (k.name, k.type, k.unlock, k.priceunlock, k.des));
        // Loading the tables alone leaves six empty army slots, with -1 in both lists.
        Assert.Equal([-1, -1, -1, -1, -1, -1], DataController.charselected.typeChar);
        Assert.Equal([-1, -1, -1, -1, -1, -1], DataController.charselected.indexSlot);
    }

    [Fact]
    public void Achievements_and_gifts_start_untaken_whatever_the_table_says()
    {
        new DataController().LoadTables(NewStore(), Tables());

        Assert.All(DataController.archis, a => Assert.Equal((0, 0), (a.done, a.numbercurrent)));
        Assert.All(DataController.dailygifts, g => Assert.Equal(0, g.done));
    }

    /// <summary>
    /// "3@5@" splits into "3", "5" and an empty piece, which is dropped, leaving 3 and 5. An empty
    /// attribute gives an empty list and the mission is still loaded. The loader does not check the
    /// range, so -1 is kept.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("3@5@", new[] { 3, 5 })]
    [InlineData("2@@7", new[] { 2, 7 })]
    [InlineData("@4", new[] { 4 })]
    [InlineData("1@2@3@4@5@6", new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData("-1@15", new[] { -1, 15 })]
    public void Nameunit_splits_at_each_separator_and_skips_empty_pieces(string nameunit, int[] kinds)
    {
        new DataController().LoadTables(NewStore(), Tables(("Mission", MissionXml(nameunit))));

        Assert.Equal(kinds, Assert.Single(DataController.missioninfos).nameUnit);
    }

    /// <summary>
    /// Each attribute falls back on its own: 100 for health, 100 for damage and 0 for the first
    /// turn. Giving only enemyhp="25" therefore yields 25, 100, 0, and shares above 100 are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("", 100, 100, 0)]
    [InlineData(" enemyhp=\"25\"", 25, 100, 0)]
    [InlineData(" enemydamage=\"400\" firstturn=\"20\"", 100, 400, 20)]
    [InlineData(" enemyhp=\"150\" enemydamage=\"120\" firstturn=\"0\"", 150, 120, 0)]
    public void A_mission_left_without_enemy_shares_or_an_opening_cycle_plays_its_kinds_as_they_are(string attributes, int health, int damage, int firstTurn)
    {
        // The attributes string is placed right after a closing quote, so each non-empty case has
        // to begin with a space.
        var xml = $"<MISSION><Mission index=\"1\" unlock=\"1\" star=\"0\" nameunit=\"1@2@3\"{attributes} /></MISSION>";
        new DataController().LoadTables(NewStore(), Tables(("Mission", xml)));

        var m = Assert.Single(DataController.missioninfos);
        Assert.Equal((health, damage, firstTurn), (m.enemyHealth, m.enemyDamage, m.firstTurn));
    }

    /// <summary>
    /// The flag follows the index attribute and not the row position: the single row here sits at
    /// position 0 in all four cases.
    /// </summary>
    [Theory]
    [InlineData(13, 0)]
    [InlineData(14, 1)]
    [InlineData(15, 0)]
    [InlineData(41, 0)]
    public void Only_the_mission_with_index_14_is_a_boss(int index, int boss)
    {
        new DataController().LoadTables(NewStore(), Tables(("Mission", MissionXml("1@2@3", index))));

        Assert.Equal(boss, Assert.Single(DataController.missioninfos).boss);
    }

    /// <summary>
    /// Each case holds the bad row, the text expected after "attribute " in the message, and the
    /// offending value. A missing attribute has no value to quote, so its last item is empty. "NaN"
    /// is a number to the .NET parser, yet the loader must refuse it.
    /// </summary>
    public static TheoryData<string, string, string> BadRabbitRows => new()
    {
        { """<Rabbit damage="7" speed="9" recharge="4" range="50" coin="6" cost="12" cooldown="1.5">Stone</Rabbit>""", "'hp' is missing", "" },
        { """<Rabbit damage="7" hp="lots" speed="9" recharge="4" range="50" coin="6" cost="12" cooldown="1.5">Stone</Rabbit>""", "'hp'", "lots" },
        { """<Rabbit damage="7" hp="60" speed="9" recharge="4" range="50" coin="6" cost="12" cooldown="NaN">Stone</Rabbit>""", "'cooldown'", "NaN" },
    };

    [Theory]
    [MemberData(nameof(BadRabbitRows))]
    public void A_bad_row_stops_the_load_there_and_names_table_row_and_attribute(string row, string attribute, string value)
    {
        // A good row comes first, so the bad one is reported as "Rabbit #2": rows are counted from
        // 1.
        var rabbits = $"""<RABBIT><Rabbit damage="8" hp="80" speed="10" recharge="3" range="10" coin="5" cost="10" cooldown="1">Sword</Rabbit>{row}</RABBIT>""";
        new DataController().LoadTables(NewStore(), Tables(("Rabbit", rabbits)));

        // Units load before enemies and stay. The enemy row read before the bad one stays as well,
        // while the missions, army slots and skills that come later are never reached.
        Assert.Equal(3, DataController.sheldons.Count);
        Assert.Single(DataController.rabbits);
        Assert.Empty(DataController.missioninfos);
        Assert.Empty(DataController.charselected.typeChar);
        Assert.Empty(DataController.skills);
        var error = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("XML/Rabbit: Rabbit #2: attribute " + attribute, error, StringComparison.Ordinal);
        // For the missing attribute the value is empty and this holds for any message, so that
        // case rests on the check above.
        Assert.Contains(value, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("<SKILL><Skill name=\"a\"", "cannot be read")]
    public void A_missing_or_malformed_table_is_logged_and_the_tables_before_it_stay(string? skillXml, string problem)
    {
        var store = NewStore();
        new DataController().LoadTables(store, Tables(("Skill", skillXml)));

        // The army slots are set up before the skill table is read, so its failure leaves them in
        // place.
        Assert.Equal(6, DataController.charselected.typeChar.Count);
        Assert.Empty(DataController.skills);
        Assert.Contains(problem, Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);

        // The menu still starts: the profile loads over what is there.
        new DataController().StartProfile(store);
        Assert.True(DataController.ProfileLoaded);
    }

    [Fact]
    public void The_first_run_army_key_is_written_only_when_absent()
    {
        var fresh = NewStore();
        new DataController().LoadTables(fresh, Tables());
        Assert.Equal("0@1#1@1", fresh.GetString(DataParam.CHARSELECTED));

        // Clears the static lists filled by the first load, so the second one starts as in a new
        // process, with only the store differing.
        ResetProcessState();
        var kept = NewStore();
        kept.SetString(DataParam.CHARSELECTED, "1@#1@");
        new DataController().LoadTables(kept, Tables());
        Assert.Equal("1@#1@", kept.GetString(DataParam.CHARSELECTED));
    }

    [Fact]
    public void Entering_the_menu_again_reloads_nothing_and_keeps_changes_made_in_memory()
    {
        var run = MenuScene.Enter(resources: Tables());
        // Kept to prove below that the second entry really made a new controller; otherwise the
        // unchanged lists would show nothing.
        var first = DataController.dc;
        DataController.missioninfos[2].unlock = 1;

        run.Engine.Scenes.LoadNow("Play");
        run.RunFrames(1);
        run.Engine.Scenes.LoadNow("MainMenu");
        run.RunFrames(1);

        Assert.NotSame(first, DataController.dc);
        // Loading again on top of the old lists would show here as doubled counts, such as six
        // units for three.
        Assert.Equal(3, DataController.sheldons.Count);
        Assert.Equal(3, DataController.missioninfos.Count);
        Assert.Equal(6, DataController.charselected.typeChar.Count);
        Assert.Equal(2, DataController.skills.Count);
        Assert.Equal(1, DataController.missioninfos[2].unlock);
    }
}
