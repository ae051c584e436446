using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>
/// Settings in one compact JSON object in a folder (by default the user's config folder). Writes go to a new
/// temporary file of a name picked here, which is synced and then renamed over the old one, whose previous
/// content is kept as a backup. A file that cannot be parsed is moved aside and the backup, when good, is used
/// instead; a damaged value costs only that value; a missing file is restored from the backup; a file that
/// cannot be read, is not a regular file or is over the size limit is left alone and never written over.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.json";

    // Compact: what is written must stay under the read limit, so no indentation grows it.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public FileSettingsBackend(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>The content the file had before the last write.</summary>
    public string BackupPath { get; }

    // A damaged file that could not be moved aside must not replace the good backup on the next write.
    private bool damagedInPlace;

    // The file exists but cannot be read, is not a regular file or is too large: it is left alone and nothing
    // is written over it this run.
    private bool readOnly;

    /// <summary>Files larger than this are not read as settings, and no write larger than this replaces a file.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>An oversized file with no good backup is still read, in memory only, up to this size.</summary>
    public const long MaxOversizeBytes = 4L * MaxFileBytes;

    /// <summary>Damaged copies kept beside the file; beyond this the oldest is replaced.</summary>
    public const int MaxDamagedCopies = 3;

    /// <summary>True when this run never writes the file (it could not be read, or is over the limit).</summary>
    public bool ReadOnly => readOnly;

    /// <summary>The player's profile folder in the system's usual place (see <see cref="UserFolders.Profile()"/>).</summary>
    public static string DefaultFolder() => UserFolders.Profile();

    /// <summary>
    /// The stored values. A value that is neither a whole number nor a text costs that value only; a file
    /// that cannot be read at all falls back on the previous copy. Every problem is one warning line.
    /// </summary>
    public Dictionary<string, SettingsValue> Load()
    {
        RemoveStaleTemporaries();
        var main = Read(FilePath, MaxFileBytes);
        switch (main.State)
        {
            case ReadState.Missing:
                return FromBackup($"settings: {FilePath} is missing", quietWhenNone: true);
            case ReadState.Unreadable:
                readOnly = true;
                return FromBackup($"settings: {FilePath} {main.Problem}; left where it is, and nothing is saved this run", quietWhenNone: false);
            case ReadState.Oversize:
                readOnly = true;
                return Oversize(main.Problem);
            case ReadState.Damaged:
                var aside = MoveAside();
                damagedInPlace = File.Exists(FilePath);
                return FromBackup($"settings: {FilePath} {main.Problem}; {aside}", quietWhenNone: false);
        }
        if (main.Bad.Count == 0) return main.Values;

        // Some values are damaged: keep the rest, and take what is missing from the previous copy.
        var what = $"settings: {FilePath}: {main.Bad}; kept the other {main.Values.Count} values";
        var copy = CopyAside();
        damagedInPlace = true;
        var previous = Read(BackupPath, MaxFileBytes);
        int taken = 0;
        if (previous.State == ReadState.Good)
            foreach (var (key, value) in previous.Values)
                if (main.Values.TryAdd(key, value)) taken++;
        Log.Warning(taken > 0 ? $"{what}, took {taken} from the previous copy; {copy}" : $"{what}; {copy}");
        return main.Values;
    }

    // The big file is never thrown away or written over: the backup stands in for it, or else the file
    // itself is read into memory for this run.
    private Dictionary<string, SettingsValue> Oversize(string problem)
    {
        var what = $"settings: {FilePath} {problem}; left where it is, and nothing is saved this run";
        var previous = Read(BackupPath, MaxFileBytes);
        if (previous.State == ReadState.Good)
        {
            Log.Warning($"{what}; using the previous copy {BackupPath}");
            return previous.Values;
        }
        var big = Read(FilePath, MaxOversizeBytes);
        if (big.State == ReadState.Good)
        {
            Log.Warning($"{what}; there is no good previous copy, playing on its values in memory");
            return big.Values;
        }
        Log.Warning($"{what}; there is no good previous copy and it {big.Problem}, starting with empty settings");
        return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
    }

    private Dictionary<string, SettingsValue> FromBackup(string what, bool quietWhenNone)
    {
        var previous = Read(BackupPath, MaxFileBytes);
        switch (previous.State)
        {
            case ReadState.Missing:
                if (!quietWhenNone) Log.Warning($"{what}; there is no previous copy, starting with empty settings");
                return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
            case ReadState.Good:
                var partly = previous.Bad.Count > 0 ? $" without its damaged {previous.Bad}" : "";
                Log.Warning($"{what}; using the previous copy {BackupPath}{partly}");
                return previous.Values;
            default:
                Log.Warning($"{what}; the previous copy {BackupPath} {previous.Problem} too, starting with empty settings");
                return new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        }
    }

    public void Save(IReadOnlyDictionary<string, SettingsValue> values)
    {
        if (readOnly) return;
        var bytes = Serialize(values);
        // A file the next start would refuse must never replace one it can read.
        if (bytes.Length > MaxFileBytes)
            throw new IOException($"the settings would take {bytes.Length >> 20} MB, over the {MaxFileBytes >> 20} MB that can be read back; the file on disk is kept");
        Directory.CreateDirectory(Folder);
        var temp = WriteTemporary(bytes);
        try
        {
            if (File.Exists(FilePath) && !damagedInPlace) File.Replace(temp, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        damagedInPlace = false;
    }

    private static byte[] Serialize(IReadOnlyDictionary<string, SettingsValue> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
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
        return buffer.WrittenSpan.ToArray();
    }

    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes the bytes to a new file of a fresh name in the folder and syncs it. The create is exclusive, so
    /// a link or anything else planted at a name is never followed or written through.
    /// </summary>
    private string WriteTemporary(ReadOnlySpan<byte> bytes) => WriteTemporary(Path.Combine(Folder, FileName), bytes);

    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            try
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                file.Dispose();
                TryDelete(temp);
                throw;
            }
        }
        return temp;
    }

    /// <summary>
    /// Puts the bytes at the path whole or not at all, as the settings are written: an exclusive, synced temporary
    /// file renamed over it. Anything there that is not a regular file is refused, never written through.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        if (Directory.Exists(path) || (File.Exists(path) && !FileKind.IsRegularFile(path)))
            throw new IOException($"{path} is not a regular file");
        var temp = WriteTemporary(path, bytes);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Temporary files a killed run left behind; only regular files of this store's pattern go.</summary>
    private void RemoveStaleTemporaries()
    {
        if (!Directory.Exists(Folder)) return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, FileName + ".*" + TemporarySuffix))
                if (new FileInfo(path).LinkTarget == null && FileKind.IsRegularFile(path)) TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"settings: could not look for stale temporary files in {Folder} ({e.Message})");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"settings: could not remove {path} ({e.Message})");
        }
    }

    private enum ReadState { Missing, Unreadable, Oversize, Damaged, Good }

    /// <summary>What one file held: its good values, and the members that could not be taken (Good with Bad entries).</summary>
    private readonly record struct ReadResult(ReadState State, Dictionary<string, SettingsValue> Values, Damage Bad, string Problem);

    /// <summary>The members a file could not give: the first few named, the rest only counted, so a file of junk makes one short line.</summary>
    private sealed class Damage
    {
        private const int Named = 5;
        private readonly List<string> named = [];

        public int Count { get; private set; }

        public void Add(string? key, bool invalidText)
        {
            if (named.Count < Named)
                named.Add(key == null ? "a key that is not valid text" : invalidText ? $"'{key}' is not valid text" : $"'{key}' is neither a whole number nor a text");
            Count++;
        }

        public override string ToString() =>
            Count > named.Count ? $"{string.Join(", ", named)} and {Count - named.Count} more" : string.Join(", ", named);
    }

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private static ReadResult Read(string path, long limit)
    {
        var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        var bad = new Damage();
        ReadResult Fail(ReadState state, string problem) => new(state, values, bad, problem);

        if (Directory.Exists(path)) return Fail(ReadState.Unreadable, "could not be read (it is a folder)");
        if (!File.Exists(path)) return Fail(ReadState.Missing, "");
        if (!FileKind.IsRegularFile(path)) return Fail(ReadState.Unreadable, "could not be read (it is not a regular file)");
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > limit) return Fail(ReadState.Oversize, $"is larger than {limit >> 20} MB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ReadState.Unreadable, $"could not be read ({e.Message})");
        }
        try
        {
            // Some editors put a byte-order mark in front of UTF-8.
            var json = bytes.AsSpan();
            if (json.StartsWith(ByteOrderMark)) json = json[ByteOrderMark.Length..];
            // Read as a stream of tokens, not a document: a file of junk costs no more than its own bytes.
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail(ReadState.Damaged, "is damaged (not a JSON object)");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool named = TryString(ref reader, out var key);
                reader.Read();
                var kind = reader.TokenType;
                string? text = null;
                int n = 0;
                bool good = kind == JsonTokenType.String ? TryString(ref reader, out text) : kind == JsonTokenType.Number && reader.TryGetInt32(out n);
                if (kind is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                if (!named)
                {
                    bad.Add(null, invalidText: true);
                    continue;
                }
                if (good) values[key!] = text != null ? SettingsValue.Of(text) : SettingsValue.Of(n);
                else
                {
                    // A damaged later duplicate takes the key's earlier value with it.
                    values.Remove(key!);
                    bad.Add(key, invalidText: kind == JsonTokenType.String);
                }
            }
            // An object that does not end, or anything after its end, is damage too.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Fail(ReadState.Damaged, "is damaged (not one whole JSON object)");
        }
        catch (JsonException e)
        {
            return Fail(ReadState.Damaged, $"is damaged ({e.Message})");
        }
        return new ReadResult(ReadState.Good, values, bad, "");
    }

    // Bytes that are not UTF-8, or an escaped half of a surrogate pair, cannot become a string.
    private static bool TryString(ref Utf8JsonReader reader, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = reader.GetString();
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
        var target = DamagedName();
        try
        {
            var temp = WriteTemporary(File.ReadAllBytes(FilePath));
            File.Move(temp, target, overwrite: true);
            return $"a copy of the file is at {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not copy it aside ({e.Message})";
        }
    }

    /// <summary>The first free "settings.json.damaged[-N]" name, or the oldest of them once all are taken.</summary>
    private string DamagedName()
    {
        string? oldest = null;
        var oldestTime = DateTime.MaxValue;
        for (int n = 1; n <= MaxDamagedCopies; n++)
        {
            var name = n == 1 ? FilePath + ".damaged" : $"{FilePath}.damaged-{n}";
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
            var time = File.GetLastWriteTimeUtc(name);
            if (File.Exists(name) && time < oldestTime)
            {
                oldest = name;
                oldestTime = time;
            }
        }
        return oldest ?? FilePath + ".damaged";
    }

    /// <summary>Moves the damaged file to a damaged name (see <see cref="DamagedName"/>); says what happened.</summary>
    private string MoveAside()
    {
        var target = DamagedName();
        try
        {
            File.Move(FilePath, target, overwrite: true);
            return $"moved it to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
