/*
 * Exercises the ad controller against the engine's simulated ad service: rewarded videos, their
 * callback and interstitials. Setup gives a controller whose ads have had time to load; a test
 * then shows an ad, lets simulated seconds pass, closes it and checks the payment count. Between
 * shows the controller should be back at watch 0 with no callback held in acreward.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Services;

[Collection(GameStatics.Name)]
public class AdsControllTests : StaticsTest
{
    private static (HeadlessRunner Run, AdsControll Ads) Setup()
    {
        var run = new HeadlessRunner();
        // No cooldown, so that a test can expect the next video soon after one is closed.
        run.Engine.Ads.VideoCooldown = 0;
        var obj = new SceneObject("Ads") { SurvivesSceneChange = true };
        var ads = obj.AddComponent<AdsControll>();
        run.Engine.Add(obj);
        // Loading takes simulated time; without these two seconds CheckVideo would still be false
        // and ShowVideo would drop its callback.
        run.RunSeconds(2);
        return (run, ads);
    }

    [Fact]
    public void Watched_video_pays_once_and_a_second_show_while_watching_is_ignored()
    {
        var (run, ads) = Setup();
        Assert.Same(ads, AdsControll.THIS);
        Assert.True(ads.CheckVideo());
        int paid = 0, second = 0;
        ads.ShowVideo(() => paid++, 0);
        ads.ShowVideo(() => second++, 0);
        Assert.Equal(1, ads.watch);
        // The video has to run its full length before Close, as closing sooner earns nothing.
        run.RunSeconds((float)run.Engine.Ads.VideoLength + 0.1f);
        run.Engine.Ads.Close();
        Assert.Equal((1, 0), (paid, second));
        Assert.Equal(0, ads.watch);
        Assert.Null(ads.acreward);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_loads_the_next_video()
    {
        var (run, ads) = Setup();
        int paid = 0;
        ads.ShowVideo(() => paid++);
        run.RunSeconds(1);
        run.Engine.Ads.Close();
        // Running on for a whole video length shows that no late reward arrives, and gives the
        // next video time to load.
        run.RunSeconds((float)run.Engine.Ads.VideoLength);
        Assert.Equal(0, paid);
        Assert.Equal(0, ads.watch);
        Assert.True(ads.CheckVideo());
    }

    [Fact]
    public void Show_without_a_loaded_video_drops_the_callback_and_requests_one()
    {
        // Setup is avoided here because it would load a video; the request made by ShowVideo needs
        // the two seconds below, and the dropped callback must not be paid then.
        var run = new HeadlessRunner();
        var ads = run.Engine.Add(new SceneObject("Ads")).AddComponent<AdsControll>();
        int paid = 0;
        ads.ShowVideo(() => paid++);
        Assert.Equal(0, ads.watch);
        Assert.Null(ads.acreward);
        run.RunSeconds(2);
        Assert.True(ads.CheckVideo());
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Reward_with_no_pending_callback_changes_nothing()
    {
        var (run, ads) = Setup();
        // Shown directly on the ad, past ShowVideo, so the reward arrives while acreward is null.
        AdsControll.rewardBasedVideo!.Show();
        run.RunSeconds((float)run.Engine.Ads.VideoLength + 0.1f);
        Assert.Equal(0, ads.watch);
        Assert.Null(ads.acreward);
    }

    [Fact]
    public void Creation_silences_diagnostics_only_and_a_second_controller_does_not_take_over()
    {
        var (run, first) = Setup();
        Assert.False(Log.DiagnosticsEnabled);
        Log.Info("chatter");
        Log.Warning("kept");
        Assert.DoesNotContain(LogLines.Lines, l => l.Message == "chatter");
        Assert.Contains(LogLines.Lines, l => l.Message == "kept");
        run.Engine.Add(new SceneObject("Ads2")).AddComponent<AdsControll>();
        Assert.Same(first, AdsControll.THIS);
    }

    [Fact]
    public void Interstitial_is_shown_when_loaded_and_reloaded_after_closing()
    {
        var (run, ads) = Setup();
        ads.ShowAdsInterstitial();
        Assert.Same(AdsControll.inter, run.Engine.Ads.Showing);
        // The interstitial can be closed after its delay, and the two seconds that follow are for
        // the reload.
        run.RunSeconds((float)run.Engine.Ads.InterstitialCloseDelay);
        run.Engine.Ads.Close();
        run.RunSeconds(2);
        Assert.True(AdsControll.inter!.IsLoaded);
    }
}
