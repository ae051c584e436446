using ShellSiege.Platform;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Menu;

/// <summary>Each menu panel's buttons in the order Tab visits them, and the one the focus starts on.</summary>
[Collection(GameStatics.Name)]
public sealed class FocusOrderTests : StaticsTest
{
    // The clicks that open the panel (after the map, the day's gift closed), where the focus starts (the main action, else the
    // first that does not close the panel), then the whole Tab order.
    [Theory]
    [InlineData("", "Start", "Start,Quit")]
    [InlineData("map", "Mission1", null)]
    [InlineData("map,Mission1", "BriefingPlay", "BriefingClose,BriefingArmy,BriefingSkills,SkillSlot4,SkillSlot5,SkillSlot6,Easy,Normal,Hard,BriefingPlay")]
    [InlineData("map,Settings", "Sound", null)]
    [InlineData("map,Settings,Keys", "BindArmy1", null)]
    [InlineData("map,Achievements", "AchievementsClose", null)]
    public void A_panel_starts_on_its_main_action_and_tab_reads_it_in_rows(string opens, string start, string? order)
    {
        var menu = MenuRun.Open();
        foreach (var step in opens.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "map") menu.Map();
            else menu.Click(step);
            menu.Run.RunFrames(3);
        }
        menu.Run.RunFrames(2);
        var ui = menu.Engine.Ui;
        var names = ui.FocusOrder.Select(b => b.Owner.Name).ToList();
        Assert.Equal(start, ui.FocusedWidget?.Owner.Name);
        if (order != null) Assert.Equal(order.Split(","), names);
        // Tab visits every one of them once and comes back round.
        var seen = new List<string?>();
        for (int i = 0; i < names.Count; i++)
        {
            menu.Engine.Input.SetKey(Key.Tab, true);
            menu.Run.Step();
            menu.Engine.Input.SetKey(Key.Tab, false);
            menu.Run.Step();
            seen.Add(ui.FocusedWidget?.Owner.Name);
        }
        Assert.Equal(names.OrderBy(n => n), seen.OrderBy(n => n));
        Assert.Equal(start, seen[^1]);
    }
}
