using System.Globalization;
using ShellSiege.Desktop;

namespace ShellSiege.Bench;

/// <summary>
/// Parsing a long script of separate presses: the time per press should not grow with the script (it once sorted
/// the whole script at every press), and a range to the end of time costs no more than one press.
/// </summary>
internal static class PressBench
{
    public static void Run()
    {
        foreach (int n in (int[])[5_000, 25_000, 50_000])
        {
            var args = new string[2 * n];
            for (int i = 0; i < n; i++)
            {
                args[2 * i] = "--press";
                // Out of order, as a script built by hand or by a tool may be.
                args[2 * i + 1] = ((i * 7919 % n) + 1).ToString(CultureInfo.InvariantCulture) + ":key:F3";
            }
            var f = Figures.Of(() => Options.Parse(args), n, passes: 5);
            Console.WriteLine($"{n,7:N0} separate presses: {f.NanosecondsPerOp,8:F0} ns per press, {f.NanosecondsPerOp * n / 1e6,7:F1} ms in all");
        }
        string[] endless = ["--press", "1-2147483647/1:key:F3"];
        var one = Figures.Of(() =>
        {
            for (int i = 0; i < 1000; i++) Options.Parse(endless);
        }, 1000);
        Console.WriteLine($"one press every frame to the end of time: {one.NanosecondsPerOp,8:F0} ns");
    }
}
