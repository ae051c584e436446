/*
 * Tests how the time of the next daily gift is stored, read back and turned into seconds left.
 * Moments go through DateTimeUtils into a SettingsStore backed by memory, under the TIMEDAILY key,
 * and Left reads them against a clock the tests control. Tests move time by assigning the now
 * field and change zone through clock.Zone. Stored text that is damaged or lies more than a day
 * ahead counts as due and leaves a warning, while text without the UTC mark is converted once and
 * stored again.
 */
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

[Collection(GameStatics.Name)]
public sealed class DailyClockTests : StaticsTest
{
    private readonly MemorySettingsBackend backend = new();
    private readonly SettingsStore store;
    private readonly Clock clock = new();
    private DateTime now = new(2026, 3, 7, 9, 5, 0, DateTimeKind.Utc);

    public DailyClockTests()
    {
        store = new SettingsStore(backend);
        // The lambda reads the field on each call, so assigning now later moves the clock the code
        // under test sees.
        clock.UtcNow = () => now;
    }

    private static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"test{hours}", TimeSpan.FromHours(hours), $"test{hours}", $"test{hours}");

    private static DateTimeUtils Daily => DateTimeUtils.GetInstance();

    /// <summary>
    /// Evaluated anew at each use, and reading can log a warning or rewrite the stored text, so two
    /// reads in a row are a test of their own. The result is in seconds, despite the name of the
    /// method it calls.
    /// </summary>
    private float Left => Daily.GetDurationMinute(DataParam.TIMEDAILY, store, clock);

    [Theory]
    [InlineData(2024, 3, 7, 9, 5, 0, 0, "2024#3#7#9#5#0#Z")]
    [InlineData(2026, 12, 31, 23, 59, 59, 999, "2026#12#31#23#59#59#Z")]
    [InlineData(2030, 1, 1, 0, 0, 0, 500, "2030#1#1#0#0#0#Z")]
    public void A_moment_is_stored_in_utc_without_leading_zeros_or_milliseconds(int y, int mo, int d, int h, int mi, int s, int ms, string text)
    {
        Daily.PutDateTime(new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc), DataParam.TIMEDAILY, store);

        Assert.Equal(text, store.GetString(DataParam.TIMEDAILY));
        Assert.Equal(text, Daily.GetPutDateTime(DataParam.TIMEDAILY, store));
    }

    [Fact]
    public void Storing_a_moment_writes_the_store_at_once()
    {
        Daily.PutDateTime(now, DataParam.TIMEDAILY, store);

        Assert.Equal(1, backend.SaveCount);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Nothing_stored_is_due_at_once()
    {
        Assert.Equal(" ", Daily.GetPutDateTime(DataParam.TIMEDAILY, store));
        // Due means not above zero, so zero and negative results are both accepted here.
        Assert.False(Left > 0);
    }

    [Theory]
    [InlineData(0, 86400)]
    [InlineData(3600, 82800)]
    [InlineData(86400, 0)]
    [InlineData(86400 + 90, -90)]
    // Moved back, the stored moment would lie more than a day ahead: it is not trusted.
    [InlineData(-3600, 0)]
    [InlineData(-10 * 365 * 86400, 0)]
    public void The_gift_wait_is_a_rolling_day_that_follows_the_device_clock(int clockMovedSeconds, float secondsLeft)
    {
        // 1440 minutes are 86400 seconds. An hour later 82800 remain, and 90 seconds past the day
        // gives -90. An hour back would leave 90000, more than a day, so the result is 0.
        Daily.PutDateTime(now.AddMinutes(1440), DataParam.TIMEDAILY, store);
        now = now.AddSeconds(clockMovedSeconds);

        Assert.Equal(secondsLeft, Left);
    }

    [Theory]
    [InlineData("2026#3#7")]
    [InlineData("a#b#c#d#e#f")]
    [InlineData("2026#2#30#0#0#0")]
    [InlineData("2026#13#1#0#0#0")]
    [InlineData("2026#3#7#25#0#0")]
    [InlineData("tomorrow")]
    public void A_damaged_moment_is_due_logged_once_and_rewritten_by_the_next_gift(string damaged)
    {
        store.SetString(DataParam.TIMEDAILY, damaged);

        Assert.Equal(0f, Left);
        // The second read must not log again; Single below fails on a second warning.
        Assert.Equal(0f, Left);
        Assert.Contains(damaged, Assert.Single(Warnings), StringComparison.Ordinal);

        Daily.PutDateTime(now.AddMinutes(1440), DataParam.TIMEDAILY, store);
        Assert.Equal(86400f, Left);
    }

    [Fact]
    public void A_gift_taken_with_the_clock_years_ahead_is_due_again_once_the_clock_is_put_right()
    {
        var right = now;
        now = now.AddYears(10);
        Daily.PutDateTime(now.AddMinutes(1440), DataParam.TIMEDAILY, store);
        now = right;

        Assert.Equal(0f, Left);
        Assert.Contains("more than a day ahead", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Theory]
    // The earlier local format (six pieces, or a seventh that is not the UTC mark) is read in the zone of the
    // clock, once: it is stored again in UTC, so a later change of zone moves nothing.
    [InlineData("2026#3#7#12#5#0", 2, "2026#3#7#10#5#0#Z")]
    [InlineData("2026#3#7#5#5#0", -5, "2026#3#7#10#5#0#Z")]
    [InlineData("2026#3#7#10#5#0#extra", 0, "2026#3#7#10#5#0#Z")]
    public void A_moment_stored_in_local_time_is_read_in_the_zone_once_and_kept_in_utc(string stored, int zoneHours, string rewritten)
    {
        store.SetString(DataParam.TIMEDAILY, stored);
        clock.Zone = Zone(zoneHours);

        // 12:05 in a zone two hours ahead is 10:05 UTC, one hour after the clock's 09:05, hence
        // 3600 seconds.
        Assert.Equal(3600f, Left);
        Assert.Equal(rewritten, store.GetString(DataParam.TIMEDAILY));
        // Moving the zone nine hours would shift the result if the text were still read as local
        // time.
        clock.Zone = Zone(zoneHours - 9);
        Assert.Equal(3600f, Left);
    }

}
