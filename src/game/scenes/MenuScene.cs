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
    public const string StartButton = "Start";
    public const string SettingsButton = "Settings";
    public const string FreeCoinsButton = "FreeCoins";

    /// <summary>Opens store pages; the desktop's system opener unless a test puts its own.</summary>
    public static IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    private static readonly string[] SkillArt = ["menu_skill_arrows", "menu_skill_thunder", "menu_skill_rocket", "menu_skill_speed", "menu_skill_gate", "menu_skill_energy"];

    public static void Build(Engine engine)
    {
        Accessibility.Apply(engine);
        var data = engine.Add(new SceneObject("DataController")).AddComponent<DataController>();
        GameScenes.EnsureServices(engine);

        var sound = engine.Add(new SceneObject("SoundManager"));
        var sm = sound.AddComponent<SoundManager>();
        sm.au = sound.AddComponent<AudioPlayer>();
        sm.soundbuttonclick = engine.Audio.Clip(SoundClips.MenuClick);
        var music = sound.AddComponent<AudioPlayer>();
        music.Clip = engine.Audio.Clip("music_menu");
        music.Loop = true;
        music.Volume = PlayScene.MusicVolume;

        var cam = engine.Add(new SceneObject("Main Camera"));
        cam.Transform.LocalPosition = new Vector3(0f, PlayScene.CameraY, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.ViewHeight = PlayScene.ViewHeight;
        camera.Background = Color32.Parse("#8FD3FF");
        engine.MainCamera = camera;
        var sky = Backdrop.Build(engine, new Vector2(0f, PlayScene.CameraY));
        sky.AddComponent<CloudDrift>().Follow(sky);
        TitleStandOff(engine);

        var mcObject = new SceneObject("MenuController");
        var mc = mcObject.AddComponent<MenuController>();
        mc.au = music;
        data.ProfileReady += mc.OnProfileReady;
        var art = engine.Art;
        mc.offsp = art.Get("switch_no");
        mc.onsp = art.Get("switch_yes");
        mc.resourcessp.Add(art.Get("coin"));
        mc.resourcessp.Add(art.Get("diamond"));
        for (int star = 0; star <= 3; star++) mc.bouderstarmissions.Add(art.Get("menu_stars" + star));
        foreach (var name in SkillArt) mc.allskillsp.Add(art.Get(name));
        mc.allcharsp.AddRange(UnitRigs.Paths(engine.Resources, UnitRigs.Kinds.Length));
        var links = new StoreLinks(engine.Settings, Launcher, Assembly.GetEntryAssembly()?.GetName().Name ?? "ShellSiege");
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
        var tool = ToolPanel.Build(engine, UiBuild.Canvas(engine, "Tool", 10));
        mc.settingPanel = Settings(engine, canvas, mc, tool);
        mc.keysPanel = KeysPanel.Build(canvas);
        mc.enemyGuide = EnemyGuide.Build(engine, canvas);

        var overlay = UiBuild.Canvas(engine, "Overlay", 20);
        mc.LoadingPanel = LoadingScreen(overlay);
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

    private static void TitleStandOff(Engine engine)
    {
        for (int i = 0; i < TitleArmies.Length; i++)
        {
            var (rig, x) = TitleArmies[i];
            var unit = engine.Add(new SceneObject("TitleUnit"));
            // Lanes a tenth apart, the nearer drawn in front, as on the battlefield.
            unit.Transform.LocalPosition = new Vector3(x, -1f - 0.1f * (i % 3), 0.01f * x);
            unit.Transform.LocalScale = new Vector2(1.1f);
            var animator = unit.AddComponent<SkeletonAnimator>();
            animator.RigPath = engine.Resources.Exists(rig) ? rig : UnitRigs.Fallback;
            animator.InitialAnimation = UnitRigs.Idle;
            unit.AddComponent<SkeletonRenderer>().SortingOrder = i % 3;
        }
    }

    private static SceneObject Title(SceneObject canvas, MenuController mc)
    {
        var panel = UiBuild.Element(canvas, "StartPanel").Stretch();
        var heading = UiBuild.Element(panel.Owner, "Heading");
        heading.Place(UiAnchor.Top, new Vector2(0f, 110f), new Vector2(800f, 136f));
        heading.FollowsUiScale = true;
        var title = UiBuild.Text(heading.Owner, "Title", "Shell Siege", 72f).OnDark();
        title.OutlineWidth = 3f;
        title.Element.Place(UiAnchor.Top, Vector2.Zero, new Vector2(800f, 96f));
        var tagline = UiBuild.Text(heading.Owner, "Tagline", "Hold the lane. Topple the carrot tower.", UiStyle.HeaderSize - 2f).OnDark();
        tagline.Element.Place(UiAnchor.Top, new Vector2(0f, 96f), new Vector2(800f, 40f));
        var start = UiBuild.Button(panel.Owner, StartButton, "Start", UiStyle.Go, mc.BtnStart, UiStyle.HeaderSize + 4f);
        start.Element.Place(UiAnchor.Centre, new Vector2(0f, 70f), new Vector2(300f, 84f));
        start.Element.FollowsUiScale = true;
        return panel.Owner;
    }

    private static SceneObject Settings(Engine engine, SceneObject canvas, MenuController mc, ToolController tool)
    {
        var shade = Briefing.Dimmer(canvas, "SettingsPanel");
        var frame = UiBuild.ParchmentPanel(shade, "Settings", "Settings", new Vector2(560f, mc.storeLinks != null ? 668f : 598f), () => mc.BtnSetting(1), "SettingsClose");
        var body = frame.Owner.Find("Body")!;
        mc.btnsound = SwitchRow(engine, body, "Sound", "Sound effects", "icon_sound", 24f, () => mc.BtnSound(0));
        mc.btnmusic = SwitchRow(engine, body, "Music", "Music", "icon_music", 100f, () => mc.BtnSound(1));
        var open = UiBuild.Button(body, "Tool", "Balancing tool", UiStyle.Info, tool.OpenTool);
        open.Element.Place(UiAnchor.Top, new Vector2(-126f, 186f), new Vector2(236f, 56f));
        var keys = UiBuild.Button(body, KeysPanel.OpenName, "Keys", UiStyle.Info, () => mc.keysPanel?.Open());
        keys.Element.Place(UiAnchor.Top, new Vector2(126f, 186f), new Vector2(236f, 56f));
        var guide = UiBuild.Button(body, EnemyGuide.OpenName, "Enemy guide", UiStyle.Info, () => mc.enemyGuide?.Open());
        guide.Element.Place(UiAnchor.Top, new Vector2(-126f, 262f), new Vector2(236f, 56f));
        var battle = BattleOptionsPanel.Build(engine, shade);
        var battleOpen = UiBuild.Button(body, BattleOptionsPanel.OpenName, "Battle", UiStyle.Info, () => battle.SetActive(true));
        battleOpen.Element.Place(UiAnchor.Top, new Vector2(126f, 262f), new Vector2(236f, 56f));
        StateRow(body, ReducedFlashingButton, "Reduced flashing", 338f, Accessibility.Label(Accessibility.ReducedFlashing(engine.Settings)), () =>
        {
            bool on = !Accessibility.ReducedFlashing(engine.Settings);
            Accessibility.SetReducedFlashing(engine, on);
            return Accessibility.Label(on);
        });
        StateRow(body, UiScaleButton, "UI scale", 414f, Accessibility.PercentLabel(Accessibility.UiScalePercent(engine.Settings)), () =>
        {
            int next = Accessibility.NextUiScale(Accessibility.UiScalePercent(engine.Settings));
            Accessibility.SetUiScale(engine, next);
            return Accessibility.PercentLabel(next);
        });
        if (mc.storeLinks != null)
        {
            var rate = UiBuild.Button(body, "Rate", "Rate the game", UiStyle.Info, mc.Rate);
            rate.Element.Place(UiAnchor.Top, new Vector2(-126f, 490f), new Vector2(236f, 56f));
            var more = UiBuild.Button(body, "More", "More games", UiStyle.Info, mc.More);
            more.Element.Place(UiAnchor.Top, new Vector2(126f, 490f), new Vector2(236f, 56f));
        }
        shade.SetActive(false);
        return shade;
    }

    public const string ReducedFlashingButton = "ReducedFlashing";
    public const string UiScaleButton = "UiScale";

    /// <summary>
    /// A label and a button that shows the setting's state in words (so it never depends on colour); a press
    /// changes the setting and returns the new state.
    /// </summary>
    internal static void StateRow(SceneObject body, string name, string label, float y, string state, Func<string> press)
    {
        var text = UiBuild.Text(body, name + "Label", label, UiStyle.BodySize + 4f);
        text.Element.Place(UiAnchor.TopLeft, new Vector2(60f, y + 8f), new Vector2(300f, 48f));
        text.Horizontal = UiAlign.Start;
        var b = UiBuild.Button(body, name, "", UiStyle.Info);
        b.Element.Place(UiAnchor.TopRight, new Vector2(-50f, y + 4f), new Vector2(104f, 56f));
        var shown = UiBuild.Text(b.Owner, "State", state, UiStyle.BodySize + 2f).OnDark();
        b.Clicked += () =>
        {
            shown.Text = press();
            SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        };
    }

    /// <summary>A label and a round switch; returns the switch's on/off picture.</summary>
    private static UiImage SwitchRow(Engine engine, SceneObject body, string name, string label, string icon, float y, Action click)
    {
        var text = UiBuild.Text(body, name + "Label", label, UiStyle.BodySize + 4f);
        text.Element.Place(UiAnchor.TopLeft, new Vector2(60f, y + 8f), new Vector2(280f, 48f));
        text.Horizontal = UiAlign.Start;
        var b = UiBuild.Button(body, name, "", UiStyle.Info, click);
        b.Element.Place(UiAnchor.TopRight, new Vector2(-70f, y), new Vector2(64f, 64f));
        b.Target!.CornerRadius = 32f;
        var face = UiBuild.Image(b.Owner, "Icon", engine.Art.Get(icon));
        face.Element.Stretch(12f);
        face.Element.HitTest = false;
        var state = UiBuild.Image(b.Owner, "State", engine.Art.Get("switch_yes"));
        state.Element.Stretch(4f);
        state.Element.HitTest = false;
        return state;
    }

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
        pill.Element.AnchorMin = pill.Element.AnchorMax = UiAnchor.TopLeft;
        pill.Element.Pivot = UiAnchor.Centre;
        pill.Element.Size = new Vector2(620f, 60f);
        pill.Element.HitTest = false;
        var text = UiBuild.Text(pill.Owner, "Text", "", UiStyle.BodySize).OnDark();
        text.Element.Stretch(10f);
        mc.warningText = text;
        // The clip first: the self-disable reads the clip's length when they are enabled together.
        var clip = pill.Owner.AddComponent<ClipAnimator>();
        clip.Clips = LoadClips(engine, "Templates/Clips/menu_message");
        pill.Owner.AddComponent<DestroyUnit>().anim = clip;
        pill.Owner.AddComponent<UiClipLook>();
        pill.Owner.SetActive(false);
        return pill.Owner;
    }

    internal static ClipSet LoadClips(Engine engine, string path) =>
        engine.Resources.Load(path, "clip", static (p, text, _) => ClipSet.Parse(p, text));
}
