/*
 * Guards against garbage in per-frame physics: after a warm-up that lets storage grow, the same
 * work is repeated and must allocate zero bytes on the calling thread. Both tests use the same
 * seeded field of 300 colliders, and the measured run replays warm-up steps, since new positions
 * could need room not yet made. Each also checks that hits or contacts did occur, so that idle
 * work cannot pass.
 */
using System.Numerics;
using ShellSiege.Platform;
using static ShellSiege.Platform.Tests.Physics.PhysicsFixture;

namespace ShellSiege.Platform.Tests.Physics;

public class AllocationTests
{
    private static (HeadlessRunner run, List<SceneObject> objects) Battlefield()
    {
        var run = new HeadlessRunner();
        var rnd = new GameRandom(3);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            // Every fourth object is built at y = 1, clear of the queries and shots along y = -1.
            float x = rnd.Range(-20f, 20f), y = i % 4 == 3 ? 1f : -1f + rnd.Range(-0.1f, 0.1f);
            objects.Add(i % 2 == 0 ? Box(run.Engine, $"u{i}", x, y, 0.6f, 1f, i % 3) : Circle(run.Engine, $"u{i}", x, y, 0.4f, i % 3));
        }
        return (run, objects);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var (run, objects) = Battlefield();
        var world = run.Engine.Physics;
        var hits = new RaycastHit2D[32];
        var found = new Collider2D[32];
        var rnd = new GameRandom(5);
        int sink = 0;

        // Each round moves a unit, queries, and puts the unit back, so the measured rounds need no room
        // that the warm-up rounds (the same ones) did not already make.
        void Round()
        {
            var a = new Vector2(rnd.Range(-20f, 20f), -1f);
            var b = a + new Vector2(rnd.Range(1f, 8f), 0f);
            var unit = objects[rnd.Range(0, objects.Count)];
            var home = unit.Transform.Position;
            MoveTo(unit, rnd.Range(-20f, 20f), -1f);
            if (world.Linecast(a, b, 0b011).Hit) sink++;
            sink += world.LinecastAllNonAlloc(a, b, hits);
            sink += world.OverlapCircleNonAlloc(b, 0.5f, found, 0b110);
            if (world.OverlapPoint(a) != null) sink++;
            unit.Transform.Position = home;
        }

        // Round is called directly, never through a delegate, so its captured variables cost no
        // heap closure.
        for (int i = 0; i < 2000; i++) Round();
        // Same seed as at creation, so the measured rounds draw the same numbers as the warm-up.
        rnd.Reseed(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(sink > 0);
    }

    [Fact]
    public void Physics_step_with_moving_bodies_and_contacts_allocates_nothing_once_warm()
    {
        var (run, objects) = Battlefield();
        var e = run.Engine;
        var shots = new List<Rigidbody2D>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 40; i++)
        {
            var shot = Circle(e, $"s{i}", -20f + i, -1f, 0.2f, 5, trigger: true);
            logs.Add(shot.AddComponent<ContactLog>());
            var body = shot.AddComponent<Rigidbody2D>();
            // Gravity would otherwise pull the shots off the row of units.
            body.IsKinematic = true;
            body.Velocity = new Vector2(i % 2 == 0 ? 4f : -4f, 0f);
            shots.Add(body);
        }
        run.RunFrames(1); // steps below take the clock's last frame: 1/60 s

        // The measured frames replay the second warm-up pass from the same start (the first pass starts from
        // no contacts at all, the later ones from the end of a pass).
        void Reset()
        {
            for (int i = 0; i < shots.Count; i++)
            {
                MoveTo(shots[i].Owner, -20f + i, -1f);
                shots[i].Velocity = new Vector2(i % 2 == 0 ? 4f : -4f, 0f);
            }
            // Frames can leave units switched off, so each pass begins by turning them on.
            foreach (var o in objects) o.SetActive(true);
        }

        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                foreach (var b in shots)
                {
                    float x = b.Owner.Transform.Position.X;
                    // Turns a shot back at the ends of the field, so it keeps crossing the units.
                    if (x > 20f || x < -20f) b.Velocity = -b.Velocity;
                }
                // Off at multiples of 7: object 0 goes off at f = 0 and on again at f = 300, where
                // 300 % 7 is 6.
                objects[f % objects.Count].SetActive(f % 7 != 0);
                // Steps physics alone, so other frame work is not measured.
                e.Physics.Step(e);
            }
        }

        for (int pass = 0; pass < 2; pass++)
        {
            Reset();
            Frames(600);
        }
        Reset();
        // Summed outside the two byte readings, as LINQ may allocate.
        int before = logs.Sum(l => l.Count);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, allocated);
        Assert.True(logs.Sum(l => l.Count) > before, "the shots kept meeting units");
    }
}
