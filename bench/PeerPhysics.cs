using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ShellSiege.Platform;
using PeerVector = nkast.Aether.Physics2D.Common.Vector2;

namespace ShellSiege.Bench;

/// <summary>
/// The same battlefield in the peer engine: each collider a fixture (boxes and circles of the same size, triggers as
/// sensors, layers as collision categories), movers as kinematic bodies with the same velocities, the rest static.
/// Its ray cast stands beside our casts and its world step beside our physics step.
/// </summary>
internal sealed class PeerPhysics
{
    private readonly World world = new(new PeerVector(0f, -9.81f));
    private readonly List<Body> movers = [];
    private readonly RayCastReportFixtureDelegate nearest, every;
    private Category wanted;
    private float fraction;
    private int count;

    public PeerPhysics(IReadOnlyList<SceneObject> units)
    {
        foreach (var o in units)
        {
            var p = o.Transform.Position;
            var mover = o.GetComponent<Rigidbody2D>();
            var body = world.CreateBody(new PeerVector(p.X, p.Y), 0f, mover == null ? BodyType.Static : BodyType.Kinematic);
            var collider = o.GetComponent<Collider2D>()!;
            var fixture = collider is BoxCollider2D box
                ? body.CreateRectangle(box.Size.X, box.Size.Y, 1f, PeerVector.Zero)
                : body.CreateCircle(((CircleCollider2D)collider).Radius, 1f);
            fixture.IsSensor = collider.IsTrigger;
            fixture.CollisionCategories = (Category)(1 << (o.Layer - 8));
            if (mover == null) continue;
            body.LinearVelocity = new PeerVector(mover.Velocity.X, mover.Velocity.Y);
            movers.Add(body);
        }
        // Cached callbacks, so a cast allocates nothing on our side of the call.
        nearest = (f, _, _, t) =>
        {
            if ((f.CollisionCategories & wanted) == 0) return -1f; // skip it, go on
            fraction = t;
            return t; // clip the ray here: only nearer fixtures are reported after this one
        };
        every = (f, _, _, _) =>
        {
            if ((f.CollisionCategories & wanted) != 0) count++;
            return 1f; // go on to the end
        };
    }

    /// <summary>Our layer mask as the peer's categories (the bench's layers start at 8).</summary>
    public static Category Categories(int mask) => (Category)((uint)mask >> 8);

    /// <summary>Fraction of the nearest fixture crossed, or 1 when none.</summary>
    public float Nearest(Vector2 from, Vector2 to, int mask)
    {
        wanted = Categories(mask);
        fraction = 1f;
        world.RayCast(nearest, new PeerVector(from.X, from.Y), new PeerVector(to.X, to.Y));
        return fraction;
    }

    /// <summary>How many fixtures the segment crosses.</summary>
    public int Every(Vector2 from, Vector2 to, int mask)
    {
        wanted = Categories(mask);
        count = 0;
        world.RayCast(every, new PeerVector(from.X, from.Y), new PeerVector(to.X, to.Y));
        return count;
    }

    public void Step(int frame)
    {
        if (frame % 600 == 0)
            foreach (var b in movers) b.LinearVelocity = -b.LinearVelocity;
        world.Step(Clock.FixedDelta);
    }
}
