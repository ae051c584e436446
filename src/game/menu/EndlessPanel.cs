using System.Globalization;
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// The endless siege's panel, opened by the map's "Endless" button once mission 10 is won: what the mode is, the ten
/// best runs with a "Same seed" button each, and "EndlessPlay", which starts a run with the profile's army, upgrades
/// and skills.
/// </summary>
public sealed class EndlessPanel : Behaviour
{
    public const string OpenName = "Endless", PlayName = "EndlessPlay", CloseName = "EndlessClose", SeedName = "EndlessSeed";

    /// <summary>The mission (0-based) whose win opens the mode.</summary>
    public const int OpensAfter = 9;

    public const string Locked = "Win mission 10 to open the endless siege";
    public const string NoRuns = "No runs yet: how long can your tower hold?";

    private readonly UiText[] rows = new UiText[BestRuns.Kept];
    private readonly SceneObject[] seedButtons = new SceneObject[BestRuns.Kept];
    private UiText? empty;
    private SceneObject? openButton;

    /// <summary>Open once mission 10 has been won at any difficulty.</summary>
    public static bool Open => DataController.missioninfos.Count > OpensAfter && DataController.missioninfos[OpensAfter].star > 0;

    public static EndlessPanel Build(Engine engine, SceneObject canvas, SceneObject worldPanel)
    {
        var shade = Briefing.Dimmer(canvas, "EndlessPanel");
        var panel = shade.AddComponent<EndlessPanel>();
        // At the right end of the resource bar, clear of the map's corner buttons.
        var bar = worldPanel.Find("ResourceBar") ?? worldPanel;
        var open = UiBuild.Button(bar, OpenName, "Endless", UiStyle.Go, panel.BtnOpen, UiStyle.BodySize + 2f);
        open.Element.Place(UiAnchor.Right, new Vector2(-16f, 2f), new Vector2(170f, 50f));
        panel.openButton = open.Owner;
        var look = open.Owner.AddComponent<OpenLook>();
        look.Face = open.Target!;
        look.Label = open.Owner.Find("Label")?.GetComponent<UiElement>();
        look.Lock = ShopScreen.Icon(open.Owner, "LockIcon", engine.Art.Get("menu_slot_lock"), UiAnchor.Left, new Vector2(8f, 0f), 28f).Owner;
        var frame = UiBuild.ParchmentPanel(shade, "EndlessFrame", "Endless siege", new Vector2(900f, 680f), panel.Close, CloseName);
        var body = frame.Owner.Find("Body")!;
        var intro = UiBuild.Text(body, "Intro", "Hold your tower against waves that never end. The enemies grow stronger every minute and new kinds join them; the rival's tower cannot fall.", UiStyle.BodySize);
        intro.Element.Place(UiAnchor.Top, new Vector2(0f, 18f), new Vector2(820f, 78f));
        intro.Wrap = true;
        var header = UiBuild.Text(body, "BestHeader", "Best runs:  score · time · date · seed", UiStyle.BodySize);
        header.Element.Place(UiAnchor.TopLeft, new Vector2(40f, 106f), new Vector2(600f, 30f));
        header.Horizontal = UiAlign.Start;
        for (int i = 0; i < BestRuns.Kept; i++)
        {
            float y = 142f + i * 36f;
            var row = UiBuild.Text(body, "Run" + (i + 1).ToString(CultureInfo.InvariantCulture), "", UiStyle.BodySize - 2f);
            row.Element.Place(UiAnchor.TopLeft, new Vector2(40f, y), new Vector2(600f, 32f));
            row.Horizontal = UiAlign.Start;
            panel.rows[i] = row;
            int rank = i;
            var seed = UiBuild.Button(body, SeedName + (i + 1).ToString(CultureInfo.InvariantCulture), "Same seed", UiStyle.Info, () => panel.BtnPlay(rank), UiStyle.SmallSize);
            seed.Element.Place(UiAnchor.TopLeft, new Vector2(660f, y), new Vector2(150f, 32f));
            panel.seedButtons[i] = seed.Owner;
        }
        panel.empty = UiBuild.Text(body, "NoRuns", NoRuns, UiStyle.BodySize);
        panel.empty.Element.Place(UiAnchor.Top, new Vector2(0f, 250f), new Vector2(700f, 40f));
        var play = UiBuild.Button(body, PlayName, "Play", UiStyle.Go, () => panel.BtnPlay(-1), UiStyle.HeaderSize + 2f);
        play.Element.Place(UiAnchor.BottomRight, new Vector2(-26f, -16f), new Vector2(220f, 64f));
        shade.SetActive(false);
        return panel;
    }

    /// <summary>The map's button looks shut, grey with a lock, until mission 10 is won; a press still says what opens it.</summary>
    private sealed class OpenLook : Behaviour
    {
        public UiImage? Face;
        public UiElement? Label;
        public SceneObject? Lock;

        protected override void OnEnable()
        {
            bool open = Open;
            if (Face != null) Face.Color = open ? UiStyle.Go : UiStyle.Disabled;
            // The label steps right of the lock.
            if (Label != null) Label.Position = new Vector2(open ? 0f : 14f, Label.Position.Y);
            Lock?.SetActive(!open);
        }
    }

    /// <summary>The map's button: the panel with the best runs, or the message that says what opens it.</summary>
    public void BtnOpen()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        if (!Open)
        {
            MenuController.mc?.DisplayWarningText(openButton?.GetComponent<UiElement>(), Locked);
            return;
        }
        ShowRuns();
        Owner.SetActive(true);
    }

    public void Close()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        Owner.SetActive(false);
    }

    private void ShowRuns()
    {
        var runs = DataController.bestruns;
        for (int i = 0; i < rows.Length; i++)
        {
            bool filled = i < runs.Count;
            rows[i].Text = filled ? Row(i, runs[i]) : "";
            seedButtons[i].SetActive(filled);
        }
        empty?.Owner.SetActive(runs.Count == 0);
    }

    /// <summary>A table row: "1.  1234 · 12:05 · 2027-01-03 · seed 42".</summary>
    public static string Row(int rank, EndlessRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return string.Create(CultureInfo.InvariantCulture, $"{rank + 1}.  {run.Score} · {GameController.TimeText(run.Seconds)} · {run.Date} · seed {run.Seed}");
    }

    /// <summary>Starts a run: a new one, or (<paramref name="rank"/> ≥ 0) one on the seed of that best run.</summary>
    public void BtnPlay(int rank)
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        if (MissionInfoPanel.ArmyEmpty())
        {
            MenuController.mc?.DisplayWarningText(openButton?.GetComponent<UiElement>(), MissionInfoPanel.EmptyArmy);
            return;
        }
        var runs = DataController.bestruns;
        DataParam.replayseed = rank >= 0 && rank < runs.Count ? runs[rank].Seed : null;
        DataParam.endlessmode = 1;
        MenuController.mc?.Loading();
    }
}
