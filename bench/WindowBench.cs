using ShellSiege.Battle;
using ShellSiege.Desktop;
using ShellSiege.Scenes;

namespace ShellSiege.Bench;

/// <summary>
/// The window's frame loop with a crowd of about 300 units at 1280×720: the crowded battle of <c>battle</c>, warmed
/// headless inside the window's engine until its pools stop growing, then drawn frame by frame on fixed steps. Reports the median game step,
/// draw submission and their sum per frame (the F3 split), the frames per second the loop holds, and the bytes the
/// drawn frames allocated on the game thread. Needs a display (run it under xvfb-run).
/// </summary>
internal static class WindowBench
{
    private const int Crowd = 300;

    /// <summary>Drawn frames before the weighed ones: the shape bakes of what the crowd shows are made by then.</summary>
    private const int DrawnWarmFrames = 1500;

    private const int WeighedFrames = 1000;

    public static void Run()
    {
        if (!Display.Open()) return;
        var profile = Directory.CreateTempSubdirectory("shell-siege-window-");
        try
        {
            int weighFrom = WindowCrowd.Start + DrawnWarmFrames, last = weighFrom + WeighedFrames;
            using var crowd = new WindowCrowd(profile.FullName, Crowd, last);
            var host = crowd.Host;
            var figures = new FrameFigures(WeighedFrames);
            host.Figures = figures;
            int live = 0;
            host.BeforeFrame = frame =>
            {
                crowd.Frame(frame);
                figures.Recording = frame > weighFrom;
                if (frame == last) live = crowd.Live;
            };
            host.Run();
            Console.WriteLine($"  {live} units on the field, {figures.Count} frames weighed at 1280x720");
            Console.WriteLine($"  cpu per frame (step + draw submission), median {figures.MedianCpuMs:F2} ms   (step {figures.MedianStepMs:F2}, draw {figures.MedianDrawMs:F2})   goal <= 4 ms");
            Console.WriteLine($"  {figures.FramesPerSecond:F1} frames/s under this GL (the loop is held at 60)");
            Console.WriteLine($"  {(double)figures.TotalBytes / Math.Max(1, figures.Count):F1} B/frame");
        }
        finally
        {
            profile.Delete(recursive: true);
        }
        TitleInOwnProcess();
    }

    /// <summary>
    /// <see cref="FromTheTitle"/> in a new process, its lines passed on: the crowd's battle leaves the game's statics
    /// (its mission, its battle) set, and the menu after it never reached a battle.
    /// </summary>
    private static void TitleInOwnProcess() => ChildBench.Run("window-title", "title to battle");

    /// <summary>Frames from the title into a battle: a player's presses through the map and the briefing.</summary>
    private const int BattleFrames = 3600;

    private const int PlayPressed = 90;

    /// <summary>
    /// The title, the map, the briefing's "Play", the loading screen and 60 s of the battle, on fixed steps: the
    /// worst frame (step + draw submission) after the window's first one, the 99th percentile, and the worst against
    /// the median frame of the battle's last 60 s; then the frames held back at the battle's load (black frames that
    /// bake its first frame's art, outside the game's count), how many frames went over four times that median, and
    /// the longest time between two frames' ends (what a player sees as a freeze: it holds the present and the scene
    /// switch too); then that time at the scene switch into the battle, and the longest of it and the worst frame from
    /// the briefing's Play to the switch.
    /// </summary>
    public static void FromTheTitle()
    {
        if (!Display.Open()) return;
        var profile = Directory.CreateTempSubdirectory("shell-siege-window-");
        try
        {
            int last = PlayPressed + LoadingFramesAtMost + BattleFrames;
            var options = Options.Parse(["--fixed-step", "--size", "1280x720", "--profile-dir", profile.FullName,
                "--press", "5:Start", "--press", "60:Mission1", "--press", $"{PlayPressed}:BriefingPlay",
                "--frames", last.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            using var host = new DesktopHost(options);
            var figures = new FrameFigures(last + HeldFramesAtMost);
            host.Figures = figures;
            host.BeforeFrame = frame => figures.Recording = frame > 1;
            host.Run();
            var all = Enumerable.Range(0, figures.Count).Select(figures.CpuMs).ToArray();
            var sorted = all.Order().ToArray();
            double median = all[^BattleFrames..].Order().ElementAt(BattleFrames / 2);
            string Name(int i) => figures.Held(i) ? $"a frame held before frame {figures.Frame(i)}" : $"frame {figures.Frame(i)}";
            var worst = Enumerable.Range(0, all.Length).OrderByDescending(i => all[i]).Take(4)
                .Select(i => $"{all[i]:F0} ms (step {figures.StepMs(i):F0}, {figures.Bakes(i)} bakes) at {Name(i)}");
            var heldAt = Enumerable.Range(0, figures.Count).Where(figures.Held).GroupBy(figures.Frame).Select(g => $"{g.Count()} before frame {g.Key}");
            var over = Enumerable.Range(0, all.Length).Where(i => all[i] > 4 * median).ToArray();
            int overHeld = over.Count(figures.Held), overBaking = over.Count(i => !figures.Held(i) && figures.Bakes(i) > 0);
            var unbaked = over.Where(i => !figures.Held(i) && figures.Bakes(i) == 0).ToArray();
            int longest = Enumerable.Range(1, figures.Count - 1).MaxBy(figures.IntervalMs);
            Console.WriteLine($"  title to battle, {figures.Count} frames: worst {sorted[^1]:F1} ms, p99 {sorted[sorted.Length * 99 / 100]:F2} ms, battle median {median:F2} ms, worst/median {sorted[^1] / median:F0}x   goal <= 4x");
            Console.WriteLine($"  the worst frames: {string.Join(", ", worst)}");
            Console.WriteLine($"  frames held back for a scene's first: {string.Join(", ", heldAt)}; {over.Length} frames over 4x the median; longest between two frames {figures.IntervalMs(longest):F0} ms, ending {Name(longest)}");
            Console.WriteLine($"  over 4x the median: {overHeld} held, {overBaking} baking, {unbaked.Length} baking nothing"
                + string.Concat(unbaked.OrderByDescending(i => all[i]).Take(6).Select(i => $"; {all[i]:F1} ms (step {figures.StepMs(i):F1}) at {Name(i)}")));
            if (host.BattleArt is { } art)
            {
                // The frame whose end switched the scenes: the menu's teardown and the battle's build are in its time.
                int switched = Enumerable.Range(1, figures.Count - 1).First(i => figures.Frame(i) == art.FirstFrame - 1 && !figures.Held(i));
                // The frames from the press to it (the briefing's effect, then the loading screen): the work made ahead
                // there, on the loading screen's frames and on a worker thread, must not stall them.
                var loading = Enumerable.Range(1, switched - 1).Where(i => figures.Frame(i) > PlayPressed).ToArray();
                Console.WriteLine($"  the switch into the battle: {figures.IntervalMs(switched):F0} ms between two frames, ending {Name(switched)}; "
                    + $"the {loading.Length} frames from the press to it: at most {loading.Max(figures.IntervalMs):F0} ms between two, the worst {all[loading.MaxBy(i => all[i])]:F1} ms at {Name(loading.MaxBy(i => all[i]))}");
                Console.WriteLine($"  battle art: {art.Planned} bakes planned, the first frame ({art.FirstFrame}) made {art.FirstFrameBakes} more, all made by frame {art.DoneAt?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(not yet)"}");
                // The load: the frames held back and the battle's frames until its art is all made.
                int end = art.DoneAt ?? int.MaxValue;
                var load = Enumerable.Range(0, figures.Count).Where(i => figures.Frame(i) >= art.FirstFrame && figures.Frame(i) <= end).ToArray();
                int worstLoad = load.MaxBy(i => all[i]);
                var loadSorted = load.Select(i => all[i]).Order().ToArray();
                Console.WriteLine($"  the load's {load.Length} frames: worst {all[worstLoad]:F1} ms at {Name(worstLoad)}, median {loadSorted[loadSorted.Length / 2]:F2} ms, longest between two {load.Skip(1).Max(figures.IntervalMs):F0} ms");
            }
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    /// <summary>Room for the frames held back at the battle's load.</summary>
    private const int HeldFramesAtMost = 1000;

    /// <summary>The loading screen and the battle's fade-in together take fewer frames than this.</summary>
    private const int LoadingFramesAtMost = 400;
}

/// <summary>
/// A window on the crowded battle of <c>battle</c>: its units join at the battle's first playable frame, settle headless
/// inside the window's engine until its pools stop growing, and are topped up each frame after.
/// </summary>
internal sealed class WindowCrowd : IDisposable
{
    /// <summary>The frame the crowd joins at: the battle's fade-in is over.</summary>
    public const int Start = GameController.FadeSteps + 3;

    private const int MaxSettleBlocks = 60;

    private readonly int units;
    private BattleBench.Crowded? crowd;

    public WindowCrowd(string profile, int units, int frames)
    {
        this.units = units;
        BattleBench.Crowded.ChooseMission(BattleBench.Crowded.CrowdMission);
        Host = new DesktopHost(Options.Parse(["--scene", GameScenes.Play, "--fixed-step", "--seed", "7", "--size", "1280x720",
            "--profile-dir", profile, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
    }

    public DesktopHost Host { get; }

    public int Live => crowd?.Live() ?? 0;

    /// <summary>Before each frame.</summary>
    public void Frame(int frame)
    {
        if (frame == Start)
        {
            crowd = BattleBench.Crowded.Join(Host.Engine, units, () => Host.Engine.Frame(Platform.Clock.FixedDelta));
            crowd.Settle(MaxSettleBlocks);
        }
        crowd?.TopUp(frame);
    }

    public void Dispose() => Host.Dispose();
}
