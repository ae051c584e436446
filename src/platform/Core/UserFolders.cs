namespace ShellSiege.Platform;

/// <summary>
/// Where the player's things live, in each desktop system's usual place and never beside the executable: the
/// profile in the user's config folder, the log of the last run in the user's state or log folder.
/// </summary>
public static class UserFolders
{
    public enum HostSystem { Linux, Windows, MacOS }

    private const string Unix = "shell-siege";
    private const string Named = "Shell Siege";

    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>The profile folder: $XDG_CONFIG_HOME (when absolute, else ~/.config)/shell-siege on Linux,
    /// %APPDATA%\Shell Siege on Windows, ~/Library/Application Support/Shell Siege on macOS.</summary>
    public static string Profile() => Profile(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>The log folder: $XDG_STATE_HOME (when absolute, else ~/.local/state)/shell-siege on Linux,
    /// %LOCALAPPDATA%\Shell Siege on Windows, ~/Library/Logs/Shell Siege on macOS.</summary>
    public static string Logs() => Logs(Current, Environment.GetEnvironmentVariable, Home());

    public static string Profile(HostSystem system, Func<string, string?> env, string home) => system switch
    {
        HostSystem.Windows => Path.Combine(Rooted(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), Named),
        HostSystem.MacOS => Path.Combine(home, "Library", "Application Support", Named),
        _ => Path.Combine(Rooted(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), Unix),
    };

    public static string Logs(HostSystem system, Func<string, string?> env, string home) => system switch
    {
        HostSystem.Windows => Path.Combine(Rooted(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), Named),
        HostSystem.MacOS => Path.Combine(home, "Library", "Logs", Named),
        _ => Path.Combine(Rooted(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), Unix),
    };

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // A relative base would land the files wherever the game happened to be started.
    private static string? Rooted(string? folder) => string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder) ? null : folder;
}
