/*
 * Runs the settings store over a real folder on disk and checks what survives damage, missing
 * files, odd file types and failed writes. Most tests follow one path: plant files by hand or
 * through a saving helper, build a new store over the same folder, then compare its values, the
 * files left behind and the logged lines. A new store stands for a new start of the game, since it
 * has only the disk to load from. The main file, its backup, the moved-aside damaged copies and
 * the temporary files share one base name and differ by suffix.
 */
using System.Text;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Settings;

public sealed class FileSettingsBackendTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own path, so tests running side by side share
    /// no files and can pick out their own log lines by it. Nothing is created here; a test that
    /// plants files before any save has to create the folder itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shell-siege-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public FileSettingsBackendTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        // A test may end without the folder, or with a plain file at its path. Directory.Exists is
        // false for both, so such a file must be deleted by the test that made it.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string MainFile => Path.Combine(folder, FileSettingsBackend.FileName);

    // The log is process-wide and other tests run alongside: keep the lines about this test's folder.
    private IEnumerable<string> Warnings =>
        log.Lines.Where(l => l.Level >= LogLevel.Warning && l.Message.Contains(folder, StringComparison.Ordinal)).Select(l => l.Message);

    /// <summary>
    /// Loads whatever the folder already holds, sets the given values on top and flushes, so a
    /// second call keeps the keys of the first and turns the earlier main file into the backup.
    /// Values must be int or string; the cast throws for anything else.
    /// </summary>
    private SettingsStore Save(params (string Key, object Value)[] values)
    {
        var store = new SettingsStore(new FileSettingsBackend(folder));
        foreach (var (key, value) in values)
        {
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);
        }
        store.Flush();
        return store;
    }

    [Fact]
    public void Values_survive_a_new_store_over_the_same_folder()
    {
        // Quotes, brackets, a newline and a non-ASCII letter all need escaping or encoding inside
        // the file, so these values show that text comes back unchanged.
        var json = "[{\"unlock\":1,\"des\":null}]";
        Save(("coin", 1500), ("debt", -3), ("charselected", "0@1@-1@#1@1@-1@"), ("missioninfo", json), ("line", "a\nb \"c\" ü"));

        var store = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal(1500, store.GetInt("coin"));
        Assert.Equal(-3, store.GetInt("debt"));
        Assert.Equal("0@1@-1@#1@1@-1@", store.GetString("charselected"));
        Assert.Equal(json, store.GetString("missioninfo"));
        Assert.Equal("a\nb \"c\" ü", store.GetString("line"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_write_keeps_the_previous_copy_and_leaves_no_temporary_file()
    {
        var store = Save(("coin", 1));
        store.SetInt("coin", 2);
        store.Flush();

        var backend = new FileSettingsBackend(folder);
        Assert.Contains("\"coin\":2", File.ReadAllText(backend.FilePath), StringComparison.Ordinal);
        Assert.Contains("\"coin\":1", File.ReadAllText(backend.BackupPath), StringComparison.Ordinal);
        // The exact list of names is compared, so a leftover temporary file would fail the test.
        Assert.Equal([FileSettingsBackend.FileName, FileSettingsBackend.FileName + ".bak"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("{\"coin\":5, \"name")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0001\u0002garbage")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_the_previous_copy_is_used(string content)
    {
        // Two flushes leave 20 in the main file and 10 in the backup. Reading 10 after the damage
        // therefore proves that the backup was used.
        var store = Save(("coin", 10));
        store.SetInt("coin", 20);
        store.Flush();
        File.WriteAllText(MainFile, content, Encoding.UTF8);

        var loaded = new SettingsStore(new FileSettingsBackend(folder));

        Assert.Equal(10, loaded.GetInt("coin"));
        Assert.Equal(content, File.ReadAllText(MainFile + ".damaged"));
        // The damaged file was moved, not copied, so until the next flush only the backup and the
        // damaged copy remain.
        Assert.False(File.Exists(MainFile));
        var line = Assert.Single(Warnings);
        Assert.Contains(".damaged", line, StringComparison.Ordinal);
        Assert.Contains("previous copy", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_good_previous_copy_a_damaged_file_starts_empty_and_each_damage_gets_a_new_name()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(MainFile, "{ broken");
        var first = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Empty(first.Values);
        Assert.Contains("no previous copy", Assert.Single(Warnings), StringComparison.Ordinal);

        // The first start moved the main file away, so this creates it afresh. With a .damaged
        // copy already there, the second damage must go to .damaged-2 and leave the first one
        // intact.
        File.WriteAllText(MainFile, "{ broken again");
        File.WriteAllText(MainFile + ".bak", "also broken");
        var second = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Empty(second.Values);
        Assert.Equal("{ broken", File.ReadAllText(MainFile + ".damaged"));
        Assert.Equal("{ broken again", File.ReadAllText(MainFile + ".damaged-2"));
        // The log now holds a line from each start, so only the last one speaks of the backup that
        // was damaged as well.
        Assert.Contains("too", Warnings.Last(), StringComparison.Ordinal);

        // The game goes on and its next write is a good file again.
        second.SetInt("coin", 4);
        second.Flush();
        Assert.Equal(4, new SettingsStore(new FileSettingsBackend(folder)).GetInt("coin"));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_previous_copy_which_the_next_write_keeps()
    {
        var store = Save(("coin", 1));
        store.SetInt("coin", 2);
        store.Flush();
        File.Delete(MainFile);

        var restored = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal(1, restored.GetInt("coin"));
        Assert.Contains("is missing; using the previous copy", Assert.Single(Warnings), StringComparison.Ordinal);
        restored.SetInt("diamond", 3);
        restored.Flush();
        // There was no main file to turn into a backup, so this write must leave the existing one
        // with coin 1. The new main file holds both the restored coin and the added diamond.
        Assert.Contains("\"coin\":1", File.ReadAllText(MainFile + ".bak"), StringComparison.Ordinal);
        Assert.Equal((1, 3), (new SettingsStore(new FileSettingsBackend(folder)).GetInt("coin"), new SettingsStore(new FileSettingsBackend(folder)).GetInt("diamond")));
    }

    // Each content holds "coin": 1234 and "name": "ok" beside one damaged member.
    [Theory]
    [InlineData("\"gold\":1e300")]
    [InlineData("\"gold\":99999999999")]
    [InlineData("\"gold\":1.5")]
    [InlineData("\"gold\": true")]
    [InlineData("\"gold\": null")]
    [InlineData("\"gold\": []")]
    [InlineData("\"gold\": {\"a\":1}")]
    [InlineData("\"gold\": \"\\udc00\"")]
    [InlineData("\"gold\": \"\xff\"")]
    [InlineData("\"go\xffld\": 5")]
    [InlineData("\"gold\":5, \"gold\":1.5")]
    public void A_damaged_value_costs_that_value_only_and_is_taken_from_the_previous_copy(string damaged)
    {
        // The second save loads gold 77 and writes it again beside coin 2, so main file and backup
        // both hold gold. The backup's coin stays 1, which tells it apart from the 1234 planted
        // below.
        Save(("coin", 1), ("gold", 77));
        Save(("coin", 2));
        Directory.CreateDirectory(folder);
        // Latin-1 keeps a written \xff a single byte that is not UTF-8.
        File.WriteAllBytes(MainFile, Encoding.Latin1.GetBytes($"{{\"coin\":1234, {damaged}, \"name\": \"ok\"}}"));

        var loaded = new SettingsStore(new FileSettingsBackend(folder));

        // 1234 comes from the damaged file and 77 from the backup: had the whole backup been used,
        // coin would be 1. With gold given twice, neither the 5 nor the 1.5 counts.
        Assert.Equal((1234, "ok", 77), (loaded.GetInt("coin"), loaded.GetString("name"), loaded.GetInt("gold")));
        var line = Assert.Single(Warnings);
        Assert.Contains("took 1 from the previous copy", line, StringComparison.Ordinal);
        Assert.True(File.Exists(MainFile + ".damaged"));
        // The next write neither keeps the damage nor pushes the damaged file over the good previous copy.
        loaded.SetInt("coin", 1235);
        loaded.Flush();
        Assert.Contains("\"gold\":77", File.ReadAllText(MainFile + ".bak"), StringComparison.Ordinal);
        var again = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal((1235, 77), (again.GetInt("coin"), again.GetInt("gold")));
        // Still the one line from the first load, so neither the write nor the second load found
        // anything to warn about.
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_backup_that_is_not_text_after_a_damaged_file_starts_empty_with_one_line()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(MainFile, "{ broken");
        // The byte 0xff never occurs in UTF-8, so the name cannot be decoded although the JSON
        // around it is well formed. The asserts below expect the coin to be kept and only the name
        // to be dropped.
        File.WriteAllBytes(MainFile + ".bak", [.. "{\"coin\":5, \"name\": \""u8, 0xff, .. "\"}"u8]);

        var loaded = new SettingsStore(new FileSettingsBackend(folder));

        Assert.Equal(5, loaded.GetInt("coin"));
        Assert.False(loaded.HasKey("name"));
        Assert.Contains("without its damaged 'name' is not valid text", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_where_it_is_and_the_game_plays_on_in_memory()
    {
        // Root reads any file whatever its mode, so a folder in its place stands for one that cannot be read.
        Directory.CreateDirectory(MainFile);
        File.WriteAllText(MainFile + ".bak", "{\"coin\":8}");

        var store = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal(8, store.GetInt("coin"));
        store.SetInt("coin", 9);
        store.Flush();

        // The flush counts as done although nothing reached the disk: the store is clean, the
        // folder at the main path and the backup are unchanged, and no error is logged.
        Assert.False(store.IsDirty);
        Assert.True(Directory.Exists(MainFile));
        Assert.Equal("{\"coin\":8}", File.ReadAllText(MainFile + ".bak"));
        Assert.Contains("left where it is", Assert.Single(Warnings), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_fails_the_write_without_losing_the_values()
    {
        // A plain file at the folder's path makes creating the folder fail. The store must then
        // stay dirty and keep its value, so that a later flush can try again.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var store = new SettingsStore(new FileSettingsBackend(folder));
            store.SetInt("coin", 9);
            store.Flush();
            Assert.True(store.IsDirty);
            Assert.Equal(9, store.GetInt("coin"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(folder);
        }
    }

    [Fact]
    public void A_profile_near_the_limit_is_written_so_that_it_reads_back_and_one_over_it_never_replaces_the_good_file()
    {
        // The 1000 characters left under the limit make room for the keys and punctuation. Adding
        // 2000 more below puts the profile at least 1000 over it, so that write must be refused.
        var near = new string('x', FileSettingsBackend.MaxFileBytes - 1000);
        var store = Save(("coin", 1), ("junk", near));
        Assert.False(store.IsDirty);
        var again = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal((1, near.Length), (again.GetInt("coin"), again.GetString("junk").Length));
        Assert.Empty(Warnings);

        var good = File.ReadAllBytes(MainFile);
        again.SetString("more", new string('y', 2000));
        again.Flush();
        Assert.True(again.IsDirty);
        // Compared byte for byte: the refused write must leave the last good file exactly as it
        // was, with the store still dirty.
        Assert.Equal(good, File.ReadAllBytes(MainFile));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("can be read back", StringComparison.Ordinal));
    }

    [Fact]
    public void Damage_at_every_start_keeps_only_a_few_damaged_copies()
    {
        for (int start = 0; start < FileSettingsBackend.MaxDamagedCopies + 3; start++)
        {
            // Each start moves the broken file aside, so every round plants a new one, numbered to
            // tell the copies apart. With three rounds more than the cap, older copies have to
            // give way; the last round's number is the cap plus 2.
            Directory.CreateDirectory(folder);
            File.WriteAllText(MainFile, "{ broken " + start);
            _ = new SettingsStore(new FileSettingsBackend(folder));
        }

        var copies = Directory.GetFiles(folder, FileSettingsBackend.FileName + ".damaged*");
        Assert.Equal(FileSettingsBackend.MaxDamagedCopies, copies.Length);
        // The newest damage is among those kept.
        Assert.Contains(copies, c => File.ReadAllText(c) == "{ broken " + (FileSettingsBackend.MaxDamagedCopies + 2));
    }

    [Fact]
    public void A_byte_order_mark_in_front_reads_as_utf8()
    {
        Directory.CreateDirectory(folder);
        // The three leading bytes are the UTF-8 byte order mark. The accented letter takes two
        // bytes, so it would come back wrong if the rest were read in a single-byte encoding.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. "{\"coin\":42,\"name\":\"é\"}"u8]);

        var store = new SettingsStore(new FileSettingsBackend(folder));

        Assert.Equal((42, "é"), (store.GetInt("coin"), store.GetString("name")));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 7)]
    public void A_file_over_the_limit_is_never_written_over_and_plays_on_the_backup_or_itself(bool backup, int coins)
    {
        Directory.CreateDirectory(folder);
        // The filler alone is as long as the limit, so the keys and quotes around it push the file
        // over. With a backup present its 8 wins; without one the oversized file is still read and
        // gives 7.
        var big = "{\"coin\":7,\"junk\":\"" + new string('x', FileSettingsBackend.MaxFileBytes) + "\"}";
        File.WriteAllText(MainFile, big);
        if (backup) File.WriteAllText(MainFile + ".bak", "{\"coin\":8}");

        var store = new SettingsStore(new FileSettingsBackend(folder));
        Assert.Equal(coins, store.GetInt("coin"));
        store.SetInt("coin", 9);
        store.Flush();

        // The text is all ASCII, so its character count equals the file's byte count.
        Assert.Equal(big.Length, new FileInfo(MainFile).Length);
        Assert.Contains("larger than 16 MB; left where it is", Assert.Single(Warnings), StringComparison.Ordinal);
        // No damaged copy and no temporary file may appear: an oversized file is not treated as a
        // broken one.
        Assert.Equal([FileSettingsBackend.FileName, .. backup ? new[] { FileSettingsBackend.FileName + ".bak" } : []],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    public enum Odd { Fifo, DeviceLink, ZeroDeviceLink }

    /// <summary>
    /// Puts something other than a regular file at the path. Opening a pipe that has no writer
    /// blocks, /dev/null reads as empty and /dev/zero never ends, so a plain read would hang, find
    /// nothing or run on without limit.
    /// </summary>
    private static void Plant(Odd odd, string path)
    {
        if (odd != Odd.Fifo)
        {
            File.CreateSymbolicLink(path, odd == Odd.DeviceLink ? "/dev/null" : "/dev/zero");
            return;
        }
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        // The pipe has to exist before the store looks for it, so wait for the command to finish.
        mkfifo.WaitForExit();
    }

    [Theory]
    [InlineData(Odd.Fifo, false)]
    [InlineData(Odd.DeviceLink, false)]
    [InlineData(Odd.ZeroDeviceLink, false)]
    [InlineData(Odd.Fifo, true)]
    [InlineData(Odd.ZeroDeviceLink, true)]
    public async Task A_profile_or_backup_that_is_not_a_regular_file_is_refused_with_one_line_and_never_hangs(Odd odd, bool atBackup)
    {
        // Windows has neither mkfifo nor these device paths, so there the case ends without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        if (atBackup)
        {
            File.WriteAllText(MainFile, "{ broken");
            Plant(odd, MainFile + ".bak");
        }
        else
        {
            Plant(odd, MainFile);
            File.WriteAllText(MainFile + ".bak", "{\"coin\":8}");
        }

        // Loading is synchronous and could block, so it runs on another thread, and the wait turns
        // a hang into a failure after 20 seconds.
        var store = await Task.Run(() => new SettingsStore(new FileSettingsBackend(folder))).WaitAsync(TimeSpan.FromSeconds(20));

        // With the odd file at the backup, the main file is broken too, so no source is left and
        // the coin reads 0. Otherwise the good backup supplies 8.
        Assert.Equal(atBackup ? 0 : 8, store.GetInt("coin"));
        Assert.Contains("not a regular file", Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_or_folder_planted_at_a_temporary_name_is_never_written_through_and_blocks_nothing(bool folderThere)
    {
        Save(("coin", 1));
        // Lies beside the test folder, out of reach of the cleanup in Dispose, hence the delete in
        // the finally block. Its text would change if a write followed one of the planted links.
        var outside = Path.Combine(folder, "..", Path.GetFileName(folder) + "-outside");
        File.WriteAllText(outside, "untouched");
        try
        {
            foreach (var name in new[] { ".tmp", ".0123.tmp" })
            {
                var planted = MainFile + name;
                if (folderThere) Directory.CreateDirectory(planted);
                else File.CreateSymbolicLink(planted, outside);
            }
            var store = new SettingsStore(new FileSettingsBackend(folder));
            // Three flushes in a row show that the planted entries do not block later writes
            // either; the last one stores the 4 expected below.
            for (int coin = 2; coin < 5; coin++)
            {
                store.SetInt("coin", coin);
                store.Flush();
                Assert.False(store.IsDirty);
            }

            Assert.Equal("untouched", File.ReadAllText(outside));
            Assert.Equal(4, new SettingsStore(new FileSettingsBackend(folder)).GetInt("coin"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_removed_at_the_next_start()
    {
        Save(("coin", 1));
        // A half-written file under a temporary name, as a run killed in the middle of a write
        // would leave. The start must delete it and still load the intact main file.
        var stale = MainFile + ".5f3a.tmp";
        File.WriteAllText(stale, "{\"coin\":");

        Assert.Equal(1, new SettingsStore(new FileSettingsBackend(folder)).GetInt("coin"));
        Assert.False(File.Exists(stale));
    }

    [Theory]
    [InlineData("/custom/config", "/custom/config/shell-siege")]
    [InlineData("relative/config", null)]
    [InlineData("", null)]
    public void The_default_folder_follows_the_config_home_when_it_is_absolute(string configHome, string? expected)
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assert fails.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expectation stands for the fallback under the user's home, which differs
            // between machines and so cannot be written in the test data.
            Assert.Equal(expected ?? Path.Combine(home, ".config", "shell-siege"), FileSettingsBackend.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
