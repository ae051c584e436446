using System.Collections;
using System.Globalization;
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Journal;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Menu;

/// <summary>
/// Runs "MainMenu": the title and the world map, the resource bar, the floating message, the settings with the
/// sound and music switches, the free-coins video, the store links, the return from a battle and the transition
/// into one. Every menu panel reaches the shared pieces through <see cref="mc"/>.
/// </summary>
/// <remarks>
/// Start-up order is fixed: the menu's own start step runs from the data controller's
/// <see cref="DataController.ProfileReady"/>, right after <see cref="Init"/>, so a briefing opened on return
/// already shows the bought skills of <see cref="skillselected"/>.
/// </remarks>
public sealed partial class MenuController : Behaviour
{
    public const int FreeCoinsReward = 300;
    public const int Missions = 60;

    /// <summary>The last mission that a next-mission choice can advance from (0-based).</summary>
    public const int LastAdvance = 58;

    /// <summary>Frames of the fade to black between the battle's loading and its start (opaque at the last).</summary>
    public const int BlackSteps = 20;

    public UiButton? videofreeBtn;
    public SceneObject? blackPanel;
    public readonly List<int> skillselected = [];

    /// <summary>Unit rigs by unit type id (army slots, the avatar), as resource paths.</summary>
    public readonly List<string> allcharsp = [];
    public readonly List<VectorDrawing> allskillsp = [];
    public readonly List<VectorDrawing> bouderstarmissions = [];
    public VectorDrawing? offsp;
    public VectorDrawing? onsp;
    public UiImage? btnsound;
    public UiImage? btnmusic;
    public UiText? warningText;
    public UiText? coinText;
    public UiText? diamondText;
    public UiText? starText;

    /// <summary>Reward pictures: 0 coin, 1 diamond.</summary>
    public readonly List<VectorDrawing> resourcessp = [];
    public SceneObject? warningDailygift;
    public SceneObject? warningCanvas;
    public SceneObject? settingPanel;
    public KeysPanel? keysPanel;
    public EnemyGuide? enemyGuide;
    public SceneLoad? async;
    public SceneObject? LoadingPanel;
    public UiScrollView? scrollWorldMap;
    public MissionInfoPanel? missioninfoPanel;
    public static MenuController? mc;
    public SceneObject? StartPanel;
    public SceneObject? WorldPanel;
    private UiImage? blackImg;
    private float st;
    public AudioPlayer? au;

    /// <summary>The avatar on the resource bar (<c>avatarDisplayImg</c>): the chosen unit's rig rather than a picture.</summary>
    public SkeletonAnimator? avatarDisplay;
    public readonly List<MissionNode> missionNodes = [];
    public StoreLinks? storeLinks;
    private RoutineHandle delayStart;

    /// <summary>True while the floating message is on screen (reward buttons ignore presses then).</summary>
    public bool WarningShown => warningCanvas is { ActiveSelf: true };

    protected override void Awake()
    {
        mc = this;
        blackImg = blackPanel?.GetComponent<UiImage>();
    }

    protected override void OnDestroy()
    {
        if (mc == this) mc = null;
    }

    protected override void Update()
    {
        checkloadvideostart();
        // A panel's close button the UI pressed for Esc is the whole of it.
        if (Engine.Input.IsKeyPressed(Key.Escape) && !Engine.Ui.BackTaken) CloseTopPanel();
    }

    /// <summary>Escape closes the panel on top: the keys panel (or its wait for a key) or the enemy guide first, then the settings.</summary>
    private void CloseTopPanel()
    {
        if (keysPanel is { Owner.ActiveSelf: true }) keysPanel.Escape();
        else if (enemyGuide is { Owner.ActiveSelf: true }) enemyGuide.Close();
        else if (settingPanel is { ActiveSelf: true }) BtnSetting(1);
    }

    /// <summary>The data controller's start step has loaded the profile: initialise, then run the menu's own start.</summary>
    public void OnProfileReady()
    {
        Init();
        au?.Play();
        StartStep();
    }

    private void StartStep()
    {
        DataParam.cantakedailygift = 0;
        if (DataParam.outfromgameplay != 1)
        {
            AdsControll.THIS?.ShowBanner();
            ScrollToMission(NewestOpenMission());
            return;
        }
        if (DataParam.nextmission == 1 && DataParam.currentmission <= LastAdvance)
        {
            DataParam.currentmission++;
            ScrollToMission(DataParam.currentmission);
            DataParam.nextmission = 0;
            missioninfoPanel?.DisplayCamPainMode();
        }
        else
        {
            // Back from a battle: the mission just played stays in view.
            ScrollToMission(DataParam.currentmission);
        }
        StartPanel?.SetActive(false);
        WorldPanel?.SetActive(true);
    }

    /// <summary>Brings a mission (0-based) into view: the map's position (m − 1) / 60.</summary>
    public void ScrollToMission(int mission)
    {
        if (scrollWorldMap != null) scrollWorldMap.HorizontalPosition = Math.Max(0, mission - 1) / (float)Missions;
    }

    /// <summary>The furthest mission the player may play.</summary>
    public static int NewestOpenMission()
    {
        var missions = DataController.missioninfos;
        for (int i = missions.Count - 1; i > 0; i--)
            if (missions[i].unlock == 1) return i;
        return 0;
    }

    public void Init()
    {
        DisplaySetting();
        if (starText != null) starText.Text = Number(DataParam.totalstar);
        shopPanel?.InitRows();
        archivmentPanel?.InitArchivment();
        dailyGiftPanel?.InitDailyGift();
        DisplayResources();
        CheckWarningArchivment();
        CheckSkillSelected();
        InitAvatar();
        foreach (var node in missionNodes) node.Display();
    }

    public void DisplayResources()
    {
        if (coinText != null) coinText.Text = Number(DataParam.coin);
        if (diamondText != null) diamondText.Text = Number(DataParam.diamond);
    }

    private static string Number(int value) => ShopScreen.Number(value);

    /// <summary>Shows the floating message centred at a canvas point (the panel or row that raised it); it hides itself.</summary>
    public void DisplayWarningText(float x, float y, float z, string content)
    {
        if (warningCanvas == null) return;
        if (warningText != null) warningText.Text = content;
        if (warningCanvas.GetComponent<UiElement>() is { } e)
        {
            // Raised by a row near the edge, the message still shows whole.
            float half = e.Size.X * 0.5f, width = UiSystem.ReferenceSize.X;
            e.Position = new Vector2(half < width * 0.5f ? Math.Clamp(x, half, width - half) : width * 0.5f, y);
        }
        // Shown again while up: the display starts over.
        warningCanvas.SetActive(false);
        warningCanvas.SetActive(true);
    }

    /// <summary>The floating message over the middle of an element.</summary>
    public void DisplayWarningText(UiElement? at, string content)
    {
        var c = at?.Rect.Centre ?? UiSystem.ReferenceSize * 0.5f;
        DisplayWarningText(c.X, c.Y, 0f, content);
    }

    public void DisplaySetting()
    {
        bool soundOff = DataParam.sound == 1, musicOff = DataParam.music == 1;
        if (btnsound != null) btnsound.Sprite = soundOff ? offsp : onsp;
        if (SoundManager.instance is { au: { } effects }) effects.Mute = soundOff;
        if (btnmusic != null) btnmusic.Sprite = musicOff ? offsp : onsp;
        if (au != null) au.Mute = musicOff;
    }

    public void CheckSkillSelected()
    {
        skillselected.Clear();
        var skills = DataController.skills;
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].unlock == 1) skillselected.Add(i);
    }

    /// <summary>The rig of a unit type: its own when shipped, else the swordman's.</summary>
    public string RigOf(int type) => type >= 0 && type < allcharsp.Count ? allcharsp[type] : UnitRigs.Fallback;

    private void DisplayAvatar()
    {
        if (avatarDisplay == null) return;
        UnitRigs.ShowIdle(avatarDisplay, RigReader.Load(Engine.Resources, RigOf(DataParam.currentavatar)));
        avatarDisplay.Owner.GetComponent<UiSkeleton>()?.FitTo(avatarDisplay.Skeleton);
    }

    private static void Click() => SoundManager.PlaySound(SoundManager.soundGame.buttonclick);

    public void BtnStart()
    {
        Click();
        StartPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        delayStart = StartRoutine(DelayStart());
        AdsControll.THIS?.HideBanner();
    }

    /// <summary>
    /// The loading screen stays only while the map is first drawn under it (its art is made then), and goes at the end
    /// of that frame: the next click reaches the map.
    /// </summary>
    private IEnumerator DelayStart()
    {
        WorldPanel?.SetActive(true);
        yield return YielderSc.EndFrame;
        LoadingPanel?.SetActive(false);
        if (DateTimeUtils.GetInstance().GetDurationMinute(DataParam.TIMEDAILY, Engine.Settings, Engine.Clock) <= 0f)
        {
            DataParam.cantakedailygift = 1;
            ResetDailyGift();
            warningDailygift?.SetActive(true);
            dailyGiftPanel?.Owner.SetActive(true);
        }
    }

    public void BtnSetting(int i)
    {
        Click();
        settingPanel?.SetActive(i == 0);
    }

    public void BtnSound(int i)
    {
        Click();
        if (i == 0) DataParam.sound = DataParam.sound == 1 ? 0 : 1;
        else DataParam.music = DataParam.music == 1 ? 0 : 1;
        SoundSettings.StoreSwitches(Engine.Settings);
        DisplaySetting();
    }

    /// <summary>A volume slider moved (0 … 1): stored in whole percent and heard at once.</summary>
    public void SetVolume(bool music, float value)
    {
        var store = Engine.Settings;
        SoundSettings.SetVolume(store, music ? SoundSettings.MusicVolumeKey : SoundSettings.SoundVolumeKey, (int)MathF.Round(value * SoundSettings.FullVolume));
        SoundSettings.Apply(store, music ? null : SoundManager.instance?.au, music ? au : null);
    }

    /// <summary>Leaves the game (the profile is saved on the way out).</summary>
    public UiButton? resumeStart;
    public UiButton? resumeButton;
    public UiButton? discardButton;
    public UiText? resumeNotice;
    private JournalData? unfinished;

    /// <summary>An unfinished battle's journal puts "Resume battle" beside Start, and a way to let it go.</summary>
    public void ShowResume()
    {
        unfinished = BattleResume.Pending(Engine);
        bool offered = unfinished != null;
        if (resumeButton != null)
        {
            resumeButton.Owner.SetActive(offered);
            if (unfinished != null && resumeButton.Owner.Find("Label")?.GetComponent<UiText>() is { } label) label.Text = BattleResume.Offer(unfinished);
        }
        discardButton?.Owner.SetActive(offered);
        if (resumeStart != null) resumeStart.Element.Position = new Vector2(offered ? -220f : 0f, 70f);
        if (resumeNotice != null) resumeNotice.Text = BattleResume.Notice ?? "";
    }

    public void BtnResumeBattle()
    {
        if (unfinished is not { } data) return;
        Click();
        unfinished = null;
        BattleResume.Notice = null;
        BattleResume.Resume(Engine, data);
    }

    public void BtnDiscardBattle()
    {
        Click();
        BattleResume.Discard();
        ShowResume();
    }

    public void BtnQuit()
    {
        Click();
        Engine.Window.Quit();
    }

    /// <summary>Starts the one-way transition into the battle of the chosen mission.</summary>
    public void Loading()
    {
        if (async != null) return;
        // The title's own timer must not lift the loading screen or raise the gift check under the fade.
        StopRoutine(delayStart);
        // The next-mission choice belonged to the last return; the new battle hands out its own.
        DataParam.nextmission = 0;
        LoadingPanel?.SetActive(true);
        async = Engine.Scenes.LoadAsync(GameScenes.Play);
        async.AllowSceneActivation = false;
        _ = PlayScene.Prepare(Engine);
        StartRoutine(DelayChangeScene());
        StartRoutine(MakePools(PoolStock.Start(Engine)));
    }

    /// <summary>Pools whose objects are made in one frame of the loading screen: all of them within its frames, each frame a millisecond or two at most.</summary>
    public const int PoolsPerFrame = 4;

    /// <summary>
    /// The battle's pooled objects, made a few pools a frame under the loading screen for the build to take; from the
    /// frame after the press, whose own work (the loading screen shown, the worker started) is enough for it.
    /// </summary>
    private static IEnumerator MakePools(PoolStock stock)
    {
        while (true)
        {
            yield return null;
            for (int k = 0; k < PoolsPerFrame; k++)
                if (!stock.MakeNext()) yield break;
        }
    }

    /// <summary>
    /// The loading screen stays as long as the battle takes to load in the background; then a short fade to black,
    /// and the battle replaces the menu.
    /// </summary>
    private IEnumerator DelayChangeScene()
    {
        while (!async!.IsPrepared) yield return YielderSc.EndFrame;
        blackPanel?.SetActive(true);
        for (int k = 0; k < BlackSteps; k++)
        {
            yield return YielderSc.EndFrame;
            st += 1f / BlackSteps;
            if (blackImg != null) blackImg.Color = Color32.Black.WithAlpha(Math.Clamp(st, 0f, 1f));
        }
        async.AllowSceneActivation = true;
    }

    /// <summary>The free-coins button takes presses exactly while a rewarded video is ready.</summary>
    public void checkloadvideostart()
    {
        if (videofreeBtn == null) return;
        videofreeBtn.Interactable = AdsControll.rewardBasedVideo is { IsLoaded: true };
    }

    public void ShowVideoAds()
    {
        if (AdsControll.THIS is not { } ads || !ads.CheckVideo()) return;
        Click();
        ads.ShowVideo(HandleAdRewarded);
    }

    public void HandleAdRewarded()
    {
        DataParam.AddCoin(FreeCoinsReward);
        DataController.SaveSoon(Engine.Settings);
        DisplayResources();
    }

    public void Rate()
    {
        Click();
        if (storeLinks is { } links) links.Open(links.RateAddress);
    }

    public void More()
    {
        Click();
        if (storeLinks is { } links) links.Open(links.MoreAddress);
    }

    internal static void Reset() => mc = null;
}
