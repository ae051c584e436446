/*
 * Checks what the menu's reward screens pay, refuse and say, reading balances from DataParam and
 * texts from the running menu. Daily gifts depend on time, so those tests replace the engine's
 * clock with one that reads a field, and a new session is played by saving, resetting the statics
 * and opening the menu again on the same store. A message on show greys the reward buttons, so
 * tests let it pass before pressing again.
 */
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>Daily gifts on a set clock, achievements, avatars and the exchange.</summary>
[Collection(GameStatics.Name)]
public class RewardTests : StaticsTest
{
    private static MenuController Mc => MenuRun.Mc;
    private static string Message => Mc.warningText!.Text;
    /// <summary>
    /// The engine's clock reads this field through a lambda, so changing it moves the time for a
    /// menu that is already open too.
    /// </summary>
    private DateTime now = new(2026, 3, 7, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The menu from the title on the test's clock, as a player arriving in a new session.</summary>
    private MenuRun Arrive(SettingsStore store, Action? before = null)
    {
        var run = MenuRun.Open(store);
        run.Engine.Clock.UtcNow = () => now;
        before?.Invoke();
        run.Click(MenuScene.StartButton);
        run.Run.Step();
        return run;
    }

    /// <summary>
    /// Saving has to come before the reset, or the session's progress would be lost with the
    /// statics. The old run is finished after this call, so callers go on with the returned one.
    /// </summary>
    private MenuRun NextSession(SettingsStore store, TimeSpan later)
    {
        DataController.dc!.SaveData(store);
        ResetProcessState();
        now += later;
        return Arrive(store);
    }

    /// <summary>
    /// Lets the message on show run out, since the gift and claim buttons take no presses until it
    /// has gone.
    /// </summary>
    private static void Settle(MenuRun run) => run.Run.RunSeconds(2f);

    [Fact]
    public void A_gift_a_day_runs_through_day_28_and_starts_over_untaken()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = Arrive(store);
        Assert.True(run.Shown(Mc.dailyGiftPanel!.Owner));
        Assert.True(Mc.warningDailygift!.ActiveSelf);
        var first = Mc.dailyGiftPanel.bdgs[0];
        Assert.False(first.lockObj!.ActiveSelf);
        run.Click("GiftTake");
        Assert.Equal((50, 2, "+50 coins"), (DataParam.coin, DataParam.currentday, Message));
        Assert.True(first.doneObj!.ActiveSelf);
        Assert.False(Mc.warningDailygift.ActiveSelf);
        // Taking the gift also counts towards the achievement at index 14.
        Assert.Equal(1, DataController.archis[14].numbercurrent);
        Settle(run);
        run.Click("GiftTake");
        Assert.Equal((DataParam.NOGIFT, 50, 2), (Message, DataParam.coin, DataParam.currentday));

        // An hour later nothing waits; a missed day later the next day's gift does (the cycle does not skip).
        run = NextSession(store, TimeSpan.FromHours(1));
        Assert.False(run.Shown(Mc.dailyGiftPanel!.Owner));
        run = NextSession(store, TimeSpan.FromHours(72));
        Assert.True(run.Shown(Mc.dailyGiftPanel!.Owner));
        Assert.Equal(2, DataParam.currentday);

        // Jumps to the last day. Index 0 was taken above, so marking indexes 1 to 26 leaves just
        // day 28, index 27, to take.
        DataParam.currentday = 28;
        for (int i = 1; i < 27; i++) DataController.dailygifts[i].done = 1;
        // The panel is closed and opened again so that it shows the changed days.
        run.Click("GiftClose");
        run.Click("DailyGift");
        run.Click("GiftTake");
        // Day 29 stands for a finished cycle whose rows all still show as done.
        Assert.Equal((29, 25), (DataParam.currentday, DataParam.diamond));
        Assert.All(Mc.dailyGiftPanel.bdgs, row => Assert.True(row.doneObj!.ActiveSelf));

        // After 23 hours the finished cycle is still kept. Two more make 25 hours since the last
        // gift, and the cycle begins again at day 1 with nothing taken.
        run = NextSession(store, TimeSpan.FromHours(23));
        Assert.Equal(29, DataParam.currentday);
        run = NextSession(store, TimeSpan.FromHours(2));
        Assert.Equal(1, DataParam.currentday);
        Assert.All(DataController.dailygifts, g => Assert.Equal(0, g.done));
        Assert.All(Mc.dailyGiftPanel!.bdgs.Skip(1), row => Assert.True(row.lockObj!.ActiveSelf && !row.doneObj!.ActiveSelf));
        Assert.False(Mc.dailyGiftPanel.bdgs[0].lockObj!.ActiveSelf);
    }

    [Fact]
    public void An_achievement_pays_once_and_the_badge_follows_what_can_be_claimed()
    {
        var run = MenuRun.Open();
        // One win completes the achievement at index 1 and brings the one at index 2 to 1 of 10,
        // so just the first can be claimed. Button names count from one, which makes Claim2 the
        // button of index 1.
        Progress.Count(ProgressEvent.BattleWon);
        Mc.CheckWarningArchivment();
        run.Map();
        Assert.True(Mc.warningArchivment!.ActiveSelf);
        run.Click("Achievements");
        var row = Mc.archivmentPanel!.rows[1];
        Assert.True(row.btnGet!.ActiveSelf);
        Assert.False(Mc.archivmentPanel.rows[2].btnGet!.ActiveSelf);
        Assert.Equal("1 / 10", Mc.archivmentPanel.rows[2].progressText!.Text);
        run.Click("Claim2");
        Assert.Equal((100, 1, "+100 coins"), (DataParam.coin, DataController.archis[1].done, Message));
        Assert.True(row.doneObj!.ActiveSelf);
        Assert.False(row.btnGet.ActiveSelf);
        Assert.False(Mc.warningArchivment.ActiveSelf);
        Settle(run);
        // The button is hidden by now, so its handler is called directly to show that it refuses a
        // second payment. A further win no longer raises the claimed achievement's count either.
        row.BtnGet();
        Progress.Count(ProgressEvent.BattleWon);
        Assert.Equal((100, 1), (DataParam.coin, DataController.archis[1].numbercurrent));
    }

    [Fact]
    public void Reward_buttons_wait_greyed_while_the_message_shows_then_take_presses_and_say_what_they_paid()
    {
        var run = MenuRun.Open();
        Progress.Count(ProgressEvent.BattleWon);
        run.Map();
        run.Click("DailyGift");
        var take = run.Find<UiButton>("GiftTake");
        // Any message greys the button, not just one about a reward. The step after it lets the
        // button take up the new state.
        Mc.DisplayWarningText(null, "Hello");
        run.Run.Step();
        Assert.False(take.Interactable);
        run.Click("GiftTake");
        Assert.Equal((0, 1, 1), (DataParam.coin, DataParam.currentday, DataParam.cantakedailygift));
        Settle(run);
        Assert.True(take.Interactable);
        run.Click("GiftTake");
        Assert.Equal((50, "+50 coins"), (DataParam.coin, Message));
        run.Click("GiftClose");

        run.Click("Achievements");
        var claim = run.Find<UiButton>("Claim2");
        // The gift's own message is still on show, so the claim button on the other panel is
        // greyed as well.
        Assert.False(claim.Interactable);
        int clicks = run.Clicks;
        run.Click("Claim2");
        Assert.Equal((50, 0, clicks), (DataParam.coin, DataController.archis[1].done, run.Clicks));
        Settle(run);
        Assert.True(claim.Interactable);
        run.Click("Claim2");
        Assert.Equal((150, 1, "+100 coins"), (DataParam.coin, DataController.archis[1].done, Message));
    }

    [Fact]
    public void Every_shipped_achievement_is_counted_by_some_event_and_reaches_its_target()
    {
        MenuRun.Open();
        var archis = DataController.archis;
        // Flattens the achievements of all events into one list. Equal counts with and without
        // duplicates mean that no achievement belongs to two events, and the next check finds the
        // indexes from 1 up without a gap. Index 0 is left out.
        var counted = Enum.GetValues<ProgressEvent>().SelectMany(e => Progress.AchievementsOf(e).ToArray()).ToList();
        Assert.Equal(counted.Count, counted.Distinct().Count());
        Assert.Equal(Enumerable.Range(1, archis.Count - 1), counted.Order());
        foreach (var e in Enum.GetValues<ProgressEvent>())
            foreach (int i in Progress.AchievementsOf(e))
            {
                Progress.Count(e, archis[i].total - archis[i].numbercurrent);
                Assert.True(archis[i].numbercurrent >= archis[i].total, archis[i].name);
            }
        // This achievement already has progress, so adding int.MaxValue would overflow to a
        // negative number. The count must stop at the maximum instead.
        Progress.Count(ProgressEvent.EnemyDefeated, int.MaxValue);
        Assert.Equal(int.MaxValue, archis[5].numbercurrent);
    }

    [Fact]
    public void A_locked_avatar_ignores_presses_and_a_confirmed_one_shows_on_the_bar()
    {
        var run = MenuRun.Open().Map();
        run.Click("Avatars");
        Assert.True(run.Shown(Mc.selectavatarPanel));
        int clicks = run.Clicks;
        // Avatar3 is locked: its press makes no click sound and opens no question. Names count
        // from one while the stored avatar counts from zero, so confirming Avatar2 stores 1.
        run.Click("Avatar3");
        Assert.Equal(clicks, run.Clicks);
        Assert.False(run.Shown(Mc.selectavatarconfirmPanel));
        run.Click("Avatar2");
        run.Click("AvatarCancel");
        Assert.Equal(0, DataParam.currentavatar);
        run.Click("Avatar2");
        run.Click("AvatarConfirm");
        Assert.Equal(1, DataParam.currentavatar);
        Assert.False(run.Shown(Mc.selectavatarPanel));
        Assert.Same(RigReader.Load(run.Engine.Resources, Mc.RigOf(1)), Mc.avatarDisplay!.Rig);
    }

    /// <summary>
    /// The first value is the question's confirm button, whose name with "Panel" added is that of
    /// its shade. The second lists the clicks from the map that bring the question up.
    /// </summary>
    public static TheoryData<string, string[]> Questions => new()
    {
        { "AvatarConfirm", ["Avatars", "Avatar2"] },
        { "ExchangeConfirm", ["Exchange", "Offer1"] },
        { "BuyConfirm", ["Shop", "Unit3", "BuyDiamond"] },
    };

    /// <summary>Every question of the menu is asked alike: Esc answers Cancel, spends nothing and keeps the screen under it.</summary>
    [Theory]
    [MemberData(nameof(Questions))]
    public void Escape_answers_every_question_with_cancel(string question, string[] clicks)
    {
        var run = MenuRun.Open().Map();
        // With 100 diamonds in hand, a purchase made by mistake would show in the balance.
        DataParam.diamond = 100;
        foreach (var name in clicks) run.Click(name);
        var shade = run.Find<UiElement>(question + "Panel").Owner;
        Assert.True(run.Shown(shade));
        var under = shade.Parent!;
        run.Engine.Input.SetKey(Key.Escape, true);
        run.Run.Step();
        run.Engine.Input.SetKey(Key.Escape, false);
        run.Run.Step();
        Assert.False(run.Shown(shade));
        Assert.True(run.Shown(under), "Esc closed the screen under the question too");
        Assert.Equal((100, 0), (DataParam.diamond, DataParam.currentavatar));
    }

    /// <summary>
    /// The first offer costs 10 diamonds and pays 1000 coins. With exactly 10 it goes through and
    /// leaves 0, while 9 is refused with the balance untouched; the question closes either way.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1000, "−10 diamonds · +1000 coins")]
    [InlineData(9, 9, 0, "Not enough diamonds")]
    public void The_exchange_trades_exact_diamonds_and_refuses_short_ones(int diamonds, int left, int coins, string message)
    {
        var run = MenuRun.Open().Map();
        DataParam.diamond = diamonds;
        run.Click("Exchange");
        run.Click("Offer1");
        Assert.True(run.Shown(Mc.iapPanel!.confirmPanel));
        run.Click("ExchangeConfirm");
        Assert.Equal((left, coins, message), (DataParam.diamond, DataParam.coin, Message));
        Assert.False(run.Shown(Mc.iapPanel.confirmPanel));
        run.Click("ExchangeDiamonds");
        Assert.True(Mc.iapPanel.btn2!.ActiveSelf && !Mc.iapPanel.btn1!.ActiveSelf);
        run.Click("ExchangeClose");
        Assert.False(run.Shown(Mc.iapPanel.Owner));
    }

    [Theory]
    [InlineData("diamond", 1000)]
    [InlineData("", 1000)]
    [InlineData("coin", 0)]
    public void An_exchange_that_pays_no_coins_takes_no_diamonds(string kind, int coins)
    {
        var run = MenuRun.Open().Map();
        DataParam.diamond = 40;
        run.Click("Exchange");
        var offer = Mc.iapPanel!.offers[0];
        offer.number = coins;
        // Select is called directly so the test can pass its own kind together with the changed
        // amount. The refusal comes on confirming, and the 40 diamonds must still be there.
        Mc.iapPanel.Select(offer, kind);
        run.Run.Step();
        run.Click("ExchangeConfirm");
        Assert.Equal((40, 0, IAPController.NotSold), (DataParam.diamond, DataParam.coin, Message));
        Assert.False(run.Shown(Mc.iapPanel.confirmPanel));
    }
}
