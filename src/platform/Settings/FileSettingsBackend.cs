using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>
/// Settings in one JSON object in a folder (by default the user's config folder). Writes go to a temporary
/// file that is synced and then renamed over the old one, whose previous content is kept as a backup.
/// A damaged file is moved aside and the backup, when good, is used instead.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public FileSettingsBackend(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>The content the file had before the last write.</summary>
    public string BackupPath { get; }

    private string TempPath { get; }

    // A damaged file that could not be moved aside must not replace the good backup on the next write.
    private bool damagedInPlace;

    /// <summary>$XDG_CONFIG_HOME/shell-siege when that is an absolute path, else ~/.config/shell-siege.</summary>
    public static string DefaultFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "shell-siege");
    }

    public Dictionary<string, SettingsValue> Load()
    {
        // A missing file is a fresh start: the rename that replaces it never leaves it absent.
        if (!File.Exists(FilePath)) return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        if (TryRead(FilePath, out var values, out var problem)) return values;

        var aside = MoveAside();
        damagedInPlace = File.Exists(FilePath);
        var what = $"settings: {FilePath} {problem}; {aside}";
        if (!File.Exists(BackupPath))
        {
            Log.Warning($"{what}; there is no previous copy, starting with empty settings");
            return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        }
        if (TryRead(BackupPath, out var previous, out var backupProblem))
        {
            Log.Warning($"{what}; using the previous copy {BackupPath}");
            return previous;
        }
        Log.Warning($"{what}; the previous copy {BackupPath} {backupProblem} too, starting with empty settings");
        return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
    }

    public void Save(IReadOnlyDictionary<string, SettingsValue> values)
    {
        Directory.CreateDirectory(Folder);
        using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(file, WriterOptions))
            {
                writer.WriteStartObject();
                var keys = new List<string>(values.Keys);
                keys.Sort(StringComparer.Ordinal);
                foreach (var key in keys)
                {
                    var v = values[key];
                    if (v.IsText) writer.WriteString(key, v.Text);
                    else writer.WriteNumber(key, v.Number);
                }
                writer.WriteEndObject();
            }
            file.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath) && !damagedInPlace) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, FilePath, overwrite: true);
        damagedInPlace = false;
    }

    private static bool TryRead(string path, out Dictionary<string, SettingsValue> values, out string problem)
    {
        values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is damaged (not a JSON object)";
                return false;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String) values[member.Name] = SettingsValue.Of(member.Value.GetString()!);
                else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var n)) values[member.Name] = SettingsValue.Of(n);
                else
                {
                    problem = $"is damaged ('{member.Name}' is neither an integer nor a text)";
                    return false;
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"is damaged ({e.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>Moves the damaged file to the first free "settings.json.damaged[-N]" name; says what happened.</summary>
    private string MoveAside()
    {
        var target = FilePath + ".damaged";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.damaged-{n}";
        try
        {
            File.Move(FilePath, target);
            return $"moved it to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
