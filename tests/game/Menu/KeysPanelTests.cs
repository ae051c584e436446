/*
 * Drives the settings' keys panel through real key and button input on a headless menu and
 * compares the labels, the status line and the stored strings. Settings live in an in-memory store
 * handed to the menu, so a test can seed it beforehand or read it afterwards. The first test
 * carries a swap on into a battle, where the army and skill buttons must show the new keys.
 */
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Menu;

/// <summary>Changing the battle keys in the settings, and Escape closing the menu's panels one at a time.</summary>
[Collection(GameStatics.Name)]
public sealed class KeysPanelTests : StaticsTest
{
    private static void Press(MenuRun menu, Key key)
    {
        // The key is held for one step and released for another, so the engine sees a full press
        // and the next call starts with the key up.
        menu.Engine.Input.SetKey(key, true);
        menu.Run.Step();
        menu.Engine.Input.SetKey(key, false);
        menu.Run.Step();
    }

    private static string Shown(MenuRun menu, KeyAction action) =>
        menu.Engine.Ui.Find(KeysPanel.BindPrefix + action)!.Owner.Find("Key")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void A_key_pressed_after_its_button_takes_the_action_is_stored_and_shows_on_the_battle_button()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var menu = MenuRun.Open(store).Map();
        menu.Click("Settings");
        menu.Click(KeysPanel.OpenName);
        var panel = MenuRun.Mc.keysPanel!;
        Assert.True(panel.Owner.ActiveSelf);

        var status = menu.Find<UiText>(KeysPanel.StatusName);
        menu.Click(KeysPanel.BindPrefix + KeyAction.Skill1);
        Assert.Equal(("…", KeyAction.Skill1, "Press a key (Esc to cancel)"), (Shown(menu, KeyAction.Skill1), panel.Waiting, status.Text));
        Press(menu, Key.Num1);
        // The swap shows both defaults: Skill1 held Q and Army1 held 1, so giving 1 to Skill1
        // hands Q to Army1 and leaves neither action without a key.
        Assert.Equal(("1", "Q", null), (Shown(menu, KeyAction.Skill1), Shown(menu, KeyAction.Army1), panel.Waiting));
        Assert.Equal("1 was Deploy 1 — swapped", status.Text);
        Assert.Equal(("Num1", "Q"), (store.GetString("keyskill1"), store.GetString("keyarmy1")));

        // Escape stops a wait without binding itself, then closes the keys panel, then the settings.
        menu.Click(KeysPanel.BindPrefix + KeyAction.Bow);
        Press(menu, Key.Escape);
        Assert.Equal(("Space", null, true, ""), (Shown(menu, KeyAction.Bow), panel.Waiting, panel.Owner.ActiveSelf, status.Text));
        Press(menu, Key.Escape);
        Assert.Equal((false, true), (panel.Owner.ActiveSelf, MenuRun.Mc.settingPanel!.ActiveSelf));
        Press(menu, Key.Escape);
        Assert.False(MenuRun.Mc.settingPanel.ActiveSelf);

        menu.Game.PlayMission1();
        menu.Run.RunFrames(2);
        Assert.Equal("Q", menu.Engine.Ui.Find("Army1")!.Owner.Find("KeyHint/Key")!.GetComponent<UiText>()!.Text);
        Assert.Equal("1", menu.Engine.Ui.Find("Skill1")!.Owner.Find("KeyHint/Key")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// A free key, or the one the action already has, gives a plain line. A key held by another
    /// action names that holder and reports a swap.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Army2, Key.Z, "Deploy 2: Z")]
    [InlineData(KeyAction.Army2, Key.Num2, "Deploy 2: 2")]
    [InlineData(KeyAction.Pause, Key.Space, "Space was Bow on / off — swapped")]
    [InlineData(KeyAction.AimLeft, Key.Right, "→ was Pan right — swapped")]
    public void The_line_under_the_keys_says_what_a_key_did(KeyAction action, Key key, string said) =>
        Assert.Equal(said, KeysPanel.Outcome(new KeyBindings(), action, key));

    [Fact]
    public void Defaults_bring_back_every_key()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        KeyBindings.Load(store).Bind(KeyAction.Pause, Key.P, store);
        var menu = MenuRun.Open(store).Map();
        menu.Click("Settings");
        menu.Click(KeysPanel.OpenName);
        Assert.Equal("P", Shown(menu, KeyAction.Pause));
        menu.Click(KeysPanel.ResetName);
        // The bindings are loaded afresh from the store, so this proves that the reset was saved
        // and not just drawn.
        Assert.Equal(KeyBindings.Defaults, KeyBindings.Actions.Select(a => KeyBindings.Load(store)[a]));
        Assert.Equal("Esc", Shown(menu, KeyAction.Pause));
    }
}
