/*
 * Plays a battle with two enemy kinds to its end, then opens the menu on the same settings store
 * and checks the guide. The store is the only link wanted between the two halves: the battle
 * writes a bit mask of met kinds, and the guide uncovers the matching cards. It ends by checking
 * that Escape closes just the guide.
 */
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Tests.Units;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Menu;

/// <summary>The enemy guide: kinds a battle has shown are stored at its end, and only their cards open.</summary>
[Collection(GameStatics.Name)]
public sealed class EnemyGuideTests : StaticsTest
{
    [Fact]
    public void Enemies_on_the_field_are_met_for_good_when_the_battle_ends_and_the_guide_opens_only_their_cards_with_figures()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var field = new ArmyField();
        field.Engine.Settings = store;
        field.Rabbit(RabbitController.Knight, 6f);
        field.Rabbit(RabbitController.Flyer, 6f, 1f);
        // Learnt in memory during play (a store write there would allocate), stored when the battle ends.
        Assert.Equal(0, store.GetInt(EnemyGuide.StoreKey));
        // Setting the flag only starts the defeat, so the test runs on until the panel appears.
        field.Gc.lose = 1;
        Assert.True(field.Run.RunUntil(() => field.Gc.losePanel!.ActiveSelf, 600), "no lose panel");
        // Each kind has its own bit, at the position given by its number.
        Assert.Equal((1 << RabbitController.Knight) | (1 << RabbitController.Flyer), store.GetInt(EnemyGuide.StoreKey));

        var menu = MenuRun.Open(store).Map();
        menu.Click("Settings");
        menu.Click(EnemyGuide.OpenName);
        var panel = MenuRun.Mc.enemyGuide!;
        Assert.True(panel.Owner.ActiveSelf);
        var body = panel.Owner.Find("EnemyGuideFrame/Body")!;
        // The "Unknown" cover must be active for exactly the kinds not met.
        Assert.Equal(EnemyGuide.Kinds.Select(k => k.Kind is not (RabbitController.Knight or RabbitController.Flyer)),
            EnemyGuide.Kinds.Select(k => body.Find("Enemy" + k.File + "/Unknown")!.ActiveSelf));
        // The expected figure comes from the template, so rebalancing the knight does not break
        // the test.
        var knight = RabbitTemplate.Load(menu.Engine.Resources, "Templates/rabbit_knight");
        Assert.Equal(MathF.Round(knight.TotalHealth).ToString(System.Globalization.CultureInfo.InvariantCulture),
            body.Find("Enemyknight/Value0")!.GetComponent<UiText>()!.Text);

        menu.Engine.Input.SetKey(Key.Escape, true);
        menu.Run.Step();
        menu.Engine.Input.SetKey(Key.Escape, false);
        menu.Run.Step();
        Assert.Equal((false, true), (panel.Owner.ActiveSelf, MenuRun.Mc.settingPanel!.ActiveSelf));
    }
}
