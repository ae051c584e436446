/*
 * Checks that the UI scale setting cycles by its menu button and is applied when a scene is built;
 * one test clicks through the real menu over an in-memory store, the other stores a value before
 * it loads the play scene.
 */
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
        // Four clicks make a full round, 100 to 110, 125, 150 and back to 100, so the wrap is
        // covered and the engine ends at scale 1 again.
        for (int i = 0; i < 4; i++)
        {
            menu.Click(MenuScene.UiScaleButton);
            seen.Add((store.GetInt(Accessibility.UiScaleKey), state.Text));
            if (i == 0) Assert.Equal(1.1f, frame.Zoom, 3);
        }

        Assert.Equal([(110, "110 %"), (125, "125 %"), (150, "150 %"), (100, "100 %")], seen);
        Assert.Equal(1f, menu.Engine.Ui.UiScale);
    }

    [Theory]
    [InlineData(125, 1.25f)]
    [InlineData(300, 1.5f)]
    [InlineData(40, 1f)]
    public void A_stored_scale_is_applied_when_a_scene_is_built_and_held_to_the_range_the_ui_can_show(int stored, float applied)
    {
        var run = new HeadlessRunner(new Engine(1));
        // Stored ahead of LoadNow because the scale is read right after the build: 300 is cut to
        // 1.5 and 40 is raised to 1.
        run.Engine.Settings.SetInt(Accessibility.UiScaleKey, stored);
        GameScenes.Register(run.Engine);
        run.Engine.Scenes.LoadNow(GameScenes.Play);
        Assert.Equal(applied, run.Engine.Ui.UiScale);
    }
}
