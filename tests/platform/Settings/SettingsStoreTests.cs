/*
 * Checks what SettingsStore returns for the values put into it and when it hands them to its
 * backend. The tests fill a store, then let it write through Flush, through Update with a clock,
 * or through an Engine that holds it, and look at what the backend got. MemorySettingsBackend
 * serves as storage that works, FlakyBackend as storage that can be made to throw.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Settings;

public class SettingsStoreTests
{
    /// <summary>A backend that can be told to fail, to see what the store does about it.</summary>
    private sealed class FlakyBackend : ISettingsBackend
    {
        public bool Fail { get; set; }
        public int Saves { get; private set; }

        public Dictionary<string, SettingsValue> Load() => [];

        public void Save(IReadOnlyDictionary<string, SettingsValue> values)
        {
            // Throwing before the count goes up makes Saves a count of successful writes, so
            // failed attempts leave it at 0.
            if (Fail) throw new IOException("disk full");
            Saves++;
        }
    }

    [Fact]
    public void Integers_and_texts_are_kept_apart_numbers_in_text_read_as_numbers_and_absent_keys_give_the_default()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt("coin", 120);
        store.SetString("army", "0@1#1@1");

        Assert.True(store.HasKey("coin"));
        Assert.False(store.HasKey("nothing"));
        Assert.Equal(120, store.GetInt("coin"));
        Assert.Equal("0@1#1@1", store.GetString("army"));
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(7, store.GetInt("nothing", 7));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Equal(" ", store.GetString("nothing", " "));
        // A key of the other kind reads as absent for that kind.
        Assert.Equal(-1, store.GetInt("army", -1));
        Assert.Equal("none", store.GetString("coin", "none"));

        // A key holds one value of one kind: storing text under coin replaces the 120, and
        // TryGetInt then fails because the new text is no number.
        store.SetString("coin", "text now");
        Assert.Equal("text now", store.GetString("coin"));
        Assert.False(store.TryGetInt("coin", out _));
        // A whole number kept as text still reads as that number.
        store.SetString("coin", " 1234");
        Assert.Equal(1234, store.GetInt("coin"));
    }

    [Fact]
    public void A_new_store_over_the_same_backend_sees_what_was_flushed()
    {
        var backend = new MemorySettingsBackend();
        var store = new SettingsStore(backend);
        store.SetInt("coin", 5);
        store.SetString("name", "Åsa \"the bold\"");
        store.Flush();

        // The second store gets its values from the backend alone. Loading is not a change, so it
        // starts out clean.
        var again = new SettingsStore(backend);
        Assert.Equal(5, again.GetInt("coin"));
        Assert.Equal("Åsa \"the bold\"", again.GetString("name"));
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void Changes_reach_the_backend_within_a_second_of_frames_and_unchanged_values_write_nothing()
    {
        var backend = new MemorySettingsBackend();
        var run = new HeadlessRunner(new Engine { Settings = new SettingsStore(backend) });
        run.RunFrames(3);
        run.Engine.Settings.SetInt("coin", 10);
        run.RunFrames(1);
        Assert.Equal(0, backend.SaveCount);
        Assert.True(run.RunUntil(() => backend.SaveCount == 1, 60));
        Assert.Equal(10, backend.Saved["coin"].Number);

        // Storing the 10 that is already there leaves nothing to write, so even 120 more frames
        // keep the count at 1.
        run.Engine.Settings.SetInt("coin", 10);
        run.RunFrames(120);
        Assert.Equal(1, backend.SaveCount);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus lost")]
    [InlineData("quit")]
    public void Pause_focus_loss_and_quit_write_pending_changes_at_once(string what)
    {
        var backend = new MemorySettingsBackend();
        var engine = new Engine { Settings = new SettingsStore(backend) };
        engine.Settings.SetInt("coin", 3);
        switch (what)
        {
            case "pause": engine.NotifyPause(true); break;
            case "focus lost": engine.NotifyFocus(false); break;
            default: engine.NotifyQuit(); break;
        }
        // No frame has run since the change, so the write must come from the notification itself.
        // The resume calls below find nothing pending and add no save.
        Assert.Equal(1, backend.SaveCount);
        engine.NotifyPause(false);
        engine.NotifyFocus(true);
        Assert.Equal(1, backend.SaveCount);
    }

    [Fact]
    public void A_failing_write_is_logged_once_kept_pending_and_retried_until_it_succeeds()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var backend = new FlakyBackend { Fail = true };
            var store = new SettingsStore(backend);
            store.SetInt("coin", 1);
            // Steps of 0.25 are exact in binary, so this makes 48 updates, from 0 to 11.75.
            // Together they may leave one error line, although the value stays pending throughout.
            for (double t = 0; t < 12; t += 0.25) store.Update(t);
            Assert.True(store.IsDirty);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("disk full", StringComparison.Ordinal));

            backend.Fail = false;
            for (double t = 12; t < 18; t += 0.25) store.Update(t);
            Assert.False(store.IsDirty);
            Assert.Equal(1, backend.Saves);
        }
        finally
        {
            // Log is static, so a sink left in it would go on collecting lines from later tests.
            Log.RemoveSink(log);
        }
    }
}
