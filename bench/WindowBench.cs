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

    private const int MaxSettleBlocks = 60;

    private const int WeighedFrames = 1000;

    public static void Run()
    {
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        var profile = Directory.CreateTempSubdirectory("shell-siege-window-");
        try
        {
            BattleBench.Crowded.ChooseMission(BattleBench.Crowded.CrowdMission);
            int start = GameController.FadeSteps + 3, weighFrom = start + DrawnWarmFrames, last = weighFrom + WeighedFrames;
            var options = Options.Parse(["--scene", GameScenes.Play, "--fixed-step", "--seed", "7", "--size", "1280x720",
                "--profile-dir", profile.FullName, "--frames", last.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            using var host = new DesktopHost(options);
            var figures = new FrameFigures(WeighedFrames);
            host.Figures = figures;
            BattleBench.Crowded? field = null;
            int live = 0;
            host.BeforeFrame = frame =>
            {
                if (frame == start)
                {
                    field = BattleBench.Crowded.Join(host.Engine, Crowd, () => host.Engine.Frame(Platform.Clock.FixedDelta));
                    field.Settle(MaxSettleBlocks);
                }
                field?.TopUp(frame);
                figures.Recording = frame > weighFrom;
                if (frame == last) live = field?.Live() ?? 0;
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
    }
}
