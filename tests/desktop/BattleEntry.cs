using System.Globalization;
using System.Text.RegularExpressions;

namespace ShellSiege.Desktop.Tests;

/// <summary>
/// The scripted way into mission 1's battle through the title, the map and the briefing, and frames counted from
/// it: the battle is built at frame B + 6, plays from B + 18 and its fade ends at B + 106 (the briefing's effect,
/// the loading screen and the black fade take the B frames; the map shows right after Start, so Mission1 is clicked
/// at frame 60).
/// </summary>
internal static partial class BattleEntry
{
    public const int B = 156;

    public static readonly string[] Presses = ["--press", "5:Start", "--press", "60:Mission1", "--press", "90:BriefingPlay"];

    /// <summary>"FRAME:WHAT" at battle frame <paramref name="frame"/>.</summary>
    public static string At(int frame, string what) => Frame(frame) + ":" + what;

    public static string Frame(int frame) => (B + frame).ToString(CultureInfo.InvariantCulture);

    /// <summary>A scripted entry ("130-170:drag:…", "100-159/1:key:D") with its frames counted from the battle.</summary>
    public static string Shifted(string entry)
    {
        int end = entry.IndexOfAny(['/', ':']);
        return Number().Replace(entry[..end], m => Frame(int.Parse(m.Value, CultureInfo.InvariantCulture))) + entry[end..];
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Number();
}
