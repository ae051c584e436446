/*
 * Tests where the profile and log folders are placed on Linux, Windows and macOS. The system, the
 * environment lookup and the home folder are passed in, so the rules for the three can be checked
 * on any machine. Each row sets one variable, and the folder that doesn't depend on it must fall
 * back to its place under `Home`.
 */
using static ShellSiege.Platform.UserFolders;

namespace ShellSiege.Platform.Tests.Core;

public class UserFoldersTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// An XDG value counts only if it is an absolute path: `/state` is used, while `relative/state`
    /// and an empty one give the default.
    /// </summary>
    public static TheoryData<HostSystem, string, string?, string, string> Cases => new()
    {
        // system, variable, its value, profile folder, log folder
        { HostSystem.Linux, "XDG_CONFIG_HOME", "/cfg", "/cfg/shell-siege", "/home/player/.local/state/shell-siege" },
        { HostSystem.Linux, "XDG_STATE_HOME", "/state", "/home/player/.config/shell-siege", "/state/shell-siege" },
        { HostSystem.Linux, "XDG_STATE_HOME", "relative/state", "/home/player/.config/shell-siege", "/home/player/.local/state/shell-siege" },
        { HostSystem.Linux, "XDG_CONFIG_HOME", "", "/home/player/.config/shell-siege", "/home/player/.local/state/shell-siege" },
        { HostSystem.Windows, "APPDATA", "/roam", "/roam/Shell Siege", "/home/player/AppData/Local/Shell Siege" },
        { HostSystem.Windows, "LOCALAPPDATA", "/local", "/home/player/AppData/Roaming/Shell Siege", "/local/Shell Siege" },
        { HostSystem.Windows, "APPDATA", null, "/home/player/AppData/Roaming/Shell Siege", "/home/player/AppData/Local/Shell Siege" },
        // macOS keeps its own places whatever the XDG variables say.
        { HostSystem.MacOS, "XDG_CONFIG_HOME", "/cfg", "/home/player/Library/Application Support/Shell Siege", "/home/player/Library/Logs/Shell Siege" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_profile_and_the_log_in_its_usual_place(HostSystem system, string variable, string? value, string profile, string logs)
    {
        // Names other than the row's variable read as unset, so the real environment has no say.
        string? Env(string name) => name == variable ? value : null;
        // Separators are made alike, since joined paths carry those of the machine running the
        // test.
        Assert.Equal(profile, Profile(system, Env, Home).Replace('\\', '/'));
        Assert.Equal(logs, Logs(system, Env, Home).Replace('\\', '/'));
    }
}
