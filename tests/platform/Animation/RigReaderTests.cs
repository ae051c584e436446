/*
 * Checks that RigReader reports malformed rigs precisely and that loading through a ResourceStore
 * shares the result. Rig and Anim assemble a small valid document in which a row of Malformed
 * swaps one section for a broken one, so the message can be tied to that fault. The last test goes
 * through real files in a temporary folder, using the JSON of RigFixture.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

public class RigReaderTests
{
    /// <summary>
    /// Art hangs on "arm", so the two defaults belong together: bones without an arm make the
    /// default attachment invalid as well.
    /// </summary>
    private const string Bones = """[ { "name": "root" }, { "name": "arm", "parent": "root" } ]""";
    private const string Art = """[ { "name": "a", "bone": "arm", "shapes": [ { "type": "circle", "r": 0.1 } ] } ]""";

    /// <summary>
    /// In a raw string opened with two dollar signs, single braces are plain JSON and double braces
    /// insert a value.
    /// </summary>
    private static string Rig(string bones = Bones, string attachments = Art, string animations = "{}") =>
        $$"""{ "bones": {{bones}}, "attachments": {{attachments}}, "animations": {{animations}} }""";

    /// <summary>
    /// Wraps the body in one animation named "x", the name the expected messages quote.
    /// </summary>
    private static string Anim(string body) => $$"""{ "x": { {{body}} } }""";

    /// <summary>
    /// Each row holds a document and the fragments its message must contain: where the fault is,
    /// then what it is. Indexes in messages count from zero, so "rotate key 1" is the second key,
    /// here at 1.5 s in an animation of 1 s. Rows that leave a lone valid root also empty the
    /// attachments, so that the missing arm cannot be the fault reported. Keys out of time order
    /// are an error, unlike events, which RigFixture lists unsorted.
    /// </summary>
    public static TheoryData<string, string[]> Malformed => new()
    {
        { "{ \"bones\": [", ["not valid JSON"] },
        { Rig(bones: "[]"), ["at least one bone"] },
        { Rig(bones: """[ { "parent": "root" } ]"""), ["bone 0", "'name'"] },
        { Rig(bones: """[ { "name": "root" }, { "name": "arm", "parent": "nope" } ]"""), ["bone 'arm'", "parent 'nope'"] },
        { Rig(bones: """[ { "name": "root" }, { "name": "root", "parent": "root" } ]"""), ["bone 'root'", "used twice"] },
        { Rig(bones: """[ { "name": "root" }, { "name": "arm" } ]"""), ["bone 'arm'", "without a parent"] },
        { Rig(bones: """[ { "name": "root", "rotaton": 5 } ]""", attachments: "[]"), ["bone 'root'", "unknown field 'rotaton'"] },
        { Rig(bones: """[ { "name": "root", "x": "1" } ]""", attachments: "[]"), ["bone 'root'", "'x' must be a number"] },
        { Rig(attachments: """[ { "name": "a", "bone": "leg", "shapes": [] } ]"""), ["attachment 'a'", "no bone named 'leg'"] },
        { Rig(attachments: """[ { "name": "a", "bone": "arm", "shapes": [ { "type": "star" } ] } ]"""), ["attachment 'a' shape 0", "unknown shape type 'star'"] },
        { Rig(attachments: """[ { "name": "a", "bone": "arm", "color": "green", "shapes": [ { "type": "circle", "r": 1 } ] } ]"""), ["attachment 'a'", "'color'"] },
        { Rig(animations: Anim("\"events\": []")), ["animation 'x'", "'duration'"] },
        { Rig(animations: Anim("\"duration\": 0")), ["animation 'x'", "positive"] },
        { Rig(animations: Anim("""
            "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1.5, "value": 9 } ] } }
            """)), ["animation 'x' bone 'arm' rotate key 1", "outside 0 … 1"] },
        { Rig(animations: Anim("""
            "duration": 1, "bones": { "arm": { "translate": [ { "time": 0.5, "x": 1 }, { "time": 0.2, "x": 0 } ] } }
            """)), ["animation 'x' bone 'arm' translate key 1", "comes before"] },
        { Rig(animations: Anim("""
            "duration": 1, "bones": { "arm": { "scale": [ { "time": 0, "x": 1, "curve": "bouncy" } ] } }
            """)), ["animation 'x' bone 'arm' scale key 0", "'curve'"] },
        { Rig(animations: Anim("""
            "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0 } ] } }
            """)), ["animation 'x' bone 'arm' rotate key 0", "'value'"] },
        { Rig(animations: Anim("""
            "duration": 1, "bones": { "ghost": { "rotate": [ { "time": 0, "value": 1 } ] } }
            """)), ["animation 'x' bone 'ghost'", "no such bone"] },
        { Rig(animations: Anim("""
            "duration": 1, "attachments": { "a": { "visible": [ { "time": 0, "value": "yes" } ] } }
            """)), ["animation 'x' attachment 'a' visible key 0", "true or false"] },
        { Rig(animations: Anim("""
            "duration": 1, "attachments": { "b": { "color": [ { "time": 0, "color": "#FFFFFF" } ] } }
            """)), ["animation 'x' attachment 'b'", "no such attachment"] },
        { Rig(animations: Anim("""
            "duration": 1, "events": [ { "time": 0.4 } ]
            """)), ["animation 'x' event 0", "'name'"] },
        { Rig(animations: Anim("""
            "duration": 1, "events": [ { "time": 2, "name": "hit" } ]
            """)), ["animation 'x' event 0", "outside"] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_rig_names_the_file_and_the_element(string json, string[] expected)
    {
        var e = Assert.Throws<FormatException>(() => RigReader.Parse("Rigs/bad", json));
        // The path passed to Parse serves as the label in front of the message; no such file
        // exists.
        Assert.StartsWith("Rigs/bad:", e.Message);
        // Fragments are checked one at a time, so the wording between them can change without
        // breaking the test.
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void A_rig_file_is_read_once_and_shared()
    {
        // A unique folder keeps parallel or repeated runs from meeting each other's files.
        var dir = Directory.CreateTempSubdirectory("rigs");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Rigs"));
            File.WriteAllText(Path.Combine(dir.FullName, "Rigs", "arm.json"), RigFixture.Json);
            var store = new ResourceStore(dir.FullName);

            // The resource path has no extension, while the file on disk is arm.json under the
            // store's root.
            var first = RigReader.Load(store, "Rigs/arm");
            // Same compares references, so a second parse with equal contents would fail.
            Assert.Same(first, RigReader.Load(store, "Rigs/arm"));
            // Animations keep their order in the file, whereas events are sorted by time: "late"
            // is written first but comes out second.
            Assert.Equal(["strike", "tick", "idle"], first.Animations.Select(a => a.Name));
            Assert.Equal(["hit", "late"], first.FindAnimation("strike")!.Events.Select(e => e.Name));

            // A missing file keeps its own exception type here, rather than the FormatException
            // used for bad contents.
            var missing = Assert.Throws<FileNotFoundException>(() => RigReader.Load(store, "Rigs/tower"));
            Assert.Contains("Rigs/tower", missing.Message);
        }
        finally
        {
            // Deletes recursively, since the folder holds files, and in the finally block so that
            // a failed assertion leaves nothing behind.
            dir.Delete(true);
        }
    }
}
