using System.Numerics;
using ShellSiege.Platform;
using static ShellSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ShellSiege.Platform.Tests.Physics;

public class ContactTests
{
    private const int ShotLayer = 8, UnitLayer = 9;

    private static (HeadlessRunner run, SceneObject shot, SceneObject unit, List<string> journal) Pair()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        var shot = Circle(run.Engine, "shot", -5, 0, 0.2f, ShotLayer, trigger: true, tag: "Shot");
        var unit = Box(run.Engine, "unit", 0, 0, 0.6f, 1f, UnitLayer, tag: "Rabbit");
        ContactLog.On(shot, journal);
        ContactLog.On(unit, journal);
        return (run, shot, unit, journal);
    }

    [Fact]
    public void Overlap_is_reported_once_to_both_sides_and_again_only_after_it_ended()
    {
        var (run, shot, _, journal) = Pair();
        run.RunFrames(2);
        Assert.Empty(journal);

        // The centre is 0.1 from the face at x = 0.3, within the radius of 0.2.
        MoveTo(shot, 0.4f, 0.3f); // edge of the circle inside the box
        run.RunFrames(1);
        Assert.Equal(["shot<-unit(Rabbit,9)", "unit<-shot(Shot,8)"], journal);
        MoveTo(shot, -0.2f, -0.3f); // still overlapping, elsewhere
        run.RunFrames(5);
        Assert.Equal(2, journal.Count);

        MoveTo(shot, 0.55f, 0f); // 0.25 from the face: apart
        // A step has to see them apart; moving straight back would count as one lasting contact.
        run.RunFrames(1);
        MoveTo(shot, 0f, 0f);
        run.RunFrames(1);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Body_flying_into_a_collider_is_reported_in_the_step_that_moved_it()
    {
        var (run, shot, _, journal) = Pair();
        var body = shot.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.Velocity = new Vector2(6f, 0f); // 0.1 a frame toward the face at x = −0.3
        // The edge starts at -4.8 and needs about 45 frames to reach -0.3, so 100 is ample.
        Assert.True(run.RunUntil(() => journal.Count > 0, 100));
        // Reported in the very step whose move brought the circle's edge past the face.
        float edge = shot.Transform.Position.X + 0.2f;
        // At 0.1 a frame, a report one step late would find the edge beyond -0.2.
        Assert.InRange(edge, -0.3f, -0.2f);
    }

    /// <summary>
    /// Each row changes one condition of a pair that would otherwise report. The last leaves the
    /// shot far off and gives the unit a second collider, a trigger, beside its own box.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject, PhysicsWorld2D>> Silent => new()
    {
        { "trigger collider disabled", (s, _, _) => s.GetComponent<Collider2D>()!.Enabled = false },
        { "other collider disabled", (_, u, _) => u.GetComponent<Collider2D>()!.Enabled = false },
        { "other object inactive", (_, u, _) => u.SetActive(false) },
        { "other object's parent inactive", (_, u, _) => { var p = u.Engine!.Add(new SceneObject("p")); u.SetParent(p); p.SetActive(false); } },
        { "layers set not to report", (_, _, w) => w.SetLayerContact(ShotLayer, UnitLayer, false) },
        { "neither is a trigger", (s, _, _) => s.GetComponent<Collider2D>()!.IsTrigger = false },
        { "both on one object", (_, u, _) => u.AddComponent<CircleCollider2D>().IsTrigger = true },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void No_contact_is_reported(string why, Action<SceneObject, SceneObject, PhysicsWorld2D> setUp)
    {
        var (run, shot, unit, journal) = Pair();
        setUp(shot, unit, run.Engine.Physics);
        // Moving the shot in that case would add a genuine contact with the unit.
        if (why != "both on one object") MoveTo(shot, 0f, 0f);
        run.RunFrames(3);
        Assert.True(journal.Count == 0, $"{why}: {string.Join(", ", journal)}");
    }

    [Fact]
    public void Layer_matrix_is_symmetric_and_other_pairs_keep_reporting()
    {
        var (run, shot, _, journal) = Pair();
        var world = run.Engine.Physics;
        // Set in one order and read back in the other, which shows the symmetry.
        world.SetLayerContact(UnitLayer, ShotLayer, false);
        Assert.False(world.GetLayerContact(ShotLayer, UnitLayer));
        Assert.True(world.GetLayerContact(ShotLayer, ShotLayer));
        // Overlaps the unit as well, but that pair of layers is now silent, so only the two
        // circles report.
        var other = Circle(run.Engine, "other", 0, 0, 0.3f, ShotLayer, trigger: true);
        ContactLog.On(other, journal);
        MoveTo(shot, 0f, 0f);
        run.RunFrames(1);
        Assert.Equal(["shot<-other(Untagged,8)", "other<-shot(Shot,8)"], journal);
    }

    [Theory]
    [InlineData("collider switched back on", 0)]
    [InlineData("object reactivated", 1)]
    [InlineData("taken from its pool again in the same frame", 2)]
    public void Collider_that_comes_back_while_overlapping_is_reported_anew(string why, int how)
    {
        var (run, shot, unit, journal) = Pair();
        MoveTo(shot, 0f, 0f);
        run.RunFrames(1);
        Assert.Equal(2, journal.Count);
        var col = unit.GetComponent<Collider2D>()!;
        switch (how)
        {
            case 0:
                col.Enabled = false;
                run.RunFrames(1);
                col.Enabled = true;
                break;
            case 1:
                unit.SetActive(false);
                run.RunFrames(1);
                unit.SetActive(true);
                break;
            default:
                // No step runs between off and on, so physics never sees a gap; switching off must
                // itself end the contact for it to be reported again.
                shot.SetActive(false);
                shot.SetActive(true);
                break;
        }
        run.RunFrames(2);
        // Two entries from the first contact, two from the return.
        Assert.True(journal.Count == 4, why);
    }

    [Fact]
    public void Shot_that_ends_itself_on_its_first_contact_hears_of_no_other_in_the_same_step()
    {
        var run = new HeadlessRunner();
        var journal = new List<string>();
        var shot = Circle(run.Engine, "shot", -5, 0, 0.5f, ShotLayer, trigger: true);
        var first = Box(run.Engine, "first", -0.3f, 0, 0.4f, 1f, UnitLayer);
        var second = Box(run.Engine, "second", 0.3f, 0, 0.4f, 1f, UnitLayer);
        ContactLog.On(first, journal);
        ContactLog.On(second, journal);
        var log = ContactLog.On(shot, journal);
        // Switches the shot off while the step is still handing out contacts, so whether a side is
        // active has to be judged at each report, not once per step.
        log.OnContact = _ => shot.SetActive(false);

        // With radius 0.5 the circle reaches into both boxes, which span -0.5 to -0.1 and 0.1 to
        // 0.5.
        MoveTo(shot, 0f, 0f); // overlaps both at once
        run.RunFrames(2);
        // The unit it struck still hears of it; the other unit never does.
        Assert.Equal(["shot<-first(Untagged,9)", "first<-shot(Untagged,8)"], journal);
    }

    [Fact]
    public void Handler_that_deactivates_the_other_side_keeps_it_from_hearing()
    {
        var (run, shot, unit, journal) = Pair();
        // Here the unit is switched off before its own turn to hear, whereas a shot that ends
        // itself leaves its partner active and still told.
        shot.GetComponent<ContactLog>()!.OnContact = other => other.Owner.SetActive(false);
        MoveTo(shot, 0f, 0f);
        run.RunFrames(1);
        Assert.Equal(["shot<-unit(Rabbit,9)"], journal);
    }

    /// <summary>
    /// Boxes of three layers and two widths whose left edges meet at x = 0, each brought there another way, and where
    /// the names say: a trigger that covers them all hears of them, and a circle overlap lists them, in the order of
    /// their left edges; of equal edges, one that came from the left stands before those already there, one that joined
    /// or came from the right after them. A box that changes its layer keeps its place and is found under the new layer.
    /// </summary>
    [Fact]
    public void Contacts_and_circle_overlaps_come_in_left_edge_order_whatever_the_layers()
    {
        var run = new HeadlessRunner();
        var e = run.Engine;
        Box(e, "far", -1.5f, 0f, 1f, 1f, 3);
        var a = Box(e, "a", 0.5f, 0f, 1f, 1f, 1);
        Box(e, "b", 0.5f, 0f, 1f, 1f, 2);
        var c = Box(e, "c", 1f, 0f, 2f, 1f, 1);
        var d = Box(e, "d", -0.5f, 0f, 1f, 1f, 3);
        var f = Box(e, "f", 1.5f, 0f, 1f, 1f, 2);
        Box(e, "g", 2.5f, 0f, 1f, 1f, 3);
        // Each move is filed by the next query, as a step would.
        void To(SceneObject o, float x)
        {
            MoveTo(o, x, 0f);
            e.Physics.OverlapPoint(new(9f, 9f));
        }
        To(d, 0.5f); // from the left: before a, b and c
        To(f, 0.5f); // from the right: after them
        To(a, 1f);
        To(a, 0.5f); // away and back from the right: last of the edge
        c.Layer = 3;

        var found = new Collider2D[16];
        int n = e.Physics.OverlapCircleNonAlloc(new(0.5f, 0f), 2.2f, found);
        string[] expected = ["far", "d", "b", "c", "f", "a", "g"];
        Assert.Equal(expected, found.Take(n).Select(x => x.Owner.Name));
        Assert.Equal(["c"], found.Take(e.Physics.OverlapCircleNonAlloc(new(1.6f, 0f), 0.1f, found, 1 << 3)).Select(x => x.Owner.Name));
        Assert.Empty(found.Take(e.Physics.OverlapCircleNonAlloc(new(1.6f, 0f), 0.1f, found, 1 << 1)));

        var journal = new List<string>();
        ContactLog.On(Box(e, "zone", 0.5f, 0f, 7f, 1f, 4, trigger: true), journal);
        run.RunFrames(1);
        Assert.Equal(expected.Select(x => $"zone<-{x}"), journal.Where(j => j.StartsWith("zone", StringComparison.Ordinal)).Select(j => j[..j.IndexOf('(')]));
    }
}
