/*
 * Presses the shop's unit, skill and upgrade tabs and checks labels, visible buttons, balances and
 * the stored army. OpenShop starts a menu, lets the test edit the static data, goes to the map and
 * opens the shop, so the panel is first shown with the edited data. Clicks then change DataParam
 * and DataController, which the assertions compare with the text and objects on the panel. Where
 * two messages follow one another, Settle runs between them.
 */
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Menu;

/// <summary>The shop's unit, skill and upgrade tabs, pressed as a player presses them.</summary>
[Collection(GameStatics.Name)]
public class ShopTests : StaticsTest
{
    private static ShopPanel Shop => MenuRun.Mc.shopPanel!;
    private static string Message => MenuRun.Mc.warningText!.Text;

    /// <summary>
    /// `before` runs once the menu is open, so loading does not overwrite its edits, and before the
    /// shop is shown, so the panel is drawn from them.
    /// </summary>
    private static MenuRun OpenShop(SettingsStore? store = null, Action? before = null)
    {
        var run = MenuRun.Open(store);
        before?.Invoke();
        run.Map();
        // Balances set straight on DataParam do not redraw the resource display, so it is
        // refreshed here.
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
        // An unlock value of 2 means coming soon, beside 1 for owned and 0 for locked.
        var run = OpenShop(before: () => DataController.sheldons[3].unlock = 2);
        run.Click("Unit4");
        Assert.Equal("Coming Soon", Shop.infoText!.Text);
        Assert.All(new[] { Shop.btnCoin, Shop.btnDiamond, Shop.bouderUnlock, Shop.btnselect!.Owner }, o => Assert.False(o!.ActiveSelf));
        // No button is visible to click, so both ways of paying are called directly; neither may
        // turn the unit into an owned one.
        Shop.BtnUnlock(0);
        Shop.BtnUnlock(1);
        Assert.NotEqual(1, DataController.sheldons[3].unlock);
    }

    // The spear (type 2): 150 coins or 20 diamonds, 2 passed missions for coins.
    [Theory]
    [InlineData(150, 0, 2, "BuyCoin", DataParam.SUCCESS, 0, 0, true)]
    [InlineData(150, 0, 1, "BuyCoin", DataParam.WARNINGPASSMISSION, 150, 0, false)]
    [InlineData(149, 0, 9, "BuyCoin", DataParam.NOTENOUGH, 149, 0, false)]
    [InlineData(150, 20, 1, "BuyDiamond", DataParam.SUCCESS, 150, 0, true)]
    [InlineData(0, 19, 0, "BuyDiamond", DataParam.NOTENOUGH, 0, 19, false)]
    public void Buying_a_unit_pays_coins_after_its_missions_or_diamonds_at_once(int coins, int diamonds, int passed, string button,
        string message, int coinsLeft, int diamondsLeft, bool owned)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = OpenShop(store, () => (DataParam.coin, DataParam.diamond, DataParam.totalmission) = (coins, diamonds, passed));
        run.Click("Unit3");
        // With fewer than 2 missions passed the lock and the diamond button are shown; from 2 on
        // both are gone and coins are the way to buy.
        Assert.Equal(passed < 2, Shop.btnDiamond!.ActiveSelf);
        Assert.Equal(passed < 2, Shop.bouderUnlock!.ActiveSelf);
        Assert.Equal("Pass Mission 2", Shop.levelunlockText!.Text);
        run.Click(button);
        Assert.Equal(message, Message);
        // Diamonds skip the mission rule: 20 diamonds and 1 mission buy the spear and leave 150
        // coins alone, while 150 coins and 1 mission are refused with the mission warning.
        Assert.Equal((coinsLeft, diamondsLeft, owned), (DataParam.coin, DataParam.diamond, DataController.sheldons[2].unlock == 1));
        Assert.Equal(owned, !Shop.chars[2].Children[1].ActiveSelf);
        Assert.Equal(owned ? 1 : 0, DataController.archis[9].numbercurrent);
        // A unit just bought can be selected but is not yet in the army.
        Assert.Equal(owned, run.Shown(Shop.btnselect!.Owner) && !Shop.SelectShowsSelected);
        // A purchase writes the unit records and the new balance to the store at once, without a
        // separate save; after a refusal the unit records are still absent from it.
        Assert.Equal(owned, store.GetString(DataParam.SHELDONINFO).Length > 0 && store.GetInt(DataParam.COIN) == coinsLeft);
    }

    /// <summary>
    /// In typeChar the index is the slot and the value the unit type, with -1 for an empty slot.
    /// The select button removes a unit that is in the army; for one that is not, it waits for a
    /// slot press, with ReadySelect at 1 meanwhile.
    /// </summary>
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
        var army = DataController.charselected;
        Assert.True(Shop.SelectShowsSelected);
        // No placement is pending, so pressing an empty slot changes nothing.
        run.Click("ShopSlot4");
        Assert.Equal(-1, army.typeChar[3]);

        // Unit 0 stood in slots 0 and 4, and one press clears both.
        run.Click("SelectUnit");
        Assert.Equal([-1, 1, -1, -1, -1, -1], army.typeChar);
        Assert.Equal([-1, 1, -1, -1, -1, -1], army.indexSlot);
        Assert.False(Shop.SelectShowsSelected);
        Assert.False(Shop.charSelectedImgs[0].Owner.ActiveSelf);

        // Unit 0 is out of the army now, so the same button starts a placement and the slots play
        // their selected clip.
        run.Click("SelectUnit");
        Assert.Equal(1, Shop.ReadySelect);
        Assert.All(Shop.animcharselected, a => Assert.Equal(ShopPanel.SelectedClip, a.Current!.Name));
        // A further press while a slot is awaited is ignored and makes no click sound.
        int clicks = run.Clicks;
        run.Click("SelectUnit");
        Assert.Equal((1, clicks), (Shop.ReadySelect, run.Clicks));
        // ShopSlot4 is index 3; placing the unit there also ends the waiting state.
        run.Click("ShopSlot4");
        Assert.Equal(0, army.typeChar[3]);
        Assert.Equal(0, Shop.ReadySelect);
        Assert.True(Shop.SelectShowsSelected);
        Assert.True(Shop.charSelectedImgs[3].Owner.ActiveSelf);
        Assert.All(Shop.animcharselected, a => Assert.Equal(ShopPanel.WaitClip, a.Current!.Name));

        // The spear, type 2, goes into a filled slot and pushes unit 0 out of the army.
        run.Click("Unit3");
        run.Click("SelectUnit");
        run.Click("ShopSlot4");
        Assert.Equal([-1, 1, -1, 2, -1, -1], army.typeChar);

        run.Click("Unit1");
        run.Click("SelectUnit");
        // Choosing another unit cancels the pending placement, so the slot press after it leaves
        // slot 0 empty.
        run.Click("Unit2");
        Assert.Equal(0, Shop.ReadySelect);
        run.Click("ShopSlot1");
        Assert.Equal(-1, army.typeChar[0]);
    }

    [Fact]
    public void Skills_fill_the_slots_and_a_full_bar_refuses_without_charging()
    {
        // The first three skills cost 60 + 120 + 200 = 380, so 150 coins remain when the fourth is
        // refused for lack of a slot.
        var run = OpenShop(before: () => DataParam.coin = 60 + 120 + 200 + 150);
        run.Click("ShopSkills");
        Assert.Equal("Skill slots: 0 / 3", Shop.slotsText!.Text);
        foreach (var name in new[] { "BuySkill1", "BuySkill2", "BuySkill3" }) run.Click(name);
        Assert.Equal([0, 1, 2], MenuRun.Mc.skillselected);
        Assert.Equal(150, DataParam.coin);
        Assert.False(Shop.skillRows[0].btnunlock!.ActiveSelf);
        Assert.Equal("Skill slots: 3 / 3", Shop.slotsText.Text);
        run.Click("BuySkill4");
        Assert.Equal("Full Slot", Message);
        Assert.Equal((150, 0), (DataParam.coin, DataController.skills[3].unlock));

        // Six slots lift the slot limit, so the next purchase gets as far as the price check,
        // which 79 coins fail.
        DataParam.countslotskill = 6;
        Settle(run);
        DataParam.coin = 79;
        // The sixth skill lies outside the visible part of the row; the step applies the new
        // scroll position before the click.
        Shop.scs[ShopPanel.SkillsTab].HorizontalPosition = 1f;
        run.Run.Step();
        run.Click("BuySkill6");
        Assert.Equal(DataParam.NOTENOUGH, Message);
        Assert.Equal(0, DataController.skills[5].unlock);
    }

    [Fact]
    public void An_upgrade_at_its_top_hides_the_button_until_another_row_is_chosen()
    {
        // Level 10 is the top for maximum energy and level 5 for bow speed; 2400 coins pay exactly
        // for the step from 9 to 10.
        var run = OpenShop(before: () =>
        {
            DataController.energymax.level = 9;
            DataController.bowspeed.level = 5;
            DataParam.coin = 2400;
        });
        run.Click("ShopUpgrades");
        var up = Shop.btnUpgradeTower!;
        Assert.True(up.ActiveSelf);
        Assert.Equal("Next Level: 10\nIncrease Max Energy: 900", Shop.desTownerText!.Text);
        Assert.Equal("Lv.9\nMax Energy: 750", Shop.towerRows[0].levelText!.Text);
        run.Click("UpgradeTower");
        Assert.Equal((10, 0), (DataController.energymax.level, DataParam.coin));
        Assert.Equal(DataParam.SUCCESS, Message);
        Assert.Equal("Lv.10\nMax Energy: 900", Shop.towerRows[0].levelText!.Text);
        // At the top level there is nothing left to buy, so the button, the price line and the
        // description all go.
        Assert.False(up.ActiveSelf);
        Assert.False(Shop.towerRows[0].priceLine!.ActiveSelf);
        Assert.Equal("", Shop.desTownerText.Text);
        Assert.Equal(1, DataController.archis[11].numbercurrent);

        // The button follows the chosen row, so it comes back for a row that can still rise.
        run.Click("Upgrade2");
        Assert.True(up.ActiveSelf);
        Assert.Equal("Next Level: 2\nIncrease Energy Recharge: 4.4/s", Shop.desTownerText.Text);
        // The success message has to fade first, so that the shortage message is the answer to
        // this press.
        Settle(run);
        run.Click("UpgradeTower");
        Assert.Equal(DataParam.NOTENOUGH, Message);
        Assert.Equal(1, DataController.energyrecharge.level);
        // Position 0 is the bottom of the list, where the sixth row can be clicked.
        Shop.scs[ShopPanel.UpgradesTab].VerticalPosition = 0f;
        run.Run.Step();
        run.Click("Upgrade6");
        Assert.False(up.ActiveSelf);
        Assert.Equal("Lv.5\nBow Speed: 0.4s", Shop.towerRows[5].levelText!.Text);
    }

    /// <summary>
    /// The row names the volley of the current level and the description that of the next one.
    /// Level 4 has no effect text while its description already promises 2 Arrow; fire arrows begin
    /// at 15 and rockets at 20. Level 20 is the last, so its description is empty and the button is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(4, "Lv.4\nBow Damage: 16", "Next Level: 5\nIncrease Bow Damage: 16 Effect: 2 Arrow")]
    [InlineData(5, "Lv.5\nBow Damage: 16 Effect: 2 Arrow", "Next Level: 6\nIncrease Bow Damage: 18 Effect: 2 Arrow")]
    [InlineData(14, "Lv.14\nBow Damage: 32 Effect: 3 Arrow", "Next Level: 15\nIncrease Bow Damage: 34 Effect: 3 Fire Arrow")]
    [InlineData(19, "Lv.19\nBow Damage: 40 Effect: 3 Fire Arrow", "Next Level: 20\nIncrease Bow Damage: 40 Effect: 3 Rocket")]
    [InlineData(20, "Lv.20\nBow Damage: 40 Effect: 3 Rocket", "")]
    public void Bow_power_rows_name_the_volley_of_their_level_and_the_next(int level, string row, string description)
    {
        var run = OpenShop(before: () => DataController.bowpower.level = level);
        run.Click("ShopUpgrades");
        run.Click("Upgrade5");
        Assert.Equal(row, Shop.towerRows[4].levelText!.Text);
        Assert.Equal(description, Shop.desTownerText!.Text);
        Assert.Equal(level < 20, Shop.btnUpgradeTower!.ActiveSelf);
    }

    [Fact]
    public void Bow_power_four_to_five_shows_the_new_arrow_on_the_row_and_the_next_description()
    {
        // 280 coins are the exact price of level 5. After the purchase the description speaks of
        // level 6, which has the same volley as the row.
        var run = OpenShop(before: () => (DataController.bowpower.level, DataParam.coin) = (4, 280));
        run.Click("ShopUpgrades");
        run.Click("Upgrade5");
        Assert.Equal("280", Shop.towerRows[4].priceText!.Text);
        run.Click("UpgradeTower");
        Assert.Equal("Lv.5\nBow Damage: 16 Effect: 2 Arrow", Shop.towerRows[4].levelText!.Text);
        Assert.EndsWith("Effect: 2 Arrow", Shop.desTownerText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_briefing_opens_the_shop_on_a_tab_and_closing_it_returns_there()
    {
        var run = MenuRun.Open().Map();
        run.Click("Mission1");
        // The shop opened from here must bring the briefing back when it closes.
        run.Click("BriefingSkills");
        Assert.True(Shop.Tabs[ShopPanel.SkillsTab].ActiveSelf);
        Assert.False(run.Shown(run.Briefing.Owner));
        run.Click(ShopScreen.ShopClose);
        Assert.True(run.Shown(run.Briefing.Owner));
        Assert.False(run.Shown(Shop.Owner));
        // With the briefing closed and the shop opened from the map, closing the shop must not
        // bring the briefing up again.
        run.Click("BriefingClose");
        run.Click("Shop");
        run.Click(ShopScreen.ShopClose);
        Assert.False(run.Shown(run.Briefing.Owner));
    }
}
