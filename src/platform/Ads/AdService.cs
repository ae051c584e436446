namespace ShellSiege.Platform;

/// <summary>Options of an advert request (the local service needs none).</summary>
public sealed class AdRequest
{
}

/// <summary>What kind of advert is on screen.</summary>
public enum AdKind { Interstitial, RewardedVideo }

/// <summary>An advert that can be loaded and shown; events arrive on the main thread during a frame.</summary>
public abstract class AdUnit
{
    private protected AdUnit(AdService service, string unitId)
    {
        Service = service;
        UnitId = unitId;
    }

    protected AdService Service { get; }
    public string UnitId { get; private protected set; }

    public abstract AdKind Kind { get; }

    public bool IsLoaded { get; internal set; }
    internal bool Loading;
    internal double ReadyAt;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal void RaiseFailed(string why) => OnAdFailedToLoad?.Invoke(why);
    internal void RaiseClosed() => OnAdClosed?.Invoke();

    protected void BeginLoad()
    {
        if (IsLoaded || Loading) return;
        Loading = true;
        ReadyAt = Service.Now + Service.LoadDelay;
    }

    public void Show() => Service.Show(this);
}

/// <summary>A full-screen advert between battles; it can be closed after a moment.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdService service, string unitId) : base(service, unitId) { }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        BeginLoad();
    }

    public override AdKind Kind => AdKind.Interstitial;
}

/// <summary>The service's single rewarded video: pays its reward only when watched to the end.</summary>
public sealed class RewardedVideoAd : AdUnit
{
    internal RewardedVideoAd(AdService service) : base(service, "") { }

    public event Action? OnAdRewarded;

    internal void RaiseRewarded() => OnAdRewarded?.Invoke();

    public void LoadAd(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        UnitId = unitId;
        BeginLoad();
    }

    public override AdKind Kind => AdKind.RewardedVideo;
}

/// <summary>
/// The game's own advert service: "house adverts" drawn by the game. Adverts load after a short delay; a
/// rewarded video is offered at most once per cooldown so its reward cannot be farmed back to back.
/// It runs on real time (adverts play on during a pause) and raises its events during the frame.
/// </summary>
public sealed class AdService : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<InterstitialAd> interstitials = [];
    private RewardedVideoAd? video;
    private double lastVideoShown = double.NegativeInfinity;

    public AdService(Engine engine)
    {
        this.engine = engine;
        engine.AddSystem(FrameStage.Input, this);
    }

    /// <summary>Seconds from a load request until the advert is ready.</summary>
    public double LoadDelay { get; set; } = 1.5;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public double InterstitialCloseDelay { get; set; } = 2.0;

    /// <summary>Seconds a rewarded video lasts; closing it earlier pays nothing.</summary>
    public double VideoLength { get; set; } = 5.0;

    /// <summary>Seconds after a video is shown before another one can load.</summary>
    public double VideoCooldown { get; set; } = 180.0;

    /// <summary>For tests: every load fails with this reason while set.</summary>
    public string? FailLoads { get; set; }

    /// <summary>The advert on screen, if any.</summary>
    public AdUnit? Showing { get; private set; }

    /// <summary>Seconds the current advert has been on screen.</summary>
    public double ShownFor => Showing == null ? 0 : Now - shownAt;

    private double shownAt;
    private bool rewardPaid;

    internal double Now => engine.Clock.RealTime;

    /// <summary>True once the advert on screen may be closed (interstitial after its delay; a video at any time).</summary>
    public bool CanClose => Showing is RewardedVideoAd || (Showing != null && ShownFor >= InterstitialCloseDelay);

    /// <summary>Seconds left of the video on screen (0 when none, or watched to the end).</summary>
    public double VideoRemaining => Showing is RewardedVideoAd ? Math.Max(0, VideoLength - ShownFor) : 0;

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new InterstitialAd(this, unitId);
        interstitials.Add(ad);
        return ad;
    }

    /// <summary>The service's one rewarded-video object.</summary>
    public RewardedVideoAd RewardedVideo => video ??= new RewardedVideoAd(this);

    internal void Show(AdUnit ad)
    {
        if (!ad.IsLoaded || Showing != null) return;
        ad.IsLoaded = false;
        Showing = ad;
        shownAt = Now;
        rewardPaid = false;
        if (ad is RewardedVideoAd) lastVideoShown = Now;
    }

    /// <summary>The player closes the advert on screen (ignored while it cannot be closed yet).</summary>
    public void Close()
    {
        if (Showing == null || !CanClose) return;
        var ad = Showing;
        Showing = null;
        ad.RaiseClosed();
    }

    public void Step(Engine e)
    {
        if (Showing is RewardedVideoAd v && !rewardPaid && ShownFor >= VideoLength)
        {
            rewardPaid = true;
            v.RaiseRewarded();
        }
        foreach (var ad in interstitials) Progress(ad);
        if (video != null) Progress(video);
    }

    private void Progress(AdUnit ad)
    {
        if (!ad.Loading || Now < ad.ReadyAt) return;
        if (ad is RewardedVideoAd && Now < lastVideoShown + VideoCooldown)
        {
            // No fill yet: try again when the cooldown ends.
            ad.ReadyAt = lastVideoShown + VideoCooldown;
            return;
        }
        ad.Loading = false;
        if (FailLoads is { } why)
        {
            ad.RaiseFailed(why);
            return;
        }
        ad.IsLoaded = true;
        ad.RaiseLoaded();
    }
}
