/*
 * Follows the player from the title over the map and briefing into a battle and back, asserting on
 * the live menu controller and on the static DataParam and DataController values. Those statics
 * carry state between scenes, so a test that imitates a return or a new session sets or resets
 * them before it opens the menu. What must outlast a reset goes through a shared SettingsStore.
 * Waits are counted in frames of the headless runner and have an upper limit.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>Title, map, the return from a battle, the switches, free coins and the way into a battle.</summary>
[Collection(GameStatics.Name)]
public class MenuFlowTests : StaticsTest
{
    /// <summary>
    /// Leaves the statics as a finished battle would. It has to run before MenuRun.Open, because
    /// the menu picks its screen and mission while opening. The mission is a zero-based index, and
    /// next is 1 to move on or 0 to stay.
    /// </summary>
    private static void Returning(int mission, int next)
    {
        DataParam.outfromgameplay = 1;
        DataParam.currentmission = mission;
        DataParam.nextmission = next;
    }

    /// <summary>
    /// From index 9 the menu moves to 10, opens the briefing and clears the flag, with the map at
    /// (10 - 1) / 60 = 0.15. Index 59 is the last mission, so it stays, no briefing opens and the
    /// flag is left at 1.
    /// </summary>
    [Theory]
    [InlineData(9, 10, true, 0)]
    [InlineData(59, 59, false, 1)]
    public void Return_with_the_next_mission_advances_up_to_the_last_one(int from, int now, bool briefing, int nextAfter)
    {
        Returning(from, 1);
        var run = MenuRun.Open();
        Assert.Equal((now, nextAfter), (DataParam.currentmission, DataParam.nextmission));
        Assert.Equal(briefing, run.Shown(run.Briefing.Owner));
        Assert.Equal((now - 1) / 60f, MenuRun.Mc.scrollWorldMap!.HorizontalPosition, 5);
        Assert.False(MenuRun.Mc.StartPanel!.ActiveSelf);
        Assert.True(MenuRun.Mc.WorldPanel!.ActiveSelf);
    }

    [Fact]
    public void A_briefing_opened_on_return_already_shows_the_bought_skills()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        MenuRun.Open(store);
        DataController.skills[4].unlock = 1;
        DataController.dc!.SaveData(store);
        // The unlock is saved before the statics are reset, so the second menu can know of the
        // skill through the store alone.
        ResetProcessState();

        Returning(0, 1);
        var run = MenuRun.Open(store);
        // Skill 4 is the one unlocked here, yet it takes the first picture slot. The return from
        // index 0 advances to index 1, which the title shows as Mission 2.
        var first = run.Briefing.skillImgs[0];
        Assert.True(run.Shown(first.Owner));
        Assert.Same(MenuRun.Mc.allskillsp[4], first.Sprite);
        Assert.Equal("Mission 2", run.Briefing.titleText!.Text);
    }

    [Fact]
    public void Map_brings_the_current_mission_into_view_on_arrival_and_on_return()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        MenuRun.Open(store);
        // Indexes 0 to 39 are unlocked, so the furthest open mission is index 39 and the map
        // should stand at (39 - 1) / 60.
        for (int i = 0; i < 40; i++) DataController.missioninfos[i].unlock = 1;
        DataController.dc!.SaveData(store);
        ResetProcessState();

        var run = MenuRun.Open(store).Map();
        Assert.Equal(38 / 60f, MenuRun.Mc.scrollWorldMap!.HorizontalPosition, 5);
        Assert.True(run.Find<UiElement>("Mission40").InView);
        Assert.False(run.Find<UiElement>("Mission1").InView);

        ResetProcessState();
        // With next at 0 the mission stays at index 4, giving 3 / 60, although 40 missions are
        // open. The object for index 4 is named Mission5.
        Returning(4, 0);
        run = MenuRun.Open(store);
        run.Run.Step();
        Assert.Equal(3 / 60f, MenuRun.Mc.scrollWorldMap!.HorizontalPosition, 5);
        Assert.True(run.Find<UiElement>("Mission5").InView);
    }

    [Fact]
    public void Title_start_shows_the_loading_screen_only_while_the_map_is_first_drawn_and_then_the_due_daily_gift()
    {
        var run = MenuRun.Open();
        var mc = MenuRun.Mc;
        Assert.True(mc.StartPanel!.ActiveSelf);
        Assert.False(mc.WorldPanel!.ActiveSelf);
        // The handler is called directly, without running a frame, so the state before the first
        // map frame can be checked. The single step below then hides the loading screen and makes
        // the gift available.
        mc.BtnStart();
        Assert.Equal((true, true, 0), (mc.LoadingPanel!.ActiveSelf, mc.WorldPanel.ActiveSelf, DataParam.cantakedailygift));
        run.Run.Step();
        Assert.Equal((false, 1), (mc.LoadingPanel.ActiveSelf, DataParam.cantakedailygift));
        Assert.True(run.Shown(mc.dailyGiftPanel!.Owner));
    }

    [Fact]
    public void A_click_right_after_the_loading_screen_reaches_the_map()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = MenuRun.Open(store);
        // A stored gift time 20 hours ahead of the engine's clock keeps the gift from being due,
        // so no gift panel lies over the map when Mission1 is clicked.
        DateTimeUtils.GetInstance().PutDateTime(run.Engine.Clock.UtcNow().AddHours(20), DataParam.TIMEDAILY, store);
        MenuRun.Mc.BtnStart();
        run.Run.Step();
        run.Click("Mission1");
        Assert.True(run.Shown(run.Briefing.Owner));
    }

    [Fact]
    public void A_gift_taken_less_than_a_day_ago_is_not_offered()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = MenuRun.Open(store);
        DateTimeUtils.GetInstance().PutDateTime(run.Engine.Clock.UtcNow().AddHours(20), DataParam.TIMEDAILY, store);
        run.Map();
        Assert.Equal(0, DataParam.cantakedailygift);
    }

    [Fact]
    public void Switches_start_on_in_a_new_process_and_each_press_flips_one()
    {
        var run = MenuRun.Open().Map();
        var mc = MenuRun.Mc;
        // Zero means on for both switches and 1 means off. The sound switch mutes the
        // SoundManager's source and the music switch the menu's own, so each is checked while the
        // other is pressed.
        Assert.Equal((0, 0), (DataParam.sound, DataParam.music));
        Assert.Same(mc.onsp, mc.btnsound!.Sprite);
        Assert.Same(mc.onsp, mc.btnmusic!.Sprite);
        run.Click(MenuScene.SettingsButton);
        run.Click("Sound");
        Assert.Equal((1, 0), (DataParam.sound, DataParam.music));
        Assert.Same(mc.offsp, mc.btnsound.Sprite);
        Assert.True(SoundManager.instance!.au!.Mute);
        Assert.False(mc.au!.Mute);
        run.Click("Music");
        run.Click("Sound");
        Assert.Equal((0, 1), (DataParam.sound, DataParam.music));
        Assert.True(mc.au.Mute);
        Assert.False(SoundManager.instance.au.Mute);
    }

    [Fact]
    public void Free_coins_pay_300_once_per_watched_video_and_wait_for_the_cooldown()
    {
        var run = MenuRun.Open().Map();
        var ads = run.Engine.Ads;
        ads.VideoCooldown = 20;
        var button = MenuRun.Mc.videofreeBtn!;
        Assert.True(run.Run.RunUntil(() => button.Interactable, 600));
        DataParam.coin = 50;

        run.Click(MenuScene.FreeCoinsButton);
        Assert.IsType<RewardedVideoAd>(ads.Showing);
        // Running just past the video's length pays the 300 while the advert is still open: 50 +
        // 300 = 350. Closing it must not pay again, hence the same check after the close.
        run.Run.RunSeconds((float)ads.VideoLength + 0.1f);
        Assert.Equal(350, DataParam.coin);
        Assert.Equal("350", MenuRun.Mc.coinText!.Text);
        run.Click(AdvertOverlay.VideoCloseName);
        Assert.Equal(350, DataParam.coin);

        run.Run.Step();
        Assert.False(button.Interactable);
        // Clicks counts the menu click sounds played, so an unchanged count shows that the greyed
        // button gave no response at all.
        int clicks = run.Clicks;
        run.Click(MenuScene.FreeCoinsButton);
        Assert.Null(ads.Showing);
        Assert.Equal(clicks, run.Clicks);

        // The button must come back within 1800 frames, and the clock must then have reached the
        // 20 second cooldown set above. The second video brings 350 to 650.
        Assert.True(run.Run.RunUntil(() => button.Interactable, 60 * 30));
        Assert.True(ads.ShownFor == 0 && run.Engine.Clock.RealTime >= 20);
        run.Click(MenuScene.FreeCoinsButton);
        run.Run.RunSeconds((float)ads.VideoLength + 0.1f);
        Assert.Equal(650, DataParam.coin);
    }

    [Fact]
    public void Title_map_briefing_and_play_reach_the_battle_with_the_chosen_army_and_difficulty()
    {
        var run = MenuRun.Open();
        DataController.missioninfos[0].star = 1;
        // The third slot gets unit 3 before the map opens. Slots one and two already hold units 0
        // and 1, which gives the army expected in the battle.
        DataController.charselected.typeChar[2] = 3;
        DataController.charselected.indexSlot[2] = 1;
        run.Map();
        run.Click("Mission1");
        Assert.True(run.Shown(run.Briefing.Owner));
        run.Click("Normal");
        run.Click("BriefingPlay");
        Assert.True(run.Shown(run.Briefing.effectplay!.Owner));
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.Play, 60 * 6));
        Assert.NotNull(GameController.gameController);
        Assert.Equal((0, 2), (DataParam.currentmission, DataParam.currentdifficult));
        Assert.Equal([0, 1, 3, -1, -1, -1], DataController.charselected.typeChar);
    }

    [Fact]
    public void The_loading_screen_stays_up_as_long_as_the_battle_loads_and_fades_in_and_no_longer()
    {
        var run = MenuRun.Open();
        run.Click(MenuScene.StartButton);
        run.Run.RunSeconds(1.1f);
        // The handlers are called directly because this run does not close the daily gift, which
        // would still lie over the map.
        MenuRun.Mc.missionNodes[0].BtnSelectMission();
        run.Briefing.BtnPlay();
        var loading = MenuRun.Mc.LoadingPanel!;
        bool dropped = false;
        int frames = 0;
        // The condition doubles as a probe on each frame: it counts the frames with a load under
        // way and notes whether the loading screen vanished during one. The scene is tested first
        // because Mc throws when no menu is running.
        run.Run.RunUntil(() =>
        {
            if (run.Engine.Scenes.Current == GameScenes.Play) return true;
            if (MenuRun.Mc.async != null) frames++;
            dropped |= !loading.ActiveSelf && MenuRun.Mc.async != null;
            return false;
        }, 60 * 8);
        // RunUntil's result is not used, so this line is what fails if the battle was not reached
        // within the limit.
        Assert.Equal(GameScenes.Play, run.Engine.Scenes.Current);
        // The loading itself and the fade to black, nothing more.
        Assert.InRange(frames, MenuController.BlackSteps, MenuController.BlackSteps + SceneManager.BackgroundFrames + 2);
        Assert.False(dropped, "the loading screen went away under the fade");
    }

    [Fact]
    public void A_stale_next_mission_choice_does_not_carry_into_a_later_return()
    {
        // Returning from the last mission leaves the flag at 1, as there is nothing to advance to.
        // Choosing another mission and loading it must clear the flag, or the next return would
        // move on unasked.
        Returning(59, 1);
        var run = MenuRun.Open();
        Assert.Equal(1, DataParam.nextmission);
        MenuRun.Mc.missionNodes[0].BtnSelectMission();
        MenuRun.Mc.Loading();
        Assert.Equal(0, DataParam.nextmission);
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.Play, 60 * 5));
    }

    /// <summary>
    /// Both buttons lead back to the map with the same rewards. WinMenu keeps mission index 0 with
    /// the briefing closed, while WinNext moves to index 1 and opens it.
    /// </summary>
    [Theory]
    [InlineData("WinMenu", false)]
    [InlineData("WinNext", true)]
    public void After_a_won_battle_the_map_shows_the_rewards_and_the_next_mission(string button, bool briefing)
    {
        var run = MenuRun.Open();
        run.Game.PlayMission1();
        run.Run.RunFrames(GameController.FadeSteps + 1);
        run.Game.Gc.gold = 20;
        run.Game.Win();
        run.Game.CloseAdvert();
        run.Click(button);
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.MainMenu, 200));
        run.Run.Step();
        Assert.True(MenuRun.Mc.WorldPanel!.ActiveSelf);
        // Of the 120 coins, 20 are the gold set above and the other 100 are the pay for the win.
        Assert.Equal("120", MenuRun.Mc.coinText!.Text);
        Assert.Equal("5", MenuRun.Mc.diamondText!.Text);
        Assert.Equal("1", MenuRun.Mc.starText!.Text);
        Assert.True(MenuRun.Mc.missionNodes[1].unlockobj!.Owner.ActiveSelf);
        Assert.Same(MenuRun.Mc.bouderstarmissions[1], MenuRun.Mc.missionNodes[0].bouderstar!.Sprite);
        Assert.Equal(briefing, run.Briefing.Owner.ActiveSelf);
        Assert.Equal(briefing ? 1 : 0, DataParam.currentmission);
        Assert.True(run.Find<UiElement>("Mission2").InView);
    }
}
