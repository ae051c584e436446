using System.Text.Json;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege;

/// <summary>Shipped content that failed the start-up check; the message has one line per fault.</summary>
public sealed class ContentFaultException(IReadOnlyList<string> faults) : Exception(string.Join(Environment.NewLine, faults))
{
    public IReadOnlyList<string> Faults { get; } = faults;
}

/// <summary>
/// Reads every shipped content file once, through the reader the game itself uses for its kind, before
/// anything else starts: a broken file is one line naming the file and what is wrong in it, never a crash
/// in the middle of a battle. The kind of a file follows from its folder, so new files of a known kind are
/// checked without being listed; a file of no known kind is a fault, so nothing ships unchecked (only what the
/// system or a file manager leaves behind, hidden files and folder-view caches, is passed over). What the
/// check parses stays in the process-wide content cache, so the game does not read it again.
/// </summary>
public static class ContentCheck
{
    private static readonly Dictionary<string, (string Extension, Action<ResourceStore, string> Check)> Folders = new(StringComparer.Ordinal)
    {
        ["Art"] = (".json", static (store, path) => VectorArtReader.ReadDrawing(path, store.ReadText(path))),
        ["Audio"] = (".json", CheckSound),
        ["Rigs"] = (".json", static (store, path) => RigReader.Load(store, path)),
        ["Templates"] = (".json", CheckTemplate),
        ["Templates/Clips"] = (".json", static (store, path) => TemplateClips.Parse(store, path, store.ReadText(path))),
        ["XML"] = (".xml", CheckTable),
    };

    /// <summary>The faults of the content under the store's root, one line each; empty when all is well.</summary>
    public static IReadOnlyList<string> Run(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var faults = new List<string>();
        if (!Directory.Exists(store.Root))
        {
            faults.Add($"{store.Root}: the content folder is missing");
            return faults;
        }
        var files = Directory.GetFiles(store.Root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(store.Root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (Array.Exists(relative.Split('/'), ResourceStore.IsLitter)) continue;
            var folder = Path.GetDirectoryName(relative)?.Replace(Path.DirectorySeparatorChar, '/') ?? "";
            var path = folder.Length == 0 ? Path.GetFileNameWithoutExtension(relative) : folder + "/" + Path.GetFileNameWithoutExtension(relative);
            if (!Folders.TryGetValue(folder, out var kind))
            {
                faults.Add($"{relative}: no reader knows files in '{folder}'");
                continue;
            }
            if (!string.Equals(Path.GetExtension(relative), kind.Extension, StringComparison.Ordinal))
            {
                faults.Add($"{relative}: not a content file (the files in '{folder}' end in {kind.Extension})");
                continue;
            }
            if (!FileKind.IsRegularFile(file))
            {
                faults.Add($"{relative}: not a regular file (a pipe, a device or a link to one)");
                continue;
            }
            try
            {
                kind.Check(store, path);
            }
            catch (Exception e) when (e is FormatException or JsonException or TableException or IOException or KeyNotFoundException or InvalidOperationException or ArgumentException)
            {
                faults.Add(Line(relative, path, e.Message));
            }
        }
        return faults;
    }

    /// <summary>Throws <see cref="ContentFaultException"/> when any shipped file is broken.</summary>
    public static void Require(ResourceStore store)
    {
        var faults = Run(store);
        if (faults.Count > 0) throw new ContentFaultException(faults);
    }

    // Readers name the resource path in their messages; the line always starts with the file itself.
    private static string Line(string file, string path, string message)
    {
        var first = message.Split('\n', 2)[0].Trim();
        if (first.StartsWith(path + ":", StringComparison.Ordinal)) first = first[(path.Length + 1)..].Trim();
        else if (first.StartsWith(path + " ", StringComparison.Ordinal)) first = first[(path.Length + 1)..].Trim();
        return $"{file}: {first}";
    }

    private static void CheckSound(ResourceStore store, string path)
    {
        using var doc = ContentJson.Parse(path, store.ReadText(path));
        if (SoundRecipeReader.IsMusic(doc.RootElement)) SoundRecipeReader.ReadMusic(doc.RootElement, path);
        else SoundRecipeReader.ReadSound(doc.RootElement, path);
    }

    private static void CheckTemplate(ResourceStore store, string path)
    {
        if (path == PoolTemplates.RegistryPath)
        {
            // Each template is a file of its own and is checked as one; here only that it is there.
            foreach (var (pool, template) in PoolTemplates.Entries(store))
                if (!store.Exists(template)) throw new FormatException($"'{pool}': no template file '{template}'");
            return;
        }
        string type;
        using (var doc = ContentJson.Parse(path, store.ReadText(path)))
            type = ContentJson.String(doc.RootElement, "type", path);
        if (type is "tower" or "rival") CheckTower(store, TowerTemplate.Load(store, path));
        else if (type is "bow") BowTemplate.Load(store, path);
        else if (type is "upgrades") Menu.UpgradeLines.LoadPrices(store, path);
        else PoolTemplates.Read(store, path);
    }

    /// <summary>A tower's rig must exist and have the animations, bones and events its template names.</summary>
    private static void CheckTower(ResourceStore store, TowerTemplate t)
    {
        RigData rig;
        try
        {
            rig = RigReader.Load(store, t.Rig);
        }
        catch (Exception e) when (e is FileNotFoundException or FormatException or JsonException)
        {
            throw new FormatException($"'rig' {t.Rig}: {e.Message.Split('\n', 2)[0]}", e);
        }
        var idle = rig.FindAnimation(t.Idle) ?? throw new FormatException($"'idle': rig {t.Rig} has no animation '{t.Idle}'");
        if (rig.FindAnimation(t.Destroy) == null) throw new FormatException($"'destroy': rig {t.Rig} has no animation '{t.Destroy}'");
        foreach (var ev in t.Ev)
            if (!HasEvent(idle.Events, ev)) throw new FormatException($"'ev': animation '{t.Idle}' of rig {t.Rig} has no event '{ev}'");
        foreach (var bone in t.Pl)
            if (rig.FindBone(bone) < 0) throw new FormatException($"'pl': rig {t.Rig} has no bone '{bone}'");
        if (t.Bow != null && rig.FindBone(t.Bow) < 0) throw new FormatException($"'bow': rig {t.Rig} has no bone '{t.Bow}'");
    }

    private static bool HasEvent(IReadOnlyList<AnimationEvent> events, string name)
    {
        foreach (var e in events)
            if (e.Name == name) return true;
        return false;
    }

    private static readonly Dictionary<string, Func<ResourceStore, int>> Tables = new(StringComparer.Ordinal)
    {
        [GameTables.SheldonTable.Path] = static s => CheckFigures(Read(s, GameTables.SheldonTable),
            static u => UnitFigures.Check(u.damage, u.hp, u.speed, u.cost, u.recharge, u.range, u.cooldown)),
        [GameTables.RabbitTable.Path] = static s => CheckFigures(Read(s, GameTables.RabbitTable),
            static u => UnitFigures.Check(u.damage, u.hp, u.speed, u.cost, u.recharge, u.range, u.cooldown)),
        [GameTables.MissionTable.Path] = static s => CheckMissions(Read(s, GameTables.MissionTable)),
        [GameTables.ArchivmentTable.Path] = static s => Rows(s, GameTables.ArchivmentTable),
        [GameTables.DailyGiftTable.Path] = static s => Rows(s, GameTables.DailyGiftTable),
        [GameTables.SkillTable.Path] = static s => Rows(s, GameTables.SkillTable),
    };

    private static void CheckTable(ResourceStore store, string path)
    {
        if (!Tables.TryGetValue(path, out var load)) throw new FormatException("no table of the game reads this file");
        if (load(store) == 0) throw new FormatException("holds no rows");
    }

    private static int Rows<T>(ResourceStore store, TableSpec<T> table) => Read(store, table).Count;

    private static List<T> Read<T>(ResourceStore store, TableSpec<T> table)
    {
        var rows = new List<T>();
        GameTables.Load(store, table, rows);
        return rows;
    }

    private static int CheckFigures<T>(List<T> units, Func<T, string?> check)
    {
        for (int i = 0; i < units.Count; i++)
            if (check(units[i]) is { } bad) throw new FormatException($"row {i + 1}: {bad}");
        return units.Count;
    }

    /// <summary>The shares of their kind's health and damage a mission's enemies may come with, in percent.</summary>
    public const int FewestShare = 25, MostShare = 400;

    /// <summary>
    /// The battle quietly sends nothing for a kind it does not know and no waves at all for a list the wave table
    /// has no row for, so both would change a mission without a word: here they are faults. So are enemy shares
    /// that would make a mission a walkover or a wall, and an opening cycle past the last band of the waves.
    /// </summary>
    private static int CheckMissions(List<MissionInfo> missions)
    {
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            string row = $"row {i + 1} (index {m.index})";
            foreach (var (attribute, share) in (ReadOnlySpan<(string, int)>)[("enemyhp", m.enemyHealth), ("enemydamage", m.enemyDamage)])
                if (share is < FewestShare or > MostShare)
                    throw new FormatException($"{row}: '{attribute}' is {share} %; enemies come with {FewestShare} to {MostShare} % of their kind's figures");
            if (m.firstTurn is < 0 or > GameController.FastFromTurn)
                throw new FormatException($"{row}: 'firstturn' is {m.firstTurn}; the waves open at cycle 0 to {GameController.FastFromTurn}");
            var kinds = m.nameUnit;
            string where = $"{row}: 'nameunit'";
            if (kinds.Count is < GameController.FewestKinds or > GameController.MostKinds)
                throw new FormatException($"{where} lists {kinds.Count} enemy kinds; the waves take {GameController.FewestKinds} to {GameController.MostKinds}");
            foreach (int kind in kinds)
                if (GameController.PoolOf(kind) < 0)
                    throw new FormatException($"{where} kind {kind} is no enemy kind (1 to {RabbitController.Knight}, or {RabbitController.Flyer} for the flyer)");
        }
        return missions.Count;
    }
}
