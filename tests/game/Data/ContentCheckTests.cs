/*
 * Runs the content check on the real resource folder and on copies of it with one spot damaged.
 * Each damaging test copies the whole tree into its own folder first, so the shipped files stay as
 * they are. Run returns the faults as a list of lines, while Require throws an exception that
 * carries them. The tests look at which file and element a line names, not at its full wording.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>The start-up check over the shipped content, clean and with one field of each kind of file broken.</summary>
[Collection(GameStatics.Name)]
public sealed class ContentCheckTests : StaticsTest
{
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
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void One_broken_field_is_a_line_naming_the_file_and_the_element(string file, string find, string replace, string element)
    {
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        var target = Path.Combine(root, file);
        // An empty search text marks a file to be created rather than edited: the replacement
        // becomes its whole content, and its folder may not exist yet.
        if (find.Length == 0)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, replace);
        }
        else
        {
            var text = File.ReadAllText(target);
            // Only the first match is replaced. In Rabbit.xml one cooldown of "1.0" becomes
            // "soon", and later rows with the same value stay valid.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // If the content is retuned and the text is gone, the case stops here with a clear
            // message; the row in Faults then needs the new text.
            Assert.True(at >= 0, $"{file} no longer holds {find}");
            File.WriteAllText(target, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
        }

        var faults = ContentCheck.Run(new ResourceStore(root));

        // The line must open with the path relative to the resource root, written with forward
        // slashes as in the table, and then a colon.
        Assert.Contains(faults, f => f.StartsWith(file + ": ", StringComparison.Ordinal) && f.Contains(element, StringComparison.Ordinal));
        // Files that use the broken one may say so too, but nothing else is blamed.
        Assert.All(faults, f => Assert.Contains(Path.GetFileNameWithoutExtension(file), f, StringComparison.Ordinal));
        Assert.All(faults, f => Assert.DoesNotContain('\n', f));
    }

    [Fact]
    public void A_broken_file_stops_the_start_with_its_lines()
    {
        var root = Path.Combine(Folder, "Resources");
        CopyFolder(ResourceStore.DefaultRoot, root);
        // The object is cut off after a comma, so the text cannot be parsed as JSON at all, unlike
        // the single wrong fields above.
        File.WriteAllText(Path.Combine(root, "Art", "coin.json"), "{ \"size\": [1, 1], ");

        var e = Assert.Throws<ContentFaultException>(() => ContentCheck.Require(new ResourceStore(root)));
        // Exactly one fault is accepted, so an unreadable drawing must not also produce lines for
        // the files that use it.
        Assert.StartsWith("Art/coin.json: ", Assert.Single(e.Faults), StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        // All folders are made before any file is copied, since File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // This matters when the source has no subfolders; otherwise the target exists already and
        // the call does nothing.
        Directory.CreateDirectory(to);
        // File.Copy without the overwrite flag throws if the target exists, so the destination
        // must be fresh for each test.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
