using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Soak;

/// <summary>
/// A long battle played by a script: the menu, then the last mission of the table with an army of six kinds in
/// the profile. Each game second the script sends the next of the 16 kinds while fewer than <see cref="ArmyCap"/>
/// of its units stand on the field (the first six by clicking their deploy buttons, the others through the entry
/// point those buttons call) and keeps the bow firing; every ten seconds it starts the three striking skills, and
/// every twenty double speed or the gates in turn. Energy and mana are kept full and neither tower can fall, so
/// the waves never stop; these set-ups belong to this run only.
/// Errors in the log are counted, not thrown. Shared by the soak benchmark and its short test.
/// </summary>
internal sealed class SoakRun : ILogSink
{
    private static readonly int[] StrikingSkills = [GameController.ArrowRainFunction, GameController.ThunderFunction, GameController.RocketFunction];

    /// <summary>Damage of each striking skill's blow: enough to thin the late waves.</summary>
    public const float SkillDamage = 100f;

    private readonly float timeScale;
    private int second, nextKind;

    private SoakRun(HeadlessRunner run, float timeScale)
    {
        Run = run;
        this.timeScale = timeScale;
    }

    public HeadlessRunner Run { get; }
    public Engine Engine => Run.Engine;
    public int Errors { get; private set; }
    public int Battles { get; private set; }

    /// <summary>Player units sent so far.</summary>
    public int Deployed => nextKind;

    /// <summary>Seconds of game time between a pause and the next; 0 for none.</summary>
    public float PauseEvery { get; init; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors++;
    }

    public static SoakRun Start(ulong seed, float timeScale = 1f, float pauseEvery = 0f)
    {
        // A run after another in the same process starts with no battle of the old engine.
        GameController.gameController = null;
        ObjectPoolerManager.Instance = null;
        var engine = new Engine(seed) { Settings = new SettingsStore(new MemorySettingsBackend()) };
        GameScenes.Register(engine);
        var soak = new SoakRun(new HeadlessRunner(engine), timeScale) { PauseEvery = pauseEvery };
        // Faults are logged and play goes on, as in the window; the run counts them.
        engine.RethrowExceptions = false;
        Log.AddSink(soak);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        soak.Run.RunFrames(1);
        var army = DataController.charselected.typeChar;
        for (int i = 0; i < army.Count; i++) army[i] = i;
        DataParam.currentmission = DataController.missioninfos.Count - 1;
        DataParam.currentdifficult = 1;
        engine.Scenes.Load(GameScenes.Play);
        soak.EnterBattle();
        return soak;
    }

    public void Stop() => Log.RemoveSink(this);

    private GameController Gc => GameController.gameController ?? throw new InvalidOperationException("no battle running");

    /// <summary>From a "Play" load in flight: past the fade-in, the rival tower made unbreakable and the bow on.</summary>
    private void EnterBattle()
    {
        if (!Run.RunUntil(() => GameController.gameController is { gs: GameState.play }, 1200)) throw new InvalidOperationException("the battle did not start");
        Battles++;
        foreach (string name in (string[])["Tower", "Rival"])
        {
            var tower = Engine.Find(name)!.GetComponent<TowerBase>()!;
            tower.totalHealth = tower.realHealth = 1e9f;
            if (tower is RivalController rival) rival.maxHealth = 1e9f;
        }
        Gc.manaReal = Gc.manaMax;
        Click("Bow");
        Engine.Clock.TimeScale = timeScale;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time.</summary>
    public void Play(int seconds)
    {
        int framesPerSecond = (int)MathF.Round(1f / (Clock.FixedDelta * timeScale));
        for (int s = 0; s < seconds; s++, second++)
        {
            var gc = Gc;
            gc.energyReal = gc.energyMax;
            gc.manaReal = gc.manaMax;
            // A player holds back while a big army stands on the field, so the battle keeps a steady size.
            if (ArmyOnField() < ArmyCap) Deploy(nextKind++ % PlayScene.ArmyKinds);
            // Every ten seconds the three striking skills, and the next of the other two in turn: the gates (20 s)
            // stand for 20 s of every 20, so enemies are not held before them for good.
            if (second % 10 == 0)
            {
                foreach (int skill in StrikingSkills) gc.ButtonSkill(ButtonController.SkillKind, skill, 0f, SkillDamage);
                if (second % 20 == 0) gc.ButtonSkill(ButtonController.SkillKind, second % 40 == 0 ? GameController.DoubleSpeedFunction : GameController.MagicGateFunction, 0f, 0f);
            }
            if (gc.shootCheck == 0) Click("Bow");
            if (PauseEvery > 0f && second > 0 && second % (int)PauseEvery == 0)
            {
                Click("Pause");
                Run.RunFrames(30);
                Click("Resume");
                Engine.Clock.TimeScale = timeScale;
            }
            Run.RunFrames(framesPerSecond);
        }
    }

    /// <summary>Player units on the field above which the script sends no more.</summary>
    public const int ArmyCap = 16;

    /// <summary>Kinds 0 … 5 from the army bar's buttons, the later ones through the entry point those buttons call.</summary>
    private void Deploy(int kind)
    {
        if (kind < 6) Click("Army" + (kind + 1).ToString(CultureInfo.InvariantCulture));
        else Gc.ButtonSkill(ButtonController.DeployKind, kind + 1, 0f, 0f);
    }

    public int ArmyOnField()
    {
        var pools = ObjectPoolerManager.Instance!;
        int n = 0;
        for (int i = 0; i < PlayScene.ArmyKinds; i++)
            foreach (var o in pools.Pool(ObjectPoolerManager.FirstTurtlePool + i).PooledObjects)
                if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Wins the battle and replays it from the win panel's button.</summary>
    public void Restart()
    {
        Gc.win = 1;
        if (!Run.RunUntil(() => Gc.winPanel is { ActiveInHierarchy: true }, 1200)) throw new InvalidOperationException("no win panel");
        Run.RunFrames(60);
        // The advert the win may bring up is closed first, as a player would, once it can be.
        for (int tries = 0; tries < 20 && Engine.Ui.Find("AdClose") is { Owner.ActiveInHierarchy: true }; tries++)
        {
            Click("AdClose");
            Run.RunFrames(30);
        }
        var won = Gc;
        if (!Click("WinRestart")) throw new InvalidOperationException("no replay button on the win panel");
        if (!Run.RunUntil(() => GameController.gameController != won, 1200))
            throw new InvalidOperationException("the replay did not load the battle");
        EnterBattle();
    }

    /// <summary>A player's click on the named button (two frames); false when it is not on screen.</summary>
    private bool Click(string name)
    {
        var element = Engine.Ui.Find(name);
        if (element == null || !element.Owner.ActiveInHierarchy) return false;
        var at = Engine.Ui.CanvasToScreen(element.Rect.Centre);
        Engine.Input.SetPointer(at, true);
        Run.Step();
        Engine.Input.SetPointer(at, false);
        Run.Step();
        return true;
    }

    /// <summary>Objects in every pool, by pool.</summary>
    public int[] PoolSizes()
    {
        var pools = ObjectPoolerManager.Instance!;
        var sizes = new int[ObjectPoolerManager.PoolNames.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = pools.Pool(i).PooledObjects.Count;
        return sizes;
    }

    /// <summary>Managed heap after a full collection, in bytes.</summary>
    public static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Memory the collector holds from the system after the last collection, in bytes.</summary>
    public static long CommittedBytes() => GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>Resident set size of the process in kB (0 where the system does not tell).</summary>
    public static long RssKilobytes() => StatusKilobytes("VmRSS");

    /// <summary>A figure of /proc/self/status in kB (VmRSS now, VmHWM the peak); 0 where the system does not tell.</summary>
    public static long StatusKilobytes(string field)
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return 0;
        foreach (var line in File.ReadLines(path))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }
}
