using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>
/// Stores a moment of the local clock under a key ("year#month#day#hour#minute#second", no leading zeros,
/// milliseconds dropped) and tells how many seconds remain until it.
/// </summary>
public sealed class DateTimeUtils
{
    private static DateTimeUtils? instance;

    // The damaged stored text last reported, so a bad value is logged once, not at every check.
    private string? reported;

    public static DateTimeUtils GetInstance() => instance ??= new DateTimeUtils();

    public static string Format(DateTime moment) =>
        string.Create(CultureInfo.InvariantCulture, $"{moment.Year}#{moment.Month}#{moment.Day}#{moment.Hour}#{moment.Minute}#{moment.Second}");

    /// <summary>Stores the moment and writes the store to disk at once.</summary>
    public void PutDateTime(DateTime dateInput, string key, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(key, Format(dateInput));
        store.Flush();
    }

    /// <summary>The stored text, or a single space when there is none.</summary>
    public string GetPutDateTime(string key, SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetString(key, " ");
    }

    /// <summary>
    /// Seconds from the clock's local now until the stored moment; negative once it has passed. Nothing
    /// stored, or a damaged value, reads as due (0) so the next gift can be taken and rewrite it.
    /// </summary>
    public float GetDurationMinute(string key, SettingsStore store, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        var text = store.GetString(key).Trim();
        if (text.Length <= 1) return 0f;
        if (!TryParse(GetPutDateTime(key, store), out var moment))
        {
            if (reported != text) Log.Warning($"stored '{key}' = '{text}' is not a date; treating it as due");
            reported = text;
            return 0f;
        }
        return (float)(moment - clock.LocalNow()).TotalSeconds;
    }

    private static bool TryParse(string text, out DateTime moment)
    {
        moment = default;
        var pieces = text.Split('#');
        if (pieces.Length < 6) return false;
        Span<int> parts = stackalloc int[6];
        for (int i = 0; i < 6; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parts[i])) return false;
        try
        {
            moment = new DateTime(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], DateTimeKind.Local);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    internal static void Reset() => instance = null;
}
