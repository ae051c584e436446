/*
 * Tests how `Rigidbody2D` moves its scene object as frames run. The tests set velocity, gravity
 * and the kinematic flag, step a `HeadlessRunner`, and compare positions with values worked out
 * from the laws of motion, where 60 frames make one second. They also cover scaled time, parented
 * objects and sleeping objects. Two tests destroy a body, because another may then take its slot
 * and must keep its own state.
 */
using System.Numerics;
using ShellSiege.Platform;
using static ShellSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ShellSiege.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>The game's launch rule for thrown shots: land on the target after exactly one second.</summary>
    private static Vector2 Throw(Vector2 origin, Vector2 target, float gravityScale) =>
        new(target.X - origin.X, target.Y - origin.Y + 4.905f * gravityScale);

    /// <summary>
    /// The 4.905 in `Throw` is half of 9.81, the fall in one second. In the first row the upward
    /// speed is -0.5 + 4.905 * 3 = 14.215, and gravity takes back 14.715, leaving the shot 0.5
    /// lower.
    /// </summary>
    [Theory]
    [InlineData(0f, 14.215f, 2f, 13.715f, 3f)] // 2 to the right, 0.5 below
    [InlineData(6f, -0.5f, 9f, -1f, 2.5f)] // a burst shot thrown forward
    [InlineData(6f, -0.5f, 6f, -1f, 4.5f)] // straight below: up and back down
    [InlineData(-17.8f, 2.9f, -5f, -0.8f, 1.2f)] // a bow arrow across the field
    public void Thrown_body_lands_on_its_target_after_one_second(float ox, float oy, float tx, float ty, float gravityScale)
    {
        var run = new HeadlessRunner();
        var shot = Circle(run.Engine, "shot", ox, oy, 0.1f, trigger: true);
        var body = shot.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        body.Velocity = Throw(new(ox, oy), new(tx, ty), gravityScale);

        run.RunFrames(30);
        var half = shot.Transform.Position;
        var v0 = Throw(new(ox, oy), new(tx, ty), gravityScale);
        // The halfway height must lie on the exact parabola. Adding gravity to the speed and then
        // the speed to the position, frame by frame, would be off by about 0.12 at scale 3.
        Assert.Equal(oy + v0.Y * 0.5f - 0.5f * 9.81f * gravityScale * 0.25f, half.Y, 3);

        run.RunFrames(30);
        var p = shot.Transform.Position;
        Assert.Equal(tx, p.X, 3);
        Assert.Equal(ty, p.Y, 3);
        // The collider came along: a probe at the target finds it.
        Assert.Equal("shot", Name(run.Engine.Physics.OverlapPoint(new(tx, ty))));
    }

    /// <summary>
    /// In slow motion 60 frames make 0.7 s of game time: 0.7 across, and a fall of half of 9.81
    /// times 0.7 squared, about 2.4. Gravity scale isn't set, so its default of 1 is relied on.
    /// </summary>
    [Theory]
    [InlineData("paused", 0f, false, true, 0f, 0f)]
    [InlineData("slow motion", 0.7f, false, true, 0.7f, -0.5f * 9.81f * 0.49f)]
    [InlineData("kinematic ignores gravity", 1f, true, true, 1f, 0f)]
    [InlineData("inactive object stays put", 1f, false, false, 0f, 0f)]
    public void Body_moves_on_scaled_game_time_while_active(string why, float timeScale, bool kinematic, bool active, float dx, float dy)
    {
        var run = new HeadlessRunner();
        var o = run.Engine.Add(new SceneObject("o"));
        o.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var body = o.AddComponent<Rigidbody2D>();
        body.IsKinematic = kinematic;
        body.Velocity = new Vector2(1f, 0f);
        run.Engine.Clock.TimeScale = timeScale;
        o.SetActive(active);
        run.RunFrames(60);
        var p = o.Transform.Position;
        Assert.True(MathF.Abs(dx - p.X) < 1e-3f && MathF.Abs(dy - p.Y) < 1e-3f, $"{why}: at {p}");
        // Movement is in the plane only; the depth must come through unchanged.
        Assert.Equal(0.5f, p.Z);
    }

    [Fact]
    public void Body_on_a_parented_object_moves_it_in_world_space()
    {
        var run = new HeadlessRunner();
        var parent = run.Engine.Add(new SceneObject("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector2(-2, 2);
        var child = new SceneObject("child");
        parent.AddChild(child);
        var body = child.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.Velocity = new Vector2(3f, 0f);
        run.RunFrames(60);
        // The velocity is in world units: 10 + 3 = 13. Under the parent's scale of -2 the local x
        // must therefore end at -1.5, and treating 3 as local would send the child the other way.
        Assert.Equal(13f, child.Transform.Position.X, 3);
    }

    [Fact]
    public void Only_bodies_on_active_objects_move_when_others_come_and_go()
    {
        var run = new HeadlessRunner();
        // Sets the object up completely, asleep or not, before it joins the engine, so a body can
        // arrive inactive.
        SceneObject Moving(string name, bool active)
        {
            var o = new SceneObject(name);
            o.AddComponent<Rigidbody2D>().IsKinematic = true;
            o.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 0f);
            o.SetActive(active);
            return run.Engine.Add(o);
        }
        var p = Moving("p", true);
        var q = Moving("q", false); // asleep before it joins
        var r = Moving("r", true);
        var s = Moving("s", true);
        // Put to sleep after joining, unlike `q`, so both ways of being inactive are covered.
        s.SetActive(false);
        run.Engine.Destroy(p); // the last body takes the destroyed one's slot
        run.RunFrames(30);
        q.SetActive(true);
        run.RunFrames(30);
        // `q` moved only in the second half second, `r` in both, `s` in neither.
        Assert.Equal([0.5f, 1f, 0f], new[] { q, r, s }.Select(o => MathF.Round(o.Transform.Position.X, 3)));
    }

    /// <summary>
    /// Ways to set a resting kinematic body going. The third zeroes gravity before making the body
    /// simulated, so that only its last assignment can cause movement.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody2D>> Started => new()
    {
        { "given a velocity", b => b.Velocity = new Vector2(1f, 0f) },
        { "made simulated", b => b.IsKinematic = false },
        { "given gravity while simulated", b => { b.GravityScale = 0f; b.IsKinematic = false; b.GravityScale = 1f; } },
    };

    /// <summary>The step skips a body standing still without gravity; each way of setting it going is heard at once,
    /// and a body going on keeps going when it takes the slot of a destroyed one that stood still.</summary>
    [Theory]
    [MemberData(nameof(Started))]
    public void Body_standing_still_moves_in_the_first_step_after_it_is_set_going(string why, Action<Rigidbody2D> start)
    {
        var run = new HeadlessRunner();
        var other = run.Engine.Add(new SceneObject("other"));
        // This one joins first and stands still as well, so its slot is that of a resting body
        // when it is destroyed below.
        other.AddComponent<Rigidbody2D>().IsKinematic = true;
        var o = run.Engine.Add(new SceneObject("o"));
        var body = o.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        // Several frames at rest, so the body is already being skipped when `start` changes it.
        run.RunFrames(5);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        start(body);
        run.RunFrames(1);
        var moved = o.Transform.Position;
        Assert.True(moved != Vector3.Zero, why);
        run.Engine.Destroy(other);
        // A single frame is enough to tell: had the body taken over the resting state with the
        // slot, it would stay where it was.
        run.RunFrames(1);
        Assert.True(o.Transform.Position != moved, $"{why}, in the other's slot");
    }
}
