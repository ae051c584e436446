/*
 * Wins and loses battles and checks what is credited: coins, diamonds, stars, mission unlocks, the
 * reward doubled by a video and the saved profile. Many tests go through Won, which starts a
 * battle with a known purse, raises the win flag and returns the purse from just before, so that
 * they assert differences. The purse and the mission table are static state shared by all runs in
 * the process, so a test that plays through several runs calls ResetProcessState between them.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle;

/// <summary>What a win pays and records, the doubled reward, and the loss that pays nothing.</summary>
[Collection(GameStatics.Name)]
public class BattleRewardTests : StaticsTest
{
    private static (int Coin, int Diamond) Purse => (DataParam.coin, DataParam.diamond);

    /// <summary>
    /// Gives the text of each reward slot, or null for a hidden one, so one comparison covers both
    /// what is shown and what is not. The slots are battle gold, coin bonus, diamond bonus, coin
    /// gift and diamond gift, in that order.
    /// </summary>
    private static string?[] Shown(GameController gc) =>
        [.. Enumerable.Range(0, GameController.AwardSlots).Select(i => gc.award[i]!.ActiveSelf ? gc.awardText[i]!.Text : null)];

    /// <summary>A battle on the given difficulty whose win has just been paid; the purse before it.</summary>
    private static (BattleRun Run, (int Coin, int Diamond) Before) Won(int difficulty, int gold, ulong seed = 1, int mission = 0, SettingsStore? store = null)
    {
        var run = BattleRun.Playing(seed, store, () =>
        {
            DataParam.coin = 50;
            DataParam.diamond = 2;
        });
        // Difficulty and mission are set after Playing, because entering the battle overwrites
        // them with mission 0 at difficulty 1; set in the callback above, they would be lost.
        DataParam.currentdifficult = difficulty;
        DataParam.currentmission = mission;
        run.Gc.gold = gold;
        var before = Purse;
        run.Win();
        return (run, before);
    }

    [Fact]
    public void Easy_win_pays_gold_and_the_fixed_bonus_then_shows_the_panel_and_an_interstitial()
    {
        var (run, before) = Won(1, 37);
        Assert.Equal(new string?[] { "+ 37", "+ 100", "+ 5", null, null }, Shown(run.Gc));
        Assert.Equal(["Battle coins", "Victory bonus", "Victory bonus"], run.Gc.award.Take(3).Select(a => a!.Find("Label")!.GetComponent<UiText>()!.Text));
        // The win pays 37 + 100 = 137 coins and 5 diamonds; with the 50 coins Won starts from, the
        // counter on screen reads 187.
        Assert.Equal((before.Coin + 137, before.Diamond + 5), Purse);
        Assert.Equal("187", run.Gc.coinText!.Text);
        Assert.True(run.Played("victory"));
        Assert.DoesNotContain(run.Audio.Loops, l => l.Clip.Name == "music_battle");
        Assert.Same(AdsControll.inter, run.Engine.Ads.Showing);
        run.Run.RunFrames(1);
        Assert.True(run.Engine.Ui.Find(AdvertOverlay.InterstitialName)!.Owner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(2, 3, 1, 5, 1, 3)]
    [InlineData(3, 2, 5, 10, 3, 5)]
    public void Harder_wins_pay_gold_and_sometimes_a_coin_or_diamond_gift(int difficulty, int odds, int coinMin, int coinMax, int diamondMin, int diamondMax)
    {
        int gifts = 0, coinGifts = 0, diamondGifts = 0;
        const int Seeds = 16;
        for (ulong seed = 1; seed <= Seeds; seed++)
        {
            ResetProcessState();
            var (run, before) = Won(difficulty, 20, seed);
            var shown = Shown(run.Gc);
            Assert.Equal("+ 20", shown[0]);
            Assert.Null(shown[1]);
            Assert.Null(shown[2]);
            Assert.False(shown[3] != null && shown[4] != null, "both gifts at once");
            int g = run.Gc.gift;
            if (shown[3] != null)
            {
                coinGifts++;
                Assert.InRange(g, coinMin, coinMax);
                // The roll g stands for tens of coins but single diamonds: g = 3 pays 30 coins in
                // slot 3, or 3 diamonds in slot 4.
                Assert.Equal("+ " + (10 * g), shown[3]);
                Assert.Equal((before.Coin + 20 + 10 * g, before.Diamond), Purse);
            }
            else if (shown[4] != null)
            {
                diamondGifts++;
                Assert.InRange(g, diamondMin, diamondMax);
                Assert.Equal("+ " + g, shown[4]);
                Assert.Equal((before.Coin + 20, before.Diamond + g), Purse);
            }
            else
            {
                Assert.Equal((before.Coin + 20, before.Diamond), Purse);
            }
            if (shown[3] != null || shown[4] != null) gifts++;
        }
        Assert.True(coinGifts > 0 && diamondGifts > 0 && gifts < Seeds, $"{coinGifts} coin and {diamondGifts} diamond gifts in {Seeds} wins");
        // About one win in odds should bring a gift, and the bounds allow half to twice that share
        // in whole numbers: odds 3 gives 16 / 3 / 2 = 2 to 32 / 3 = 10, odds 2 gives 4 to 16.
        Assert.InRange(gifts, Seeds / odds / 2, Seeds * 2 / odds);
    }

    [Theory]
    [InlineData(0, 1, 1, "New star! 1 of 3 won")]
    [InlineData(1, 1, 1, "Win on Normal for the next star")]
    [InlineData(1, 3, 2, "New star! 2 of 3 won")]
    [InlineData(2, 2, 2, "Win on Hard for the next star")]
    [InlineData(3, 3, 3, "All three stars won")]
    public void The_win_panel_shows_the_mission_stars_and_what_this_win_earned(int star, int difficulty, int lit, string line)
    {
        // The star count is set before the battle is entered, and lit is the count after the win.
        // From one star, a Hard win lights only a second; an Easy win earns nothing, so the line
        // names the difficulty needed next.
        var run = BattleRun.Playing(1, () => DataController.missioninfos[0].star = star);
        DataParam.currentdifficult = difficulty;
        run.Win();
        Assert.Equal(lit, run.Gc.winStars.Count(s => s!.Color == Color32.White));
        Assert.Equal(line, run.Gc.starText!.Text);
    }

    [Fact]
    public void Difficulty_outside_one_to_three_pays_nothing_but_shows_the_panel()
    {
        // Difficulty 0 matches no reward rule, so even the 40 gold is not paid. Win waits for the
        // panel, so its return already proves that the panel came up.
        var (run, before) = Won(0, 40);
        Assert.Equal(new string?[] { null, null, null, null, null }, Shown(run.Gc));
        Assert.Equal(before, Purse);
    }

    [Fact]
    public void Watched_video_doubles_an_easy_win_once()
    {
        var (run, before) = Won(1, 37);
        run.CloseAdvert();
        run.Click("X2Video");
        Assert.IsType<RewardedVideoAd>(run.Engine.Ads.Showing);
        var countdown = run.Engine.Ui.Find<UiText>("Countdown")!;
        Assert.Equal("Reward in 5…", countdown.Text);
        // Doubling is a second payment of the same amounts once the video has run its length: 137
        // + 137 = 274 coins and 5 + 5 = 10 diamonds. Closing the video and waiting another second
        // must not add a third.
        run.Run.RunSeconds((float)run.Engine.Ads.VideoLength + 0.05f);

        Assert.Equal("Reward earned!", countdown.Text);
        Assert.Equal(new string?[] { "+ 74", "+ 200", "+ 10", null, null }, Shown(run.Gc));
        Assert.Equal((before.Coin + 274, before.Diamond + 10), Purse);
        Assert.False(run.Gc.btnVideo!.ActiveSelf);
        run.CloseAdvert(AdvertOverlay.VideoCloseName);
        run.Run.RunSeconds(1f);
        Assert.Equal((before.Coin + 274, before.Diamond + 10), Purse);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    public void Watched_video_doubles_gold_and_the_gift(int difficulty, int giftSlot)
    {
        for (ulong seed = 1; seed < 200; seed++)
        {
            ResetProcessState();
            var (run, before) = Won(difficulty, 20, seed);
            // Which gift a win brings depends on the seed, so seeds are tried until one fills the
            // wanted slot (3 for coins, 4 for diamonds), and the test ends with that one; if none
            // of the 199 does, it fails.
            if (!run.Gc.award[giftSlot]!.ActiveSelf) continue;
            int g = run.Gc.gift;
            var afterWin = Purse;
            run.CloseAdvert();
            run.Click("X2Video");
            run.Run.RunSeconds((float)run.Engine.Ads.VideoLength + 0.05f);
            var shown = Shown(run.Gc);
            Assert.Equal("+ 40", shown[0]);
            if (giftSlot == 3)
            {
                Assert.Equal("+ " + (20 * g), shown[3]);
                // The labels show the doubled totals while the purse gains only the second half:
                // with g = 3 the slot reads + 60, and the video adds 20 + 30 = 50 coins to those
                // already paid.
                Assert.Equal((afterWin.Coin + 20 + 10 * g, before.Diamond), Purse);
            }
            else
            {
                Assert.Equal("+ " + (2 * g), shown[4]);
                Assert.Equal((afterWin.Coin + 20, afterWin.Diamond + g), Purse);
            }
            Assert.False(run.Gc.btnVideo!.ActiveSelf);
            return;
        }
        Assert.Fail("no seed gave that gift");
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing_and_keeps_the_button()
    {
        var (run, before) = Won(1, 10);
        var afterWin = Purse;
        run.CloseAdvert();
        run.Click("X2Video");
        run.Run.RunSeconds(1f);
        Assert.True(run.Engine.Ui.Find<UiButton>(AdvertOverlay.VideoCloseName)!.Interactable);
        run.Click(AdvertOverlay.VideoCloseName);
        // Running the full video length after the close would expose a reward timer that kept
        // going. The check against before makes sure the win itself had paid, so that an unchanged
        // purse means something.
        run.Run.RunSeconds((float)run.Engine.Ads.VideoLength);
        Assert.Equal(afterWin, Purse);
        Assert.NotEqual(before, afterWin);
        Assert.True(run.Gc.btnVideo!.ActiveSelf);

        // The next video is not ready yet: the press asks for one and pays nothing.
        run.Click("X2Video");
        Assert.Null(run.Engine.Ads.Showing);
        Assert.Equal(afterWin, Purse);
    }

    [Fact]
    public void Video_cooldown_comes_from_the_settings_so_a_second_try_can_pay()
    {
        var (run, before) = Won(1, 10, store: Store((AdsControll.VideoCooldownKey, 0)));
        var afterWin = Purse;
        run.CloseAdvert();
        run.Click("X2Video");
        run.Click(AdvertOverlay.VideoCloseName);
        Assert.Equal(0, run.Engine.Ads.VideoCooldown);
        // With a cooldown of 0 the next video is ready after the load delay alone, and watching it
        // to the end pays the whole second share, 10 + 100 = 110 coins and 5 diamonds.
        run.Run.RunSeconds((float)run.Engine.Ads.LoadDelay + 0.1f);
        run.Click("X2Video");
        run.Run.RunSeconds((float)run.Engine.Ads.VideoLength + 0.05f);
        Assert.Equal((afterWin.Coin + 110, afterWin.Diamond + 5), Purse);
        Assert.NotEqual(before, afterWin);
    }

    private static SettingsStore Store(params (string Key, int Value)[] values)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    [Fact]
    public void Interstitial_close_button_wakes_after_the_service_delay()
    {
        var (run, _) = Won(1, 0);
        var close = run.Engine.Ui.Find<UiButton>(AdvertOverlay.CloseName)!;
        run.Run.RunFrames(1);
        Assert.False(close.Interactable);
        run.Click(AdvertOverlay.CloseName);
        Assert.NotNull(run.Engine.Ads.Showing);
        run.CloseAdvert();
        run.Run.RunFrames(1);
        Assert.False(run.Engine.Ui.Find("AdDim")!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(58, 59)]
    [InlineData(59, -1)]
    public void Win_unlocks_the_next_mission_only_below_the_last(int mission, int unlocked)
    {
        var run = BattleRun.Playing();
        var before = DataController.missioninfos.Select(m => m.unlock).ToArray();
        DataParam.currentmission = mission;
        DataParam.currentdifficult = 1;
        run.Win();
        var after = DataController.missioninfos.Select(m => m.unlock).ToArray();
        // Missions count from 0, so 59 is the last; for it unlocked is -1, which matches no index,
        // and every mission must keep its old value.
        for (int i = 0; i < after.Length; i++) Assert.Equal(i == unlocked ? 1 : before[i], after[i]);
    }

    [Theory]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(0, 3, 1, 1, 1)]
    [InlineData(1, 1, 1, 0, 0)]
    [InlineData(1, 2, 2, 1, 0)]
    [InlineData(2, 3, 3, 1, 0)]
    [InlineData(3, 3, 3, 0, 0)]
    public void Win_raises_the_star_by_one_up_to_the_difficulty_and_counts_it(int starBefore, int difficulty, int starAfter, int stars, int missions)
    {
        // The last two columns are the gains in totalstar and totalmission, counted from 7 and 4.
        // A win adds at most one star, never beyond the difficulty, and the mission count grows
        // with the first star alone: star 1 won on Normal becomes 2, leaving 8 stars and 4
        // missions.
        var run = BattleRun.Playing(beforePlay: () =>
        {
            DataParam.totalstar = 7;
            DataParam.totalmission = 4;
        });
        DataController.missioninfos[5].star = starBefore;
        DataParam.currentmission = 5;
        DataParam.currentdifficult = difficulty;
        run.Win();
        Assert.Equal(starAfter, DataController.missioninfos[5].star);
        Assert.Equal((7 + stars, 4 + missions), (DataParam.totalstar, DataParam.totalmission));
    }

    [Fact]
    public void Lose_shows_its_panel_after_three_seconds_and_credits_nothing()
    {
        var run = BattleRun.Playing();
        // ToArray takes the values now; left lazy, the query would run after the loss and compare
        // the missions with themselves.
        var missions = DataController.missioninfos.Select(m => (m.unlock, m.star)).ToArray();
        var before = Purse;
        run.Gc.gold = 80;
        run.Gc.lose = 1;
        run.Run.RunSeconds(GameController.EndDelay - 0.05f);
        Assert.False(run.Gc.losePanel!.ActiveSelf);
        run.Run.RunSeconds(0.1f);
        Assert.True(run.Gc.losePanel.ActiveSelf);
        Assert.False(run.Gc.winPanel!.ActiveSelf);
        Assert.Equal(before, Purse);
        Assert.Equal(missions, DataController.missioninfos.Select(m => (m.unlock, m.star)));
        Assert.True(run.Played("lose"));
        Assert.DoesNotContain(run.Audio.Loops, l => l.Clip.Name == "music_battle");
        Assert.Same(AdsControll.inter, run.Engine.Ads.Showing);
    }

    [Fact]
    public void Rewards_reach_the_saved_profile_and_the_next_run_loads_them()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = BattleRun.Menu(store: store);
        run.PlayMission1();
        run.Run.RunFrames(GameController.FadeSteps + 1);
        run.Gc.gold = 12;
        run.Win();
        // After the quit notice the store must hold the profile, here 12 + 100 = 112 coins.
        // ResetProcessState then clears the statics, so what the second menu loads can only have
        // come from that store.
        run.Engine.NotifyQuit();
        Assert.Equal(112, store.GetInt(DataParam.COIN));

        ResetProcessState();
        BattleRun.Menu(store: store);
        Assert.Equal((112, 5), Purse);
        Assert.Equal(1, DataController.missioninfos[0].star);
        Assert.Equal(1, DataController.missioninfos[1].unlock);
    }
}
