using System.Collections;
using System.Globalization;
using System.Numerics;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Journal;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle;

/// <summary>The battle's state: battle objects act only while it is <see cref="play"/>.</summary>
public enum GameState
{
    begin = 0,
    play = 1,
    pause = 2,
    gameover = 3,
}

/// <summary>
/// Runs one battle: its state, the fade-in, the end check, the win and loss sequences with their rewards, the
/// doubled reward, pause and resume, the three ways out and the sound switches. It also holds the state of the
/// economy, deployment, waves, skills and the bow; their operations fill the hooks at the end of this file.
/// Every battle object reaches it through <see cref="gameController"/>, published in <c>Awake</c> so that it is
/// there before the first frame of any of them.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>Frames of the fade-in; one step at the end of each frame.</summary>
    public const int FadeSteps = 100;

    /// <summary>Fade step that hands out the skills and starts energy and mana.</summary>
    public const int EconomyStep = 50;

    /// <summary>Fade step that starts the enemy waves.</summary>
    public const int WavesStep = 98;

    /// <summary>Steps of the fade-out when leaving (black after 40).</summary>
    public const int FadeOutSteps = 100;

    /// <summary>Seconds between the fall of a tower and the end panel.</summary>
    public const float EndDelay = 3f;
    public const float RestartDelay = 1.5f;
    public const float LeaveDelay = 1.25f;

    /// <summary>Missions are 0 … 59; winning the last one unlocks nothing.</summary>
    public const int LastMission = 59;

    public const int AwardSlots = 5;

    public GameState gs;
    public static GameController? gameController;

    /// <summary>True while a live battle is in <c>play</c>: battle objects act only then.</summary>
    public static bool InPlay => gameController is { IsDestroyed: false, gs: GameState.play };
    public SceneObject? btnVideo;
    public SceneObject? btnSound;
    public SceneObject? btnMusic;
    public VectorDrawing? yes;
    public VectorDrawing? no;
    public AudioPlayer? auS;
    public SceneObject? startPanel;
    public UiImage? img;
    public float st = 1f;
    public SceneObject? pausePanel;
    public SceneObject? winPanel;
    public SceneObject? losePanel;

    /// <summary>One unit descriptor per player unit type, indexed by type.</summary>
    public readonly List<TurtleController> listTurtle = [];

    /// <summary>Skill button pictures, indexed by skill function − 1.</summary>
    public readonly List<VectorDrawing> listSkillSprite = [];

    public readonly List<SceneObject> listArmy = [];
    public readonly List<SceneObject> listSkill = [];
    public SceneObject? cbArmy;
    public SceneObject? cbSkill;
    public UiButton? btArmy;
    public UiButton? btSkill;
    public VectorDrawing? armyYes;
    public VectorDrawing? armyNo;
    public VectorDrawing? skillYes;
    public VectorDrawing? skillNo;
    public UiImage? towerHp;
    public UiImage? rivalHp;
    public SceneObject? leftGate;
    public SceneObject? rightGate;
    public Transform? armySpawnPlace;
    public Transform? enemySpawnPlace;

    /// <summary>Coins earned in this battle (dying enemies add to it).</summary>
    public int gold;

    /// <summary>Size of the random gift drawn at a win.</summary>
    public int gift;

    public UiText? coinText;
    public readonly SceneObject?[] award = new SceneObject?[AwardSlots];
    public readonly UiText?[] awardText = new UiText?[AwardSlots];
    public int energyLevel;
    public int energyGiftLevel;
    public float energyGift;
    public float energyReal;
    public float energyMax;
    public float energyUpgrade;
    public UiText? energyText;
    public UiText? energyLevelText;
    public UiImage? energyFill;
    public UiImage? btUpgrade;
    public UiText? upgradeText;
    public int upgradeCheck;
    public float manaReal;
    public float manaMax;
    public UiImage? manaImg;
    public UiImage? fontgun;

    /// <summary>Bow pictures: 0 idle button face, 1 idle mana bar, 2 firing face, 3 firing mana bar.</summary>
    public readonly List<VectorDrawing> gunimg = [];

    /// <summary>Layers of enemy units.</summary>
    public int maskRabbit;

    public RoutineHandle gunshoot;
    public RoutineHandle energy;
    public RoutineHandle mana;
    public RoutineHandle autospawn;
    public RoutineHandle enemyspawn;
    public RoutineHandle skill1;
    public RoutineHandle skill2;
    public WaitSeconds? _shootTime;
    public readonly List<Transform> tr1 = [];
    public readonly List<Transform> tr2 = [];
    public int shootCheck;
    public int i1;
    public int i2;
    public SceneObject? ef1;
    public SceneObject? ef2;
    public SceneObject? ef3;
    public SceneObject? army;
    public SceneObject? enemy;
    public int win;
    public int lose;
    public int turn;
    public int x3energy;
    public float line = 2f;

    /// <summary>1 when this win raised the mission's star.</summary>
    public int newStar;

    /// <summary>The win panel's three stars of the mission, lit as far as it has earned them, and the line under them.</summary>
    public readonly UiImage?[] winStars = new UiImage?[3];
    public UiText? starText;

    /// <summary>Where the bar in view sits, and where the other one waits below the screen.</summary>
    public Vector2 barShown;
    public Vector2 barHidden;

    protected override void Awake()
    {
        gameController = this;
        endless = DataParam.endlessmode == 1;
        SeedBattle();
        gs = GameState.begin;
        StartRoutine(ChangeState());
        img = startPanel?.GetComponent<UiImage>();
        win = 0;
        lose = 0;
        StartRoutine(HideStart());
    }

    protected override void Start()
    {
        gold = 0;
        turn = 0;
        StartRoutine(LoadSound());
        SetUpArmy();
        SetUpEconomy();
        ShowCoin();
    }

    protected override void Update()
    {
        UpgradeFill();
        if (gs != GameState.play) return;
        battleTime += Engine.Clock.DeltaTime;
        if (win == 1)
        {
            gs = GameState.gameover;
            StartRoutine(SetWin());
        }
        if (lose == 1)
        {
            gs = GameState.gameover;
            StartRoutine(SetLose());
        }
    }

    /// <summary>
    /// The battle's scene ends: whatever slowed or sped its time last (a tower falling during the fade-out), the
    /// scene that follows starts at normal speed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (gameController == this) gameController = null;
        Engine.Clock.TimeScale = NormalSpeed;
    }

    private IEnumerator ChangeState()
    {
        yield return YielderSc.Wait02;
        gs = GameState.play;
    }

    /// <summary>The fade-in. It runs its steps whatever the state; the routines it starts test the state themselves.</summary>
    private IEnumerator HideStart()
    {
        for (int k = 0; k < FadeSteps; k++)
        {
            yield return YielderSc.EndFrame;
            st -= 0.01f;
            PaintOverlay();
            if (k == EconomyStep)
            {
                HandOutSkills();
                StartEconomy();
            }
            if (k == WavesStep) StartWaves();
            if (k == FadeSteps - 1) startPanel?.SetActive(false);
        }
    }

    private IEnumerator AppearFinish()
    {
        startPanel?.SetActive(true);
        for (int k = 0; k < FadeOutSteps; k++)
        {
            yield return YielderSc.EndFrame;
            st += 0.025f;
            PaintOverlay();
        }
    }

    private void PaintOverlay()
    {
        if (img != null) img.Color = Color32.Black.WithAlpha(Math.Clamp(st, 0f, 1f));
    }

    /// <summary>Each bought skill goes to the first skill button without one and is used up by this battle.</summary>
    private void HandOutSkills()
    {
        var skills = DataController.skills;
        foreach (var button in listSkill)
        {
            if (button.GetComponent<ButtonController>() is not { } bt) continue;
            foreach (var skill in skills)
            {
                if (skill.unlock != 1 || bt.sttFunction != 0) continue;
                bt.sttFunction = skill.type + 1;
                skill.unlock = 0;
            }
            if (bt.sttFunction != 0) button.SetActive(true);
        }
    }

    private IEnumerator LoadSound()
    {
        yield return YielderSc.Wait02;
        ShowSwitch(btnSound, DataParam.sound);
        SetMusic();
        auS?.Play();
        ShowSwitch(btnMusic, DataParam.music);
        SoundController.Live?.SetOnOff();
    }

    private void ShowSwitch(SceneObject? button, int value)
    {
        if (button?.GetComponent<UiImage>() is not { } image) return;
        if (value == 0) image.Sprite = yes;
        else if (value == 1) image.Sprite = no;
    }

    /// <summary>Music muted when the switch is 1, playing when 0; any other value leaves it alone.</summary>
    public void SetMusic()
    {
        if (auS == null) return;
        if (DataParam.music == 1) auS.Mute = true;
        else if (DataParam.music == 0) auS.Mute = false;
    }

    private IEnumerator SetWin()
    {
        yield return YielderSc.Get(EndDelay);
        SetInfoMenu();
        ShowStars();
        ShowSeed();
        ShowStats();
        SaveMetEnemies();
        auS?.Stop();
        SoundController.PlaySound(SoundController.soundGame.victory);
        PayReward();
        BattleJournal.Live?.Finish();
        winPanel?.SetActive(true);
        AdsControll.THIS?.ShowAdsInterstitial();
    }

    private IEnumerator SetLose()
    {
        yield return YielderSc.Get(EndDelay);
        ShowSeed();
        ShowStats();
        SaveMetEnemies();
        BattleJournal.Live?.Finish();
        if (endless)
        {
            EndRun();
        }
        else
        {
            ShowRetries();
            losePanel?.SetActive(true);
        }
        auS?.Stop();
        SoundController.PlaySound(SoundController.soundGame.lose);
        AdsControll.THIS?.ShowAdsInterstitial();
    }

    /// <summary>
    /// Records the win: the next mission unlocks, and the star of this mission rises by one up to the difficulty.
    /// A raised star counts in <c>totalstar</c>; the first star of a mission counts it in <c>totalmission</c>.
    /// </summary>
    public void SetInfoMenu()
    {
        newStar = 0;
        var missions = DataController.missioninfos;
        int m = DataParam.currentmission;
        if (m < 0 || m >= missions.Count)
        {
            Log.Warning($"mission {m} is not in the mission table; the win is not recorded");
            return;
        }
        if (m < LastMission && m + 1 < missions.Count) missions[m + 1].unlock = 1;
        var mission = missions[m];
        Progress.Count(ProgressEvent.BattleWon);
        if (mission.boss == 1) Progress.Count(ProgressEvent.BossWon);
        if (mission.star < DataParam.currentdifficult)
        {
            if (mission.star == 0)
            {
                DataParam.totalmission++;
                Progress.Count(ProgressEvent.MissionCleared);
            }
            mission.star++;
            newStar = 1;
            DataParam.totalstar++;
            Progress.Count(ProgressEvent.StarEarned);
        }
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"{mission.star}:{DataParam.currentdifficult}"));
    }

    private static readonly Color32 StarUnlit = new(110, 100, 96);

    /// <summary>The mission's stars after this win, and whether it earned one or what the next one needs.</summary>
    private void ShowStars()
    {
        var missions = DataController.missioninfos;
        int m = DataParam.currentmission;
        int star = m >= 0 && m < missions.Count ? Math.Clamp(missions[m].star, 0, winStars.Length) : 0;
        for (int i = 0; i < winStars.Length; i++)
            if (winStars[i] is { } image) image.Color = i < star ? Color32.White : StarUnlit;
        if (starText == null) return;
        starText.Text = newStar == 1 ? string.Create(CultureInfo.InvariantCulture, $"New star! {star} of 3 won")
            : star >= winStars.Length ? "All three stars won"
            : "Win on " + Difficulty.Name(star + 1) + " for the next star";
    }

    /// <summary>Pays the win by <see cref="WinPay"/>: the battle's coins, the fixed bonus, and a gift if one comes.</summary>
    private void PayReward()
    {
        var pay = WinPay.Of(DataParam.currentdifficult);
        if (pay.PaysNothing) return;
        ShowAward(0, gold);
        DataParam.AddCoin(gold);
        if (pay.Coins > 0)
        {
            ShowAward(1, pay.Coins);
            DataParam.AddCoin(pay.Coins);
        }
        if (pay.Diamonds > 0)
        {
            ShowAward(2, pay.Diamonds);
            DataParam.AddDiamond(pay.Diamonds);
        }
        DrawGift(pay);
        ShowCoin();
        DataController.SaveSoon(Engine.Settings);
    }

    /// <summary>A gift comes with one win in <see cref="WinPay.GiftOneIn"/>; diamonds or coins at even odds.</summary>
    private void DrawGift(WinPay pay)
    {
        if (!pay.MayGift) return;
        var random = Engine.Random;
        if (random.Range(0, pay.GiftOneIn) != 0) return;
        if (random.Range(0, 2) == 1)
        {
            gift = random.Range(pay.DiamondGift.Min, pay.DiamondGift.Max + 1);
            ShowAward(4, gift);
            DataParam.AddDiamond(gift);
        }
        else
        {
            gift = random.Range(pay.CoinGift.Min, pay.CoinGift.Max + 1);
            ShowAward(3, WinPay.CoinsPerGift * gift);
            DataParam.AddCoin(WinPay.CoinsPerGift * gift);
        }
    }

    private void ShowAward(int slot, int amount)
    {
        SetAwardText(slot, amount);
        award[slot]?.SetActive(true);
    }

    private void SetAwardText(int slot, int amount)
    {
        if (awardText[slot] is { } text) text.Text = "+ " + amount.ToString(CultureInfo.InvariantCulture);
    }

    private bool AwardShown(int slot) => award[slot] is { ActiveSelf: true };

    private void ShowCoin()
    {
        if (coinText != null) coinText.Text = DataParam.coin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The double-reward button: a rewarded video pays the win reward a second time.</summary>
    public void ButtonX2Video()
    {
        Click();
        AdsControll.THIS?.ShowVideo(HandleAdRewarded, 0);
    }

    public void HandleAdRewarded() => Giftx2();

    /// <summary>Pays the win reward again and shows the doubled amounts; the button goes, so it pays once.</summary>
    public void Giftx2()
    {
        var pay = WinPay.Of(DataParam.currentdifficult);
        if (!pay.PaysNothing)
        {
            SetAwardText(0, 2 * gold);
            DataParam.AddCoin(gold);
            if (pay.Coins > 0)
            {
                SetAwardText(1, 2 * pay.Coins);
                DataParam.AddCoin(pay.Coins);
            }
            if (pay.Diamonds > 0)
            {
                SetAwardText(2, 2 * pay.Diamonds);
                DataParam.AddDiamond(pay.Diamonds);
            }
            if (AwardShown(3))
            {
                SetAwardText(3, 2 * WinPay.CoinsPerGift * gift);
                DataParam.AddCoin(WinPay.CoinsPerGift * gift);
            }
            if (AwardShown(4))
            {
                SetAwardText(4, 2 * gift);
                DataParam.AddDiamond(gift);
            }
        }
        btnVideo?.SetActive(false);
        ShowCoin();
        DataController.SaveSoon(Engine.Settings);
    }

    /// <summary>Pauses a running battle only: an ended battle must not be "resumed" into play and pay again.</summary>
    public void ButtonPause()
    {
        if (gs != GameState.play) return;
        Click();
        Engine.Clock.TimeScale = 0f;
        ShowRetries();
        pausePanel?.SetActive(true);
        gs = GameState.pause;
    }

    public void ButtonResume()
    {
        if (gs != GameState.pause) return;
        Click();
        Engine.Clock.TimeScale = speed;
        pausePanel?.SetActive(false);
        gs = GameState.play;
    }

    public void ButtonRestart() => Leave(RestartDelay, GameScenes.Play);

    public void ButtonMainMenu()
    {
        DataParam.outfromgameplay = 1;
        Leave(LeaveDelay, GameScenes.MainMenu);
    }

    public void ButtonNext()
    {
        DataParam.outfromgameplay = 1;
        DataParam.nextmission = 1;
        Leave(LeaveDelay, GameScenes.MainMenu);
    }

    /// <summary>
    /// Restart, MainMenu and Next: the battle ends and time goes back to normal speed, whatever the speed switch
    /// said, so the fade, the wait and the scene that follows (the menu, or a battle whose switch shows 1×) all
    /// run at their own length; then the scene loads.
    /// </summary>
    private void Leave(float wait, string scene)
    {
        Click();
        gs = GameState.gameover;
        speed = NormalSpeed;
        Engine.Clock.TimeScale = NormalSpeed;
        SaveMetEnemies();
        BattleJournal.Live?.Finish();
        StartRoutine(AppearFinish());
        StartRoutine(LoadAfter(wait, scene));
    }

    private IEnumerator LoadAfter(float wait, string scene)
    {
        yield return YielderSc.Get(wait);
        Engine.Scenes.Load(scene);
    }

    public void ButtonSound()
    {
        Flip(ref DataParam.sound, btnSound);
        SoundSettings.StoreSwitches(Engine.Settings);
        SoundController.Live?.SetOnOff();
        Click();
    }

    public void ButtonMusic()
    {
        Flip(ref DataParam.music, btnMusic);
        SoundSettings.StoreSwitches(Engine.Settings);
        SetMusic();
        Click();
    }

    /// <summary>A switch of 0 (on) or 1 (muted) turns over, its button showing the new state; other values stay.</summary>
    private void Flip(ref int value, SceneObject? button)
    {
        if (value is not (0 or 1)) return;
        value = 1 - value;
        ShowSwitch(button, value);
    }

    /// <summary>Army tab: the army bar comes into view, the skill bar goes below the screen.</summary>
    public void ButtonChange1()
    {
        if (gs != GameState.play) return;
        Click();
        ShowBar(cbArmy, cbSkill);
        SetTab(btArmy, armyYes);
        SetTab(btSkill, skillNo);
    }

    /// <summary>Skill tab.</summary>
    public void ButtonChange2()
    {
        if (gs != GameState.play) return;
        Click();
        ShowBar(cbSkill, cbArmy);
        SetTab(btArmy, armyNo);
        SetTab(btSkill, skillYes);
    }

    private void ShowBar(SceneObject? shown, SceneObject? hidden)
    {
        if (shown?.GetComponent<UiElement>() is { } s) s.Position = barShown;
        if (hidden?.GetComponent<UiElement>() is { } h) h.Position = barHidden;
    }

    private static void SetTab(UiButton? tab, VectorDrawing? picture)
    {
        if (tab?.Owner.GetComponent<UiImage>() is { } image) image.Sprite = picture;
    }

    private static void Click() => SoundController.PlaySound(SoundController.soundGame.buttonClick);

    // Hooks filled by the operations that come with the economy, deployment and waves. Until one is written,
    // its call compiles to nothing.

    /// <summary>First frame: each chosen army slot's button gets its unit descriptor and is shown.</summary>
    partial void SetUpArmy();

    /// <summary>First frame: energy, mana and the bow interval from the upgrade levels.</summary>
    partial void SetUpEconomy();

    /// <summary>Fade step 50: the Energy and Mana routines start.</summary>
    partial void StartEconomy();

    /// <summary>Fade step 98: the wave routine AutoSpawn starts.</summary>
    partial void StartWaves();
}
