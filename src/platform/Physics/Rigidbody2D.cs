using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// Moves its object by its velocity in the physics step, on scaled game time, while the object is active.
/// A simulated body also falls under gravity × <see cref="GravityScale"/>; a kinematic one keeps its velocity.
/// Bodies never push each other: contacts are only reported, through triggers.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsWorld2D? world;

    internal int Index = -1;

    private Vector2 velocity;
    private float gravityScale = 1f;
    private bool kinematic;

    public Vector2 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            world?.BodyMotionChanged(this);
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            world?.BodyMotionChanged(this);
        }
    }

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            kinematic = value;
            world?.BodyMotionChanged(this);
        }
    }

    /// <summary>False while the body surely stands still: no velocity and no gravity that acts on it. The step skips it then.</summary>
    internal bool MayMove => velocity != Vector2.Zero || (!kinematic && gravityScale != 0f);

    /// <summary>One step of constant acceleration, integrated exactly so a thrown body lands where it was aimed.</summary>
    internal void Advance(float dt, Vector2 gravity)
    {
        var v = Velocity;
        var move = v * dt;
        if (!IsKinematic && GravityScale != 0f)
        {
            var a = gravity * GravityScale;
            move += a * (0.5f * dt * dt);
            velocity = v + a * dt;
        }
        if (move == Vector2.Zero) return;
        var t = Owner.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X + move.X, p.Y + move.Y, p.Z);
    }

    protected internal override void OnAttach()
    {
        world = Engine.Physics;
        world.AddBody(this);
    }

    protected internal override void OnActiveChanged(bool active) => world?.BodyActiveChanged(this, active);

    protected internal override void OnDetach()
    {
        world?.RemoveBody(this);
        world = null;
    }
}
