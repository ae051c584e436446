namespace ShellSiege.Platform;

/// <summary>One stored value: the store holds only integers and texts.</summary>
public readonly record struct SettingsValue
{
    private SettingsValue(int number, string? text)
    {
        Number = number;
        Text = text;
    }

    public int Number { get; }

    /// <summary>The text of a text value; null for an integer.</summary>
    public string? Text { get; }

    public bool IsText => Text != null;

    public static SettingsValue Of(int number) => new(number, null);

    public static SettingsValue Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new SettingsValue(0, text);
    }

    public override string ToString() => Text ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Where a settings store keeps its values between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>The values stored by the last run; empty when there are none. Damage is handled and logged here.</summary>
    Dictionary<string, SettingsValue> Load();

    /// <summary>Persists every value; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.</summary>
    void Save(IReadOnlyDictionary<string, SettingsValue> values);
}

/// <summary>Keeps the saved values in memory, for tests; a new store over the same backend sees the last save.</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    private Dictionary<string, SettingsValue> saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public IReadOnlyDictionary<string, SettingsValue> Saved => saved;

    public Dictionary<string, SettingsValue> Load() => new(saved, StringComparer.Ordinal);

    public void Save(IReadOnlyDictionary<string, SettingsValue> values)
    {
        saved = new Dictionary<string, SettingsValue>(values, StringComparer.Ordinal);
        SaveCount++;
    }
}
