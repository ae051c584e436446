using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Battle.Journal;

/// <summary>
/// Takes a battle up again from its journal: the battle is built as it began (profile, mission, seed, clocks) and
/// every recorded frame is played again without drawing, each stored state hash checked on the way. A journal of
/// another version or other content, a damaged one, or one whose battle comes out differently is set aside with
/// one line, and the profile is left as it was.
/// </summary>
public static class BattleResume
{
    public const string AsideSuffix = ".refused";

    /// <summary>The one line the title shows about a journal set aside (null when there is none).</summary>
    public static string? Notice;

    /// <summary>The unfinished battle's journal beside the profile, if there is one that may be replayed.</summary>
    public static JournalData? Pending(Engine engine)
    {
        if (BattleJournal.PathIn(BattleJournal.Folder) is not { } path || !File.Exists(path)) return null;
        if (!FileKind.IsRegularFile(path))
        {
            Refuse(path, "is not a regular file");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"battle journal: {path} could not be read ({e.Message})");
            return null;
        }
        var data = JournalData.Read(bytes, out string problem);
        if (data == null) Refuse(path, problem);
        else if (data.Version != BattleJournal.GameVersion) Refuse(path, "was kept by another version of the game");
        else if (data.ContentHash != BattleJournal.ContentHash(engine.Resources)) Refuse(path, "was kept before the game's content changed");
        else return data;
        return null;
    }

    /// <summary>The title's offer: "Resume battle — Mission N, m:ss".</summary>
    public static string Offer(JournalData data) => "Resume battle — Mission " + (data.Mission + 1).ToString(CultureInfo.InvariantCulture) + ", " + GameController.TimeText((int)data.Seconds);

    /// <summary>The player lets the unfinished battle go.</summary>
    public static void Discard()
    {
        if (BattleJournal.PathIn(BattleJournal.Folder) is { } path) Remove(path);
    }

    internal static void Remove(string path)
    {
        try
        {
            if (File.Exists(path) && FileKind.IsRegularFile(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"battle journal: could not remove {path} ({e.Message})");
        }
    }

    private static void Refuse(string path, string why)
    {
        // The title says what happened; the log says why.
        Notice = "The unfinished battle could not be restored and was set aside.";
        Log.Warning($"battle journal: {path} {why}; set aside as {path}{AsideSuffix}");
        try
        {
            File.Move(path, path + AsideSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"battle journal: could not set {path} aside ({e.Message})");
        }
    }

    /// <summary>From the title: once this frame is over, the battle is played again to its last frame and shown paused.</summary>
    public static void Resume(Engine engine, JournalData data) => engine.AfterFrame(() =>
    {
        if (Replay(engine, data, data.Frames, out string problem))
        {
            if (GameController.gameController is { gs: GameState.play } gc) gc.ButtonPause();
            return;
        }
        if (BattleJournal.PathIn(BattleJournal.Folder) is { } path) Refuse(path, problem);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
    });

    /// <summary>"Retry from here": the running battle is played again from its start to that frame, and play goes on from there.</summary>
    public static void Retry(Engine engine, int toFrame)
    {
        if (BattleJournal.Live is not { } live || live.Snapshot() is not { } data) return;
        int retries = live.Retries + 1;
        engine.AfterFrame(() =>
        {
            if (!Replay(engine, data, toFrame, out string problem)) Log.Warning($"battle journal: the retry failed ({problem})");
            else if (BattleJournal.Live is { } journal) journal.Retries = retries;
        });
    }

    /// <summary>
    /// Builds the journal's battle and plays its frames up to <paramref name="toFrame"/> without drawing. True when
    /// every stored hash agreed; then the battle runs on live from there. False leaves the profile as it was.
    /// </summary>
    public static bool Replay(Engine engine, JournalData data, int toFrame, out string problem)
    {
        problem = "";
        // An advert left over from the battle that ended would take the replay's pointer.
        if (engine.Ads.Showing != null) engine.Ads.Close();
        var real = engine.Settings;
        real.Flush();
        var memory = new SettingsStore(new MemorySettingsBackend());
        foreach (var (key, value) in data.Profile)
        {
            if (value.IsText) memory.SetString(key, value.Text!);
            else memory.SetInt(key, value.Number);
        }
        DataController.dc?.LoadData(memory);
        DataParam.currentmission = data.Mission;
        DataParam.currentdifficult = data.Difficulty;
        DataParam.replayseed = data.Seed;
        bool debug = engine.DebugTools, fixedStep = engine.Clock.FixedStep;
        engine.DebugTools = data.Debug;
        engine.Clock.FixedStep = false;
        engine.Clock.TimeScale = 1f;
        engine.Clock.Restore(data.StartTime, data.StartRealTime);
        engine.Settings = memory;
        foreach (var key in Enum.GetValues<Key>()) engine.Input.SetKey(key, false);
        engine.Input.Wheel = 0f;
        bool agreed = true;
        try
        {
            BattleJournal.Replaying = true;
            engine.Scenes.LoadNow(GameScenes.Play);
            engine.DebugTools = debug;
            var journal = BattleJournal.Live;
            var cursor = new JournalCursor(data.Ops);
            double seconds = 0;
            for (int frame = 1; frame <= toFrame && cursor.Next(); frame++)
            {
                cursor.Apply(engine);
                engine.Update(cursor.Delta);
                engine.EndFrame();
                seconds += cursor.Delta;
                if (cursor.Hash is ulong hash && (journal == null || journal.HashFrame != frame || journal.LastHash != hash))
                {
                    problem = "came out differently at " + GameController.TimeText((int)seconds);
                    agreed = false;
                    break;
                }
                if (engine.Scenes.Current != GameScenes.Play)
                {
                    problem = "left its battle before its end";
                    agreed = false;
                    break;
                }
            }
            if (agreed && journal != null)
            {
                journal.Resumed = true;
                journal.GoLive();
            }
        }
        finally
        {
            BattleJournal.Replaying = false;
            engine.Clock.FixedStep = fixedStep;
            engine.Settings = real;
            // The replayed battle's profile is the one the battle had reached; a refused replay leaves the stored one.
            if (agreed) DataController.SaveSoon(real);
            else DataController.dc?.LoadData(real);
        }
        return agreed;
    }
}
