/*
 * Checks what the physics world answers to line casts, circle overlaps and point probes. The
 * table-driven tests each build a fresh copy of one small fixed scene through World, so no case
 * can disturb another, and most of their cases sit just on either side of an edge. Further tests
 * change a live scene between queries without running a step, and compare the broadphase with a
 * plain scan over random scenes. Expected distances are worked out by hand from the shapes in the
 * scene.
 */
using System.Numerics;
using ShellSiege.Platform;
using static ShellSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ShellSiege.Platform.Tests.Physics;

public class QueryTests
{
    private const int All = PhysicsWorld2D.AllLayers;
    /// <summary>
    /// Bit n of a mask selects layer n, so L2 is 4. Nothing in World is on layer 5, which makes L5
    /// the mask that matches no object.
    /// </summary>
    private const int L1 = 1 << 1, L2 = 1 << 2, L4 = 1 << 4, L5 = 1 << 5;

    /// <summary>
    /// A: 1×1 box at (0, 0), layer 1. B: circle r 0.5 at (3, 0), layer 2. C: box at (6, 0) with its collider off.
    /// D: box at (8, 0) on an inactive object. E: 1×1 box at (0, 3) turned 45°, layer 3.
    /// F: 1×1 box, child at local (0.5, 0) of a parent at (13, 0) scaled 2, layer 4 (world centre (14, 0), 2×2).
    /// </summary>
    private static PhysicsWorld2D World()
    {
        var e = new HeadlessRunner().Engine;
        Box(e, "A", 0, 0, layer: 1);
        Circle(e, "B", 3, 0, 0.5f, layer: 2);
        // The object itself stays active here, so this covers the collider's own switch, while D
        // covers the object's.
        Box(e, "C", 6, 0, layer: 1).GetComponent<BoxCollider2D>()!.Enabled = false;
        Box(e, "D", 8, 0, layer: 1).SetActive(false);
        Box(e, "E", 0, 3, layer: 3, rotation: 45f);
        var parent = e.Add(new SceneObject("G"));
        parent.Transform.LocalPosition = new Vector3(13, 0, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var f = new SceneObject("F") { Layer = 4 };
        f.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        f.AddComponent<BoxCollider2D>();
        // F is not passed to Add itself: it joins the engine through a parent that is already
        // there, so its collider must be picked up on that path too.
        parent.AddChild(f);
        return e.Physics;
    }

    /// <summary>
    /// Distances run from the start to the first surface. Reversed from x = 10, B's right edge is
    /// at 3.5, giving 6.5. The diagonal meets A's corner at (-0.5, -0.5), 1.5 × √2 = 2.1213 away.
    /// E's top corner is at y = 3 + 0.7071, so at x = 0.1 its edge is at 3.6071, and 5 - 3.6071 =
    /// 1.3929. At y = 3.6 E is just 0.1071 wide to each side, so a cast ending at x = -0.15 misses
    /// it.
    /// </summary>
    [Theory]
    [InlineData("touches the near face", -2, 0, -0.5f, 0, All, "A", 1.5f)]
    [InlineData("stops just short", -2, 0, -0.51f, 0, All, null, 0)]
    [InlineData("grazes the top edge", -2, 0.5f, 2, 0.5f, All, "A", 1.5f)]
    [InlineData("passes just above", -2, 0.51f, 2, 0.51f, All, null, 0)]
    [InlineData("starts inside", 0.2f, 0.1f, 5, 0.1f, All, "A", 0)]
    [InlineData("crosses several, nearest first", -2, 0, 20, 0, All, "A", 1.5f)]
    [InlineData("reversed, skipping the inactive and the disabled", 10, 0, -2, 0, All, "B", 6.5f)]
    [InlineData("mask leaves out the first", -2, 0, 10, 0, L2, "B", 4.5f)]
    [InlineData("mask leaves out everything crossed", -2, 0, 20, 0, L5, null, 0)]
    [InlineData("disabled collider is not there", 5, 0, 7, 0, All, null, 0)]
    [InlineData("inactive object is not there", 7, 0, 9, 0, L1, null, 0)]
    [InlineData("tangent to the circle", 2, 0.5f, 4, 0.5f, All, "B", 1)]
    [InlineData("zero length inside the circle", 3, 0.2f, 3, 0.2f, All, "B", 0)]
    [InlineData("diagonal onto a corner", -2, -2, 2, 2, All, "A", 2.1213203f)]
    [InlineData("down onto the turned box's top edge", 0.1f, 5, 0.1f, 1, All, "E", 1.3928932f)]
    [InlineData("inside the turned box's bounds, beside it", -2, 3.6f, -0.15f, 3.6f, All, null, 0)]
    [InlineData("child of a scaled parent", 10, 0, 20, 0, L4, "F", 3)]
    public void Linecast_finds_the_nearest_collider_crossed(string why, float ax, float ay, float bx, float by, int mask, string? expected, float distance)
    {
        var world = World();
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var hit = world.Linecast(a, b, mask);
        // A plain truth check rather than Assert.Equal, so that a failure names the case and
        // prints the hit.
        Assert.True(expected == Name(hit.Collider), $"{why}: got {hit}");
        // A miss has no distance or point to check; the 0 in those rows is a filler.
        if (expected == null) return;
        Assert.Equal(distance, hit.Distance, 4);
        var dir = b - a;
        // A cast of zero length has no direction, and normalising it would give NaN, so the start
        // itself is the expected point.
        var point = dir == Vector2.Zero ? a : a + Vector2.Normalize(dir) * distance;
        Assert.Equal(point.X, hit.Point.X, 4);
        Assert.Equal(point.Y, hit.Point.Y, 4);
    }

    [Fact]
    public void All_hits_cast_lists_every_collider_crossed_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        var world = World();
        Span<RaycastHit2D> buffer = new RaycastHit2D[8];

        int n = world.LinecastAllNonAlloc(new(-2, 0), new(20, 0), buffer);
        // The near faces are at x = -0.5, 2.5 and 13, measured from -2. C and D lie on the line
        // too, but are switched off.
        Assert.Equal(["A@1.5", "B@4.5", "F@15"], Describe(buffer[..n]));

        n = world.LinecastAllNonAlloc(new(20, 0), new(-2, 0), buffer);
        // From the other end the right-hand faces count: 20 - 15, 20 - 3.5 and 20 - 0.5.
        Assert.Equal(["F@5", "B@16.5", "A@19.5"], Describe(buffer[..n]));

        // With room for one hit, F must win although A and B were added earlier, so the buffer
        // cannot simply keep the first colliders found.
        n = world.LinecastAllNonAlloc(new(20, 0), new(-2, 0), buffer[..1]);
        Assert.Equal(["F@5"], Describe(buffer[..n]));

        Assert.Equal(["B@4.5"], Describe(world.LinecastAll(new(-2, 0), new(20, 0), L2)));
        Assert.Empty(world.LinecastAll(new(-2, 0), new(20, 0), L5));
    }

    private static string[] Describe(ReadOnlySpan<RaycastHit2D> hits)
    {
        var names = new string[hits.Length];
        // Rounding to three decimals keeps float noise out of the compared text.
        for (int i = 0; i < hits.Length; i++) names[i] = $"{hits[i].Object!.Name}@{MathF.Round(hits[i].Distance, 3)}";
        return names;
    }

    /// <summary>
    /// The radii bracket the true gap. From (0.8, 0.8) to A's corner it is √(0.3² + 0.3²) = 0.4243,
    /// between 0.42 and 0.43. From (0.5, 3.5) to E's turned edge it is 0.7071 - 0.5 = 0.2071,
    /// between 0.2 and 0.21. A circle that just touches counts as overlapping, as at x = 1 with r =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData("touches a box face", 1, 0, 0.5f, All, "A")]
    [InlineData("just off a box face", 1.01f, 0, 0.5f, All, "")]
    [InlineData("just off a box corner", 0.8f, 0.8f, 0.42f, All, "")]
    [InlineData("reaches a box corner", 0.8f, 0.8f, 0.43f, All, "A")]
    [InlineData("touches a box and a circle", 1.75f, 0, 1.25f, All, "A,B")]
    [InlineData("mask keeps one", 0, 0, 10, L2, "B")]
    [InlineData("disabled collider", 6, 0, 0.4f, All, "")]
    [InlineData("inactive object", 8, 0, 0.4f, All, "")]
    [InlineData("within the turned box's bounds, off its edge", 0.5f, 3.5f, 0.2f, All, "")]
    [InlineData("reaches the turned box's edge", 0.5f, 3.5f, 0.21f, All, "E")]
    [InlineData("inside a scaled child", 14.9f, 0.9f, 0.01f, All, "F")]
    public void Circle_overlap_finds_every_collider_within(string why, float x, float y, float r, int mask, string expected)
    {
        var world = World();
        var buffer = new Collider2D[8];
        int n = world.OverlapCircleNonAlloc(new(x, y), r, buffer, mask);
        // Sorted by name, because the order of overlap results is not part of what is checked. The
        // query is lazy and runs again in the last assertion, so the buffer must not change in
        // between.
        var names = buffer.Take(n).Select(c => c.Owner.Name).Order();
        Assert.True(expected == string.Join(",", names), why);
        Assert.Equal(names, world.OverlapCircleAll(new(x, y), r, mask).Select(c => c.Owner.Name).Order());
    }

    /// <summary>
    /// Edges count as inside, as A's corner (0.5, 0.5) shows. Two points lie within a shape's
    /// bounds but outside the shape: (3.4, 0.4) is 0.566 from B's centre, past its radius of 0.5,
    /// and (0.5, 3.5) is past E's slanted edge, where |dx| + |dy| may reach 0.7071 at most.
    /// </summary>
    [Theory]
    [InlineData(0, 0, All, "A")]
    [InlineData(0.5f, 0.5f, All, "A")]
    [InlineData(0.51f, 0, All, null)]
    [InlineData(3, 0.45f, All, "B")]
    [InlineData(3.4f, 0.4f, All, null)]
    [InlineData(6, 0, All, null)]
    [InlineData(8, 0, All, null)]
    [InlineData(0.5f, 3.5f, All, null)]
    [InlineData(0, 3.6f, All, "E")]
    [InlineData(0, 0, L2, null)]
    public void Point_probe_finds_the_collider_at_the_point(float x, float y, int mask, string? expected) =>
        Assert.Equal(expected, Name(World().OverlapPoint(new(x, y), mask)));

    [Fact]
    public void Point_probe_prefers_the_collider_nearest_the_camera()
    {
        var e = new HeadlessRunner().Engine;
        var back = Box(e, "back", 0, 0, 2, 2);
        var front = Box(e, "front", 0, 0, 1, 1);
        // Both boxes cover the origin, so Z alone decides, and the smaller Z is nearer the camera.
        back.Transform.LocalPosition = new Vector3(0, 0, 1);
        front.Transform.LocalPosition = new Vector3(0, 0, -1);
        Assert.Equal("front", Name(e.Physics.OverlapPoint(Vector2.Zero)));
        // Moving "front" behind "back" with no step in between must flip the answer, so a depth
        // order remembered from the first probe would fail here.
        front.Transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.Equal("back", Name(e.Physics.OverlapPoint(Vector2.Zero)));
    }

    [Fact]
    public void Queries_see_moves_toggles_and_shape_changes_at_once_without_a_physics_step()
    {
        var e = new HeadlessRunner().Engine;
        var world = e.Physics;
        var unit = Box(e, "unit", 0, -1, layer: 1);
        var box = unit.GetComponent<BoxCollider2D>()!;
        Vector2 from = new(-10, -1), to = new(10, -1);

        // The cast starts at x = -10, so each distance below is the box's left edge plus 10:
        // centred at 5 and 1 wide, the edge is at 4.5, giving 14.5.
        MoveTo(unit, 5, -1);
        Assert.Equal(14.5f, world.Linecast(from, to).Distance, 4);
        MoveTo(unit, 128, -1); // far along x, beyond the cast
        Assert.False(world.Linecast(from, to).Hit);
        MoveTo(unit, -3, -1);

        // The steps build on each other. Width 3 around x = -3 puts the left edge at -4.5 (5.5),
        // the offset moves it to -3.5 (6.5), and the mirrored offset moves it to -5.5 (4.5).
        box.Size = new Vector2(3, 1);
        Assert.Equal(5.5f, world.Linecast(from, to).Distance, 4);
        box.Offset = new Vector2(1, 0);
        Assert.Equal(6.5f, world.Linecast(from, to).Distance, 4);
        unit.Transform.LocalScale = new Vector2(-1, 1); // turned to face left: the offset mirrors
        Assert.Equal(4.5f, world.Linecast(from, to).Distance, 4);
        // The turn also swings the offset onto the y axis: the centre becomes (-3, -2) and the box
        // spans y from -3.5 to -0.5, so the cast at y = -1 still crosses it.
        unit.Transform.LocalRotation = 90f; // now 1 wide along x, centred at x = −3
        Assert.Equal(6.5f, world.Linecast(from, to).Distance, 4);

        box.Enabled = false;
        Assert.False(world.Linecast(from, to).Hit);
        box.Enabled = true;
        unit.SetActive(false);
        Assert.False(world.Linecast(from, to).Hit);
        unit.SetActive(true);
        unit.Layer = 2;
        Assert.False(world.Linecast(from, to, 1 << 1).Hit);
        Assert.True(world.Linecast(from, to, 1 << 2).Hit);

        // Back to a plain 1×1 box at (-3, -1), so the parenting steps below can be followed by
        // adding positions alone.
        unit.Transform.LocalRotation = 0f;
        unit.Transform.LocalScale = Vector2.One;
        box.Offset = Vector2.Zero;
        box.Size = Vector2.One;
        Assert.Equal("unit", Name(world.OverlapPoint(new(-3, -1))));

        var carrier = e.Add(new SceneObject("carrier"));
        carrier.Transform.LocalPosition = new Vector3(0, 2, 0);
        unit.SetParent(carrier); // keeps its local place, so it now stands 2 higher
        Assert.Null(world.OverlapPoint(new(-3, -1)));
        Assert.Equal("unit", Name(world.OverlapPoint(new(-3, 1))));
        carrier.Transform.LocalPosition = new Vector3(1, 2, 0);
        // The box now spans x from -2.5 to -1.5. The probe at -2.4 lies outside its old span, so a
        // stale position would be caught.
        Assert.Equal("unit", Name(world.OverlapPoint(new(-2.4f, 1))));
        // Switching off an ancestor must take the collider out of the queries, though the unit's
        // own flag is untouched.
        carrier.SetActive(false);
        Assert.Null(world.OverlapPoint(new(-2, 1)));
        carrier.SetActive(true);

        // Moved deeper, under another tree: moves of its new ancestors reach it, moves of the old one do not.
        var rack = e.Add(new SceneObject("rack"));
        var arm = new SceneObject("arm");
        rack.AddChild(arm);
        // Rack and arm both stand at the origin, so the unit is back at (-3, -1) in the world, and
        // the carrier's move on the next line must leave it there.
        unit.SetParent(arm);
        carrier.Transform.LocalPosition = new Vector3(5, 5, 0);
        Assert.Equal("unit", Name(world.OverlapPoint(new(-3, -1))));
        rack.Transform.LocalPosition = new Vector3(0, 4, 0);
        Assert.Equal("unit", Name(world.OverlapPoint(new(-3, 3))));
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal("unit", Name(world.OverlapPoint(new(-2, 3))));
        // The same check the other way round: the rack's move must no longer count, and the
        // carrier at (1, 2) puts the unit at (-2, 1).
        unit.SetParent(carrier);
        rack.Transform.LocalPosition = Vector3.Zero;
        carrier.Transform.LocalPosition = new Vector3(1, 2, 0);
        Assert.Equal("unit", Name(world.OverlapPoint(new(-2, 1))));

        // Destroying the parent takes the unit with it, and the count shows that its collider is
        // gone from the world's books as well as from the answers.
        e.Destroy(carrier);
        Assert.Null(world.OverlapPoint(new(-2, 1)));
        Assert.Equal(0, world.ColliderCount);
    }

    [Fact]
    public void Broadphase_answers_exactly_as_a_scan_of_every_collider()
    {
        var e = new HeadlessRunner().Engine;
        var world = e.Physics;
        // A fixed seed, so a failing round comes out the same on each run.
        var rnd = new GameRandom(11);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            float x = rnd.Range(-25f, 25f), y = rnd.Range(-2f, 2f);
            int layer = rnd.Range(0, 4);
            var o = rnd.Range(0, 2) == 0
                ? Box(e, $"b{i}", x, y, rnd.Range(0.1f, 3f), rnd.Range(0.1f, 2f), layer, rotation: rnd.Range(0, 3) == 0 ? rnd.Range(0f, 180f) : 0f)
                : Circle(e, $"c{i}", x, y, rnd.Range(0.05f, 1.5f), layer);
            objects.Add(o);
        }
        // Far out of reach: casts start within 30 units of the origin and are at most 300 long.
        Box(e, "parked", 1000, 1000);
        var ground = Box(e, "ground", 0, -3, 400, 0.5f).GetComponent<BoxCollider2D>()!; // too wide for the sorted list

        var fast = new RaycastHit2D[64];
        var slow = new RaycastHit2D[64];
        // Room for all 302 colliders, so an overlap is not cut short. The 64-slot hit buffers may
        // fill on the long cast, but then both ways must keep the same nearest hits.
        var fastC = new Collider2D[400];
        var slowC = new Collider2D[400];
        for (int round = 0; round < 20; round++)
        {
            // Moves every second object, the even ones in even rounds and the odd ones in odd
            // rounds, so moved and resting colliders are mixed in each round.
            for (int i = 0; i < objects.Count; i += 2) MoveTo(objects[(i + round) % objects.Count], rnd.Range(-25f, 25f), rnd.Range(-2f, 2f));
            // Each index comes up once, so objects 1, 3, 5 and so on up to 19 drop out one by one
            // and stay out, while the even ones were active already.
            objects[round].SetActive(round % 2 == 0);
            ground.Size = new Vector2(round % 3 == 1 ? 3f : 400f, 0.5f); // in and out of the list of wide colliders
            for (int q = 0; q < 100; q++)
            {
                var a = new Vector2(rnd.Range(-30f, 30f), rnd.Range(-3.5f, 2.5f));
                // The first query of each round is far longer than the others and can run across
                // the whole field.
                float length = q == 0 ? 300f : rnd.Range(0f, 12f);
                // About half of the casts run along the x axis, in either direction; the rest take
                // any angle.
                float angle = rnd.Range(0, 2) == 0 ? rnd.Range(0f, 2 * MathF.PI) : (rnd.Range(0, 2) == 0 ? 0f : MathF.PI);
                var b = a + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                // Selects layers 1 and 3, which leaves out the ground on layer 0.
                int mask = rnd.Range(0, 3) == 0 ? 0b1010 : PhysicsWorld2D.AllLayers;
                float r = rnd.Range(0f, 2f);

                // All random values are drawn before this point and nothing moves between the two
                // passes, so a difference can come from the switch alone.
                world.UseBroadphase = true;
                var hitF = world.Linecast(a, b, mask);
                int nF = world.LinecastAllNonAlloc(a, b, fast, mask);
                int oF = world.OverlapCircleNonAlloc(a, r, fastC, mask);
                var pF = world.OverlapPoint(a, mask);
                world.UseBroadphase = false;
                var hitS = world.Linecast(a, b, mask);
                int nS = world.LinecastAllNonAlloc(a, b, slow, mask);
                int oS = world.OverlapCircleNonAlloc(a, r, slowC, mask);
                var pS = world.OverlapPoint(a, mask);

                Assert.Equal(Name(hitS.Collider), Name(hitF.Collider));
                // No tolerance here: the broadphase may narrow down the candidates, but must not
                // alter the computed distance.
                Assert.Equal(hitS.Distance, hitF.Distance);
                // Hits are compared in order, as casts promise nearest first; the overlaps below
                // are sorted by name first, as their order is free.
                Assert.Equal(slow.Take(nS).Select(h => h.Collider), fast.Take(nF).Select(h => h.Collider));
                Assert.Equal(slowC.Take(oS).Select(c => c.Owner.Name).Order(), fastC.Take(oF).Select(c => c.Owner.Name).Order());
                Assert.Equal(Name(pS), Name(pF));
            }
        }
    }
}
