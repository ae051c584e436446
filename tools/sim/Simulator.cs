using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Serialization;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Sim;

/// <summary>What the player brings into a battle: the army by slot (unit type ids), the six upgrade levels, the bought skills.</summary>
/// <param name="Army">Up to six unit type ids (0 Swordman … 15 Angel), in slot order.</param>
/// <param name="Upgrades">Levels of energy capacity, energy regeneration, tower, bow power, bow range and bow speed, each from 1.</param>
/// <param name="Skills">Skill types bought for the battle (0 arrow rain … 5 energy refill), one of each at most.</param>
/// <param name="Coins">The profile's coins (the energy refill is paid from them).</param>
/// <param name="Diamonds">The profile's diamonds at the start of the battle.</param>
public sealed record Loadout(int[] Army, int[] Upgrades, int[] Skills, int Coins = 0, int Diamonds = 0)
{
    public const int Lines = 6;

    /// <summary>The upgrade lines in <see cref="Upgrades"/> order.</summary>
    public static readonly string[] LineNames = ["energymax", "energyrecharge", "tower", "bowpower", "bowrange", "bowspeed"];

    /// <summary>The shop's index of line <paramref name="i"/> (the shop lists bow range before bow power).</summary>
    public static int ShopLine(int i) => Array.IndexOf(UpgradeLines.Keys, LineNames[i]);

    /// <summary>A first run: Swordman and Archer, every line at level 1, no skills.</summary>
    public static Loadout FirstRun { get; } = new([0, 1], [1, 1, 1, 1, 1, 1], []);
}

/// <summary>
/// One battle to simulate. <see cref="Mission"/> is 0-based; the frame limit is game time at 60 frames a second;
/// <see cref="Endless"/> plays the endless siege instead of the mission.
/// </summary>
public sealed record BattleSetup(int Mission, int Difficulty, Loadout Loadout, ulong Seed, bool Idle = false, int FrameLimit = Simulator.DefaultFrameLimit,
    Player Player = Player.Expert, bool Endless = false);

/// <summary>How a battle ended and what it paid. <see cref="Result"/> is "win", "loss" or "timeout"; <see cref="DamageBy"/> is dealt by units, bow and skills.</summary>
public sealed record Outcome(
    string Result, float BattleSeconds, float TowerLeft, float RivalLeft, int Coins, int Diamonds,
    int UnitsDeployed, int EnemiesDefeated, float[] DamageBy, int Frames, double FramesPerSecond)
{
    [JsonIgnore]
    public bool Won => Result == Simulator.Win;
}

/// <summary>
/// Plays one battle of the real game without a window: the menu scene loads the tables and a fresh in-memory
/// profile, the loadout is put into that profile as the menu would leave it, then the "Play" scene runs in fixed
/// 1/60 s steps with nothing drawn while the reference player (or nobody) presses its buttons.
/// </summary>
public static class Simulator
{
    public const string Win = "win", Loss = "loss", Timeout = "timeout";

    /// <summary>Twenty minutes of game time.</summary>
    public const int DefaultFrameLimit = 20 * 60 * 60;

    /// <summary>Frames a won battle is given to reach its win panel, where the reward is paid.</summary>
    private const int PanelFrames = 600;

    public static Outcome Run(BattleSetup setup, Action<int>? onMinute = null, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ProcessState.Reset();
        var engine = new Engine(setup.Seed) { Settings = new SettingsStore(new MemorySettingsBackend()) };
        GameScenes.Register(engine);
        var runner = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        runner.Step();
        Apply(setup);
        // The reference player keeps the view on the fight with the pan keys, so it plays with the follow switched
        // off: skills fall on the view, and a view that moved by itself would change what they strike.
        engine.Settings.SetInt(BattleOptions.FollowKey, 0);
        int coins = DataParam.coin, diamonds = DataParam.diamond;
        engine.Scenes.Load(GameScenes.Play);
        runner.Step();
        var gc = GameController.gameController ?? throw new InvalidOperationException("the battle scene did not start");
        var player = setup.Idle ? null : new ReferencePlayer(engine, setup.Player);

        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (gc.gs != GameState.gameover && frames < setup.FrameLimit)
        {
            player?.Act();
            runner.Step();
            player?.Release();
            if (++frames % 3600 == 0) onMinute?.Invoke(frames / 3600);
            if (trace != null && frames % 600 == 0) trace.WriteLine(Trace(engine, gc, player));
        }
        double fps = frames / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        string result = gc.win == 1 ? Win : gc.lose == 1 ? Loss : Timeout;
        float time = gc.battleTime;
        int deployed = gc.unitsDeployed, defeated = gc.enemiesDefeated;
        float towerLeft = Share(engine, "Tower"), rivalLeft = Share(engine, "Rival");
        float[] damage = [.. gc.damageBy];
        if (result == Win) runner.RunUntil(() => gc.winPanel is { ActiveSelf: true }, PanelFrames);
        // A run of the endless siege pays when its result panel comes up.
        if (setup.Endless && result == Loss) runner.RunUntil(() => gc.endlessPanel is { ActiveSelf: true }, PanelFrames);
        return new Outcome(result, time, towerLeft, rivalLeft, DataParam.coin - coins, DataParam.diamond - diamonds,
            deployed, defeated, damage, frames, fps);
    }

    private static string Trace(Engine engine, GameController gc, ReferencePlayer? player) => string.Create(CultureInfo.InvariantCulture,
        $"{gc.battleTime,6:F0} s  turn {gc.turn,3}  energy {gc.energyReal,4:F0}/{gc.energyMax,-4:F0} level {gc.energyLevel}  mana {gc.manaReal,3:F0}  tower {Share(engine, "Tower"),4:P0}  rival {Share(engine, "Rival"),4:P0}  {player?.Seen ?? ""}");

    /// <summary>What the menu leaves behind for the battle: mission, difficulty and its stars, army, upgrades, skills, purse.</summary>
    private static void Apply(BattleSetup setup)
    {
        var loadout = setup.Loadout;
        if ((uint)setup.Mission >= (uint)DataController.missioninfos.Count)
            throw new ArgumentOutOfRangeException(nameof(setup), $"there is no mission {setup.Mission + 1}");
        DataParam.currentmission = setup.Mission;
        DataParam.currentdifficult = setup.Difficulty;
        var mission = DataController.missioninfos[setup.Mission];
        mission.unlock = 1;
        // A difficulty is open only with the stars below it.
        mission.star = Math.Max(mission.star, setup.Difficulty - 1);

        var army = DataController.charselected.typeChar;
        army.Clear();
        for (int i = 0; i < DataController.SlotCount; i++) army.Add(i < loadout.Army.Length ? loadout.Army[i] : -1);
        if (loadout.Upgrades.Length != Loadout.Lines) throw new ArgumentException("six upgrade levels are needed", nameof(setup));
        for (int i = 0; i < Loadout.Lines; i++)
        {
            int line = Loadout.ShopLine(i);
            UpgradeLines.Line(line).level = Math.Clamp(loadout.Upgrades[i], 1, UpgradeLines.TopLevel(line));
        }
        foreach (var skill in DataController.skills) skill.unlock = Array.IndexOf(loadout.Skills, skill.type) >= 0 ? 1 : 0;
        DataParam.coin = loadout.Coins;
        DataParam.diamond = loadout.Diamonds;
        DataParam.endlessmode = setup.Endless ? 1 : 0;
    }

    /// <summary>A tower's health left as a share of its full health (the rival's full health follows the mission).</summary>
    private static float Share(Engine engine, string name) => engine.Find(name)?.GetComponent<TowerBase>()?.HealthShare ?? 0f;
}
