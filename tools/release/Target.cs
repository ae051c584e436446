namespace ShellSiege.Release;

/// <summary>A platform the game ships for: its runtime id, the native drawing library it needs and how it is packed.</summary>
internal sealed record Target(string Rid, string NativeLibrary, string Executable, Packing Packing)
{
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", "libraylib.so", "shell-siege", Packing.TarGz),
        new("win-x64", "raylib.dll", "ShellSiege.exe", Packing.Zip),
        new("osx-arm64", "libraylib.dylib", "shell-siege", Packing.AppBundle),
        new("osx-x64", "libraylib.dylib", "shell-siege", Packing.AppBundle),
    ];

    public string ArchiveName(string version) => Packing switch
    {
        Packing.TarGz => $"shell-siege-{version}-{Rid}.tar.gz",
        _ => $"shell-siege-{version}-{Rid}.zip",
    };
}

internal enum Packing { TarGz, Zip, AppBundle }
