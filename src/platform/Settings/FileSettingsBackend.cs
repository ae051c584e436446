using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>
/// Settings in one JSON object in a folder (by default the user's config folder). Writes go to a temporary
/// file that is synced and then renamed over the old one, whose previous content is kept as a backup.
/// A file that cannot be parsed is moved aside and the backup, when good, is used instead; a damaged value
/// costs only that value; a missing file is restored from the backup; a file that cannot be read is left alone.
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

    // The file exists but cannot be read: it is left alone and nothing is written over it this run.
    private bool unreadable;

    /// <summary>Files larger than this are not settings: read as damaged rather than loaded.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The player's profile folder in the system's usual place (see <see cref="UserFolders.Profile()"/>).</summary>
    public static string DefaultFolder() => UserFolders.Profile();

    /// <summary>
    /// The stored values. A value that is neither a whole number nor a text costs that value only; a file
    /// that cannot be read at all falls back on the previous copy. Every problem is one warning line.
    /// </summary>
    public Dictionary<string, SettingsValue> Load()
    {
        var main = Read(FilePath);
        switch (main.State)
        {
            case ReadState.Missing:
                return FromBackup($"settings: {FilePath} is missing", quietWhenNone: true);
            case ReadState.Unreadable:
                unreadable = true;
                return FromBackup($"settings: {FilePath} {main.Problem}; left where it is, and nothing is saved this run", quietWhenNone: false);
            case ReadState.Damaged:
                var aside = MoveAside();
                damagedInPlace = File.Exists(FilePath);
                return FromBackup($"settings: {FilePath} {main.Problem}; {aside}", quietWhenNone: false);
        }
        if (main.Bad.Count == 0) return main.Values;

        // Some values are damaged: keep the rest, and take what is missing from the previous copy.
        var what = $"settings: {FilePath}: {string.Join(", ", main.Bad)}; kept the other {main.Values.Count} values";
        var copy = CopyAside();
        damagedInPlace = true;
        var previous = Read(BackupPath);
        int taken = 0;
        if (previous.State == ReadState.Good)
            foreach (var (key, value) in previous.Values)
                if (main.Values.TryAdd(key, value)) taken++;
        Log.Warning(taken > 0 ? $"{what}, took {taken} from the previous copy; {copy}" : $"{what}; {copy}");
        return main.Values;
    }

    private Dictionary<string, SettingsValue> FromBackup(string what, bool quietWhenNone)
    {
        var previous = Read(BackupPath);
        switch (previous.State)
        {
            case ReadState.Missing:
                if (!quietWhenNone) Log.Warning($"{what}; there is no previous copy, starting with empty settings");
                return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            case ReadState.Good:
                var partly = previous.Bad.Count > 0 ? $" without its damaged {string.Join(", ", previous.Bad)}" : "";
                Log.Warning($"{what}; using the previous copy {BackupPath}{partly}");
                return previous.Values;
            default:
                Log.Warning($"{what}; the previous copy {BackupPath} {previous.Problem} too, starting with empty settings");
                return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        }
    }

    public void Save(IReadOnlyDictionary<string, SettingsValue> values)
    {
        if (unreadable) return;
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

    private enum ReadState { Missing, Unreadable, Damaged, Good }

    /// <summary>What one file held: its good values, and the members that could not be taken (Good with Bad entries).</summary>
    private readonly record struct ReadResult(ReadState State, Dictionary<string, SettingsValue> Values, List<string> Bad, string Problem);

    private static ReadResult Read(string path)
    {
        var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        var bad = new List<string>();
        ReadResult Fail(ReadState state, string problem) => new(state, values, bad, problem);

        if (Directory.Exists(path)) return Fail(ReadState.Unreadable, "could not be read (it is a folder)");
        if (!File.Exists(path)) return Fail(ReadState.Missing, "");
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) return Fail(ReadState.Damaged, $"is damaged (larger than {MaxFileBytes >> 20} MB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ReadState.Unreadable, $"could not be read ({e.Message})");
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fail(ReadState.Damaged, "is damaged (not a JSON object)");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!TryText(() => member.Name, out var key))
                {
                    bad.Add("a key that is not valid text");
                    continue;
                }
                var v = member.Value;
                if (v.ValueKind == JsonValueKind.String && TryText(v.GetString, out var text)) values[key] = SettingsValue.Of(text);
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) values[key] = SettingsValue.Of(n);
                else
                {
                    // A later duplicate of a good key does not undo it.
                    values.Remove(key);
                    bad.Add(v.ValueKind == JsonValueKind.String ? $"'{key}' is not valid text" : $"'{key}' is neither a whole number nor a text");
                }
            }
        }
        catch (JsonException e)
        {
            return Fail(ReadState.Damaged, $"is damaged ({e.Message})");
        }
        return new ReadResult(ReadState.Good, values, bad, "");
    }

    // Bytes that are not UTF-8, or an escaped half of a surrogate pair, cannot become a string.
    private static bool TryText(Func<string?> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = read();
            return text != null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>Keeps a copy of a partly damaged file beside it, so what could not be read is not lost with the next write.</summary>
    private string CopyAside()
    {
        var target = FreeDamagedName();
        try
        {
            File.Copy(FilePath, target);
            return $"a copy of the file is at {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not copy it aside ({e.Message})";
        }
    }

    private string FreeDamagedName()
    {
        var target = FilePath + ".damaged";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.damaged-{n}";
        return target;
    }

    /// <summary>Moves the damaged file to the first free "settings.json.damaged[-N]" name; says what happened.</summary>
    private string MoveAside()
    {
        var target = FreeDamagedName();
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
