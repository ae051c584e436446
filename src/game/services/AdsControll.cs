using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The game's one contact with the advert service: interstitials after a battle and rewarded videos that
/// pay through a callback. Published in <see cref="THIS"/>; lives on an object that survives scene changes.
/// </summary>
public sealed class AdsControll : Behaviour
{
    public const string BannerIdKey = "adsbannerid";
    public const string InterIdKey = "adsinterid";
    public const string VideoIdKey = "adsvideoid";
    public const string AppIdKey = "adsappid";

    /// <summary>Whole seconds between two rewarded videos.</summary>
    public const string VideoCooldownKey = "adsvideocooldown";

    /// <summary>0 turns the house adverts after a battle off; the free-coins video stays the player's choice.</summary>
    public const string HouseAdvertsKey = "houseadverts";

    public static AdsControll? THIS;

    private string bannerId = "house-banner";
    private string interId = "house-interstitial";
    private string videoId = "house-video";
    private string appId = "shell-siege";

    public static InterstitialAd? inter;
    public static RewardedVideoAd? rewardBasedVideo;

    public int watch;
    public Action? acreward;

    /// <summary>Banner unit id; banners are never requested.</summary>
    public string BannerId => bannerId;

    /// <summary>The service's application id; no call made here passes it.</summary>
    public string AppId => appId;

    protected override void Awake()
    {
        // Advert chatter is diagnostics: off for the whole app. Warnings and errors still reach the log.
        Log.DiagnosticsEnabled = false;
        if (THIS != null && !THIS.IsDestroyed) return;
        THIS = this;
        var settings = Engine.Settings;
        bannerId = settings.GetString(BannerIdKey, bannerId);
        interId = settings.GetString(InterIdKey, interId);
        videoId = settings.GetString(VideoIdKey, videoId);
        appId = settings.GetString(AppIdKey, appId);
        Engine.Ads.VideoCooldown = settings.GetInt(VideoCooldownKey, (int)Engine.Ads.VideoCooldown);
        Init();
    }

    /// <summary>The request step: an interstitial, a rewarded video, then the event handlers.</summary>
    public void Init()
    {
        RequestInter();
        RequestVideo();
        inter!.OnAdLoaded += HandleInterLoaded;
        inter.OnAdFailedToLoad += HandleInterFailed;
        inter.OnAdClosed += HandleInterClosed;
        rewardBasedVideo!.OnAdLoaded += HandleVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleVideoFailed;
        rewardBasedVideo.OnAdClosed += HandleVideoClosed;
        rewardBasedVideo.OnAdRewarded += HandleRewarded;
    }

    private void RequestInter()
    {
        if (inter == null)
        {
            Log.Debug("--------- inter is null");
            inter = Engine.Ads.CreateInterstitial(interId);
        }
        Log.Debug("--------- request inter");
        inter.LoadAd(new AdRequest());
    }

    private void RequestVideo()
    {
        Log.Debug("---------- request video");
        rewardBasedVideo ??= Engine.Ads.RewardedVideo;
        rewardBasedVideo.LoadAd(new AdRequest(), videoId);
    }

    public bool CheckVideo() => rewardBasedVideo is { IsLoaded: true };

    /// <summary>Shows a rewarded video; <paramref name="_ac"/> runs only if it is watched to the end.</summary>
    public void ShowVideo(Action _ac, int purpose = 0)
    {
        if (!CheckVideo())
        {
            Log.Debug("------ video chua load");
            RequestVideo();
            return;
        }
        if (watch == 1) return;
        Log.Debug("------ xem video");
        watch = 1;
        rewardBasedVideo!.Show();
        acreward = _ac;
    }

    /// <summary>Whether the house adverts are on (the default).</summary>
    public static bool HouseAdverts(SettingsStore? store) => store == null || store.GetInt(HouseAdvertsKey, 1) != 0;

    public static void SetHouseAdverts(SettingsStore store, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(HouseAdvertsKey, on ? 1 : 0);
    }

    /// <summary>Shows an interstitial if one is loaded and the player has not turned the house adverts off.</summary>
    public void ShowAdsInterstitial()
    {
        if (inter == null || !HouseAdverts(Engine.Settings)) return;
        if (inter.IsLoaded) inter.Show();
        else RequestInter();
    }

    /// <summary>Banners are not used; the menu still calls these.</summary>
    public void ShowBanner() { }

    public void HideBanner() { }

    private void HandleRewarded()
    {
        Log.Debug("----- reward");
        if (acreward == null) return;
        acreward();
        watch = 0;
    }

    private void HandleVideoClosed()
    {
        Log.Debug("------ close vide");
        watch = 0;
        RequestVideo();
        acreward = null;
    }

    private void HandleInterClosed()
    {
        Log.Debug("close inter");
        RequestInter();
    }

    private void HandleInterLoaded() => Log.Debug("load inter");
    private void HandleInterFailed(string why) => Log.Debug("inter load false");
    private void HandleVideoLoaded() => Log.Debug("loaded video");
    private void HandleVideoFailed(string why) => Log.Debug("video load false");

    internal static void Reset()
    {
        THIS = null;
        inter = null;
        rewardBasedVideo = null;
    }
}
