/*
 * Polls the advert service every frame and mirrors what it is showing; no event tells the overlay
 * that an advert has opened or closed. Create makes the canvas and has Build lay out both advert
 * frames once, hidden under a shared dim panel. Update then shows or hides that panel, picks the
 * frame for the advert's kind and hands over to ShowInterstitial or ShowVideo for the changing
 * parts. The close buttons call the service directly, so the panel disappears at the next Update,
 * once the service reports nothing showing.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// Draws the house advert the advert service is showing, above every other canvas: the interstitial with a close
/// button that wakes after the service's delay, and the rewarded video with its countdown and a close button that
/// works at once (closing early forfeits the reward). Texts change only when the shown second does.
/// </summary>
public sealed class AdvertOverlay : Behaviour
{
    public const int SortOrder = 1000;
    public const string InterstitialName = "HouseAdvert";
    public const string VideoName = "VideoAdvert";
    public const string CloseName = "AdClose";
    public const string VideoCloseName = "VideoClose";

    /// <summary>
    /// Parent of both frames, so switching it hides or shows the whole advert. This component sits
    /// on the canvas above it and keeps updating while the panel is inactive.
    /// </summary>
    private SceneObject dim = null!;
    private SceneObject interstitial = null!;
    private SceneObject video = null!;
    private UiButton close = null!;
    private UiText closeLabel = null!;
    private UiText countdown = null!;
    private UiText videoHint = null!;
    private UiImage progress = null!;
    /// <summary>
    /// Second last written to the labels, shared by both kinds of advert; -1 means nothing has been
    /// written for this advert yet.
    /// </summary>
    private int shownSecond = -1;

    /// <summary>Builds the overlay's canvas as a root that survives scene changes.</summary>
    public static AdvertOverlay Create(Engine engine)
    {
        var canvas = UiBuild.Canvas(engine, "AdvertOverlay", SortOrder);
        canvas.SurvivesSceneChange = true;
        var overlay = canvas.AddComponent<AdvertOverlay>();
        // Fills the fields declared null above, which Update relies on, so it has to run before
        // the first Update.
        overlay.Build(engine, canvas);
        return overlay;
    }

    private void Build(Engine engine, SceneObject canvas)
    {
        var shade = UiBuild.Panel(canvas, "AdDim", UiStyle.Outline.WithAlpha(0.88f), 0f);
        shade.Element.Stretch();
        dim = shade.Owner;

        interstitial = Frame(engine, dim, InterstitialName, "Advert", CloseName);
        var body = interstitial.Find("Body")!;
        var art = UiBuild.Image(body, "Art", engine.Art.Get("advert_house"));
        art.Element.Place(UiAnchor.Left, new Vector2(24f, 0f), new Vector2(300f, 300f));
        art.Element.HitTest = false;
        var pitch = UiBuild.Text(body, "Pitch", "Shell Siege", UiStyle.TitleSize - 8f, UiStyle.Header);
        pitch.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 40f), new Vector2(360f, 64f));
        var line = UiBuild.Text(body, "Line", "Sixteen kinds of turtle. Sixty missions. One very stubborn carrot army.", UiStyle.BodySize);
        line.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 120f), new Vector2(360f, 120f));
        line.Wrap = true;
        var tag = UiBuild.Text(body, "Tag", "Play it today!", UiStyle.HeaderSize, UiStyle.Go);
        tag.Element.Place(UiAnchor.TopRight, new Vector2(-24f, 252f), new Vector2(360f, 44f));
        // Only this close button is kept, because its state and label change with the delay; the
        // video's stays as built.
        close = interstitial.Find(CloseName)!.GetComponent<UiButton>()!;
        closeLabel = close.Owner.Find("Label")!.GetComponent<UiText>()!;

        video = Frame(engine, dim, VideoName, "Rewarded video", VideoCloseName);
        var screen = UiBuild.Panel(video.Find("Body")!, "Screen", UiStyle.Outline, 12f, UiStyle.Frame, 2f);
        screen.Element.Place(UiAnchor.Top, new Vector2(0f, 18f), new Vector2(520f, 250f));
        var clip = UiBuild.Image(screen.Owner, "Art", engine.Art.Get("advert_video"));
        clip.Element.Stretch(8f);
        clip.Element.HitTest = false;
        var bar = UiBuild.Bar(video.Find("Body")!, "Progress", UiStyle.Energy);
        // The bar helper returns the fill image, whose FillAmount is driven later, so the bar as a
        // whole is placed through the fill's parent.
        bar.Element.ParentElement!.Place(UiAnchor.Top, new Vector2(0f, 280f), new Vector2(520f, 22f));
        progress = bar;
        countdown = UiBuild.Text(video.Find("Body")!, "Countdown", "", UiStyle.HeaderSize);
        countdown.Element.Place(UiAnchor.Top, new Vector2(0f, 308f), new Vector2(520f, 40f));
        videoHint = UiBuild.Text(video.Find("Body")!, "Hint", "", UiStyle.SmallSize + 2f);
        videoHint.Element.Place(UiAnchor.Top, new Vector2(0f, 346f), new Vector2(520f, 26f));

        dim.SetActive(false);
    }

    /// <summary>A parchment panel whose close button closes the advert on screen.</summary>
    private static SceneObject Frame(Engine engine, SceneObject parent, string name, string title, string closeName) =>
        UiBuild.ParchmentPanel(parent, name, title, new Vector2(780f, 480f), engine.Ads.Close, closeName).Owner;

    protected override void Update()
    {
        var ads = Engine.Ads;
        var showing = ads.Showing;
        bool on = showing != null;
        // Forgetting the second on each change makes the next advert write its labels even if it
        // starts on the number the last one ended on: a video finished at 0 followed by an
        // interstitial with no delay, also 0.
        if (dim.ActiveSelf != on)
        {
            dim.SetActive(on);
            shownSecond = -1;
        }
        if (showing == null) return;
        bool isVideo = showing.Kind == AdKind.RewardedVideo;
        // Equal flags mean the interstitial frame is in the wrong state, so SetActive runs only
        // when the kind has changed.
        if (interstitial.ActiveSelf == isVideo) interstitial.SetActive(!isVideo);
        if (video.ActiveSelf != isVideo) video.SetActive(isVideo);
        if (isVideo) ShowVideo(ads);
        else ShowInterstitial(ads);
    }

    private void ShowInterstitial(AdService ads)
    {
        // Set before the early return below, so the button follows the service every frame and not
        // just when the number changes.
        close.Interactable = ads.CanClose;
        // Rounded up and held at 0: with a delay of 5 and 3.2 seconds shown, 1.8 are left and the
        // label reads 2; past the delay it stays 0 and the cross replaces the number.
        int wait = (int)Math.Ceiling(Math.Max(0, ads.InterstitialCloseDelay - ads.ShownFor));
        if (wait == shownSecond) return;
        shownSecond = wait;
        closeLabel.Text = wait > 0 ? wait.ToString(CultureInfo.InvariantCulture) : "×";
        closeLabel.Size = wait > 0 ? UiStyle.HeaderSize : 34f;
    }

    private void ShowVideo(AdService ads)
    {
        double remaining = ads.VideoRemaining;
        // Moves every frame, unlike the texts: 7.5 seconds left of 30 fills 0.75. A video without
        // length counts as full, which avoids dividing by zero.
        progress.FillAmount = ads.VideoLength <= 0 ? 1f : (float)(1 - remaining / ads.VideoLength);
        // Rounding up keeps 1 on screen while 0.2 seconds remain, so the earned text waits until
        // no time is left. It is display only; the payout runs through the service's reward event,
        // which AdsControll handles.
        int left = (int)Math.Ceiling(remaining);
        if (left == shownSecond) return;
        shownSecond = left;
        countdown.Text = left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {left}…") : "Reward earned!";
        videoHint.Text = left > 0 ? "Close now and the reward is lost" : "Close the video to collect it";
    }
}
