using System.Globalization;
using System.Text;
using ShellSiege.Platform;

namespace ShellSiege.Data;

public sealed partial class DataController
{
    // The stored integers in load and save order; ProfileInt(i) is the value under IntKeys[i].
    private static readonly string[] IntKeys =
    [
        DataParam.COIN, DataParam.DIAMOND, DataParam.CURRENTDAY, DataParam.TOTALSTAR, DataParam.CERTAIN,
        DataParam.TOTALMISSION, DataParam.COUNTSLOTSKILL, DataParam.CURRENTAVATAR,
        DataParam.LEVELENERYGYMAX, DataParam.LEVELENERYGYRECHARGE, DataParam.LEVELTOWER,
        DataParam.LEVELBOWPOWER, DataParam.LEVELBOWRANGE, DataParam.LEVELBOWSPEED,
    ];

    private static ref int ProfileInt(int i)
    {
        switch (i)
        {
            case 0: return ref DataParam.coin;
            case 1: return ref DataParam.diamond;
            case 2: return ref DataParam.currentday;
            case 3: return ref DataParam.totalstar;
            case 4: return ref DataParam.certain;
            case 5: return ref DataParam.totalmission;
            case 6: return ref DataParam.countslotskill;
            case 7: return ref DataParam.currentavatar;
            default: return ref UpgradeLines[i - 8].level;
        }
    }

    /// <summary>Reads every stored value into memory. Damaged values are logged and skipped, never fatal.</summary>
    public void LoadData(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < IntKeys.Length; i++)
        {
            if (store.TryGetInt(IntKeys[i], out var value)) ProfileInt(i) = value;
            else if (store.HasKey(IntKeys[i])) Log.Warning($"stored '{IntKeys[i]}' is not a whole number; kept {ProfileInt(i)}");
        }
        LoadArmy(store.GetString(DataParam.CHARSELECTED));
        LoadMission(missioninfos, store);
        LoadArchivment(archis, store);
        LoadDailygift(dailygifts, store);
        LoadSheldon(sheldons, store);
        LoadSkill(skills, store);
        BestRuns.Read(store.GetString(BestRuns.KEY), bestruns);
    }

    /// <summary>"types#flags", each piece "@"-separated; empty type pieces are skipped.</summary>
    private static void LoadArmy(string text)
    {
        if (text.Length == 0) return;
        var pieces = text.Split('#');
        var types = pieces[0].Split('@');
        var flags = pieces.Length > 1 ? pieces[1].Split('@') : [];
        var slots = charselected.typeChar.Count;
        int surplus = 0;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i].Length == 0) continue;
            if (i >= slots)
            {
                surplus++;
                continue;
            }
            if (!TryParse(types[i], out var type) || i >= flags.Length || !TryParse(flags[i], out var flag))
            {
                Log.Warning($"stored '{DataParam.CHARSELECTED}' slot {i} is damaged ('{text}'); the slot stays empty");
                continue;
            }
            if (type < -1 || type >= sheldons.Count)
            {
                Log.Warning($"stored '{DataParam.CHARSELECTED}' slot {i} holds unit type {type}, which does not exist; the slot stays empty");
                continue;
            }
            charselected.typeChar[i] = type;
            charselected.indexSlot[i] = type == -1 ? -1 : flag;
        }
        if (surplus > 0) Log.Warning($"stored '{DataParam.CHARSELECTED}' has {surplus} positions beyond the {slots} slots; ignored");
    }

    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // Stored entries past the rows of a table (one that lost rows since they were saved), by key: written
    // back unchanged, so no save holds fewer entries than were read.
    private static readonly Dictionary<string, List<string>> beyondRows = new(StringComparer.Ordinal);

    private static List<string> Beyond(string key)
    {
        if (!beyondRows.TryGetValue(key, out var kept)) beyondRows[key] = kept = [];
        return kept;
    }

    /// <summary>Stored missions override unlock and star; the table keeps everything else.</summary>
    public static void LoadMission(List<MissionInfo> list, SettingsStore store) =>
        ProfileJson.Merge(store, DataParam.MISSIONINFO, list, Beyond(DataParam.MISSIONINFO), static (e, m) =>
        {
            e.Int("unlock", ref m.unlock);
            e.Int("star", ref m.star);
        });

    /// <summary>Stored achievements keep their progress, rewards and texts; the first one counts a return as progress 1.</summary>
    public static void LoadArchivment(List<Archivment> list, SettingsStore store) =>
        ProfileJson.Merge(store, DataParam.ARCHIVMENTINFO, list, Beyond(DataParam.ARCHIVMENTINFO), static (e, a) =>
        {
            e.Int("done", ref a.done);
            e.Int("total", ref a.total);
            e.Int("numberget", ref a.numberget);
            e.Text("namereward", ref a.namereward);
            a.numbercurrent = e.Position == 0 ? 1 : e.Lenient("numbercurrent");
            e.Text("des", ref a.des);
            e.Text("name", ref a.name);
        });

    public static void LoadDailygift(List<DailyGift> list, SettingsStore store) =>
        ProfileJson.Merge(store, DataParam.DAILYGIFTINFO, list, Beyond(DataParam.DAILYGIFTINFO), static (e, g) =>
        {
            e.Int("done", ref g.done);
            e.Text("namereward", ref g.namereward);
            e.Int("numberreward", ref g.numberreward);
        });

    /// <summary>Only ownership is stored; figures and prices come from the table.</summary>
    public static void LoadSheldon(List<Sheldon> list, SettingsStore store) =>
        ProfileJson.Merge(store, DataParam.SHELDONINFO, list, Beyond(DataParam.SHELDONINFO), static (e, s) => e.Int("unlock", ref s.unlock));

    public static void LoadSkill(List<Skill> list, SettingsStore store) =>
        ProfileJson.Merge(store, DataParam.SKILL, list, Beyond(DataParam.SKILL), static (e, k) => e.Int("unlock", ref k.unlock));

    /// <summary>
    /// The profile changed (a battle's reward, a purchase, an upgrade, a claimed gift or achievement): writes
    /// it to the store, which puts it on disk within <see cref="SettingsStore.SaveDelay"/>.
    /// </summary>
    public static void SaveSoon(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (dc != null) dc.SaveData(store);
        else Log.Debug("profile changed before any data controller was made (a scene started without the menu); not saved");
    }

    /// <summary>
    /// Writes every profile value to the store (the store persists it on its own schedule). While the tables
    /// are incomplete only the numbers are written, so the stored lists survive until the tables are mended.
    /// </summary>
    public void SaveData(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < IntKeys.Length; i++) store.SetInt(IntKeys[i], ProfileInt(i));
        store.SetString(BestRuns.KEY, BestRuns.Write(bestruns));
        if (!TablesComplete) return;
        var types = new StringBuilder();
        var flags = new StringBuilder();
        for (int i = 0; i < charselected.typeChar.Count; i++)
        {
            types.Append(CultureInfo.InvariantCulture, $"{charselected.typeChar[i]}@");
            flags.Append(CultureInfo.InvariantCulture, $"{charselected.indexSlot[i]}@");
        }
        typecharselectedTemp = types.ToString();
        indexcharselectedTemp = flags.ToString();
        store.SetString(DataParam.CHARSELECTED, typecharselectedTemp + "#" + indexcharselectedTemp);
        SaveJson(store);
    }

    /// <summary>Writes the five stored lists.</summary>
    public static void SaveJson(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(DataParam.MISSIONINFO, ProfileJson.Write(missioninfos, Beyond(DataParam.MISSIONINFO)));
        store.SetString(DataParam.SHELDONINFO, ProfileJson.Write(sheldons, Beyond(DataParam.SHELDONINFO)));
        store.SetString(DataParam.SKILL, ProfileJson.Write(skills, Beyond(DataParam.SKILL)));
        store.SetString(DataParam.ARCHIVMENTINFO, ProfileJson.Write(archis, Beyond(DataParam.ARCHIVMENTINFO)));
        store.SetString(DataParam.DAILYGIFTINFO, ProfileJson.Write(dailygifts, Beyond(DataParam.DAILYGIFTINFO)));
    }
}
