/*
 * Checks the battle's economy on the real scene: the regeneration ticks of energy and mana, the
 * capacity upgrades, gifts, the refill for coins and the blinking upgrade button. Field sets the
 * upgrade levels and then builds a PlayField. Tests of the ticks first call UntilEconomy, because
 * the two routines start only some frames into the battle. Several tests write energyReal directly
 * and then call EnergyShow or a button method to make the battle react.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle;

[Collection(GameStatics.Name)]
public sealed class EnergyTests : StaticsTest
{
    /// <summary>
    /// The levels are static data and must be set before the PlayField is built, so that the battle
    /// starts with them.
    /// </summary>
    private static PlayField Field(int capacityLevel = 1, int rechargeLevel = 1, int towerLevel = 1)
    {
        DataController.energymax.level = capacityLevel;
        DataController.energyrecharge.level = rechargeLevel;
        DataController.tower.level = towerLevel;
        return new PlayField();
    }

    [Theory]
    [InlineData(1, 0, 1.0f, 3f)]
    [InlineData(2, 0, 0.9f, 4f)]
    [InlineData(3, 0, 0.8f, 5f)]
    [InlineData(3, 1, 0.8f, 15f)]
    [InlineData(4, 0, 0.7f, 7f)]
    [InlineData(5, 0, 0.6f, 10f)]
    [InlineData(5, 1, 0.6f, 30f)]
    public void A_tick_adds_the_regeneration_of_its_level_once_per_period(int level, int x3, float period, float gain)
    {
        var field = Field(rechargeLevel: level);
        var gc = field.Gc;
        gc.x3energy = x3;
        field.UntilEconomy();
        float start = gc.energyReal;
        // The checks stay 0.05 s clear of the tick. With a period of 0.9 s they fall at 0.85 s (no
        // gain), 0.95 s (one gain) and 1.85 s (two gains).
        field.Run.RunSeconds(period - 0.05f);
        Assert.Equal(start, gc.energyReal);
        field.Run.RunSeconds(0.1f);
        Assert.Equal(start + gain, gc.energyReal);
        field.Run.RunSeconds(period);
        Assert.Equal(start + 2 * gain, gc.energyReal);
    }

    [Fact]
    public void Ticks_stop_at_capacity_but_go_on_and_stop_when_the_battle_ends()
    {
        var field = Field();
        var gc = field.Gc;
        field.UntilEconomy();
        // The tick adds 3 at level 1, so 98 would become 101 and must be cut to 100.
        gc.energyReal = 98f;
        field.Run.RunSeconds(1.02f);
        Assert.Equal(100f, gc.energyReal);
        Assert.Equal("100 / 100", gc.energyText!.Text);
        Assert.Equal(1f, gc.energyFill!.FillAmount);
        field.Run.RunSeconds(1f);
        Assert.Equal(100f, gc.energyReal);
        Assert.True(gc.energy.IsRunning);

        // The end of the battle finishes both routines, unlike a full store, which only leaves a
        // tick without effect.
        gc.gs = GameState.gameover;
        gc.energyReal = 10f;
        field.Run.RunSeconds(2f);
        Assert.Equal(10f, gc.energyReal);
        Assert.False(gc.energy.IsRunning || gc.mana.IsRunning);
    }

    /// <summary>
    /// Capacity grows by half and is rounded down: 225 gives 337 and 337 gives 505. The price is
    /// half the current capacity, also rounded down, so 225 costs 112 and 337 costs 168.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 100, 150, 225, 337, 505 }, new[] { 50, 75, 112, 168 })]
    [InlineData(10, new[] { 900, 1350, 2025, 3037, 4555 }, new[] { 450, 675, 1012, 1518 })]
    public void Four_upgrades_raise_the_capacity_by_half_each_then_show_Max(int capacityLevel, int[] capacity, int[] price)
    {
        var field = Field(capacityLevel);
        var gc = field.Gc;
        for (int step = 0; step < 4; step++)
        {
            Assert.Equal((step + 1, (float)capacity[step], (float)price[step]), (gc.energyLevel, gc.energyMax, gc.energyUpgrade));
            Assert.Equal(price[step].ToString(System.Globalization.CultureInfo.InvariantCulture), gc.upgradeText!.Text);
            // Exactly the price is enough, and the zero afterwards shows that the whole price was
            // taken.
            gc.energyReal = price[step];
            gc.ButtonUpgradeEnergy();
            Assert.Equal(0f, gc.energyReal);
        }
        Assert.Equal((5, (float)capacity[4]), (gc.energyLevel, gc.energyMax));
        Assert.Equal(("5", "Max"), (gc.energyLevelText!.Text, gc.upgradeText!.Text));

        // Full energy rules out a refusal for lack of it, so only the top level can stop this
        // press.
        gc.energyReal = gc.energyMax;
        gc.ButtonUpgradeEnergy();
        Assert.Equal((5, (float)capacity[4], (float)capacity[4]), (gc.energyLevel, gc.energyMax, gc.energyReal));
    }

    [Fact]
    public void Upgrade_press_without_enough_energy_changes_nothing()
    {
        var field = Field();
        var gc = field.Gc;
        // The first upgrade costs 50, so this is one point short.
        gc.energyReal = 49f;
        gc.ButtonUpgradeEnergy();
        Assert.Equal((1, 100f, 49f), (gc.energyLevel, gc.energyMax, gc.energyReal));
    }

    [Fact]
    public void The_upgrade_button_blinks_while_affordable_and_stops_when_energy_falls_or_the_top_level_is_reached()
    {
        var field = Field();
        var gc = field.Gc;
        var button = gc.btUpgrade!;
        gc.energyReal = 50f;
        gc.EnergyShow();
        Assert.Equal(1, gc.upgradeCheck);
        // The samples at 0.25, 0.45 and 0.65 s find grey, white and grey, so a shade lasts about
        // 0.2 s.
        field.Run.RunSeconds(0.25f);
        Assert.Equal(new Color32(128, 128, 128), button.Color);
        field.Run.RunSeconds(0.2f);
        Assert.Equal(Color32.White, button.Color);
        field.Run.RunSeconds(0.2f);
        Assert.Equal(new Color32(128, 128, 128), button.Color);

        gc.energyReal = 20f;
        // The refresh itself must restore white at once; the second after it shows that no blink
        // is left running to turn the button grey again.
        gc.EnergyShow();
        Assert.Equal((0, Color32.White), (gc.upgradeCheck, button.Color));
        field.Run.RunSeconds(1f);
        Assert.Equal(Color32.White, button.Color);

        gc.energyLevel = 5;
        gc.energyReal = 100f;
        gc.EnergyShow();
        Assert.Equal(0, gc.upgradeCheck);
    }

    [Fact]
    public void Gifts_fill_up_to_capacity_and_a_refill_costs_two_coins_per_missing_point()
    {
        var field = Field();
        var gc = field.Gc;
        gc.energyReal = 90f;
        gc.EnergyGift(25f);
        Assert.Equal(100f, gc.energyReal);

        DataParam.coin = 500;
        // Sixty points are missing at two coins each, so 500 coins drop by 120 to 380.
        gc.energyReal = 40f;
        gc.CoinChange();
        Assert.Equal((380, 100f), (DataParam.coin, gc.energyReal));
        Assert.Equal("380", gc.coinText!.Text);
        Assert.Equal("100 / 100", gc.energyText!.Text);
    }

    [Theory]
    [InlineData(1, 80f)]
    [InlineData(9, 98f)]
    [InlineData(20, 120f)]
    public void Mana_starts_full_by_tower_level_and_regenerates_only_while_the_bow_is_idle(int towerLevel, float manaMax)
    {
        var field = Field(towerLevel: towerLevel);
        var gc = field.Gc;
        Assert.Equal((manaMax, manaMax), (gc.manaMax, gc.manaReal));
        field.UntilEconomy();
        gc.manaReal = 10f;
        // A nonzero shootCheck holds mana back. Once it is zero again, 0.85 s is enough for one
        // gain of 2.
        gc.shootCheck = 1;
        field.Run.RunSeconds(1.3f);
        Assert.Equal(10f, gc.manaReal);
        gc.shootCheck = 0;
        field.Run.RunSeconds(0.85f);
        Assert.Equal(12f, gc.manaReal);
        Assert.Equal(12f / manaMax, gc.manaImg!.FillAmount, 4);
    }

    [Fact]
    public void Refreshing_an_unchanged_display_builds_no_text()
    {
        var field = Field();
        var gc = field.Gc;
        gc.energyReal = 45f;
        gc.EnergyShow();
        Assert.Equal("45 / 100", gc.energyText!.Text);
        // The EnergyShow call above has already built the text for 45, so the hundred repeats must
        // find nothing changed. A single string built per refresh would make the byte count
        // nonzero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) gc.EnergyShow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
