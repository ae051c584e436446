/*
 * Plays a battle headlessly and checks what surrounds the fighting: the fade-in, the pause, the
 * ways back to the menu or into a replay, the sound and music switches, the tab bars and the
 * allocation per frame. A test takes a BattleRun either just after the scene is built (Enter) or
 * past the fade-in (Playing), clicks elements by name or calls the controller, and runs a counted
 * time before it asserts. The controller and the settings are static, so the class shares one
 * xUnit collection with the reward and bow tests, which keeps them from running in parallel.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

/// <summary>Start-up, pause, the ways out and the switches of a battle entered from the menu.</summary>
[Collection(GameStatics.Name)]
public class BattleFlowTests : StaticsTest
{
    [Fact]
    public void Controller_is_published_at_build_and_the_battle_plays_after_a_fifth_of_a_second()
    {
        var run = BattleRun.Enter();
        var gc = run.Gc;
        Assert.Equal(GameState.begin, gc.gs);
        // Eleven frames are 11/60 = 0.183 s, still short of 0.2 s; the twelfth reaches 12/60 = 0.2
        // s, so the change to play is pinned to a single frame.
        run.Run.RunFrames(11);
        Assert.Equal(GameState.begin, gc.gs);
        run.Run.RunFrames(1);
        Assert.Equal(GameState.play, gc.gs);
    }

    [Fact]
    public void Fade_in_hands_out_bought_skills_at_step_50_and_lifts_the_overlay_after_step_99()
    {
        // The purchases are set between menu and battle, because the menu loads the tables and the
        // fade-in must find the skills already bought. Skills 1 and 4 are not neighbours, which
        // shows that the slots fill from 0 without holes and not by skill index.
        var run = BattleRun.Enter(beforePlay: () =>
        {
            DataController.skills[1].unlock = 1;
            DataController.skills[4].unlock = 1;
        });
        var gc = run.Gc;
        var first = gc.listSkill[0].GetComponent<ButtonController>()!;
        var second = gc.listSkill[1].GetComponent<ButtonController>()!;

        run.Run.RunFrames(GameController.EconomyStep);
        Assert.Equal(0.5f, gc.st, 3);
        Assert.Equal(0.5f, gc.img!.Color.A / 255f, 2);
        Assert.Equal(0, first.sttFunction);
        Assert.Equal(1, DataController.skills[1].unlock);

        run.Run.RunFrames(1);
        // A slot holds the skill's type plus one, which leaves 0 to mean empty, and the purchase
        // is used up as it is handed out.
        Assert.Equal((DataController.skills[1].type + 1, DataController.skills[4].type + 1), (first.sttFunction, second.sttFunction));
        Assert.Equal((0, 0), (DataController.skills[1].unlock, DataController.skills[4].unlock));
        Assert.True(gc.listSkill[0].ActiveSelf && gc.listSkill[1].ActiveSelf);
        Assert.False(gc.listSkill[2].ActiveSelf);

        // EconomyStep + 1 frames have run, so this brings the total to FadeSteps - 1 with the
        // overlay still up; the one frame after it completes FadeSteps and lifts it.
        run.Run.RunFrames(GameController.FadeSteps - GameController.EconomyStep - 2);
        Assert.True(gc.startPanel!.ActiveSelf);
        run.Run.RunFrames(1);
        Assert.False(gc.startPanel.ActiveSelf);
    }

    [Fact]
    public void First_frame_shows_the_coins_and_starts_the_music_with_the_switches_applied()
    {
        var run = BattleRun.Enter(beforePlay: () =>
        {
            DataParam.coin = 345;
            DataParam.music = 1;
        });
        run.Run.RunFrames(1);
        Assert.Equal("345", run.Gc.coinText!.Text);
        // Music that is switched off still runs as a loop, only at volume 0, so the loop must be
        // found before its volume is checked. In both settings 1 means off and 0 means on.
        run.Run.RunSeconds(0.25f);
        var music = Assert.Single(run.Audio.Loops, l => l.Clip.Name == "music_battle");
        Assert.Equal(0f, music.Volume);
        Assert.Same(run.Gc.no, run.Gc.btnMusic!.GetComponent<UiImage>()!.Sprite);
        Assert.Same(run.Gc.yes, run.Gc.btnSound!.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void Pause_stops_game_time_and_the_end_check_but_not_the_fade()
    {
        var run = BattleRun.Enter();
        var gc = run.Gc;
        run.Run.RunFrames(20);
        gc.ButtonPause();
        Assert.Equal((GameState.pause, 0f), (gc.gs, run.Engine.Clock.TimeScale));
        Assert.True(gc.pausePanel!.ActiveSelf);
        double time = run.Engine.Clock.Time;
        // The win flag is raised during the pause: 400 frames are over six seconds, longer than
        // EndDelay, so an end check that still ran would have shown the panel. The fade finishes
        // in the same stretch, so it cannot depend on the scaled clock, which stands still.
        gc.win = 1;

        run.Run.RunFrames(400);
        Assert.False(gc.startPanel!.ActiveSelf);
        Assert.Equal(time, run.Engine.Clock.Time);
        Assert.Equal(GameState.pause, gc.gs);
        Assert.False(gc.winPanel!.ActiveSelf);

        // Resuming lets the end check see the waiting flag within the click's two frames, and
        // EndDelay counts from there, not from when the flag was set.
        run.Click("Resume");
        Assert.Equal(GameState.gameover, gc.gs);
        Assert.False(gc.pausePanel.ActiveSelf);
        run.Run.RunSeconds(GameController.EndDelay - 0.1f);
        Assert.False(gc.winPanel.ActiveSelf);
        run.Run.RunSeconds(0.15f);
        Assert.True(gc.winPanel.ActiveSelf);
    }

    [Fact]
    public void An_ended_battle_cannot_be_paused_and_resumed_into_play_to_pay_again()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        run.Win();
        int coins = DataParam.coin;
        // Were the state to go back to play, the end check could run again and pay a second time,
        // so both calls must leave gameover alone. The run past EndDelay gives such a payment time
        // to show.
        gc.ButtonPause();
        Assert.Equal((GameState.gameover, 1f), (gc.gs, run.Engine.Clock.TimeScale));
        Assert.False(gc.pausePanel!.ActiveSelf);
        gc.ButtonResume();
        Assert.Equal(GameState.gameover, gc.gs);
        run.Run.RunSeconds(GameController.EndDelay + 1f);
        Assert.Equal(coins, DataParam.coin);
    }

    /// <summary>
    /// The columns are the button, whether it is reached through the pause, the wait before
    /// loading, the scene, and the values expected in outfromgameplay and nextmission. Replays
    /// reload the battle and leave both at 0, the ways to the menu set the first to 1, and WinNext
    /// alone sets both.
    /// </summary>
    public static TheoryData<string, bool, float, string, int, int> Exits => new()
    {
        { "PauseRestart", true, GameController.RestartDelay, GameScenes.Play, 0, 0 },
        { BattleHud.LeaveConfirmName, true, GameController.LeaveDelay, GameScenes.MainMenu, 1, 0 },
        { "WinRestart", false, GameController.RestartDelay, GameScenes.Play, 0, 0 },
        { "WinSeedReplay", false, GameController.RestartDelay, GameScenes.Play, 0, 0 },
        { "WinMenu", false, GameController.LeaveDelay, GameScenes.MainMenu, 1, 0 },
        { "WinNext", false, GameController.LeaveDelay, GameScenes.MainMenu, 1, 1 },
        { "LoseRestart", false, GameController.RestartDelay, GameScenes.Play, 0, 0 },
        { "LoseSeedReplay", false, GameController.RestartDelay, GameScenes.Play, 0, 0 },
        { "LoseMenu", false, GameController.LeaveDelay, GameScenes.MainMenu, 1, 0 },
    };

    [Fact]
    public void Main_menu_from_the_pause_asks_first_and_the_question_goes_with_the_pause_panel()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        var ask = run.Engine.Ui.Find(BattleHud.LeaveConfirmName)!.Owner;
        bool Asking() => ask.ActiveInHierarchy;
        run.Click("Pause");
        run.Click("PauseMenu");
        Assert.True(Asking());
        Assert.Equal((GameState.pause, GameScenes.Play), (gc.gs, run.Engine.Scenes.Current));

        run.Click(BattleHud.LeaveCancelName);
        Assert.False(Asking());
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(GameState.pause, gc.gs);

        // Asked, then resumed with the key: the next pause opens without the question.
        run.Click("PauseMenu");
        gc.ButtonResume();
        run.Run.Step();
        run.Click("Pause");
        Assert.False(Asking());
        Assert.Equal(GameState.pause, gc.gs);
        run.Run.RunSeconds(GameController.LeaveDelay + 0.5f);
        Assert.Equal(GameScenes.Play, run.Engine.Scenes.Current);
    }

    /// <summary>
    /// Played at double speed: leaving puts time back to normal at once, so the wait lasts its length, and the scene
    /// that follows runs at normal speed (a new battle with its switch showing 1×).
    /// </summary>
    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_way_out_fades_to_black_waits_and_loads_its_scene_at_normal_speed(string button, bool fromPause, float wait, string scene, int outfromgameplay, int nextmission)
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        var clock = run.Engine.Clock;
        run.Click(BattleHud.SpeedName);
        Assert.Equal(GameController.FastSpeed, clock.TimeScale);
        if (fromPause)
        {
            run.Click("Pause");
            // Leaving from the pause asks first.
            if (button == BattleHud.LeaveConfirmName) run.Click("PauseMenu");
        }
        else if (button.StartsWith("Lose", StringComparison.Ordinal))
        {
            gc.lose = 1;
            Assert.True(run.Run.RunUntil(() => gc.losePanel!.ActiveSelf, 400));
            run.CloseAdvert();
        }
        else
        {
            run.Win();
            run.CloseAdvert();
        }

        run.Click(button);
        Assert.Equal((GameState.gameover, 1f), (gc.gs, clock.TimeScale));
        Assert.Equal((outfromgameplay, nextmission), (DataParam.outfromgameplay, DataParam.nextmission));
        Assert.True(gc.startPanel!.ActiveSelf);
        run.Run.RunFrames(40);
        Assert.Equal(255, gc.img!.Color.A);

        // The 40 frames already run are taken off the wait, leaving the total about 0.05 s short
        // of it, so the old controller must still be there; the next 0.1 s crosses the mark.
        run.Run.RunSeconds(wait - 40f / 60f - 0.05f);
        Assert.Same(gc, GameController.gameController);
        run.Run.RunSeconds(0.1f);
        Assert.Equal(scene, run.Engine.Scenes.Current);
        Assert.NotSame(gc, GameController.gameController);
        Assert.Equal(scene == GameScenes.Play, GameController.gameController != null);

        // Sixty frames add one second only at normal speed; a fast scale left over from the battle
        // would add more.
        double before = clock.Time;
        run.Run.RunFrames(60);
        Assert.Equal(1.0, clock.Time - before, 3);
        if (GameController.gameController is { } next)
            Assert.Equal((GameController.NormalSpeed, "1×"), (next.speed, next.speedText!.Text));
    }

    [Fact]
    public void A_tower_falling_during_the_fade_out_does_not_slow_the_menu()
    {
        var run = BattleRun.Playing();
        run.Click("Pause");
        run.Click("PauseMenu");
        run.Click(BattleHud.LeaveConfirmName);
        // The tower falls between confirming and loading the menu. The clock belongs to the engine
        // and outlives the scene, so a slowdown set in that gap would be carried into the menu.
        var tower = run.Engine.Find("Tower")!.GetComponent<TowerController>()!;
        tower.addTowerHealth(tower.totalHealth);
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.MainMenu, 300));
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Sound_switch_mutes_the_battle_effects_and_music_switch_the_music()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        var sound = gc.btnSound!.GetComponent<UiImage>()!;
        var musicImage = gc.btnMusic!.GetComponent<UiImage>()!;
        // Clearing the history makes Played answer only for the presses below. The switch takes
        // effect before the click sound, so the press that mutes is silent and the one that
        // unmutes is heard.
        run.Audio.Clear();

        run.Click("Sound");
        Assert.Equal(1, DataParam.sound);
        Assert.Same(gc.no, sound.Sprite);
        Assert.True(SoundController.instance!.au!.Mute);
        Assert.False(run.Played("click"));

        run.Click("Sound");
        Assert.Equal(0, DataParam.sound);
        Assert.Same(gc.yes, sound.Sprite);
        Assert.True(run.Played("click"));

        run.Click("Music");
        Assert.Equal((1, true), (DataParam.music, gc.auS!.Mute));
        Assert.Same(gc.no, musicImage.Sprite);
        Assert.Equal(0f, Assert.Single(run.Audio.Loops).Volume);
        run.Click("Music");
        Assert.Equal((0, false), (DataParam.music, gc.auS.Mute));
        Assert.Same(gc.yes, musicImage.Sprite);
        Assert.Equal(SoundSettings.MusicLevel, Assert.Single(run.Audio.Loops).Volume);
    }

    [Fact]
    public void Tabs_swap_the_army_and_skill_bars()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        var army = gc.cbArmy!.GetComponent<UiElement>()!;
        var skills = gc.cbSkill!.GetComponent<UiElement>()!;
        // The tabs trade the positions of the two bars, so the test compares coordinates and not
        // active flags.
        Assert.Equal((gc.barShown, gc.barHidden), (army.Position, skills.Position));
        run.Click("SkillTab");
        Assert.Equal((gc.barHidden, gc.barShown), (army.Position, skills.Position));
        Assert.Same(gc.skillYes, gc.btSkill!.Target!.Sprite);
        Assert.Same(gc.armyNo, gc.btArmy!.Target!.Sprite);
        run.Click("ArmyTab");
        Assert.Equal((gc.barShown, gc.barHidden), (army.Position, skills.Position));
        Assert.Same(gc.armyYes, gc.btArmy.Target.Sprite);
    }

    [Fact]
    public void A_running_battle_allocates_nothing_per_frame_once_warm()
    {
        var run = BattleRun.Playing();
        // Two seconds of warm-up keep first-use allocations out of the measurement. The counter
        // covers the current thread alone, and the expected difference is exactly 0, so even one
        // small object created in the 120 measured frames fails the test.
        run.Run.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Run.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
