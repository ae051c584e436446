/*
 * Presses the settings panel, the battle's own switches and the title's quit button in a headless
 * menu, then checks what is heard or shown, what the settings store holds and what the window and
 * adverts do. Most menu tests begin with Settings, which leaves the panel open. Handing one
 * in-memory backend to a second store after ResetProcessState plays the part of a restart. The
 * game keeps state in statics such as DataParam and SoundManager.instance, so the class shares a
 * collection with other tests of those statics and xUnit does not run them in parallel.
 */
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Menu;

/// <summary>The settings panel: sound and music kept across a restart and heard at once, the advert, window and quit choices.</summary>
[Collection(GameStatics.Name)]
public sealed class SettingsPanelTests : StaticsTest
{
    private static MenuRun Settings(SettingsStore store)
    {
        var menu = MenuRun.Open(store).Map();
        menu.Click(MenuScene.SettingsButton);
        return menu;
    }

    /// <summary>
    /// Last throws when no menu click has been played yet, so a click must come before this call.
    /// </summary>
    private static float LastClickVolume(MenuRun menu) =>
        menu.Game.Audio.History.Last(p => p.Clip.Name == SoundClips.MenuClick).Volume;

    /// <summary>
    /// Assert.Single makes this a check as well as a lookup: it fails if the clip is not looping or
    /// loops twice.
    /// </summary>
    private static AudioPlayback Music(BattleRun run, string clip) => Assert.Single(run.Audio.Loops, l => l.Clip.Name == clip);

    [Fact]
    public void Switches_and_volumes_are_heard_at_once_and_come_back_after_a_restart_in_the_menu_and_the_battle()
    {
        var backend = new MemorySettingsBackend();
        var store = new SettingsStore(backend);
        var menu = Settings(store);
        menu.Find<UiSlider>(MenuScene.SoundVolumeSlider).Value = 0.3f;
        menu.Find<UiSlider>(MenuScene.MusicVolumeSlider).Value = 0.5f;
        // This press both turns the music off and plays the click whose volume is read next, so
        // the new sound volume is proved without a restart.
        menu.Click("Music");
        Assert.Equal(0.3f, LastClickVolume(menu), 3);
        // Volumes are stored as whole percentages, so 0.3 becomes 30. A switch is stored as 1 when
        // it is off, which is why MusicKey reads 1 while the loop's volume is 0.
        Assert.Equal((30, 50, 1), (store.GetInt(SoundSettings.SoundVolumeKey), store.GetInt(SoundSettings.MusicVolumeKey), store.GetInt(SoundSettings.MusicKey)));
        Assert.Equal(0f, Music(menu.Game, "music_menu").Volume);
        menu.Click("Music");
        // Switching the music back on must restore the slider's half volume, scaled by MusicLevel,
        // and not the full level.
        Assert.Equal(SoundSettings.MusicLevel * 0.5f, Music(menu.Game, "music_menu").Volume, 3);
        menu.Click("Sound");
        Assert.Equal((1, true), (DataParam.sound, SoundManager.instance!.au!.Mute));
        // The next store shares nothing with this one except the backend, so the values are
        // flushed before the statics are reset.
        store.Flush();

        // A new process over the same saved settings.
        ResetProcessState();
        var again = MenuRun.Open(new SettingsStore(backend));
        Assert.Equal((1, 0), (DataParam.sound, DataParam.music));
        Assert.True(SoundManager.instance!.au!.Mute);
        Assert.Equal(0.3f, SoundManager.instance.au.Volume, 3);
        Assert.Equal(SoundSettings.MusicLevel * 0.5f, Music(again.Game, "music_menu").Volume, 3);
        Assert.Same(MenuRun.Mc.offsp, MenuRun.Mc.btnsound!.Sprite);

        again.Game.PlayMission1();
        again.Run.RunFrames(20);
        // The battle plays through SoundController instead of the menu's SoundManager, so the mute
        // and the volume are checked again there.
        Assert.Equal((true, 0.3f), (SoundController.Live!.au!.Mute, SoundController.Live.au.Volume));
        Assert.Equal(SoundSettings.MusicLevel * 0.5f, Music(again.Game, "music_battle").Volume, 3);
    }

    [Fact]
    public void The_battle_switches_are_stored_too()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var run = BattleRun.Playing(1, store);
        run.Click("Sound");
        run.Click("Music");
        Assert.Equal((1, 1), (store.GetInt(SoundSettings.SoundKey), store.GetInt(SoundSettings.MusicKey)));
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(40, 40)]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    public void A_stored_volume_is_held_to_its_range(int? stored, int volume)
    {
        // With null the key is never written, so the default of 100 answers. Otherwise the stored
        // number is clamped to 0 to 100: 250 gives 100 and -5 gives 0.
        var store = new SettingsStore(new MemorySettingsBackend());
        if (stored is int v) store.SetInt(SoundSettings.SoundVolumeKey, v);
        Assert.Equal(volume, SoundSettings.Volume(store, SoundSettings.SoundVolumeKey));
    }

    [Fact]
    public void House_adverts_turned_off_leave_the_win_panel_bare_and_the_free_coins_video_still_plays()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var menu = Settings(store);
        var state = menu.Find<UiButton>(MenuScene.HouseAdvertsButton).Owner.Find("State")!.GetComponent<UiText>()!;
        Assert.Equal("On", state.Text);
        menu.Click(MenuScene.HouseAdvertsButton);
        // The fallback of 1 differs from the expected 0, so a key that was never written would
        // fail here.
        Assert.Equal(("Off", 0), (state.Text, store.GetInt(AdsControll.HouseAdvertsKey, 1)));
        menu.Click("SettingsClose");

        // The video becomes available some frames after the start, so the test steps up to 600
        // frames before pressing the button.
        Assert.True(menu.Run.RunUntil(() => AdsControll.THIS!.CheckVideo(), 600), "no video loaded");
        menu.Click(MenuScene.FreeCoinsButton);
        Assert.IsType<RewardedVideoAd>(menu.Engine.Ads.Showing);
        menu.Engine.Ads.Close();

        menu.Game.PlayMission1();
        menu.Run.RunFrames(GameController.FadeSteps + 1);
        menu.Game.Win();
        menu.Run.RunFrames(2);
        // Null here means that winning put no advert up. The rewarded video was closed earlier, so
        // it cannot be mistaken for one.
        Assert.Null(menu.Engine.Ads.Showing);
    }

    [Fact]
    public void Full_screen_is_asked_of_the_window_and_stored_and_quit_asks_the_window_to_close()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var menu = Settings(store);
        menu.Click(MenuScene.FullscreenButton);
        Assert.Equal((true, 1), (menu.Engine.Window.Fullscreen, store.GetInt(WindowSettings.FullscreenKey)));
        Assert.Equal("On", menu.Find<UiButton>(MenuScene.FullscreenButton).Owner.Find("State")!.GetComponent<UiText>()!.Text);
        menu.Click(MenuScene.FullscreenButton);
        // Switching back writes 0 and does not merely leave the window changed; both sides are
        // compared after each press.
        Assert.Equal((false, 0), (menu.Engine.Window.Fullscreen, store.GetInt(WindowSettings.FullscreenKey)));

        Assert.False(menu.Engine.Window.QuitRequested);
        menu.Click(MenuScene.QuitButton);
        Assert.True(menu.Engine.Window.QuitRequested);
    }

    [Fact]
    public void The_title_has_its_own_quit()
    {
        var menu = MenuRun.Open();
        menu.Click(MenuScene.QuitButton);
        Assert.True(menu.Engine.Window.QuitRequested);
    }
}
