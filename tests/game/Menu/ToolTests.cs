/*
 * Opens the balancing tool from the settings panel, writes into its unit and enemy rows and checks
 * what a save does to the records. Save reads the fields and returns null on success or a message
 * naming the faulty field, and the ToolSave button shows the outcome as the menu's warning text. A
 * save is all or nothing, which the tests prove by comparing Snapshot before and after. Open must
 * come first, since it gives both the run and the controller with its filled rows.
 */
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Menu;

/// <summary>The balancing tool: reaching it, typing into it and what a save does.</summary>
[Collection(GameStatics.Name)]
public class ToolTests : StaticsTest
{
    private static (MenuRun Run, ToolController Tool) Open()
    {
        var run = MenuRun.Open().Map();
        run.Click("Settings");
        run.Click("Tool");
        // The controller sits on the parent of the panel and not on the panel itself, so it goes
        // on listening for its key while the panel is hidden.
        var tool = run.Engine.Ui.Find("ToolPanel")!.Owner.Parent!.GetComponent<ToolController>()!;
        Assert.True(tool.ToolPanel!.ActiveSelf);
        return (run, tool);
    }

    /// <summary>
    /// Turns the seven balancing figures of every unit and enemy into one text, so two states can
    /// be compared as strings. IncludeFields is needed because a value tuple keeps its items in
    /// fields; without it both lists would be left out and any two snapshots would be equal.
    /// </summary>
    private static string Snapshot() => System.Text.Json.JsonSerializer.Serialize(
        (DataController.sheldons.Select(s => new[] { s.damage, s.hp, s.speed, s.cost, s.recharge, s.range, s.cooldown }).ToList(),
         DataController.rabbits.Select(r => new[] { r.damage, r.hp, r.speed, r.cost, r.recharge, r.range, r.cooldown }).ToList()),
        new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void Rows_show_every_unit_type_and_the_key_and_quit_open_and_close_the_tool()
    {
        var (run, tool) = Open();
        Assert.Equal(DataController.sheldons.Count, tool.fusheldons.Count);
        Assert.Equal(DataController.rabbits.Count, tool.furabbits.Count);
        var archer = tool.fusheldons[1];
        Assert.Equal((DataController.sheldons[1].name, "1.2"), (archer.nameText!.Text, archer.cooldownIF!.Text));
        Assert.Equal(DataController.rabbits[2].hp.ToString(System.Globalization.CultureInfo.InvariantCulture), tool.furabbits[2].hpIF!.Text);
        run.Click("ToolQuit");
        Assert.False(tool.ToolPanel!.ActiveSelf);
        // The key is held for one step and then released, which counts as a single press that
        // opens the closed tool.
        run.Engine.Input.SetKey(ToolController.ToolKey, true);
        run.Run.Step();
        run.Engine.Input.SetKey(ToolController.ToolKey, false);
        Assert.True(tool.ToolPanel.ActiveSelf);
    }

    [Fact]
    public void Typing_into_a_field_and_saving_changes_the_record()
    {
        var (run, tool) = Open();
        var hp = tool.fusheldons[0].hpIF!;
        run.Click("HP");
        Assert.True(hp.IsFocused);
        // One step with Backspace held removes one character, which leaves 11. Typing 7x5 then
        // adds 7 and 5 while the whole-number field drops the x, giving 1175.
        run.Engine.Input.SetKey(Key.Backspace, true);
        run.Run.Step();
        run.Engine.Input.SetKey(Key.Backspace, false);
        foreach (char c in "7x5") run.Engine.Input.Type(c);
        run.Run.Step();
        Assert.Equal("1175", hp.Text);
        run.Click("ToolSave");
        // The typed text reaches the record on saving, as a number.
        Assert.Equal(1175, DataController.sheldons[0].hp);
        Assert.Equal(DataParam.SUCCESS, MenuRun.Mc.warningText!.Text);
    }

    [Theory]
    [InlineData("", new[] { 0, 1, 2 })]
    [InlineData("4@@6@", new[] { 4, 6 })]
    [InlineData("@7", new[] { 7 })]
    public void Enemy_type_list_rules(string text, int[] expected)
    {
        var (_, tool) = Open();
        // A leftover 9 is planted so that a save which appended to the list instead of replacing
        // it would fail.
        DataController.typeEs.Add(9);
        tool.typeEIF!.Text = text;
        tool.certainIF!.Text = "12";
        Assert.Null(tool.Save());
        Assert.Equal(expected, DataController.typeEs);
        Assert.Equal(12, DataParam.certain);
    }

    [Fact]
    public void Cooldowns_keep_their_decimals_and_a_save_without_edits_changes_nothing()
    {
        var (_, tool) = Open();
        string before = Snapshot();
        // Every figure goes from record to text and back here, so a lost decimal in any cooldown
        // would change the snapshot.
        Assert.Null(tool.Save());
        Assert.Equal(before, Snapshot());
        Assert.Equal([0, 1, 2], DataController.typeEs);

        tool.fusheldons[1].cooldownIF!.Text = "1.5";
        tool.furabbits[0].cooldownIF!.Text = "0.75";
        Assert.Null(tool.Save());
        // Unit cooldowns are compared as double and enemy cooldowns as float; 1.5 and 0.75 are
        // exact in both.
        Assert.Equal(1.5, DataController.sheldons[1].cooldown);
        Assert.Equal(0.75f, DataController.rabbits[0].cooldown);
    }

    [Theory]
    [InlineData(false, 2, "cooldown", "fast", "cooldown")]
    [InlineData(true, 4, "range", "", "range")]
    [InlineData(true, 0, "damage", "99999999999", "damage")]
    // Figures that read but would play nonsense, each named with its value and span.
    [InlineData(true, 0, "hp", "-5", "'hp' is -5, outside 1 to 100000")]
    [InlineData(true, 3, "cost", "-1", "'cost' is -1, outside 0 to 100000")]
    [InlineData(false, 1, "cooldown", "0", "'cooldown' is 0, outside 0.05 to 60")]
    [InlineData(false, 0, "cooldown", "-2.5", "'cooldown' is -2.5")]
    [InlineData(true, 2, "cooldown", "1e-300", "cooldown '1e-300' has an exponent")]
    [InlineData(true, 5, "speed", "5000", "'speed' is 5000, outside 1 to 200")]
    [InlineData(false, 2, "recharge", "-3", "'recharge' is -3")]
    [InlineData(false, 3, "range", "0", "'range' is 0, outside 1 to 400")]
    public void A_field_that_does_not_read_changes_nothing_and_is_named(bool player, int row, string field, string text, string named)
    {
        var (run, tool) = Open();
        string before = Snapshot();
        // Two good edits accompany the bad one, so an untouched snapshot and an empty type list
        // show that nothing was half saved. In the row that tests hp of unit 0, the bad value
        // replaces this 999.
        tool.fusheldons[0].hpIF!.Text = "999";
        tool.typeEIF!.Text = "5";
        var f = (player ? tool.fusheldons : tool.furabbits)[row];
        // The last arm takes every name not listed above, which in these rows is damage.
        var input = field switch
        {
            "cooldown" => f.cooldownIF!,
            "range" => f.rangeIF!,
            "hp" => f.hpIF!,
            "cost" => f.costIF!,
            "speed" => f.speedIF!,
            "recharge" => f.rechargeIF!,
            _ => f.damageIF!,
        };
        input.Text = text;

        run.Click("ToolSave");
        Assert.Equal(before, Snapshot());
        Assert.Empty(DataController.typeEs);
        string rowName = player ? DataController.sheldons[row].name! : DataController.rabbits[row].name!;
        var message = MenuRun.Mc.warningText!.Text;
        Assert.True(MenuRun.Mc.WarningShown);
        // With many rows carrying the same field names, the message has to give the unit's name as
        // well as the field, and for a figure out of range its value and span.
        Assert.Contains(rowName, message, StringComparison.Ordinal);
        Assert.Contains(named, message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exponent_typed_into_a_cooldown_stays_as_typed_and_is_refused()
    {
        var (run, tool) = Open();
        string before = Snapshot();
        var cooldown = tool.fusheldons[0].cooldownIF!;
        cooldown.Text = "";
        run.Click("Cooldown");
        // The characters are typed one at a time to show that the field keeps the e and the minus.
        // Dropping them would quietly turn the text into another number, whereas kept as typed it
        // is refused by the save.
        foreach (char c in "1e-300") run.Engine.Input.Type(c);
        run.Run.Step();
        Assert.Equal("1e-300", cooldown.Text);

        run.Click("ToolSave");
        Assert.Equal(before, Snapshot());
        Assert.Contains("cooldown '1e-300' has an exponent", MenuRun.Mc.warningText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_enemy_type_or_certain_value_changes_nothing()
    {
        var (_, tool) = Open();
        tool.fusheldons[0].hpIF!.Text = "999";
        // One unreadable piece spoils the whole list, although the 1 before it reads.
        tool.typeEIF!.Text = "1@x";
        Assert.Contains("enemy types", tool.Save(), StringComparison.Ordinal);
        // The type list is repaired first, so the second refusal can come from the certain field
        // alone.
        tool.typeEIF.Text = "1";
        tool.certainIF!.Text = "-";
        Assert.Contains("certain", tool.Save(), StringComparison.Ordinal);
        Assert.NotEqual(999, DataController.sheldons[0].hp);
    }
}
