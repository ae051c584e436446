namespace ShellSiege.Platform;

/// <summary>
/// The running game's persistent key–value store of integers and texts. Changes are kept in memory and
/// written by the backend shortly after (the frame loop reports the time through <see cref="Update"/>),
/// when asked (<see cref="Flush"/>) and when the game quits.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Real seconds between the first unsaved change and its write.</summary>
    public const double SaveDelay = 0.5;

    /// <summary>Real seconds before a failed write is tried again.</summary>
    public const double RetryDelay = 5.0;

    private readonly ISettingsBackend backend;
    private readonly Dictionary<string, SettingsValue> values;
    private double now;
    private double dueAt = -1;
    private bool failing;

    public SettingsStore(ISettingsBackend backend)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        values = backend.Load();
    }

    /// <summary>True while a change has not reached the backend.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, SettingsValue> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under the key; the default when the key is absent or holds a text that is not a whole number.</summary>
    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var n) ? n : defaultValue;

    /// <summary>The text under the key; the default when the key is absent or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var s) ? s : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        if (values.TryGetValue(key, out var v))
        {
            if (!v.IsText)
            {
                value = v.Number;
                return true;
            }
            // A number stored as text ("1234") is still that number.
            if (int.TryParse(v.Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value)) return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (values.TryGetValue(key, out var v) && v.IsText)
        {
            value = v.Text!;
            return true;
        }
        value = "";
        return false;
    }

    public void SetInt(string key, int value) => Set(key, SettingsValue.Of(value));

    public void SetString(string key, string value) => Set(key, SettingsValue.Of(value ?? ""));

    private void Set(string key, SettingsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>Called by the frame loop with the real time; writes changes once they are <see cref="SaveDelay"/> old.</summary>
    public void Update(double realTime)
    {
        now = realTime;
        if (!IsDirty) return;
        if (dueAt < 0) dueAt = now + SaveDelay;
        if (now >= dueAt) Write();
    }

    /// <summary>Writes pending changes at once (nothing happens when there are none).</summary>
    public void Flush()
    {
        if (IsDirty) Write();
    }

    private void Write()
    {
        try
        {
            backend.Save(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Error($"settings: could not save ({e.Message}); will try again");
            failing = true;
            dueAt = now + RetryDelay;
            return;
        }
        if (failing) Log.Info("settings: saved again after an earlier failure");
        failing = false;
        IsDirty = false;
        dueAt = -1;
    }
}
