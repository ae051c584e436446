/*
 * Plays through the shop: buying units, placing them in the army, filling skill slots and raising
 * upgrade lines. OpenShop seeds the static game data, opens the panel and returns the run; the
 * tests then press buttons by name and compare the panel's texts, the warning message and the
 * records in DataController and DataParam. A purchase either goes through at once or raises a
 * question, during which Shop.Asking is true and nothing is spent. Button names count from 1 while
 * the records and rows behind them count from 0, so Unit3 is sheldons[2].
 */
using ShellSiege.Battle.Bow;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Menu;

/// <summary>The shop's unit, skill and upgrade tabs, pressed as a player presses them.</summary>
[Collection(GameStatics.Name)]
public class ShopTests : StaticsTest
{
    /// <summary>
    /// Looks the panel up on every use, so it follows whichever menu is current and needs a menu to
    /// be open.
    /// </summary>
    private static ShopPanel Shop => MenuRun.Mc.shopPanel!;
    private static string Message => MenuRun.Mc.warningText!.Text;

    /// <summary>
    /// The before action runs after the menu has opened and before the map and shop are shown, so
    /// the panel is filled from the seeded values. DisplayResources follows because the seeds are
    /// written straight to the data.
    /// </summary>
    private static MenuRun OpenShop(SettingsStore? store = null, Action? before = null)
    {
        var run = MenuRun.Open(store);
        before?.Invoke();
        run.Map();
        MenuRun.Mc.DisplayResources();
        run.Click("Shop");
        Assert.True(run.Shown(Shop.Owner));
        return run;
    }

    /// <summary>Lets the floating message fade, so the next one can be told apart.</summary>
    private static void Settle(MenuRun run) => run.Run.RunSeconds(2f);

    [Fact]
    public void A_coming_soon_unit_shows_so_and_offers_no_button()
    {
        // An unlock value of 2 marks a unit as coming soon, next to 0 for locked and 1 for owned.
        var run = OpenShop(before: () => DataController.sheldons[3].unlock = 2);
        run.Click("Unit4");
        Assert.Equal("Coming Soon", Shop.infoText!.Text);
        Assert.All(new[] { Shop.btnCoin, Shop.btnDiamond, Shop.bouderUnlock, Shop.btnselect!.Owner }, o => Assert.False(o!.ActiveSelf));
        // The buttons are hidden, so the purchase method is called directly: it must refuse by
        // itself and not rely on the button being out of reach.
        Shop.BtnUnlock(0);
        Shop.BtnUnlock(1);
        Assert.NotEqual(1, DataController.sheldons[3].unlock);
    }

    // The spear (type 2): 150 coins or 20 diamonds, 2 passed missions for coins. A coin price above a quarter of the
    // purse and any diamond price ask first; the answer decides whether anything is spent.
    [Theory]
    [InlineData(600, 0, 2, "BuyCoin", null, "−150 coins · Spear unlocked", 450, 0, true)]
    [InlineData(150, 0, 2, "BuyCoin", ShopScreen.BuyConfirm, "−150 coins · Spear unlocked", 0, 0, true)]
    [InlineData(150, 0, 2, "BuyCoin", ShopScreen.BuyCancel, null, 150, 0, false)]
    [InlineData(149, 0, 9, "BuyCoin", null, "Not enough coins", 149, 0, false)]
    [InlineData(150, 20, 1, "BuyDiamond", ShopScreen.BuyConfirm, "−20 diamonds · Spear unlocked", 150, 0, true)]
    [InlineData(150, 20, 1, "BuyDiamond", ShopScreen.BuyCancel, null, 150, 20, false)]
    [InlineData(0, 19, 0, "BuyDiamond", null, "Not enough diamonds", 0, 19, false)]
    public void Buying_a_unit_asks_before_a_large_price_and_says_what_it_cost(int coins, int diamonds, int passed, string button,
        string? answer, string? message, int coinsLeft, int diamondsLeft, bool owned)
    {
        // With 600 coins a quarter is exactly 150, which the price does not exceed, so the spear
        // is bought without a question. With 150 coins a quarter is 37.5, so the shop asks. With
        // 149 the purchase is refused before any question.
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = OpenShop(store, () => (DataParam.coin, DataParam.diamond, DataParam.totalmission) = (coins, diamonds, passed));
        run.Click("Unit3");
        // Diamonds are the way round the mission lock, so their button and the lock notice show
        // only below 2 passed missions.
        Assert.Equal(passed < 2, Shop.btnDiamond!.ActiveSelf);
        Assert.Equal(passed < 2, Shop.bouderUnlock!.ActiveSelf);
        Assert.Equal("Win mission 2 to unlock", Shop.levelunlockText!.Text);
        Assert.Equal(passed >= 2, run.Find<UiButton>("BuyCoin").Interactable);
        run.Click(button);
        Assert.Equal(answer != null, Shop.Asking);
        if (answer != null)
        {
            // While the question is open the purse and the unit must be untouched; the answer
            // alone decides.
            Assert.Equal((coins, diamonds, 0), (DataParam.coin, DataParam.diamond, DataController.sheldons[2].unlock));
            Assert.Contains(button == "BuyCoin" ? "Unlock Spear for 150 coins?" : "Unlock Spear for 20 diamonds?", Shop.confirmText!.Text, StringComparison.Ordinal);
            run.Click(answer);
            Assert.False(Shop.Asking);
        }
        // Cancelling and the plain refusal differ here: a cancelled purchase shows no message, a
        // refused one says why.
        Assert.Equal(message != null, MenuRun.Mc.WarningShown);
        if (message != null) Assert.Equal(message, Message);
        Assert.Equal((coinsLeft, diamondsLeft, owned), (DataParam.coin, DataParam.diamond, DataController.sheldons[2].unlock == 1));
        // The second child of the unit's entry is active exactly while the unit is not owned.
        Assert.Equal(owned, !Shop.chars[2].Children[1].ActiveSelf);
        Assert.Equal(owned ? 1 : 0, DataController.archis[9].numbercurrent);
        Assert.Equal(owned, run.Shown(Shop.btnselect!.Owner) && Shop.ownedText!.Text == ShopPanel.Owned);
        // A purchase must reach the store at once, both the unit records and the remaining coins.
        // For the rows without a purchase the pair must not hold, which the unwritten unit records
        // are enough to ensure.
        Assert.Equal(owned, store.GetString(DataParam.SHELDONINFO).Length > 0 && store.GetInt(DataParam.COIN) == coinsLeft);
    }

    [Fact]
    public void A_unit_locked_by_missions_keeps_its_coin_price_shut_and_the_question_holds_the_shop_until_answered()
    {
        // Plenty of coins and 1 passed mission of the 7 needed, so the mission lock is the one
        // thing that can stop the coin purchase.
        var run = OpenShop(before: () => (DataParam.coin, DataParam.diamond, DataParam.totalmission) = (1000, 40, 1));
        run.Click("Unit5");
        Assert.Equal("Win mission 7 to unlock", Shop.levelunlockText!.Text);
        Assert.True(run.Shown(Shop.bouderUnlock));
        Assert.False(run.Find<UiButton>("BuyCoin").Interactable);
        run.Click("BuyCoin");
        // The press on the disabled button is followed by a direct call, so the lock is proved in
        // the purchase method too, and it gives its reason.
        Shop.BtnUnlock(0);
        Assert.Equal((1000, 0), (DataParam.coin, DataController.sheldons[4].unlock));
        Assert.Equal("Win mission 7 to unlock", Message);

        run.Click("BuyDiamond");
        Assert.True(Shop.Asking);
        // The open question swallows the press on the tab: the skills tab stays hidden and the
        // question stays up.
        run.Click("ShopSkills");
        Assert.True(Shop.Asking);
        Assert.False(Shop.Tabs[ShopPanel.SkillsTab].ActiveSelf);
        run.Click(ShopScreen.BuyCancel);
        // After a cancel there is no pending purchase, so a late confirm must spend nothing.
        Shop.BuyConfirm();
        Assert.Equal((40, 0), (DataParam.diamond, DataController.sheldons[4].unlock));
    }

    [Fact]
    public void Army_slots_select_place_replace_and_remove()
    {
        var run = OpenShop(before: () =>
        {
            // The swordman in two slots (a stored army may hold a type twice); the spear owned.
            DataController.charselected.typeChar[4] = 0;
            DataController.charselected.indexSlot[4] = 1;
            DataController.sheldons[2].unlock = 1;
        });
        // typeChar holds the unit type standing in each slot, or -1 when it is empty, and
        // indexSlot holds 1 for a filled slot. The two arrays must change together.
        var army = DataController.charselected;
        Assert.True(Shop.ShowsInArmy);
        Assert.Equal((false, true), (run.Shown(Shop.btnselect!.Owner), run.Shown(Shop.btnRemove!.Owner)));
        // No unit is waiting to be placed, so pressing an empty slot leaves it at -1.
        run.Click("ShopSlot4");
        Assert.Equal(-1, army.typeChar[3]);

        run.Click(ShopScreen.RemoveUnit);
        // Removing works by type and not by slot: the swordman leaves slots 1 and 5 in one press,
        // and the archer in slot 2 stays.
        Assert.Equal([-1, 1, -1, -1, -1, -1], army.typeChar);
        Assert.Equal([-1, 1, -1, -1, -1, -1], army.indexSlot);
        Assert.False(Shop.ShowsInArmy);
        Assert.Equal((true, false), (run.Shown(Shop.btnselect.Owner), run.Shown(Shop.btnRemove.Owner)));
        Assert.False(Shop.charSelectedImgs[0].Owner.ActiveSelf);

        run.Click("SelectUnit");
        Assert.Equal(1, Shop.ReadySelect);
        Assert.All(Shop.animcharselected, a => Assert.Equal(ShopPanel.SelectedClip, a.Current!.Name));
        // A second press while a unit already waits for its slot is ignored, without even a
        // counted click.
        int clicks = run.Clicks;
        run.Click("SelectUnit");
        Assert.Equal((1, clicks), (Shop.ReadySelect, run.Clicks));
        run.Click("ShopSlot4");
        Assert.Equal(0, army.typeChar[3]);
        Assert.Equal(0, Shop.ReadySelect);
        Assert.True(Shop.ShowsInArmy);
        Assert.True(Shop.charSelectedImgs[3].Owner.ActiveSelf);
        Assert.All(Shop.animcharselected, a => Assert.Equal(ShopPanel.WaitClip, a.Current!.Name));

        // Placing into a filled slot replaces what stood there: slot 4 goes from type 0 to type 2.
        run.Click("Unit3");
        run.Click("SelectUnit");
        run.Click("ShopSlot4");
        Assert.Equal([-1, 1, -1, 2, -1, -1], army.typeChar);

        run.Click("Unit1");
        run.Click("SelectUnit");
        // Looking at another unit drops the pending placement, so the slot pressed afterwards
        // stays empty.
        run.Click("Unit2");
        Assert.Equal(0, Shop.ReadySelect);
        run.Click("ShopSlot1");
        Assert.Equal(-1, army.typeChar[0]);
    }

    [Fact]
    public void Emptying_the_army_says_what_that_means_until_a_unit_is_back()
    {
        var run = OpenShop();
        var army = DataController.charselected;
        Assert.Equal(ShopPanel.SlotHelp, Shop.slotHint!.Text);
        // The army starts with types 0 and 1, so this first removal leaves one unit and must not
        // raise the warning.
        run.Click(ShopScreen.RemoveUnit);
        Assert.False(MenuRun.Mc.WarningShown && Message.StartsWith(MissionInfoPanel.EmptyArmy, StringComparison.Ordinal));
        Assert.Equal(ShopPanel.SlotHelp, Shop.slotHint.Text);
        run.Click("Unit2");
        run.Click(ShopScreen.RemoveUnit);
        // After the second removal no slot is flagged as filled, which is the condition for both
        // the message and the changed hint.
        Assert.All(army.indexSlot, flag => Assert.NotEqual(1, flag));
        Assert.StartsWith(MissionInfoPanel.EmptyArmy, Message, StringComparison.Ordinal);
        Assert.Equal(MissionInfoPanel.EmptyArmy, Shop.slotHint.Text);
        run.Click("SelectUnit");
        // One placed unit is enough to bring the ordinary slot help back.
        run.Click("ShopSlot6");
        Assert.Equal(ShopPanel.SlotHelp, Shop.slotHint.Text);
    }

    [Fact]
    public void Skills_fill_the_slots_and_a_full_bar_refuses_without_charging()
    {
        // The purse is 530. Skill 1 costs 60, below a quarter (132.5), so it is bought at once and
        // leaves 470. Skill 2 costs 120, just above 117.5, so it asks and leaves 350. Skill 3
        // costs 200, asks and leaves 150.
        var run = OpenShop(before: () => DataParam.coin = 60 + 120 + 200 + 150);
        run.Click("ShopSkills");
        Assert.Equal("Skill slots: 0 / 3", Shop.slotsText!.Text);
        run.Click("BuySkill1");
        Assert.Equal("−60 coins · Arrow Rain ready for the next battle", Message);
        // 120 and 200 coins are more than a quarter of what is left: each asks.
        foreach (var name in new[] { "BuySkill2", "BuySkill3" })
        {
            run.Click(name);
            run.Click(ShopScreen.BuyConfirm);
        }
        Assert.Equal([0, 1, 2], MenuRun.Mc.skillselected);
        Assert.Equal(150, DataParam.coin);
        Assert.False(Shop.skillRows[0].btnunlock!.ActiveSelf);
        Assert.Equal("Skill slots: 3 / 3", Shop.slotsText.Text);
        // All three slots are taken, so the fourth purchase is refused for want of a slot, and
        // neither the coins nor the skill record changes.
        run.Click("BuySkill4");
        Assert.Equal("Full Slot", Message);
        Assert.Equal((150, 0), (DataParam.coin, DataController.skills[3].unlock));

        // Raising the slot count to 6 takes the full bar out of the way, so that the next refusal
        // can come from the purse alone.
        DataParam.countslotskill = 6;
        Settle(run);
        DataParam.coin = 79;
        // The row is scrolled to its far end and stepped once, so that the press on the sixth
        // skill lands on a laid-out button in view.
        Shop.scs[ShopPanel.SkillsTab].HorizontalPosition = 1f;
        run.Run.Step();
        run.Click("BuySkill6");
        Assert.Equal("Not enough coins", Message);
        Assert.Equal(0, DataController.skills[5].unlock);
    }

    [Fact]
    public void An_upgrade_at_its_top_hides_the_button_until_another_row_is_chosen()
    {
        var run = OpenShop(before: () =>
        {
            // Energy is one step below its top of 10 and bow speed is at its top of 5; the coins
            // match the last energy step exactly.
            DataController.energymax.level = 9;
            DataController.bowspeed.level = 5;
            DataParam.coin = 2400;
        });
        run.Click("ShopUpgrades");
        var up = Shop.btnUpgradeTower!;
        Assert.True(up.ActiveSelf);
        Assert.Equal("Next Level: 10\nIncrease Max Energy: 900", Shop.desTownerText!.Text);
        Assert.Equal("Lv.9 → 10\nMax Energy: 750 → 900", Shop.towerRows[0].levelText!.Text);
        run.Click("UpgradeTower");
        run.Click(ShopScreen.BuyConfirm);
        Assert.Equal((10, 0), (DataController.energymax.level, DataParam.coin));
        Assert.Equal("−2400 coins · Energy Max level 10", Message);
        Assert.Equal("Lv.10 (max)\nMax Energy: 900", Shop.towerRows[0].levelText!.Text);
        // At the top level there is no next price or figure, so the button, the price line and the
        // description go together.
        Assert.False(up.ActiveSelf);
        Assert.False(Shop.towerRows[0].priceLine!.ActiveSelf);
        Assert.Equal("", Shop.desTownerText.Text);
        Assert.Equal(1, DataController.archis[11].numbercurrent);

        // The button belongs to the chosen row and not to the panel, so choosing a line still at
        // level 1 brings it back.
        run.Click("Upgrade2");
        Assert.True(up.ActiveSelf);
        Assert.Equal("Next Level: 2\nIncrease Energy Recharge: 4.4/s", Shop.desTownerText.Text);
        // The purchase message must fade first, and the purse is now 0, so the refusal seen next
        // is a new one.
        Settle(run);
        run.Click("UpgradeTower");
        Assert.Equal("Not enough coins", Message);
        Assert.Equal(1, DataController.energyrecharge.level);
        // Position 0 is the bottom of the list, where the sixth row lies.
        Shop.scs[ShopPanel.UpgradesTab].VerticalPosition = 0f;
        run.Run.Step();
        run.Click("Upgrade6");
        Assert.False(up.ActiveSelf);
        Assert.Equal("Lv.5 (max)\nReload: 0.4s", Shop.towerRows[5].levelText!.Text);
    }

    [Theory]
    [InlineData(4, "Lv.4 → 5\nBow Damage: 16 · 1 Arrow → 2 Arrow", "Next Level: 5\nIncrease Bow Damage: 16 Effect: 2 Arrow")]
    [InlineData(5, "Lv.5 → 6\nBow Damage: 16 → 18 · 2 Arrow", "Next Level: 6\nIncrease Bow Damage: 18 Effect: 2 Arrow")]
    [InlineData(14, "Lv.14 → 15\nBow Damage: 32 → 34 · 3 Arrow → 3 Fire Arrow", "Next Level: 15\nIncrease Bow Damage: 34 Effect: 3 Fire Arrow")]
    [InlineData(19, "Lv.19 → 20\nBow Damage: 40 · 3 Fire Arrow → 3 Rocket", "Next Level: 20\nIncrease Bow Damage: 40 Effect: 3 Rocket")]
    [InlineData(20, "Lv.20 (max)\nBow Damage: 40 · 3 Rocket", "")]
    public void Bow_power_rows_name_the_volley_of_their_level_and_the_next(int level, string row, string description)
    {
        // The row prints an arrow just for a figure that changes. From 4 to 5 the damage stays 16
        // and the volley goes from 1 to 2 arrows; from 5 to 6 the damage rises to 18 and the
        // volley stays. At 20 there is no next level, so the description is empty and the button
        // is hidden.
        var run = OpenShop(before: () => DataController.bowpower.level = level);
        run.Click("ShopUpgrades");
        run.Click("Upgrade5");
        Assert.Equal(row, Shop.towerRows[4].levelText!.Text);
        Assert.Equal(description, Shop.desTownerText!.Text);
        Assert.Equal(level < 20, Shop.btnUpgradeTower!.ActiveSelf);
    }

    // Each row shows its figure now and at the next level, from the battle's own tables.
    [Theory]
    [InlineData(0, 1, "Lv.1 → 2\nMax Energy: 100 → 150")]
    [InlineData(1, 1, "Lv.1 → 2\nEnergy Recharge: 3/s → 4.4/s")]
    [InlineData(2, 1, "Lv.1 → 2\nTower HP: 200 → 230 · Mana: 80")]
    [InlineData(3, 1, "Lv.1 → 2\nBow Range: 165 → 175")]
    [InlineData(3, 10, "Lv.10 (max)\nBow Range: 255")]
    [InlineData(5, 1, "Lv.1 → 2\nReload: 1s → 0.85s")]
    public void Every_upgrade_row_shows_its_value_now_and_next(int index, int level, string text)
    {
        // UpgradeLines.Line returns the record behind a row, so one seed serves all lines. The
        // level is set before the shop opens because the rows are written from it.
        var run = OpenShop(before: () => UpgradeLines.Line(index).level = level);
        run.Click("ShopUpgrades");
        Assert.Equal(text, Shop.towerRows[index].levelText!.Text);
    }

    [Fact]
    public void Bow_power_four_to_five_shows_the_new_arrow_on_the_row_and_the_next_description()
    {
        var run = OpenShop(before: () => (DataController.bowpower.level, DataParam.coin) = (4, 280));
        run.Click("ShopUpgrades");
        run.Click("Upgrade5");
        // The price shown is the whole purse, so the purchase asks first and uses up the coins.
        Assert.Equal("280", Shop.towerRows[4].priceText!.Text);
        run.Click("UpgradeTower");
        run.Click(ShopScreen.BuyConfirm);
        // After the purchase the row already looks ahead to level 6, while the 2 arrows gained at
        // level 5 now stand as the current volley.
        Assert.Equal("Lv.5 → 6\nBow Damage: 16 → 18 · 2 Arrow", Shop.towerRows[4].levelText!.Text);
        Assert.EndsWith("Effect: 2 Arrow", Shop.desTownerText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_briefing_opens_the_shop_on_a_tab_and_closing_it_returns_there()
    {
        var run = MenuRun.Open().Map();
        run.Click("Mission1");
        run.Click("BriefingSkills");
        Assert.True(Shop.Tabs[ShopPanel.SkillsTab].ActiveSelf);
        // The shop takes the briefing's place and remembers where it was opened from, so closing
        // it shows the briefing again.
        Assert.False(run.Shown(run.Briefing.Owner));
        run.Click(ShopScreen.ShopClose);
        Assert.True(run.Shown(run.Briefing.Owner));
        Assert.False(run.Shown(Shop.Owner));
        run.Click("BriefingClose");
        // The same close button after opening from the map must not bring the briefing up, so the
        // remembered origin may not outlive its visit.
        run.Click("Shop");
        run.Click(ShopScreen.ShopClose);
        Assert.False(run.Shown(run.Briefing.Owner));
    }
}
