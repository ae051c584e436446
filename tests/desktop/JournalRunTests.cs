using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ShellSiege.Battle;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;

namespace ShellSiege.Desktop.Tests;

/// <summary>
/// A battle survives its game: killed mid-battle, the next start resumes it to the frame the journal kept, in the
/// same state as an unkilled run of the same presses; a journal that no longer fits is set aside and costs nothing else.
/// </summary>
public sealed class JournalRunTests : IDisposable
{
    // Taps, keys held over frames, a drag of the field, the bow, the tabs, the speed switch and the controller's
    // buttons, trigger and stick: every kind of input.
    private static readonly string[] Script =
    [
        "--seed", "1", "--press", "5:Start", "--press", "60:Mission1", "--press", "90:BriefingPlay",
        "--press", "275-60000/150:Army1", "--press", "400-460/1:key:D", "--press", "700:Bow",
        "--press", "900-940:drag:900,300:500,300", "--press", "1200:SkillTab", "--press", "1300:ArmyTab",
        "--press", "2000:Speed", "--press", "2600:Speed", "--press", "3000-3100/1:key:A",
        "--press", "1500:pad:RB", "--press", "1510:pad:A", "--press", "1600-1680:pad:RT:0.8",
        "--press", "1800-1900:pad:RightX:0.6", "--press", "2200:pad:X", "--press", "2300:pad:X",
    ];

    // The run frame after which the battle's first frame comes (the title, map, briefing and load before it).
    private const int BattleStart = 160;

    private readonly string root = Path.Combine(Path.GetTempPath(), "shell-siege-journal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    private static JsonObject Summary(string dll, params string[] args)
    {
        var (code, output) = Exec(dll, [.. args, "--summary"]);
        Assert.True(code == 0, output);
        return JsonNode.Parse(output.Split('\n').First(l => l.StartsWith('{')))!.AsObject();
    }

    private static (int Code, string Output) Exec(string dll, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--headless");
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>The battle values two runs must share; where the run is and whether it was resumed are apart.</summary>
    private static string Battle(JsonObject s)
    {
        foreach (var key in (string[])["scene", "frame", "resumed"]) s.Remove(key);
        // A resumed battle waits paused; the run it is matched with plays on.
        if (s["state"]?.GetValue<string>() == "pause") s["state"] = "play";
        return s.ToJsonString();
    }

    private static string JournalOf(string dir) => Path.Combine(dir, BattleJournal.FileName);

    /// <summary>Starts the scripted battle and kills it at a random moment of play; the journal's frame count, or null if it ended first.</summary>
    private static int? KillMidBattle(string dir, GameRandom random)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[WindowRun.GameDll, "--headless", "--profile-dir", dir, .. Script, "--frames", "9000"]) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var journal = JournalOf(dir);
        while (!File.Exists(journal) && !p.HasExited) Thread.Sleep(1);
        Thread.Sleep(random.Range(0, 250));
        if (p.HasExited) return null;
        p.Kill();
        p.WaitForExit();
        if (!File.Exists(journal)) return null;
        return JournalData.Read(File.ReadAllBytes(journal), out _)?.Frames;
    }

    [Fact]
    public void A_battle_killed_at_random_frames_resumes_in_the_state_of_an_unkilled_run_to_its_last_journalled_frame()
    {
        const int Kills = 20;
        var random = new GameRandom(32);
        var frames = new List<int>();
        for (int attempt = 0; frames.Count < Kills && attempt < 4 * Kills; attempt++)
        {
            var dir = Folder("kill" + attempt);
            if (KillMidBattle(dir, random) is not int frame || frame == 0) continue;
            frames.Add(frame);
            var resumed = Summary(WindowRun.GameDll, "--profile-dir", dir, "--press", "5:ResumeBattle", "--frames", "5");
            Assert.True(resumed["resumed"]!.GetValue<bool>(), $"killed at battle frame {frame}: not resumed");
            Assert.Equal(frame, resumed["battleframe"]!.GetValue<int>());
            // The resumed run kept the journal going: taken up once more, it stands at the same frame and state.
            var again = Summary(WindowRun.GameDll, "--profile-dir", dir, "--press", "5:ResumeBattle", "--frames", "5");
            Assert.Equal(Battle(resumed.DeepClone().AsObject()), Battle(again));
            var unkilled = Summary(WindowRun.GameDll, ["--profile-dir", Folder("whole" + attempt), .. Script, "--frames", (BattleStart + frame).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            Assert.Equal(Battle(unkilled), Battle(resumed));
        }
        Assert.True(frames.Count == Kills, $"only {frames.Count} of {Kills} kills landed in the battle");
        Assert.True(frames.Distinct().Count() > Kills / 2, "the kills came at too few frames: " + string.Join(", ", frames));
    }

    [Theory]
    [InlineData("PauseRetry", 4000)]
    [InlineData("PauseRetry3", 6000)]
    [InlineData("LoseRetry2", 6000)]
    public void A_retry_lands_on_the_state_of_a_fresh_run_to_its_mark_and_play_goes_on_from_there(string button, int at)
    {
        // The lose panel shows three seconds after the fall, once the advert is closed.
        string[] reach = button.StartsWith("Lose", StringComparison.Ordinal)
            ? ["--debug", "--press", $"{at}:key:F6", "--press", $"{at + 300}:AdClose", "--press", $"{at + 330}:{button}"]
            : ["--press", $"{at}:Pause", "--press", $"{at + 1}:{button}"];
        int end = button.StartsWith("Lose", StringComparison.Ordinal) ? at + 330 : at + 1;
        var retried = Summary(WindowRun.GameDll, ["--profile-dir", Folder("retried"), .. Script, .. reach, "--frames", end.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        int frame = retried["battleframe"]!.GetValue<int>();
        // 30 s of play back at least, or 15 s of frames while the speed switch doubled it.
        Assert.InRange(frame, 1, at - BattleStart - 900);
        Assert.Equal("play", retried["state"]!.GetValue<string>());
        var fresh = Summary(WindowRun.GameDll, ["--profile-dir", Folder("fresh"), .. Script, "--frames", (BattleStart + frame).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Equal(Battle(fresh), Battle(retried));
    }

    [Fact]
    public void A_journal_cut_off_anywhere_keeps_its_whole_records_and_never_fails_to_read()
    {
        var dir = Folder("cut");
        Summary(WindowRun.GameDll, ["--profile-dir", dir, .. Script, "--frames", "2000"]);
        var bytes = File.ReadAllBytes(JournalOf(dir));
        var whole = JournalData.Read(bytes, out string problem);
        Assert.True(whole != null, problem);
        Assert.Equal(2000 - BattleStart, whole.Frames);
        int kept = 0;
        for (int cut = 0; cut < bytes.Length; cut += 5)
        {
            // A cut inside the header leaves no journal; any later one keeps the frames of the records before it.
            if (JournalData.Read(bytes.AsSpan(0, cut), out _) is not { } part) continue;
            Assert.InRange(part.Frames, kept, whole.Frames);
            kept = part.Frames;
        }
        Assert.True(kept > 0, "no cut kept a frame");
    }

    /// <summary>A copy of the game whose one content file has changed (its figures stay the same).</summary>
    private string ChangedGame()
    {
        var copy = Folder("game");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.AppendAllText(Path.Combine(copy, "Resources", "Templates", "pools.json"), "\n");
        return Path.Combine(copy, "ShellSiege.Desktop.dll");
    }

    [Theory]
    [InlineData("content", "content changed")]
    [InlineData("damage", "damaged")]
    [InlineData("other", "not a battle journal")]
    public void A_journal_that_no_longer_fits_is_set_aside_with_one_line_and_nothing_else_is_lost(string fault, string said)
    {
        var dir = Folder("profile");
        Summary(WindowRun.GameDll, ["--profile-dir", dir, .. Script, "--frames", "2000"]);
        var journal = JournalOf(dir);
        var bytes = File.ReadAllBytes(journal);
        if (fault == "damage") bytes[bytes.Length / 2] ^= 0x5A;
        if (fault == "other") bytes[0] = (byte)'X';
        File.WriteAllBytes(journal, bytes);
        // The same start on the same profile without a journal: what the title alone does to the profile.
        var baseline = Folder("baseline");
        File.Copy(Path.Combine(dir, "settings.json"), Path.Combine(baseline, "settings.json"));
        string dll = fault == "content" ? ChangedGame() : WindowRun.GameDll;
        Assert.Equal(0, Exec(dll, ["--profile-dir", baseline, "--press", "5:ResumeBattle", "--frames", "10"]).Code);

        var (code, output) = Exec(dll, ["--profile-dir", dir, "--press", "5:ResumeBattle", "--frames", "10", "--summary"]);
        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.Contains("battle journal", StringComparison.Ordinal));
        Assert.Contains(said, output);
        Assert.Contains("\"scene\":\"MainMenu\"", output);
        Assert.False(File.Exists(journal), "the journal is still offered");
        Assert.Equal(bytes, File.ReadAllBytes(journal + BattleResume.AsideSuffix));
        Assert.Equal(File.ReadAllBytes(Path.Combine(baseline, "settings.json")), File.ReadAllBytes(Path.Combine(dir, "settings.json")));
    }
}
