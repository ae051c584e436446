/*
 * Checks that the UI scale is stored as a percentage, applied as a factor and kept within the
 * range the screens can show. One group presses the button in the settings panel; the others put a
 * scale in the store before the menu or battle is built and measure the result. An element's Zoom
 * tells how far it really grew, while Ui.UiScale is the scale asked for, so the layout tests look
 * at Zoom.
 */
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>The UI scale button of the settings panel: stored in the settings, shown at once and in the battle.</summary>
[Collection(GameStatics.Name)]
public sealed class UiScaleSettingTests : StaticsTest
{
    [Fact]
    public void The_button_steps_through_the_scales_stores_each_and_the_open_panel_grows_at_once()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var menu = MenuRun.Open(store).Map();
        menu.Click(MenuScene.SettingsButton);
        var frame = menu.Find<UiElement>("Settings");
        var state = menu.Find<UiButton>(MenuScene.UiScaleButton).Owner.Find("State")!.GetComponent<UiText>()!;
        Assert.Equal(("100 %", 1f), (state.Text, frame.Zoom));

        var seen = new List<(int, string)>();
        // Four presses make a full round from 100: 110, 125, 150 and back to 100, so the
        // wrap-around is covered too.
        for (int i = 0; i < 4; i++)
        {
            menu.Click(MenuScene.UiScaleButton);
            // The store and the label are read after each press, which shows that every step is
            // saved and not just the last.
            seen.Add((store.GetInt(Accessibility.UiScaleKey), state.Text));
            if (i == 0) Assert.Equal(1.1f, frame.Zoom, 3);
            // The panel is laid out to grow the whole way at 1280×720.
            if (i == 2) Assert.Equal(1.5f, frame.Zoom, 3);
        }

        Assert.Equal([(110, "110 %"), (125, "125 %"), (150, "150 %"), (100, "100 %")], seen);
        Assert.Equal(1f, menu.Engine.Ui.UiScale);
    }

    [Theory]
    [InlineData("Settings", new[] { MenuScene.SettingsButton })]
    [InlineData("KeysFrame", new[] { MenuScene.SettingsButton, KeysPanel.OpenName })]
    public void At_the_largest_scale_the_settings_and_keys_panels_grow_the_whole_way(string panel, string[] clicks)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt(Accessibility.UiScaleKey, 150);
        var menu = MenuRun.Open(store).Map();
        // The names are pressed in order, since the keys panel is opened from inside the settings
        // panel.
        foreach (var name in clicks) menu.Click(name);
        menu.Run.Step();
        Assert.Equal(1.5f, menu.Find<UiElement>(panel).Zoom, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(47)]
    public void At_the_largest_scale_the_grown_map_corners_cover_no_mission_in_view(int mission)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt(Accessibility.UiScaleKey, 150);
        var menu = MenuRun.Open(store).Map();
        MenuRun.Mc.ScrollToMission(mission);
        // The scroll needs frames to reach the layout before the rectangles are read.
        menu.Run.RunFrames(2);
        var corners = new[] { menu.Find<UiElement>("MapButtons"), menu.Find<UiElement>("CornerButtons"), menu.Find<UiElement>("ResourceBar") };
        // Confirms that the corners did grow; at their normal size the overlap check would prove
        // little.
        Assert.Equal(1.5f, corners[0].Zoom, 3);
        var screen = new UiRect(0f, 0f, UiSystem.ReferenceSize.X, UiSystem.ReferenceSize.Y);
        int seen = 0;
        foreach (var node in MenuRun.Mc.missionNodes)
        {
            var rect = node.Owner.GetComponent<UiElement>()!.Rect;
            // Missions scrolled out of view cannot be covered, so they are skipped and not
            // counted.
            if (!rect.Overlaps(screen)) continue;
            seen++;
            foreach (var corner in corners)
                Assert.False(rect.Overlaps(corner.Rect), $"{corner.Owner.Name} covers mission {node.index}");
        }
        // Guards against an empty pass: if hardly any mission were on screen, the loop would find
        // no overlap whatever the corners did.
        Assert.True(seen >= 7, $"only {seen} missions in view");
    }

    [Theory]
    [InlineData(125, 1.25f)]
    [InlineData(300, 1.5f)]
    [InlineData(40, 1f)]
    public void A_stored_scale_is_applied_when_a_scene_is_built_and_held_to_the_range_the_ui_can_show(int stored, float applied)
    {
        var run = new HeadlessRunner(new Engine(1));
        // The value is stored before the scene is loaded because it is read while the scene is
        // built. 125 becomes 1.25, 300 is held to 1.5 and 40 is raised to 1.
        run.Engine.Settings.SetInt(Accessibility.UiScaleKey, stored);
        GameScenes.Register(run.Engine);
        run.Engine.Scenes.LoadNow(GameScenes.Play);
        Assert.Equal(applied, run.Engine.Ui.UiScale);
    }
}
