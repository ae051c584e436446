/*
 * Tests how stored keys and defaults are merged into bindings in which no key serves two actions.
 * Load starts from the defaults and lets valid stored names take over; Bind changes one action at
 * run time and writes the result back. A conflict is settled differently in each: Bind swaps the
 * two keys, while Load leaves the action that lost its default on Key.None.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle.Hud;

public sealed class KeyBindingsTests
{
    [Fact]
    public void Binding_a_taken_key_swaps_the_two_actions_and_both_are_stored()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var keys = KeyBindings.Load(store);
        keys.Bind(KeyAction.Skill1, Key.Num1, store);
        Assert.Equal((Key.Num1, Key.Q), (keys[KeyAction.Skill1], keys[KeyAction.Army1]));
        // Both actions must be written, or the next load would find one of them on its old
        // default.
        Assert.Equal(("Num1", "Q"), (store.GetString("keyskill1"), store.GetString("keyarmy1")));

        var again = KeyBindings.Load(store);
        Assert.Equal(KeyBindings.Actions.Select(a => keys[a]), KeyBindings.Actions.Select(a => again[a]));
        Assert.Equal(KeyAction.Skill1, again.ActionOf(Key.Num1));
        Assert.Null(again.ActionOf(Key.F1));
    }

    /// <summary>
    /// Rejected values fall back to Num1. The number 999 is worth its own row, because
    /// Enum.TryParse accepts numeric text even if no such member exists. F4 is free and is simply
    /// taken, while Q is the default of Skill1, which then ends up without a key.
    /// </summary>
    [Theory]
    [InlineData("Banana", Key.Num1, Key.Q)]
    [InlineData("", Key.Num1, Key.Q)]
    [InlineData("None", Key.Num1, Key.Q)]
    [InlineData("999", Key.Num1, Key.Q)]
    [InlineData("F4", Key.F4, Key.Q)]
    [InlineData("Q", Key.Q, Key.None)]
    public void A_stored_key_that_is_unknown_keeps_the_default_and_one_taking_a_default_leaves_that_action_unbound(string value, Key army1, Key skill1)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetString("keyarmy1", value);
        var keys = KeyBindings.Load(store);
        Assert.Equal((army1, skill1), (keys[KeyAction.Army1], keys[KeyAction.Skill1]));
        var bound = KeyBindings.Actions.Select(a => keys[a]).Where(k => k != Key.None).ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }

    [Fact]
    public void Two_stored_actions_on_one_key_never_share_it_even_when_a_default_holds_it_first()
    {
        // Num1 is Army1's default; Army2 and Army3 both claim it in the store.
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetString("keyarmy2", "Num1");
        store.SetString("keyarmy3", "Num1");
        var keys = KeyBindings.Load(store);
        // Army2 claims Num1 first and pushes Army1 off its default; Army3 finds the key already
        // claimed from the store and keeps Num3.
        Assert.Equal((Key.None, Key.Num1, Key.Num3), (keys[KeyAction.Army1], keys[KeyAction.Army2], keys[KeyAction.Army3]));
    }

    [Theory]
    [InlineData(Key.Num4, "4")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.Left, "←")]
    [InlineData(Key.Space, "Space")]
    public void Labels_are_short(Key key, string label) => Assert.Equal(label, KeyBindings.Label(key));
}
