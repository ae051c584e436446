using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Release;

/// <summary>A step of the release that cannot go on (a failed publish, a missing file); exit code 1.</summary>
internal sealed class ReleaseException(string message) : Exception(message);

/// <summary>
/// Publishes the desktop game for each platform (self-contained, ReadyToRun, the content beside the executable),
/// draws the icon from the game's own art, and packs the archives and the Debian package.
/// </summary>
internal sealed class ReleaseBuild(string root, string outDir, string version)
{
    public const string Usage = "usage: release --out DIR [--only linux-x64,win-x64,osx-arm64,osx-x64]";

    /// <summary>PNG sizes of the icon: the hicolor theme and the .ico take up to 256, the .icns up to 1024.</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private const string AppName = "Shell Siege";
    private const string Package = "shell-siege";
    // The game draws its window icon from the same art.
    private const string IconArt = "game_icon";

    private string Stage => Path.Combine(outDir, "stage");
    private string Icons => Path.Combine(outDir, "icons");

    /// <summary>The checkout this tool was started in (the folder holding ShellSiege.slnx).</summary>
    public static string RepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "ShellSiege.slnx"))) return dir.FullName;
        }
        throw new ReleaseException("run it inside the game's checkout (no ShellSiege.slnx found)");
    }

    /// <summary>Builds every target's archive (and the .deb with the Linux one); returns the files made.</summary>
    public List<string> Build(IReadOnlyList<Target> targets)
    {
        Directory.CreateDirectory(outDir);
        if (Directory.Exists(Stage)) Directory.Delete(Stage, recursive: true);
        var pngs = DrawIcons();
        var made = new List<string>();
        foreach (var target in targets)
        {
            string app = Publish(target);
            string archive = Path.Combine(outDir, target.ArchiveName(version));
            switch (target.Packing)
            {
                case Packing.TarGz:
                    made.Add(TarGz(app, $"shell-siege-{version}", archive));
                    made.Add(Debian(app, target, pngs));
                    break;
                case Packing.Zip:
                    made.Add(Zip(app, $"shell-siege-{version}-{target.Rid}", archive));
                    break;
                case Packing.AppBundle:
                    made.Add(Zip(AppBundle(app, target), $"{AppName}.app", archive));
                    break;
            }
        }
        return made;
    }

    /// <summary>The icon at every size from the game's art, plus the .ico and .icns made of them.</summary>
    private Dictionary<int, byte[]> DrawIcons()
    {
        string art = Path.Combine(root, "src", "game", "Resources", "Art", IconArt + ".json");
        var drawing = VectorArtReader.ReadDrawing(IconArt, File.ReadAllText(art));
        Directory.CreateDirectory(Icons);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in IconSizes)
        {
            pngs[size] = IconFiles.Png(ShapeRaster.Paint(drawing, size), size);
            File.WriteAllBytes(Path.Combine(Icons, $"{Package}-{size}.png"), pngs[size]);
        }
        File.WriteAllBytes(Path.Combine(Icons, $"{Package}.ico"), IconFiles.Ico([.. pngs.Where(p => p.Key <= 256).Select(p => (p.Key, p.Value))]));
        File.WriteAllBytes(Path.Combine(Icons, $"{Package}.icns"), IconFiles.Icns([.. pngs.Select(p => (p.Key, p.Value))]));
        return pngs;
    }

    /// <summary>dotnet publish for one platform into its own folder, then the player's texts beside the game.</summary>
    private string Publish(Target target)
    {
        string app = Path.Combine(Stage, target.Rid, "app");
        var arguments = new List<string>
        {
            "publish", Path.Combine(root, "src", "desktop", "ShellSiege.Desktop.csproj"),
            "-c", "Release", "-r", target.Rid, "--self-contained", "-o", app, "--nologo", "-v", "quiet",
            "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:DebugSymbols=false",
            // Culture data would need the system's ICU library; every text of the game is culture-neutral.
            "-p:InvariantGlobalization=true",
        };
        if (target.Rid.StartsWith("win", StringComparison.Ordinal)) arguments.Add($"-p:ApplicationIcon={Path.Combine(Icons, Package + ".ico")}");
        Console.WriteLine($"publishing {target.Rid}…");
        Run("dotnet", arguments);

        string host = Path.Combine(app, target.Rid.StartsWith("win", StringComparison.Ordinal) ? "ShellSiege.Desktop.exe" : "ShellSiege.Desktop");
        Require(host);
        File.Move(host, Path.Combine(app, target.Executable));
        Require(Path.Combine(app, target.NativeLibrary));
        Require(Path.Combine(app, "Resources", "Art", IconArt + ".json"));
        File.WriteAllText(Path.Combine(app, "README.txt"), PlayerText("README.txt", target));
        File.WriteAllText(Path.Combine(app, "LICENSE.txt"), PlayerText("LICENSE.txt", target));
        CopyRuntimeNotices(app, target);
        if (!OperatingSystem.IsWindows()) PlainModes(app, target);
        return app;
    }

    // The packs come with modes of their own (executable texts, libraries only their owner may run): every file is
    // plain readable but the programs, as the packages and archives want them.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void PlainModes(string app, Target target)
    {
        foreach (var dir in Directory.EnumerateDirectories(app, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(dir, Modes(true));
        foreach (var file in Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetFileName(file);
            File.SetUnixFileMode(file, Modes(name == target.Executable || name == "createdump"));
        }
    }

    // The runtime inside the game is under its own licence and notices: they ship with it, as the runtime pack has them.
    private static void CopyRuntimeNotices(string app, Target target)
    {
        string config = Path.Combine(app, "ShellSiege.Desktop.runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(config));
        string runtime = doc.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks")[0].GetProperty("version").GetString()!;
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string pack = Path.Combine(packages, $"microsoft.netcore.app.runtime.{target.Rid}", runtime);
        foreach (var (from, to) in new[] { ("LICENSE.TXT", "runtime-LICENSE.txt"), ("THIRD-PARTY-NOTICES.TXT", "runtime-THIRD-PARTY-NOTICES.txt") })
        {
            string source = Path.Combine(pack, from);
            Require(source);
            File.Copy(source, Path.Combine(app, to), overwrite: true);
        }
    }

    private string PlayerText(string name, Target target) =>
        File.ReadAllText(Path.Combine(root, "tools", "release", "player", name))
            .Replace("{VERSION}", version, StringComparison.Ordinal)
            .Replace("{PLATFORM}", target.Rid, StringComparison.Ordinal)
            .Replace("{EXECUTABLE}", target.Executable, StringComparison.Ordinal);

    private static string TarGz(string folder, string top, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, top + "/") { Mode = Modes(true) });
        foreach (var (path, name, executable) in Entries(folder))
        {
            if (path == null)
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{top}/{name}/") { Mode = Modes(true) });
                continue;
            }
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{name}") { Mode = Modes(executable), DataStream = data });
        }
        return archive;
    }

    /// <summary>A zip with the folder as its one top entry, executables marked so for the systems that read Unix modes.</summary>
    private static string Zip(string folder, string top, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (path, name, executable) in Entries(folder))
        {
            if (path == null)
            {
                zip.CreateEntry($"{top}/{name}/").ExternalAttributes = (int)(((uint)Modes(true) | 0x4000u) << 16);
                continue;
            }
            var entry = zip.CreateEntryFromFile(path, $"{top}/{name}", CompressionLevel.SmallestSize);
            entry.ExternalAttributes = (int)(((uint)Modes(executable) | 0x8000u) << 16);
        }
        return archive;
    }

    private static UnixFileMode Modes(bool executable) =>
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead
        | (executable ? UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute : 0);

    /// <summary>Every folder (path null) and file under a folder, by relative name in a stable order.</summary>
    private static IEnumerable<(string? Path, string Name, bool Executable)> Entries(string folder)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(folder, entry).Replace('\\', '/');
            if (Directory.Exists(entry))
            {
                yield return (null, name, true);
                continue;
            }
            bool executable = !OperatingSystem.IsWindows() && (File.GetUnixFileMode(entry) & UnixFileMode.UserExecute) != 0;
            yield return (entry, name, executable);
        }
    }

    /// <summary>Shell Siege.app: the game in Contents/MacOS, its Info.plist and the .icns in Contents/Resources.</summary>
    private string AppBundle(string app, Target target)
    {
        string bundle = Path.Combine(Stage, target.Rid, "bundle");
        string contents = Path.Combine(bundle, "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        Directory.Move(app, Path.Combine(contents, "MacOS"));
        File.Copy(Path.Combine(Icons, Package + ".icns"), Path.Combine(contents, "Resources", Package + ".icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(target));
        return bundle;
    }

    internal string InfoPlist(Target target) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key><string>{AppName}</string>
          <key>CFBundleDisplayName</key><string>{AppName}</string>
          <key>CFBundleIdentifier</key><string>game.shellsiege.desktop</string>
          <key>CFBundleExecutable</key><string>{target.Executable}</string>
          <key>CFBundleIconFile</key><string>{Package}</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
          <key>CFBundleVersion</key><string>{version}</string>
          <key>LSMinimumSystemVersion</key><string>14.0</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.strategy-games</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;

    /// <summary>
    /// shell-siege_VERSION_amd64.deb: the game under /opt/shell-siege, the `shell-siege` command in /usr/bin, a
    /// desktop entry and the icon in the hicolor theme; it depends on the libraries the game opens at run time.
    /// </summary>
    private string Debian(string app, Target target, Dictionary<int, byte[]> pngs)
    {
        string tree = Path.Combine(Stage, target.Rid, "deb");
        string opt = Path.Combine(tree, "opt", Package);
        CopyTree(app, opt);
        Directory.CreateDirectory(Path.Combine(tree, "usr", "bin"));
        File.CreateSymbolicLink(Path.Combine(tree, "usr", "bin", Package), $"/opt/{Package}/{target.Executable}");
        foreach (var (size, png) in pngs.Where(p => p.Key <= 256))
        {
            string dir = Path.Combine(tree, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, Package + ".png"), png);
        }
        string applications = Path.Combine(tree, "usr", "share", "applications");
        Directory.CreateDirectory(applications);
        File.WriteAllText(Path.Combine(applications, Package + ".desktop"), DesktopEntry);
        string doc = Path.Combine(tree, "usr", "share", "doc", Package);
        Directory.CreateDirectory(doc);
        File.Copy(Path.Combine(app, "LICENSE.txt"), Path.Combine(doc, "copyright"));

        long bytes = Directory.EnumerateFiles(tree, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Directory.CreateDirectory(Path.Combine(tree, "DEBIAN"));
        File.WriteAllText(Path.Combine(tree, "DEBIAN", "control"), Control((bytes + 1023) / 1024));
        string deb = Path.Combine(outDir, $"{Package}_{version}_amd64.deb");
        Run("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", tree, deb]);
        return deb;
    }

    internal const string DesktopEntry = """
        [Desktop Entry]
        Type=Application
        Name=Shell Siege
        GenericName=Lane battle
        Comment=Send turtle units down three lanes against waves of rabbits
        Exec=shell-siege
        Icon=shell-siege
        Terminal=false
        Categories=Game;StrategyGame;
        Keywords=turtle;tower;lane;battle;strategy;

        """;

    // The runtime needs the C and C++ libraries; the drawing library opens OpenGL, X11 and the sound system at run time.
    private string Control(long installedKiB) => $"""
        Package: {Package}
        Version: {version}
        Architecture: amd64
        Maintainer: Shell Siege developers <shell-siege@localhost>
        Installed-Size: {installedKiB}
        Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libasound2t64 | libasound2
        Section: games
        Priority: optional
        Description: single-player 2D side-view lane battle
         Your tower stands on the left, the rival tower on the right: spend energy to
         send turtle units down three lanes against waves of rabbits, aim the tower's
         bow and call down battle skills, through a 60-mission campaign.

        """;

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static void Require(string path)
    {
        if (!File.Exists(path)) throw new ReleaseException($"{path} is missing from the build");
    }

    private static void Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new ReleaseException($"could not start {program}");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new ReleaseException($"{program} {string.Join(' ', arguments)} failed with code {process.ExitCode}");
    }
}
