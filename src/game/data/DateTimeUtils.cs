using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>
/// Stores a moment of the clock in UTC under a key ("year#month#day#hour#minute#second#Z", no leading zeros,
/// milliseconds dropped) and tells how many seconds remain until it. A moment without the "Z" piece was
/// stored in local time by an earlier version: it is read in the clock's time zone and stored again in UTC.
/// </summary>
public sealed class DateTimeUtils
{
    /// <summary>The farthest ahead a stored moment is trusted: the gift's wait is one day, never more.</summary>
    public const double MaxAheadSeconds = 24 * 60 * 60;

    private const string UtcMark = "Z";

    private static DateTimeUtils? instance;

    // The stored text last reported, so a bad value is logged once, not at every check.
    private string? reported;

    public static DateTimeUtils GetInstance() => instance ??= new DateTimeUtils();

    /// <summary>The stored text of a UTC moment.</summary>
    public static string Format(DateTime utc) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc.Year}#{utc.Month}#{utc.Day}#{utc.Hour}#{utc.Minute}#{utc.Second}#{UtcMark}");

    /// <summary>Stores the UTC moment and writes the store to disk at once.</summary>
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
    /// Seconds from the clock's now until the stored moment; negative once it has passed. Nothing stored, a
    /// damaged value, or a moment more than <see cref="MaxAheadSeconds"/> ahead (stored while the clock ran
    /// fast) reads as due (0), so the next gift can be taken and rewrite it.
    /// </summary>
    public float GetDurationMinute(string key, SettingsStore store, Clock clock)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        var text = store.GetString(key).Trim();
        if (text.Length <= 1) return 0f;
        if (!TryParse(GetPutDateTime(key, store), clock.Zone, out var moment, out bool local))
        {
            Report(text, $"stored '{key}' = '{text}' is not a date; treating it as due");
            return 0f;
        }
        if (local) store.SetString(key, Format(moment));
        var seconds = (moment - DateTime.SpecifyKind(clock.UtcNow(), DateTimeKind.Utc)).TotalSeconds;
        if (seconds > MaxAheadSeconds)
        {
            Report(text, $"stored '{key}' = '{text}' is more than a day ahead of the clock; treating it as due");
            return 0f;
        }
        return (float)seconds;
    }

    private void Report(string text, string line)
    {
        if (reported != text) Log.Warning(line);
        reported = text;
    }

    private static bool TryParse(string text, TimeZoneInfo zone, out DateTime utc, out bool local)
    {
        utc = default;
        var pieces = text.Split('#');
        local = pieces.Length < 7 || pieces[6].Trim() != UtcMark;
        if (pieces.Length < 6) return false;
        Span<int> parts = stackalloc int[6];
        for (int i = 0; i < 6; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parts[i])) return false;
        try
        {
            var moment = new DateTime(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], local ? DateTimeKind.Unspecified : DateTimeKind.Utc);
            // A local moment that the zone skips (the hour a clock jumps forward) is no moment at all.
            utc = local ? TimeZoneInfo.ConvertTimeToUtc(moment, zone) : moment;
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    internal static void Reset() => instance = null;
}
