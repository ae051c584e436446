using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>The battle panel under Settings: each switch shows its state in words, stores it, and the battle takes it.</summary>
[Collection(GameStatics.Name)]
public sealed class BattleOptionsPanelTests : StaticsTest
{
    [Theory]
    [InlineData(BattleOptionsPanel.HintsButton, BattleOptions.HintsKey, "On")]
    [InlineData(BattleOptionsPanel.FollowButton, BattleOptions.FollowKey, "On")]
    [InlineData(BattleOptionsPanel.HealthBarsButton, BattleOptions.HealthBarsKey, "On")]
    [InlineData(BattleOptionsPanel.DamageNumbersButton, BattleOptions.DamageNumbersKey, "Off")]
    public void A_switch_shows_its_first_state_flips_and_stores_each_press(string button, string key, string first)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var menu = MenuRun.Open(store).Map();
        menu.Click(MenuScene.SettingsButton);
        menu.Click(BattleOptionsPanel.OpenName);
        var state = menu.Find<UiButton>(button).Owner.Find("State")!.GetComponent<UiText>()!;
        Assert.Equal(first, state.Text);
        bool on = first == "On";
        for (int i = 0; i < 2; i++)
        {
            menu.Click(button);
            on = !on;
            Assert.Equal((on ? "On" : "Off", on ? 1 : 0, on), (state.Text, store.GetInt(key, -1), BattleOptions.IsOn(store, key)));
        }

        // Settings closed over it (as Esc does) take the battle panel with them: they open again without it.
        MenuController.mc!.BtnSetting(1);
        menu.Click(MenuScene.SettingsButton);
        Assert.True(menu.Find<UiButton>(BattleOptionsPanel.OpenName).Owner.ActiveInHierarchy);
        Assert.False(menu.Find<UiButton>(button).Owner.ActiveInHierarchy);
        menu.Click(BattleOptionsPanel.OpenName);
        menu.Click(BattleOptionsPanel.CloseName);
        Assert.False(menu.Find<UiButton>(button).Owner.ActiveInHierarchy);
    }
}
