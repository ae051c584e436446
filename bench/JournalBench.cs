using System.Diagnostics;
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Journal;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Bench;

/// <summary>
/// Ten minutes of a battle as a window plays it: frame times that jitter as a real display's do, the pointer moving
/// over the field every frame, a deploy button pressed every second, the aim keys held now and then, the journal
/// kept on disk. Then its journal's size, the bytes recording cost per frame once warm, and the time a resume of the
/// whole journal takes (read, replayed without drawing, every state hash checked), best of a few.
/// </summary>
internal static class JournalBench
{
    public const int Frames = 10 * 60 * 60;
    private const int Resumes = 5;
    // Every two seconds the next of the six deploy buttons: on this mission the fight lasts about five minutes.
    private const int Every = 120;
    private const int Slots = 6;
    private const int Mission = 40;

    // Recording is weighed over these frames, in the thick of the fight.
    private const int WeighFrom = 6000, WeighTo = 12000;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("shell-siege-journal-bench").FullName;
        try
        {
            // The same session with the journal switched off: what the battle and this driver cost without it.
            long without = Session(folder, record: false).Bytes;
            var (engine, journal, ended, with) = Session(folder, record: true);
            Console.WriteLine($"battle with its journal: {(double)with / (WeighTo - WeighFrom):F2} B/frame over frames {WeighFrom}-{WeighTo}, without: {(double)without / (WeighTo - WeighFrom):F2} B/frame");
            Report(engine, journal, ended, folder);
        }
        finally
        {
            BattleJournal.Folder = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (Engine Engine, BattleJournal Journal, int Ended, long Bytes) Session(string folder, bool record)
    {
        GameController.gameController = null;
        ObjectPoolerManager.Instance = null;
        var engine = new Engine(5) { Settings = new SettingsStore(new MemorySettingsBackend()) };
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        run.RunFrames(1);
        var army = DataController.charselected.typeChar;
        for (int i = 0; i < army.Count; i++) army[i] = i;
        DataParam.currentmission = Mission;
        DataParam.currentdifficult = 2;
        BattleJournal.Folder = folder;
        engine.Scenes.LoadNow(GameScenes.Play);
        engine.Clock.FixedStep = false;
        var random = new GameRandom(11);
        var journal = BattleJournal.Live!;
        journal.Enabled = record;
        int ended = -1;
        var pointer = new Vector2(640, 300);
        long bytes = 0;
        for (int frame = 1; frame <= Frames; frame++)
        {
            if (frame == WeighFrom) bytes = GC.GetAllocatedBytesForCurrentThread();
            if (frame == WeighTo) bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A hand on the mouse: small steps most frames, now and then a sweep across the field.
            pointer = frame % 300 == 0 ? new Vector2(200 + random.Range(0, 880), 220 + random.Range(0, 160))
                : Vector2.Clamp(pointer + new Vector2(random.Range(-3, 4), random.Range(-3, 4)), new Vector2(200, 220), new Vector2(1080, 380));
            engine.Input.SetPointer(pointer, false);
            bool aiming = frame % 600 < 40;
            engine.Input.SetKey(Key.D, aiming);
            if (frame % Every == 0 && engine.Ui.Find<UiButton>("Army" + (1 + frame / Every % Slots)) is { } b && b.Owner.ActiveInHierarchy && b.Interactable)
            {
                b.Click();
                journal.NoteClick(b.Owner.Name);
            }
            engine.Update(Clock.Quantize(1f / 60f + random.Range(-0.0008f, 0.0008f)));
            engine.EndFrame();
            if (ended < 0 && GameController.gameController is { gs: GameState.gameover }) ended = frame;
        }
        return (engine, journal, ended, bytes);
    }

    private static void Report(Engine engine, BattleJournal journal, int ended, string folder)
    {
        journal.Flush();
        // A battle that ended has cleared its file; the same bytes stand in for it.
        var path = BattleJournal.PathIn(folder)!;
        var whole = journal.ToBytes();
        File.WriteAllBytes(path, whole);
        long size = whole.Length;
        var data = JournalData.Read(whole, out string unread) ?? throw new InvalidOperationException(unread);
        Console.WriteLine($"{Frames} frames ({Frames / 3600} min), battle {(ended < 0 ? "still running at the end" : $"ended at frame {ended}")}, turn {GameController.gameController!.turn}");
        Console.WriteLine($"journal {size / 1024.0:F1} KB ({data.Ops.Length / 1024.0:F1} KB of frames, {data.Profile.Count} profile values in its header)");

        double all = Resume(engine, path, Frames);
        Console.WriteLine($"resume of the whole journal: {all * 1000:F0} ms (best of {Resumes}; {Frames / all:F0} frames/s)");
        if (ended < 0) return;
        // Frames after the end are lighter: the fight alone, at its own rate, says what ten minutes of fighting take.
        double fight = Resume(engine, path, ended);
        Console.WriteLine($"resume to the end of the fight ({ended} frames): {fight * 1000:F0} ms; ten minutes of fighting at that rate: {fight * Frames / ended * 1000:F0} ms");
    }

    private static double Resume(Engine engine, string path, int frames)
    {
        double best = double.MaxValue;
        for (int i = 0; i < Resumes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var read = JournalData.Read(File.ReadAllBytes(path), out string problem) ?? throw new InvalidOperationException(problem);
            if (!BattleResume.Replay(engine, read, frames, out problem)) throw new InvalidOperationException(problem);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        return best;
    }
}
