/*
 * Assembles the menu scene in a single pass of Build, which makes the menu controller early and
 * then hands it the players, pictures and panels it will switch later. The smaller builders each
 * make one panel or one row; those whose result the controller needs return it or set it on the
 * controller directly. Presses run either controller methods or closures that read and write the
 * engine's settings, so the scene's changing state lives there and not in this class. Panels other
 * than the title are built up front and start hidden. StateRow is shared with the battle aids
 * panel, which lays out its own rows with it.
 */
using System.Numerics;
using System.Reflection;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// Builds "MainMenu": the data controller first (its start step loads the profile and then starts the menu), the
/// services that outlive scenes, the menu's sound player and music, the title over the battlefield backdrop, the
/// world map with its resource bar, the briefing, the settings, the balancing tool, the loading screen, the black
/// fade and the floating message.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// These constants are the names given to the built elements, apart from the visible labels, so
    /// a label can change without breaking a lookup by name.
    /// </summary>
    public const string StartButton = "Start";
    public const string SettingsButton = "Settings";
    public const string FreeCoinsButton = "FreeCoins";

    /// <summary>Opens store pages; the desktop's system opener unless a test puts its own.</summary>
    public static IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    /// <summary>
    /// Several steps depend on earlier ones: the world panel must exist before the reward screens
    /// and the endless panel take it, the tool before the settings button that opens it, and the
    /// store links before the settings decide whether to show their two buttons. Keep those pairs
    /// in order when adding a panel.
    /// </summary>
    public static void Build(Engine engine)
    {
        Accessibility.Apply(engine);
        var data = engine.Add(new SceneObject("DataController")).AddComponent<DataController>();
        // Each service is checked for before it is made, so coming back to the menu does not add a
        // second one.
        GameScenes.EnsureServices(engine);

        var sound = engine.Add(new SceneObject("SoundManager"));
        var sm = sound.AddComponent<SoundManager>();
        // Two audio players share this object: the first belongs to the sound manager and plays
        // clicks, the second loops the music. They are separate so that each can have its own
        // volume and switch.
        sm.au = sound.AddComponent<AudioPlayer>();
        sm.soundbuttonclick = engine.Audio.Clip(SoundClips.MenuClick);
        var music = sound.AddComponent<AudioPlayer>();
        music.Clip = engine.Audio.Clip("music_menu");
        music.Loop = true;
        SoundSettings.Load(engine.Settings);
        // Applied only now because it is given both players, which must exist to receive the
        // loaded settings.
        SoundSettings.Apply(engine.Settings, sm.au, music);

        var cam = engine.Add(new SceneObject("Main Camera"));
        cam.Transform.LocalPosition = new Vector3(0f, PlayScene.CameraY, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = PlayScene.ViewHeight;
        camera.Background = Color32.Parse("#8FD3FF");
        engine.MainCamera = camera;
        // The backdrop is centred on the camera's own x and height; what comes back is only the
        // sky and cloud part, so the drift added next leaves the hills and ground where they are.
        var sky = Backdrop.Build(engine, new Vector2(0f, PlayScene.CameraY));
        sky.AddComponent<CloudDrift>().Follow(sky);
        TitleStandOff(engine);

        // Made without adding it to the engine; it joins the scene as a child of the canvas below,
        // by which time its pictures and lists are filled. Its panels are still set after that.
        var mcObject = new SceneObject("MenuController");
        var mc = mcObject.AddComponent<MenuController>();
        // The controller's player is the music one, not the click player that the sound manager
        // holds under the same field name.
        mc.au = music;
        // Subscribed while the scene is still being built, since the data controller raises this
        // once its start step has the profile and a later subscriber would miss it.
        data.ProfileReady += mc.OnProfileReady;
        var art = engine.Art;
        mc.offsp = art.Get("switch_no");
        mc.onsp = art.Get("switch_yes");
        // Order matters in these lists, because entries are told apart by position: coin goes in
        // before diamond.
        mc.resourcessp.Add(art.Get("coin"));
        mc.resourcessp.Add(art.Get("diamond"));
        // The bound is inclusive, so four pictures are added, menu_stars0 to menu_stars3, in order
        // of star count; no stars has a picture too.
        for (int star = 0; star <= 3; star++) mc.bouderstarmissions.Add(art.Get("menu_stars" + star));
        foreach (var name in Looks.SkillIcons) mc.allskillsp.Add(art.Get(name));
        mc.allcharsp.AddRange(UnitRigs.Paths(engine.Resources, UnitRigs.Kinds.Length));
        // The entry assembly can be null, for instance when the process was started by a native
        // host, so a fixed name stands in for it.
        var links = new StoreLinks(engine.Settings, Launcher, Assembly.GetEntryAssembly()?.GetName().Name ?? "ShellSiege");
        // Left unset when no links are configured; the settings panel tests this same field and
        // leaves out the store buttons.
        if (links.Configured) mc.storeLinks = links;

        var canvas = UiBuild.Canvas(engine, "Menu");
        canvas.AddChild(mcObject);
        mc.StartPanel = Title(canvas, mc);
        mc.WorldPanel = WorldMap.Build(engine, canvas, mc);
        mc.WorldPanel.SetActive(false);
        mc.missioninfoPanel = Briefing.Build(engine, canvas, mc);
        mc.LoadUpgradePrices(engine.Resources);
        ShopScreen.Build(engine, canvas, mc);
        RewardScreens.Build(engine, canvas, mc.WorldPanel, mc);
        EndlessPanel.Build(engine, canvas, mc.WorldPanel);
        var tool = ToolPanel.Build(engine, UiBuild.Canvas(engine, "Tool", 10));
        mc.settingPanel = Settings(engine, canvas, mc, tool);
        mc.keysPanel = KeysPanel.Build(canvas);
        mc.enemyGuide = EnemyGuide.Build(engine, canvas);

        var overlay = UiBuild.Canvas(engine, "Overlay", 20);
        mc.LoadingPanel = LoadingScreen(overlay);
        // Starts fully transparent as well as inactive, so switching it on shows nothing until its
        // alpha is raised.
        var black = UiBuild.Panel(overlay, "BlackPanel", Color32.Black.WithAlpha(0f), 0f);
        black.Element.Stretch();
        black.Owner.SetActive(false);
        mc.blackPanel = black.Owner;
        mc.warningCanvas = Message(engine, UiBuild.Canvas(engine, "Message", 30), mc);
    }

    /// <summary>A stand-off behind the title: turtles on the left facing right, rabbits on the right facing left.</summary>
    private static readonly (string Rig, float X)[] TitleArmies =
    [
        ("Rigs/turtle_shield", -7.4f), ("Rigs/turtle_archer", -6.1f), ("Rigs/turtle_swordman", -4.8f),
        ("Rigs/rabbit_spear", 4.8f), ("Rigs/rabbit_knight", 6.1f), ("Rigs/rabbit_sword", 7.4f),
    ];

    /// <summary>
    /// Both armies go through one loop: i % 3 restarts at the fourth entry, so each side gets lanes
    /// at y -1, -1.1 and -1.2 with sorting orders 0, 1 and 2. Adding or removing a unit on the left
    /// shifts the lanes of the right side unless the count stays a multiple of three.
    /// </summary>
    private static void TitleStandOff(Engine engine)
    {
        for (int i = 0; i < TitleArmies.Length; i++)
        {
            var (rig, x) = TitleArmies[i];
            var unit = engine.Add(new SceneObject("TitleUnit"));
            // Lanes a tenth apart, the nearer drawn in front, as on the battlefield.
            unit.Transform.LocalPosition = new Vector3(x, -1f - 0.1f * (i % 3), 0.01f * x);
            // The scale is positive for both sides, so nothing is mirrored here and the facing
            // comes from the rigs themselves.
            unit.Transform.LocalScale = new Vector2(1.1f);
            var animator = unit.AddComponent<SkeletonAnimator>();
            // A rig missing from the resources is replaced by the fallback rig, so the title still
            // gets a full line-up.
            animator.RigPath = engine.Resources.Exists(rig) ? rig : UnitRigs.Fallback;
            animator.InitialAnimation = UnitRigs.Idle;
            unit.AddComponent<SkeletonRenderer>().SortingOrder = i % 3;
        }
    }

    /// <summary>
    /// Builds the title with both its plain and its resume controls, and hands the start, resume
    /// and discard buttons and the notice to the controller. ShowResume comes last because the
    /// controls it arranges must have been handed over first.
    /// </summary>
    private static SceneObject Title(SceneObject canvas, MenuController mc)
    {
        var panel = UiBuild.Element(canvas, "StartPanel").Stretch();
        var heading = UiBuild.Element(panel.Owner, "Heading");
        heading.Place(UiAnchor.Top, new Vector2(0f, 110f), new Vector2(800f, 136f));
        // Set once on the heading, which holds both title and tagline, so the two are treated as
        // one block; the buttons below stand alone and each carry the flag.
        heading.FollowsUiScale = true;
        var title = UiBuild.Text(heading.Owner, "Title", "Shell Siege", 72f).OnDark();
        title.OutlineWidth = 3f;
        title.Element.Place(UiAnchor.Top, Vector2.Zero, new Vector2(800f, 96f));
        var tagline = UiBuild.Text(heading.Owner, "Tagline", "Hold the lane. Topple the carrot tower.", UiStyle.HeaderSize - 2f).OnDark();
        tagline.Element.Place(UiAnchor.Top, new Vector2(0f, 96f), new Vector2(800f, 40f));
        var start = UiBuild.Button(panel.Owner, StartButton, "Start", UiStyle.Go, mc.BtnStart, UiStyle.HeaderSize + 4f);
        start.FocusStart = true;
        start.Element.Place(UiAnchor.Centre, new Vector2(0f, 70f), new Vector2(300f, 84f));
        start.Element.FollowsUiScale = true;
        var quit = UiBuild.Button(panel.Owner, QuitButton, "Quit", UiStyle.Close, mc.BtnQuit, UiStyle.HeaderSize - 4f);
        quit.Element.Place(UiAnchor.Centre, new Vector2(0f, 190f), new Vector2(220f, 60f));
        quit.Element.FollowsUiScale = true;
        var version = UiBuild.Text(panel.Owner, "Version", "v" + GameVersion.Number, UiStyle.SmallSize).OnDark();
        version.Horizontal = UiAlign.End;
        version.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -10f), new Vector2(200f, 24f));
        var resume = UiBuild.Button(panel.Owner, ResumeButton, "Resume battle", UiStyle.Go, mc.BtnResumeBattle, UiStyle.HeaderSize - 6f);
        resume.Element.Place(UiAnchor.Centre, new Vector2(190f, 70f), new Vector2(440f, 84f));
        resume.Element.FollowsUiScale = true;
        var discard = UiBuild.Button(panel.Owner, DiscardButton, "Discard battle", UiStyle.Close, mc.BtnDiscardBattle, UiStyle.BodySize);
        // With a height of 40 centred on 135 it begins at 115, just under the resume button, which
        // is 84 high around 70 and ends at 112.
        discard.Element.Place(UiAnchor.Centre, new Vector2(300f, 135f), new Vector2(180f, 40f));
        discard.Element.FollowsUiScale = true;
        var notice = UiBuild.Text(panel.Owner, "ResumeNotice", "", UiStyle.BodySize).OnDark();
        notice.Element.Place(UiAnchor.Centre, new Vector2(0f, 260f), new Vector2(1100f, 40f));
        mc.resumeStart = start;
        mc.resumeButton = resume;
        mc.discardButton = discard;
        mc.resumeNotice = notice;
        mc.ShowResume();
        return panel.Owner;
    }

    /// <summary>
    /// The settings in two columns of rows, small enough to grow the whole way to the largest UI scale at 1280×720:
    /// the switches and choices on the left, the panels and the way out on the right.
    /// </summary>
    private static SceneObject Settings(Engine engine, SceneObject canvas, MenuController mc, ToolController tool)
    {
        var shade = Briefing.Dimmer(canvas, "SettingsPanel");
        var frame = UiBuild.ParchmentPanel(shade, "Settings", "Settings", SettingsSize, () => mc.BtnSetting(1), "SettingsClose");
        var body = frame.Owner.Find("Body")!;
        var store = engine.Settings;
        // Sound and music are told apart in two ways: BtnSound takes 0 for sound and 1 for music,
        // while SetVolume takes false for sound and true for music. The returned picture is kept
        // so the controller can swap it between its on and off sprites.
        mc.btnsound = SwitchRow(engine, body, "Sound", "Sound", "icon_sound", Cell(0, 0), () => mc.BtnSound(0),
            SoundVolumeSlider, SoundSettings.Volume(store, SoundSettings.SoundVolumeKey), v => mc.SetVolume(false, v));
        mc.btnmusic = SwitchRow(engine, body, "Music", "Music", "icon_music", Cell(0, 1), () => mc.BtnSound(1),
            MusicVolumeSlider, SoundSettings.Volume(store, SoundSettings.MusicVolumeKey), v => mc.SetVolume(true, v));
        StateRow(body, ReducedFlashingButton, "Reduced flashing", Cell(0, 2), Accessibility.Label(Accessibility.ReducedFlashing(store)), () =>
        {
            // Reads the stored value at each press instead of remembering the one shown at build
            // time, so the toggle starts from the current setting even if something else changed
            // it.
            bool on = !Accessibility.ReducedFlashing(engine.Settings);
            Accessibility.SetReducedFlashing(engine, on);
            return Accessibility.Label(on);
        });
        StateRow(body, UiScaleButton, "UI scale", Cell(0, 3), Accessibility.PercentLabel(Accessibility.UiScalePercent(store)), () =>
        {
            int next = Accessibility.NextUiScale(Accessibility.UiScalePercent(engine.Settings));
            Accessibility.SetUiScale(engine, next);
            return Accessibility.PercentLabel(next);
        });
        // The scale has no room to grow what already fills a 16:9 window; say so rather than seem to do nothing.
        var scaleNote = UiBuild.Text(body, "UiScaleNote", UiScaleNote, UiStyle.SmallSize);
        // Row 6 starts at 6 + 6 × 49 = 300, below the sixth row's end at 295, and the width of 2 ×
        // 386 - 40 = 732 runs across both columns.
        scaleNote.Element.Place(UiAnchor.TopLeft, Cell(0, 6) + new Vector2(20f, 0f), new Vector2(2f * ColumnWidth - 40f, RowHeight));
        scaleNote.Horizontal = UiAlign.Start;
        StateRow(body, HouseAdvertsButton, "House adverts", Cell(0, 4), Accessibility.Label(AdsControll.HouseAdverts(store)), () =>
        {
            bool on = !AdsControll.HouseAdverts(engine.Settings);
            AdsControll.SetHouseAdverts(engine.Settings, on);
            return Accessibility.Label(on);
        });
        StateRow(body, FullscreenButton, "Full screen (F11)", Cell(0, 5), Accessibility.Label(engine.Window.Fullscreen),
            () => Accessibility.Label(WindowSettings.Toggle(engine)));

        // The keys panel and the enemy guide are built after the settings, so these closures look
        // the fields up when pressed; passing the panel's method directly here would read a field
        // that is still null.
        ActionButton(body, KeysPanel.OpenName, "Keys", Cell(1, 0), 0, UiStyle.Info, () => mc.keysPanel?.Open());
        ActionButton(body, EnemyGuide.OpenName, "Enemy guide", Cell(1, 0), 1, UiStyle.Info, () => mc.enemyGuide?.Open());
        ActionButton(body, "Tool", "Balancing tool", Cell(1, 1), 0, UiStyle.Info, tool.OpenTool);
        ActionButton(body, QuitButton, "Quit game", Cell(1, 1), 1, UiStyle.Close, mc.BtnQuit);
        // Built over the settings' own shade rather than the canvas, so that closing the settings
        // closes it too.
        var battle = BattleOptionsPanel.Build(engine, shade);
        ActionButton(body, BattleOptionsPanel.OpenName, "Battle aids", Cell(1, 3), 0, UiStyle.Info, () => battle.SetActive(true));
        // These two go in row 2 of the right column, which simply stays empty without links; the
        // battle aids button keeps row 3 either way.
        if (mc.storeLinks != null)
        {
            ActionButton(body, "Rate", "Rate the game", Cell(1, 2), 0, UiStyle.Info, mc.Rate);
            ActionButton(body, "More", "More games", Cell(1, 2), 1, UiStyle.Info, mc.More);
        }
        shade.SetActive(false);
        return shade;
    }

    public const string ReducedFlashingButton = "ReducedFlashing";
    public const string UiScaleButton = "UiScale";
    public const string HouseAdvertsButton = "HouseAdverts";
    public const string FullscreenButton = "Fullscreen";
    public const string SoundVolumeSlider = "SoundVolume";
    public const string MusicVolumeSlider = "MusicVolume";
    /// <summary>
    /// Names the quit button on the title and also the one in the settings, so a search by this
    /// name should start from the panel that is meant.
    /// </summary>
    public const string QuitButton = "Quit";
    public const string UiScaleNote = "UI scale: what fills the screen (the shop, the battle's bars) grows only on a larger window.";
    public const string ResumeButton = "ResumeBattle";
    public const string DiscardButton = "DiscardBattle";

    /// <summary>At the largest UI scale the panel still stands 24 canvas units clear of a 1280×720 canvas's edges.</summary>
    public static readonly Vector2 SettingsSize = new(800f, 440f);

    /// <summary>
    /// Rows are 44 high in steps of 49, leaving a gap of 5. Two columns take 772 of the panel's 800
    /// width. The controls of each kind of row end 370 from the column's left edge, so changing one
    /// width means checking the others.
    /// </summary>
    private const float RowStep = 49f;
    private const float ColumnWidth = 386f;
    private const float RowHeight = 44f;

    /// <summary>The top left of a settings row in the panel's body.</summary>
    private static Vector2 Cell(int column, int row) => new(column * ColumnWidth, 6f + row * RowStep);

    /// <summary>
    /// The label's element gets the row name plus "Label", which leaves the plain name to the
    /// control beside it.
    /// </summary>
    private static UiText RowLabel(SceneObject body, string name, string label, Vector2 at, float width)
    {
        var text = UiBuild.Text(body, name + "Label", label, UiStyle.BodySize + 2f);
        text.Element.Place(UiAnchor.TopLeft, at + new Vector2(20f, 0f), new Vector2(width, RowHeight));
        text.Horizontal = UiAlign.Start;
        return text;
    }

    /// <summary>One of two buttons side by side in a row (<paramref name="half"/> 0 the left one).</summary>
    private static void ActionButton(SceneObject body, string name, string label, Vector2 at, int half, Color32 colour, Action click)
    {
        var b = UiBuild.Button(body, name, label, colour, click, UiStyle.SmallSize + 2f);
        // The left button runs from 20 to 190 and the right one from 200 to 370, inside the
        // column's 386.
        b.Element.Place(UiAnchor.TopLeft, at + new Vector2(20f + half * 180f, 0f), new Vector2(170f, RowHeight));
    }

    /// <summary>
    /// A label and a button that shows the setting's state in words (so it never depends on colour); a press
    /// changes the setting and returns the new state.
    /// </summary>
    internal static void StateRow(SceneObject body, string name, string label, Vector2 at, string state, Func<string> press, float labelWidth = 250f)
    {
        // With the default label width the button starts at 270 and ends at 370; a caller with a
        // wider body passes a larger width, which moves the button right by the same amount.
        RowLabel(body, name, label, at, labelWidth);
        var b = UiBuild.Button(body, name, "", UiStyle.Info);
        b.Element.Place(UiAnchor.TopLeft, at + new Vector2(labelWidth + 20f, 0f), new Vector2(100f, RowHeight));
        var shown = UiBuild.Text(b.Owner, "State", state, UiStyle.BodySize + 2f).OnDark();
        // Attached after the button is made because the handler needs the state text, itself a
        // child of the button. The setting changes first and its returned label is shown, so the
        // words follow what press reports rather than a guess.
        b.Clicked += () =>
        {
            shown.Text = press();
            SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        };
    }

    /// <summary>A label, a round switch and the volume's slider; returns the switch's on/off picture.</summary>
    private static UiImage SwitchRow(Engine engine, SceneObject body, string name, string label, string icon, Vector2 at, Action click,
        string sliderName, int percent, Action<float> volume)
    {
        RowLabel(body, name, label, at, 120f);
        var b = UiBuild.Button(body, name, "", UiStyle.Info, click);
        b.Element.Place(UiAnchor.TopLeft, at + new Vector2(146f, 0f), new Vector2(RowHeight, RowHeight));
        // Half the side of the 44 by 44 square, 22, rounds it into a circle.
        b.Target!.CornerRadius = RowHeight * 0.5f;
        var face = UiBuild.Image(b.Owner, "Icon", engine.Art.Get(icon));
        face.Element.Stretch(8f);
        // Neither picture takes hits, so a press on the icon or the state ring reaches the button
        // beneath.
        face.Element.HitTest = false;
        var state = UiBuild.Image(b.Owner, "State", engine.Art.Get("switch_yes"));
        state.Element.Stretch(3f);
        state.Element.HitTest = false;
        // The stored percentage becomes a fraction of full volume; the cast keeps the division
        // from dropping to whole numbers. The handler is attached after the starting value is
        // given, so building the row does not report a volume change.
        var slider = UiBuild.Slider(body, sliderName, UiStyle.Energy, percent / (float)SoundSettings.FullVolume);
        slider.Element.Place(UiAnchor.TopLeft, at + new Vector2(206f, 6f), new Vector2(164f, 32f));
        slider.ValueChanged += volume;
        return state;
    }

    /// <summary>
    /// The runner is a skeleton drawn as a UI element and uses the fallback rig, so this screen
    /// does not depend on any particular unit's rig. It is returned hidden for the controller to
    /// show.
    /// </summary>
    private static SceneObject LoadingScreen(SceneObject overlay)
    {
        var panel = UiBuild.Panel(overlay, "LoadingPanel", UiStyle.Outline.WithAlpha(0.94f), 0f);
        panel.Element.Stretch();
        var runner = UiBuild.Element(panel.Owner, "Runner");
        runner.Place(UiAnchor.Centre, new Vector2(0f, -60f), new Vector2(160f, 160f));
        var animator = runner.Owner.AddComponent<SkeletonAnimator>();
        animator.RigPath = UnitRigs.Fallback;
        animator.InitialAnimation = "walk";
        runner.Owner.AddComponent<UiSkeleton>().UnitHeight = 1.8f;
        var text = UiBuild.Text(panel.Owner, "Loading", "Loading…", UiStyle.TitleSize).OnDark();
        text.Element.Place(UiAnchor.Centre, new Vector2(0f, 70f), new Vector2(600f, 70f));
        var tip = UiBuild.Text(panel.Owner, "Tip", "Tip: archers shoot over your front line — keep a sword in front of them.", UiStyle.BodySize).OnDark();
        tip.Element.Place(UiAnchor.Centre, new Vector2(0f, 140f), new Vector2(900f, 36f));
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>The floating message: shown at a point, it fades out and switches itself off.</summary>
    private static SceneObject Message(Engine engine, SceneObject canvas, MenuController mc)
    {
        var pill = UiBuild.Panel(canvas, "WarningCanvas", UiStyle.Outline.WithAlpha(0.9f), 30f, UiStyle.Frame, 3f);
        // Anchored at the canvas's top left with its pivot in the middle, so a position set later
        // is the point the message is centred on. No position is set here; whoever shows the
        // message supplies it.
        pill.Element.AnchorMin = pill.Element.AnchorMax = UiAnchor.TopLeft;
        pill.Element.Pivot = UiAnchor.Centre;
        pill.Element.Size = new Vector2(620f, 60f);
        // Presses pass through the message to whatever lies under it while it fades.
        pill.Element.HitTest = false;
        var text = UiBuild.Text(pill.Owner, "Text", "", UiStyle.BodySize).OnDark();
        text.Element.Stretch(10f);
        mc.warningText = text;
        // The clip first: the self-disable reads the clip's length when they are enabled together.
        var clip = pill.Owner.AddComponent<ClipAnimator>();
        clip.Clips = LoadClips(engine, "Templates/Clips/menu_message");
        pill.Owner.AddComponent<DestroyUnit>().anim = clip;
        pill.Owner.AddComponent<UiClipLook>();
        // Switched off only once the clip, the self-disable and the text are in place, so the
        // first showing finds them complete.
        pill.Owner.SetActive(false);
        return pill.Owner;
    }

    /// <summary>
    /// Parses clip text without a reader for sprites; TemplateClips.Parse is the one that supplies
    /// drawings from the store.
    /// </summary>
    internal static ClipSet LoadClips(Engine engine, string path) =>
        engine.Resources.Load(path, "clip", static (p, text, _) => ClipSet.Parse(p, text));
}
