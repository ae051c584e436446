/*
 * Turns the command line into one Options object that the rest of the program reads. Parse walks
 * the arguments once from left to right, and a bad one ends it with a FormatException, which Main
 * prints before returning 2. Path options pass through FullPath, and the profile folder also
 * through ProfileFolder, which touches the disk while parsing. Rules that join two options are
 * checked after the loop, so they hold whatever order the arguments came in.
 */
using System.Globalization;

namespace ShellSiege.Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class Options
{
    /// <summary>
    /// Null means the option was not given, as for the other nullable properties here; a count that
    /// was given is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public ulong? Seed { get; private set; }
    public bool FixedStep { get; private set; }
    public string? Scene { get; private set; }
    public string? ProfileDir { get; private set; }
    public bool Debug { get; private set; }
    public bool Headless { get; private set; }
    public bool Summary { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    internal InputScript Script { get; } = new();
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public const string Usage =
        "usage: ShellSiege.Desktop [--frames N] [--screenshot PATH] [--seed N] [--fixed-step] [--scene NAME] " +
        "[--profile-dir DIR] [--size WxH] [--debug] [--verbose] [--press FRAME:BUTTON] [--press FRAME:key:KEY] [--press FROM-TO/EVERY:BUTTON] " +
        "[--headless] [--summary] [--version] [--help]";

    /// <summary>Parses the arguments; a bad one is a FormatException with a one-line message.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the argument taken as a value is not read again as
            // an option. It is taken whatever it looks like: "--scene --debug" sets the scene to
            // "--debug" and leaves Debug false.
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None allows digits alone, so "+5", "-5", " 5" and "1,000" are
                    // refused, as is a number too large for an int.
                    o.Frames = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0
                        ? f : throw new FormatException("--frames needs a positive whole number");
                    break;
                case "--screenshot":
                    o.Screenshot = FullPath(a, Value());
                    if (Directory.Exists(o.Screenshot)) throw new FormatException($"{a}: '{o.Screenshot}' is a folder, not a file name");
                    break;
                case "--seed":
                    // Zero is a valid seed, unlike a frame count.
                    o.Seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)
                        ? s : throw new FormatException("--seed needs a whole number");
                    break;
                case "--fixed-step":
                    o.FixedStep = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--profile-dir":
                    o.ProfileDir = ProfileFolder(a, Value());
                    break;
                case "--size":
                    var parts = Value().Split('x');
                    // "800x600" splits into "800" and "600". "800X600" stays one part, and "800x"
                    // leaves an empty second part that does not parse, so both are refused.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 320 || h < 180)
                        throw new FormatException("--size needs WIDTHxHEIGHT, at least 320x180");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--press":
                    // Repeated --press options add up in the one script, whereas a repeated value
                    // option replaces the earlier value. A bad entry's FormatException passes
                    // through to the caller unchanged.
                    o.Script.Add(Value());
                    break;
                case "--headless":
                    o.Headless = true;
                    // Headless brings the fixed step with it, whether or not --fixed-step is
                    // given.
                    o.FixedStep = true;
                    break;
                case "--summary":
                    o.Summary = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                default:
                    throw new FormatException($"unknown option '{a}'; {Usage}");
            }
        }
        // Tested after the loop because --frames may come after --headless.
        if (o.Headless && o.Frames == null) throw new FormatException("--headless needs --frames N (there is no window to close)");
        if (o.Headless && o.Screenshot != null) throw new FormatException("--headless draws nothing, so it takes no --screenshot");
        return o;
    }

    /// <summary>
    /// A folder the profile can be written to, made when missing and tried with a file named as long as any the game
    /// writes there: a file, a device, a folder below a file, an over-long or read-only path are refused at start
    /// rather than found out at the first save, which would lose the run's progress without a word.
    /// </summary>
    private static string ProfileFolder(string option, string value)
    {
        string folder = FullPath(option, value);
        // Climbs to the nearest folder that exists, to name a file standing in the way. For
        // "/a/f/x" where "/a/f" is a file, "x" is not found, then "f" is, and the message says the
        // path lies below it. The climb ends at the root, where GetDirectoryName gives null.
        for (var above = folder; above != null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) break;
            if (File.Exists(above))
                throw new FormatException(above == folder ? $"{option}: '{value}' is not a folder" : $"{option}: '{value}' lies below the file '{above}'");
        }
        try
        {
            // Does nothing when the folder exists. A folder made here stays, even if a later
            // argument is refused.
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, "write-test-" + Guid.NewGuid().ToString("N"));
            // Creating a file proves what an existence check cannot: that writing is allowed here.
            // The name is 43 characters (11 plus a 32-digit GUID), CreateNew refuses to overwrite,
            // and DeleteOnClose removes the file when the using block ends.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Rethrown as a FormatException so that a disk failure is reported like any other bad
            // argument.
            throw new FormatException($"{option}: '{value}' cannot hold a profile ({e.Message})");
        }
        return folder;
    }

    private static string FullPath(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new FormatException($"{option} needs a path");
        try
        {
            // A relative path is resolved against the current folder now, so a later change of
            // that folder does not move it.
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"{option}: '{value}' is not a usable path ({e.Message})");
        }
    }
}

/// <summary>An option that parsed but cannot be honoured (no such scene, a window larger than the screen); exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
