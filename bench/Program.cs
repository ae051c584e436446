/*
 * Maps benchmark names to their entry points and runs the chosen ones one after another in this
 * process. The exit code is 0 after the runs or a help request, 1 with no arguments and 2 for an
 * unknown name.
 */
using ShellSiege.Bench;

// Named benchmarks: `dotnet run -c Release --project bench -- physics` (several names, or "all").
var benchmarks = new SortedDictionary<string, Action>(StringComparer.Ordinal)
{
    ["allocs"] = AllocationSampler.Run,
    ["audio"] = AudioBench.Run,
    ["army"] = ArmyBench.Run,
    ["battle"] = BattleBench.Run,
    ["coldstart"] = ColdStart.Run,
    ["coldstart-release"] = ColdStart.RunRelease,
    ["journal"] = JournalBench.Run,
    ["memory"] = MemoryBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["presses"] = PressBench.Run,
    ["skills"] = SkillsBench.Run,
    ["waves"] = WavesBench.Run,
    ["window"] = WindowBench.Run,
    ["window-title"] = WindowBench.FromTheTitle,
    ["savekill"] = SaveKillBench.Run,
    ["scale"] = ScaleBench.Run,
    ["soak"] = SoakBench.Run,
};

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: ShellSiege.Bench <name>... | all");
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    return args.Length == 0 ? 1 : 0;
}

// "all" anywhere in the arguments replaces the other names, unchecked, and runs in ordinal key
// order; otherwise names run as typed, repeats included.
var chosen = args.Contains("all") ? [.. benchmarks.Keys] : args;
// Every name is checked before the first run, so a late typo cannot waste a long benchmark.
foreach (var name in chosen)
{
    if (!benchmarks.ContainsKey(name))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
        return 2;
    }
}
foreach (var name in chosen)
{
    Console.WriteLine($"== {name}");
    benchmarks[name]();
}
return 0;
