/*
 * Reads the options, resolves the platforms and has ReleaseBuild make their packages, then lists
 * each file with its size. Exit code 0 means success or help, 1 a ReleaseException, and 2 a bad
 * command line, which is rejected before anything is built.
 */
using System.Reflection;
using ShellSiege.Release;

// Release builds of the game: `dotnet run -c Release --project tools/release -- --out DIR [--only RID]...`.
string? outDir = null;
var only = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // An option given last, without its value, fails this guard and falls to the default case.
        case "--out" when i + 1 < args.Length:
            outDir = Path.GetFullPath(args[++i]);
            break;
        case "--only" when i + 1 < args.Length:
            only.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            break;
        case "--help" or "-h":
            Console.WriteLine(ReleaseBuild.Usage);
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'; {ReleaseBuild.Usage}");
            return 2;
    }
}
if (outDir == null)
{
    Console.Error.WriteLine(ReleaseBuild.Usage);
    return 2;
}
// Filtering Target.All keeps its order and drops repeats: "--only win-x64,win-x64" builds once.
var targets = only.Count == 0 ? Target.All : [.. Target.All.Where(t => only.Contains(t.Rid))];
var unknown = only.Where(rid => Target.All.All(t => t.Rid != rid)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"no such platform: {string.Join(", ", unknown)} (known: {string.Join(", ", Target.All.Select(t => t.Rid))})");
    return 2;
}

string version = typeof(ReleaseBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
try
{
    var release = new ReleaseBuild(ReleaseBuild.RepositoryRoot(), outDir, version);
    var made = release.Build(targets);
    Console.WriteLine($"Shell Siege {version}:");
    foreach (var file in made) Console.WriteLine($"  {Path.GetFileName(file),-40} {new FileInfo(file).Length / (1024.0 * 1024.0),7:F1} MiB");
    return 0;
}
catch (ReleaseException e)
{
    // Only ReleaseException becomes a short message; other exceptions, such as I/O errors, go
    // through unhandled.
    Console.Error.WriteLine($"release: {e.Message}");
    return 1;
}
