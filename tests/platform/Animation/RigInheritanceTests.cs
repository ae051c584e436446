/*
 * Checks how RigReader.Parse folds a rig onto the one named in its "base" field. Each test hands
 * Parse a JSON text and a lookup function from Files, which stands in for the disk and serves the
 * parent rigs by path. The good cases compare the order and values of the merged lists, and the
 * fault cases check the FormatException text.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

public class RigInheritanceTests
{
    /// <summary>
    /// The list order matters here, because the tests compare merged names by position: back,
    /// shell, hand for attachments and root, body, arm for bones.
    /// </summary>
    private const string Body = """
    {
      "mix": 0.2,
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 0.4 }, { "name": "arm", "parent": "body", "x": 0.1 } ],
      "attachments": [
        { "name": "back", "bone": "body", "shapes": [ { "type": "circle", "r": 0.3 } ] },
        { "name": "shell", "bone": "body", "shapes": [ { "type": "circle", "r": 0.2 } ] },
        { "name": "hand", "bone": "arm", "shapes": [ { "type": "circle", "r": 0.05 } ] }
      ],
      "animations": {
        "idle": { "duration": 1 },
        "skill1": { "duration": 0.6, "events": [ { "time": 0.3, "name": "attack" } ] }
      }
    }
    """;

    /// <summary>
    /// With no match, FirstOrDefault gives a default tuple whose Json is null, so an unknown path
    /// throws FileNotFoundException. The "Rigs/missing" case relies on this.
    /// </summary>
    private static Func<string, string> Files(params (string Path, string Json)[] files) =>
        path => files.FirstOrDefault(f => f.Path == path).Json ?? throw new FileNotFoundException(path);

    [Fact]
    public void A_kind_keeps_the_body_and_changes_only_what_it_names()
    {
        // Covers each way to change a list: "arm" and "shell" reuse inherited names, "back" is
        // removed, "sword" is placed by "before", and "blade" and "plume" are new without a
        // placement.
        const string kind = """
        {
          "base": "Rigs/body",
          "removeAttachments": [ "back" ],
          "bones": [ { "name": "arm", "parent": "body", "x": 0.3 }, { "name": "blade", "parent": "arm", "x": 0.2 } ],
          "attachments": [
            { "name": "shell", "bone": "body", "color": "#4F7FBF", "shapes": [ { "type": "circle", "r": 0.25 } ] },
            { "name": "sword", "bone": "blade", "before": "hand", "shapes": [ { "type": "rect", "w": 0.5, "h": 0.05 } ] },
            { "name": "plume", "bone": "body", "shapes": [ { "type": "circle", "r": 0.02 } ] }
          ],
          "animations": { "skill1": { "duration": 0.8, "events": [ { "time": 0.5, "name": "attack" } ] }, "die": { "duration": 1 } }
        }
        """;
        var rig = RigReader.Parse("Rigs/kind", kind, Files(("Rigs/body", Body)));

        Assert.Equal(0.2f, rig.DefaultMix);
        Assert.Equal(["root", "body", "arm", "blade"], rig.Bones.Select(b => b.Name));
        // Arm keeps index 2 but takes the new x of 0.3 in place of 0.1.
        Assert.Equal(0.3f, rig.Bones[2].X);
        // From back, shell, hand: back goes, shell is replaced where it stood, sword lands before
        // hand, and plume goes to the end.
        Assert.Equal(["shell", "sword", "hand", "plume"], rig.Attachments.Select(a => a.Name));
        Assert.Equal(["idle", "skill1", "die"], rig.Animations.Select(a => a.Name));
        // Single also proves that the animation is replaced whole: had the event lists been
        // merged, the inherited attack at 0.3 would make two.
        Assert.Equal(0.5f, rig.Animations.Single(a => a.Name == "skill1").Events.Single().Time);
    }

    [Fact]
    public void A_chain_of_parents_folds_in_order()
    {
        const string middle = """{ "base": "Rigs/body", "mix": 0.05, "attachments": [ { "name": "hat", "bone": "body", "after": "shell", "shapes": [ { "type": "circle", "r": 0.1 } ] } ] }""";
        const string leaf = """{ "base": "Rigs/middle", "removeAttachments": [ "hand" ] }""";
        // The leaf reaches the body through the middle rig. The leaf sets no mix, so the nearest
        // parent's 0.05 wins over the body's 0.2, and the leaf can remove "hand", which comes from
        // two levels up.
        var rig = RigReader.Parse("Rigs/leaf", leaf, Files(("Rigs/body", Body), ("Rigs/middle", middle)));

        Assert.Equal(0.05f, rig.DefaultMix);
        Assert.Equal(["back", "shell", "hat"], rig.Attachments.Select(a => a.Name));
    }

    /// <summary>
    /// Each row pairs a child rig with a fragment of the expected message. "Rigs/loop" names itself
    /// as its base, so it is stopped by the limit on chain length.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "base": "Rigs/missing" }""", "base rig 'Rigs/missing' not found" },
        { """{ "base": "Rigs/loop" }""", "longer than" },
        { """{ "base": "Rigs/body", "removeAttachments": [ "tail" ] }""", "cannot remove 'tail'" },
        { """{ "base": "Rigs/body", "attachments": [ { "name": "x", "bone": "arm", "before": "tail", "shapes": [ { "type": "circle", "r": 1 } ] } ] }""", "placed by 'tail'" },
        { """{ "base": "Rigs/body", "bones": [ { "name": "x", "parent": "arm", "before": "arm" } ] }""", "only for attachments" },
        { """{ "base": "Rigs/body", "colour": 1 }""", "unknown field 'colour'" },
        { """{ "base": "Rigs/body", "attachments": [ { "name": "x", "bone": "leg", "shapes": [ { "type": "circle", "r": 1 } ] } ] }""", "no bone named 'leg'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_kind_rig_names_the_fault(string json, string expected)
    {
        var files = Files(("Rigs/body", Body), ("Rigs/loop", """{ "base": "Rigs/loop" }"""));
        var e = Assert.Throws<FormatException>(() => RigReader.Parse("Rigs/kind", json, files));
        // Checks just the folder, which leaves the message free to name any rig in the chain.
        Assert.StartsWith("Rigs/", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
