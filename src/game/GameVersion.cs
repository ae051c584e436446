using System.Reflection;

namespace ShellSiege;

/// <summary>The game's version, as the build stamped it from the one number in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? throw new InvalidOperationException("the game assembly carries no version");
}
