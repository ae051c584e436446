/*
 * Runs the content check over the shipped folder and over copies of it that each carry one defect:
 * a changed field, a stray file, a pipe or device, or a truncated file. Each damaging test copies
 * the shipped content into its own Resources folder with CopyFolder, alters one path there, and
 * points a new ResourceStore at the copy. ContentCheck.Run returns the faults as lines of text,
 * while Require throws them as an exception. The expected lines start with the path relative to
 * the content root, followed by a colon and the reason.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>The start-up check over the shipped content, clean and with one field of each kind of file broken.</summary>
[Collection(GameStatics.Name)]
public sealed class ContentCheckTests : StaticsTest
{
    /// <summary>
    /// This is the baseline for the other tests: because the untouched content gives no fault,
    /// whatever a damaged copy reports comes from the one change made to it.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes()
    {
        Assert.Empty(ContentCheck.Run(new ResourceStore(ResourceStore.DefaultRoot)));
    }

    // File, text to find, its replacement, and the element the fault line must name.
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "Rigs/swordman.json", "\"parent\": \"root\"", "\"parent\": \"rooot\"", "rooot" },
        { "Art/coin.json", "\"r\": 0.42", "\"r\": \"big\"", "'r'" },
        { "Audio/click.json", "\"duration\": 0.035", "\"duration\": \"long\"", "duration" },
        { "Audio/music_menu.json", "\"bpm\": 104", "\"bpm\": \"fast\"", "bpm" },
        { "Templates/Clips/hit_spark.json", "\"length\": 0.25", "\"length\": \"soon\"", "length" },
        { "Templates/effect_hit.json", "\"Clips/hit_spark\"", "\"Clips/hit_sprak\"", "hit_sprak" },
        { "Templates/pools.json", "\"effectArrow1Pooler\"", "\"effectArow1Pooler\"", "effectArow1Pooler" },
        { "Templates/pools.json", "\"effect_arrow1\"", "\"effect_arow1\"", "effect_arow1" },
        { "Templates/tower.json", "\"rig\": \"Rigs/tower\"", "\"rig\": \"Rigs/towr\"", "Rigs/towr" },
        { "Templates/rival_tower.json", "\"ev5\"", "\"ev9\"", "ev9" },
        { "XML/Sheldon.xml", "damage=\"10\"", "damage=\"1x4\"", "damage" },
        { "XML/Rabbit.xml", "cooldown=\"1.0\"", "cooldown=\"soon\"", "cooldown" },
        { "Maps/first.json", "", "{}", "no reader" },
        // Figures that parse but would change a battle without a word.
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@12@3\"", "row 1 (index 1): 'nameunit' kind 12 is no enemy kind" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@-2@3\"", "kind -2 is no enemy kind" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"\"", "lists 0 enemy kinds" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2\"", "lists 2 enemy kinds" },
        { "XML/Mission.xml", "nameunit=\"3@6@7@15@9@8\"", "nameunit=\"3@6@7@15@9@8@1\"", "row 60 (index 60): 'nameunit' lists 7 enemy kinds" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2@3\" enemyhp=\"24\"", "row 1 (index 1): 'enemyhp' is 24 %; enemies come with 25 to 400 %" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2@3\" enemydamage=\"401\"", "row 1 (index 1): 'enemydamage' is 401 %" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2@3\" enemyhp=\"1.5\"", "attribute 'enemyhp' '1.5' is not a whole number" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2@3\" firstturn=\"-1\"", "row 1 (index 1): 'firstturn' is -1; the waves open at cycle 0 to 20" },
        { "XML/Mission.xml", "nameunit=\"1@2@3\"", "nameunit=\"1@2@3\" firstturn=\"21\"", "'firstturn' is 21" },
        { "XML/Sheldon.xml", "hp=\"110\"", "hp=\"-5\"", "row 1: 'hp' is -5, outside 1 to 100000" },
        { "XML/Rabbit.xml", "cooldown=\"1.0\"", "cooldown=\"0\"", "row 1: 'cooldown' is 0" },
        { "Templates/rabbit_sword.json", "\"speed\": 1.0", "\"speed\": 1e30", "'speed' is 1E+30" },
        { "Templates/rabbit_sword.json", "\"range\": 1.0", "\"range\": 400", "'range' is 400, outside 0.05 to 40" },
        { "Templates/turtle_archer.json", "\"totalHealth\": 60", "\"totalHealth\": 0", "'totalHealth' is 0, outside 1 to" },
        { "Templates/turtle_archer.json", "\"speed\": 1.0", "\"speed\": 25", "'speed' is 25, outside" },
        { "Templates/tower.json", "\"totalHealth\": 200", "\"totalHealth\": -5", "'totalHealth' is -5, outside 1 to 100000" },
        { "Templates/bow.json", "\"damage\": 10", "\"damage\": 0", "'damage' is 0, outside 0.01 to 100000" },
        { "Templates/shot_fire_burst.json", "\"radius\": 0.15", "\"radius\": 900", "'radius' is 900, outside 0.001 to 10" },
        { "Art/coin.json", "\"r\": 0.42", "\"r\": 4e7", "shape 0: 'r' is 40000000, outside -1000000 to 1000000" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void One_broken_field_is_a_line_naming_the_file_and_the_element(string file, string find, string replace, string element)
    {
        // The damage is done to a copy, so the shipped content stays intact for the other tests.
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        var target = Path.Combine(root, file);
        // An empty search text means the case adds a new file instead of editing one, as with
        // Maps/first.json, whose folder may have to be created first.
        if (find.Length == 0)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, replace);
        }
        else
        {
            var text = File.ReadAllText(target);
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // Without this check, a content edit that removed the searched text would show up as a
            // puzzling failure further down. The message says which case needs updating.
            Assert.True(at >= 0, $"{file} no longer holds {find}");
            // Only the first occurrence is replaced, so a text that many rows share, such as
            // cooldown="1.0", breaks a single row. That is why the expected faults can name row 1.
            File.WriteAllText(target, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
        }

        var faults = ContentCheck.Run(new ResourceStore(root));

        // The prefix ties the fault to the broken file itself; a line from another file that
        // merely mentions it does not satisfy the test. On failure all the faults are printed.
        Assert.True(faults.Any(f => f.StartsWith(file + ": ", StringComparison.Ordinal) && f.Contains(element, StringComparison.Ordinal)),
            string.Join(Environment.NewLine, faults));
        // Files that use the broken one may say so too, but nothing else is blamed.
        Assert.All(faults, f => Assert.Contains(Path.GetFileNameWithoutExtension(file), f, StringComparison.Ordinal));
        // A fault must stay on one line, even when the message it is built from spans several.
        Assert.All(faults, f => Assert.DoesNotContain('\n', f));
    }

    // What lies in the content folder besides its files, and the fault it must give (empty: none at all).
    public static TheoryData<string, string> Strays => new()
    {
        { "Art/.DS_Store", "" },
        { "Thumbs.db", "" },
        { "Audio/desktop.ini", "" },
        { "XML/.Sheldon.xml.swp", "" },
        { ".git/config", "" },
        { "Art/notes.bak", "Art/notes.bak: not a content file (the files in 'Art' end in .json)" },
        { "Templates/README", "Templates/README: not a content file" },
        { "XML/Sheldon.json", "XML/Sheldon.json: not a content file (the files in 'XML' end in .xml)" },
        { "todo.txt", "todo.txt: no reader knows files in ''" },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void Litter_is_passed_over_and_any_other_stray_is_a_fault_naming_it(string file, string fault)
    {
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        var target = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The content is neither valid JSON nor XML, so a stray that was wrongly opened would give
        // a parse fault instead of the expected text.
        File.WriteAllText(target, "junk");

        var faults = ContentCheck.Run(new ResourceStore(root));

        // The expected text is compared as a prefix, so entries such as the README one leave the
        // end of the message open. Single also demands that the stray causes no second fault
        // elsewhere.
        if (fault.Length == 0) Assert.Empty(faults);
        else Assert.StartsWith(fault, Assert.Single(faults), StringComparison.Ordinal);
    }

    // A pipe in place of a content file would block the read forever, a device would never end.
    public static TheoryData<string, string?> NotFiles => new()
    {
        { "Art/coin.json", null },
        { "Audio/click.json", "/dev/zero" },
        { "XML/Skill.xml", "/dev/null" },
    };

    /// <summary>
    /// A null device stands for a named pipe made on the spot; the other cases link to a device
    /// that exists on Unix systems.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task A_file_that_is_not_a_regular_file_is_a_fault_not_a_hang(string file, string? device)
    {
        // On Windows the test returns early and counts as passed, because mkfifo and the /dev
        // paths do not exist there.
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        var target = Path.Combine(root, file);
        // The copied file has to go first: neither a symbolic link nor a pipe can be created at a
        // path that is already taken.
        File.Delete(target);
        if (device != null) File.CreateSymbolicLink(target, device);
        else MakeFifo(target);

        // The check runs on another thread so that a blocked read ends in a TimeoutException after
        // one minute instead of hanging the whole test run. The timeout only ends the waiting; it
        // does not stop the blocked thread.
        var faults = await Task.Run(() => ContentCheck.Run(new ResourceStore(root))).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal($"{file}: not a regular file (a pipe, a device or a link to one)", Assert.Single(faults));
        // The store itself must refuse the file too, not just the check. ReadText takes the path
        // without its extension, so "Art/coin.json" is cut at the last dot to "Art/coin".
        Assert.Throws<IOException>(() => new ResourceStore(root).ReadText(file[..file.LastIndexOf('.')]));
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe at a file path, so this starts the
    /// mkfifo tool. ExitCode can be read only once the process has ended, hence the wait before it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    [Fact]
    public void A_broken_file_stops_the_start_with_its_lines()
    {
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        // The text breaks off after a comma, so the file fails as JSON before any single field can
        // be judged.
        File.WriteAllText(Path.Combine(root, "Art", "coin.json"), "{ \"size\": [1, 1], ");

        var e = Assert.Throws<ContentFaultException>(() => ContentCheck.Require(new ResourceStore(root)));
        Assert.StartsWith("Art/coin.json: ", Assert.Single(e.Faults), StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies a folder tree, hidden files included. File.Copy does not create folders, so the whole
    /// tree of directories is made before the first file is copied. It also refuses to overwrite,
    /// so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, where the loop above creates nothing; if the folder
        // already exists, the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
