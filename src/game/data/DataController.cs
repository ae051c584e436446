using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>
/// Holds the game data tables and the army and upgrade state as process-wide lists, and loads and saves the
/// profile. A menu scene creates one on a scene object: when it wakes it reads the six tables (once per
/// process); when it starts it loads the stored profile (once per process), sets up a first run, then raises
/// <see cref="ProfileReady"/> for the menu to initialise itself.
/// The profile operations take the running game's settings store as an argument, so they also work
/// from the battle scene through <see cref="dc"/> after the menu's object is gone.
/// </summary>
public sealed partial class DataController : Behaviour
{
    /// <summary>Army slot count.</summary>
    public const int SlotCount = 6;

    /// <summary>The army of a first run: type 0 in slot 0, type 1 in slot 1.</summary>
    public const string FirstArmy = "0@1#1@1";

    private static int begin;
    /// <summary>Enemy type list edited by the balancing tool.</summary>
    public static readonly List<int> typeEs = [];
    /// <summary>The most recently created data controller.</summary>
    public static DataController? dc;
    public static readonly List<Sheldon> sheldons = [];
    public static readonly List<Rabbit> rabbits = [];
    public static readonly List<MissionInfo> missioninfos = [];
    public static readonly List<Archivment> archis = [];
    public static readonly List<DailyGift> dailygifts = [];
    public static readonly CharSelected charselected = new();
    public static readonly List<Skill> skills = [];

    /// <summary>The endless siege's best runs, highest score first.</summary>
    public static readonly List<EndlessRun> bestruns = [];
    public static readonly UpgradeTowerInfo energymax = new();
    public static readonly UpgradeTowerInfo energyrecharge = new();
    public static readonly UpgradeTowerInfo tower = new();
    public static readonly UpgradeTowerInfo bowrange = new();
    public static readonly UpgradeTowerInfo bowpower = new();
    public static readonly UpgradeTowerInfo bowspeed = new();
    private static readonly UpgradeTowerInfo[] UpgradeLines = [energymax, energyrecharge, tower, bowpower, bowrange, bowspeed];

    private string typecharselectedTemp = "";
    private string indexcharselectedTemp = "";

    /// <summary>
    /// True once all six tables were read whole. Until then the stored lists and the army are never written:
    /// a list saved from a half-read table would erase the player's progress in it.
    /// </summary>
    public static bool TablesComplete { get; private set; }

    /// <summary>True once the stored profile was loaded in this process.</summary>
    public static bool ProfileLoaded => begin != 0;

    /// <summary>Raised at the end of the start step, with the profile loaded and set up.</summary>
    public event Action? ProfileReady;

    protected override void Awake() => LoadTables(Engine.Settings, Engine.Resources);

    protected override void Start()
    {
        StartProfile(Engine.Settings);
        ProfileReady?.Invoke();
    }

    /// <summary>The creation step: first-run army key, publish, then the tables unless already in memory.</summary>
    public void LoadTables(SettingsStore store, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(resources);
        if (!store.HasKey(DataParam.CHARSELECTED)) store.SetString(DataParam.CHARSELECTED, FirstArmy);
        dc = this;
        if (begin != 0) return;
        try
        {
            GameTables.Load(resources, GameTables.SheldonTable, sheldons);
            GameTables.Load(resources, GameTables.RabbitTable, rabbits);
            GameTables.Load(resources, GameTables.MissionTable, missioninfos);
            GameTables.Load(resources, GameTables.ArchivmentTable, archis);
            GameTables.Load(resources, GameTables.DailyGiftTable, dailygifts);
            for (int i = 0; i < SlotCount; i++)
            {
                charselected.typeChar.Add(-1);
                charselected.indexSlot.Add(-1);
            }
            GameTables.Load(resources, GameTables.SkillTable, skills);
            TablesComplete = true;
        }
        catch (TableException e)
        {
            // The rows read so far stay; the rest of the sequence is skipped.
            Log.Error($"{e.Message}; the stored missions, units, skills, achievements, gifts and army are left as they are");
        }
    }

    /// <summary>
    /// The start step: load the stored profile once per process, then set it up. A store without any of the
    /// profile's numbers is a first run; otherwise only a number that is absent (or was damaged) takes its
    /// first-run value, and numbers below their least are raised to it.
    /// </summary>
    public void StartProfile(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (begin == 0)
        {
            bool fresh = Array.TrueForAll(IntKeys, k => !store.HasKey(k));
            LoadData(store);
            begin = 1;
            if (fresh) SetUpFirstRun();
            else MendProfile(store);
        }
    }

    private static void SetUpFirstRun()
    {
        DataParam.countslotskill = 3;
        DataParam.currentday = 1;
        foreach (var line in UpgradeLines) line.level = 1;
        foreach (var gift in dailygifts) gift.done = 0;
        for (int slot = 0; slot < 2 && slot < charselected.typeChar.Count; slot++)
        {
            charselected.typeChar[slot] = slot;
            charselected.indexSlot[slot] = 1;
        }
    }

    // An absent number was never stored or was damaged (the settings file already said so): it takes its
    // first-run value quietly. A number outside its range is brought into it, with one line for all of them.
    private static void MendProfile(SettingsStore store)
    {
        var mended = new List<string>();
        for (int i = 0; i < IntKeys.Length; i++)
        {
            ref int value = ref ProfileInt(i);
            if (!store.TryGetInt(IntKeys[i], out _))
            {
                value = FirstRunValue(i);
                continue;
            }
            int least = FirstRunValue(i), most = MostValue(i);
            if (value >= least && value <= most) continue;
            int into = Math.Clamp(value, least, most);
            mended.Add(string.Create(CultureInfo.InvariantCulture, $"'{IntKeys[i]}' {value} -> {into}"));
            value = into;
        }
        if (mended.Count > 0) Log.Warning($"stored profile has values out of range, brought into range: {string.Join(", ", mended)}");
    }

    // Index 2 is the day, 6 the skill slots, 8 and up the upgrade levels (see IntKeys); a first run starts each at
    // this value, and a stored value below it is raised to it.
    private static int FirstRunValue(int i) => i switch
    {
        2 => 1,
        6 => 3,
        >= 8 => 1,
        _ => 0,
    };

    /// <summary>The last day of the gift cycle's 28 is followed by this one, which waits for the cycle to start over.</summary>
    public const int CycleOverDay = 29;

    // The day beyond the cycle's end would never offer a gift again: it is brought back to the day that
    // restarts the cycle.
    private static int MostValue(int i) => i == 2 ? CycleOverDay : int.MaxValue;

    /// <summary>Back to a fresh process (test host).</summary>
    internal static void Reset()
    {
        begin = 0;
        TablesComplete = false;
        dc = null;
        typeEs.Clear();
        sheldons.Clear();
        rabbits.Clear();
        missioninfos.Clear();
        archis.Clear();
        dailygifts.Clear();
        skills.Clear();
        bestruns.Clear();
        charselected.typeChar.Clear();
        charselected.indexSlot.Clear();
        beyondRows.Clear();
        foreach (var line in UpgradeLines) line.level = 0;
    }
}
