/*
 * Drives the engine's ad service through loading, showing and closing by stepping a
 * HeadlessRunner, so delays pass in simulated time. Setup logs the rewarded video's events into
 * one list, which lets a test check their order as well as their presence. Delays are read from
 * the service where possible, so the tests follow a change in those values.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Ads;

public class AdServiceTests
{
    private static (HeadlessRunner Run, AdService Ads, List<string> Events) Setup()
    {
        var run = new HeadlessRunner();
        var ads = run.Engine.Ads;
        var events = new List<string>();
        var v = ads.RewardedVideo;
        v.OnAdLoaded += () => events.Add("loaded");
        v.OnAdFailedToLoad += why => events.Add("failed " + why);
        v.OnAdRewarded += () => events.Add("rewarded");
        v.OnAdClosed += () => events.Add("closed");
        return (run, ads, events);
    }

    [Fact]
    public void Video_loads_after_a_delay_and_pays_only_when_watched_to_the_end()
    {
        var (run, ads, events) = Setup();
        var v = ads.RewardedVideo;
        v.LoadAd(new AdRequest(), "video-unit");
        Assert.False(v.IsLoaded);
        // The extra tenth of a second carries the run past the delay, so the check does not hang
        // on the exact frame.
        run.RunSeconds((float)ads.LoadDelay + 0.1f);
        Assert.True(v.IsLoaded);

        v.Show();
        Assert.Same(v, ads.Showing);
        // Closing one second before the end must give "closed" with no "rewarded" before it.
        run.RunSeconds((float)ads.VideoLength - 1f);
        ads.Close();
        Assert.Equal(["loaded", "closed"], events);

        events.Clear();
        // Without this the second load would be held back by the cooldown from the first showing.
        ads.VideoCooldown = 0;
        v.LoadAd(new AdRequest(), "video-unit");
        run.RunSeconds((float)ads.LoadDelay + 0.1f);
        v.Show();
        run.RunSeconds((float)ads.VideoLength + 0.1f);
        ads.Close();
        Assert.Equal(["loaded", "rewarded", "closed"], events);
    }

    [Fact]
    public void Video_is_offered_at_most_once_per_cooldown_and_runs_on_during_a_pause()
    {
        var (run, ads, _) = Setup();
        var v = ads.RewardedVideo;
        ads.VideoCooldown = 60;
        // Game time stands still for the whole test, so the load and the cooldown can only finish
        // if they run on unscaled time.
        run.Engine.Clock.TimeScale = 0;
        v.LoadAd(new AdRequest(), "u");
        run.RunSeconds(2);
        v.Show();
        ads.Close();
        v.LoadAd(new AdRequest(), "u");
        run.RunSeconds(30);
        Assert.False(v.IsLoaded);
        // Brings the time since the showing to 61 seconds, just past the cooldown of 60; at 30 the
        // video was still withheld.
        run.RunSeconds(31);
        Assert.True(v.IsLoaded);
    }

    [Fact]
    public void Interstitial_cannot_be_closed_at_once_and_failures_are_reported()
    {
        var (run, ads, _) = Setup();
        var inter = ads.CreateInterstitial("inter-unit");
        int closed = 0;
        inter.OnAdClosed += () => closed++;
        inter.LoadAd(new AdRequest());
        run.RunSeconds(2);
        inter.Show();
        // This close comes too early and is ignored; the ad stays up until the close delay has
        // passed.
        ads.Close();
        Assert.Equal(0, closed);
        run.RunSeconds((float)ads.InterstitialCloseDelay);
        ads.Close();
        Assert.Equal(1, closed);
        Assert.Null(ads.Showing);

        string? why = null;
        inter.OnAdFailedToLoad += w => why = w;
        // The text set here makes the load fail and reaches the handler unchanged as the reason.
        ads.FailLoads = "no network";
        inter.LoadAd(new AdRequest());
        run.RunSeconds(2);
        Assert.Equal("no network", why);
        Assert.False(inter.IsLoaded);
    }
}
