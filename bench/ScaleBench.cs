using System.Diagnostics;
using System.Globalization;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Bench;

/// <summary>
/// How the battle's step grows with the crowd: the crowded battle of <c>battle</c> topped up to 200, 400, 800 and
/// 1,600 live units, warmed, then timed frame by frame and split into physics, animation (the animation stage) and
/// the rest (behaviours, routines, input). A least-squares fit t = a + b·n + c·n² over the sizes gives the share of
/// the squared term at the largest size. Each size runs in a process of its own: a battle's statics belong to one
/// game per process.
/// </summary>
internal static class ScaleBench
{
    private static readonly int[] Sizes = [200, 400, 800, 1600];

    private const int Frames = 600;

    /// <summary>Most blocks of 1,000 frames the warm-up adds while the pools still grow.</summary>
    private const int SettleBlocks = 40;

    private const string SizeVariable = "SHELL_SIEGE_SCALE_SIZE";

    /// <summary>The share of its size each pool grows by when the warm-up ends with the pools still growing.</summary>
    private const float HeadroomShare = 0.125f;

    public static void Run()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable(SizeVariable), CultureInfo.InvariantCulture, out int only))
        {
            var row = Measure(only);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{row.Live} {row.Total} {row.Bytes} {row.Physics} {row.Animation}"));
            return;
        }
        var total = new double[Sizes.Length];
        Console.WriteLine("  target   live   µs/frame   B/frame   behaviours+routines   physics   animation");
        for (int s = 0; s < Sizes.Length; s++)
        {
            var row = InOwnProcess(Sizes[s]);
            total[s] = row.Total;
            Console.WriteLine($"  {Sizes[s],6} {row.Live,6} {row.Total,10:F1} {row.Bytes,9:F1} {row.Total - row.Physics - row.Animation,21:F1} {row.Physics,9:F1} {row.Animation,11:F1}");
        }
        var (a, b, c) = FitQuadratic(Sizes, total);
        double n = Sizes[^1];
        Console.WriteLine($"  fit: t = {a:F1} + {b:F4}·n + {c:E2}·n² µs; squared share at {n:F0}: {100 * c * n * n / (a + b * n + c * n * n):F1} %");
    }

    private static Row InOwnProcess(int crowd)
    {
        var (lines, _) = ChildBench.Lines("scale", SizeVariable, crowd.ToString(CultureInfo.InvariantCulture));
        var f = lines[^1].Split(' ');
        double At(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        return new Row(int.Parse(f[0], CultureInfo.InvariantCulture), At(1), At(3), At(4), At(2));
    }

    private readonly record struct Row(int Live, double Total, double Physics, double Animation, double Bytes);

    private static Row Measure(int crowd)
    {
        BattleBench.Crowded.ChooseMission(BattleBench.Crowded.CrowdMission);
        var engine = new Engine(seed: 7);
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.Play);
        run.RunFrames(Battle.GameController.FadeSteps + 2);
        var field = BattleBench.Crowded.Join(engine, crowd, run.Step);
        if (field.Settle(SettleBlocks) == SettleBlocks) field.Headroom(HeadroomShare);
        var physics = new Stage(engine, FrameStage.Physics);
        var animation = new Stage(engine, FrameStage.Animation);
        var times = new double[Frames];
        for (int warm = 0; warm < Frames; warm++) field.Frame(warm);
        physics.Reset();
        animation.Reset();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++)
        {
            // The top-up counts the field, which is the benchmark's work, not the game's.
            field.TopUp(frame);
            long start = Stopwatch.GetTimestamp();
            run.Step();
            times[frame] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int live = field.Live();
        double sum = 0;
        foreach (double t in times) sum += t;
        Array.Sort(times);
        // The median frame, split in the proportions of the whole run's stage totals.
        double median = times[Frames / 2], scale = median / sum;
        return new Row(live, median, physics.Micros * scale, animation.Micros * scale, (double)bytes / Frames);
    }

    /// <summary>Brackets a stage's systems with two stamps and sums the time between them.</summary>
    private sealed class Stage
    {
        private long began, ticks;

        public Stage(Engine engine, FrameStage stage)
        {
            var inner = engine.SystemsAt(stage).ToArray();
            foreach (var system in inner) engine.RemoveSystem(stage, system);
            engine.AddSystem(stage, new Stamp(() => began = Stopwatch.GetTimestamp()));
            foreach (var system in inner) engine.AddSystem(stage, system);
            engine.AddSystem(stage, new Stamp(() => ticks += Stopwatch.GetTimestamp() - began));
        }

        public double Micros => Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds;

        public void Reset() => ticks = 0;
    }

    private sealed class Stamp(Action mark) : IFrameSystem
    {
        public void Step(Engine engine) => mark();
    }

    private static (double A, double B, double C) FitQuadratic(int[] xs, double[] ys)
    {
        // Normal equations of the least-squares quadratic, solved by Cramer's rule.
        double s0 = xs.Length, s1 = 0, s2 = 0, s3 = 0, s4 = 0, t0 = 0, t1 = 0, t2 = 0;
        for (int i = 0; i < xs.Length; i++)
        {
            double x = xs[i], y = ys[i];
            s1 += x; s2 += x * x; s3 += x * x * x; s4 += x * x * x * x;
            t0 += y; t1 += x * y; t2 += x * x * y;
        }
        double det = Det(s0, s1, s2, s1, s2, s3, s2, s3, s4);
        return (Det(t0, s1, s2, t1, s2, s3, t2, s3, s4) / det,
                Det(s0, t0, s2, s1, t1, s3, s2, t2, s4) / det,
                Det(s0, s1, t0, s1, s2, t1, s2, s3, t2) / det);
    }

    private static double Det(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);
}
