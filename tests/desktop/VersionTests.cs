using System.Xml.Linq;

namespace ShellSiege.Desktop.Tests;

public class VersionTests
{
    [Fact]
    public void The_game_shows_the_one_version_of_the_build_props_and_the_option_asks_for_it()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Directory.Build.props"))) dir = dir.Parent;
        var props = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        string version = props.Descendants("Version").Single().Value;
        // Only the number: no build metadata tacked on, since players and package names see it.
        Assert.Equal(version, GameVersion.Number);

        Assert.True(Options.Parse(["--version"]).Version);
        Assert.False(Options.Parse(["--frames", "5"]).Version);
    }
}
