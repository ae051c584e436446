using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// A shape on a scene object that queries find and trigger contacts report. It follows the object's world
/// position, rotation and scale, and takes part only while it is enabled and its object is active in a running game.
/// Its layer is the object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private Vector2 offset;
    private PhysicsWorld2D? world;

    internal Shape2D Shape;

    /// <summary>Non-zero while the collider takes part; a fresh number each time it joins, so contacts start anew.</summary>
    internal int ContactId;

    private int[] touching = [];
    private int touchingCount;

    internal bool Dirty;
    internal int LiveIndex = -1;
    internal int TriggerIndex = -1;
    internal int SweepIndex = -1;
    // The broadphase group the collider is filed in (null in the wide list), and its rank among equal left edges.
    internal SweepList? Sweep;
    internal long SweepRank;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshTakingPart();
        }
    }

    /// <summary>Triggers report the beginning of overlaps with other colliders (see <see cref="Behaviour.OnTriggerEnter2D"/>).</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (ContactId != 0) world!.TriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>True while the collider can be found and can touch.</summary>
    public bool TakesPart => ContactId != 0;

    public string Tag => Owner.Tag;
    public int Layer => Owner.Layer;

    /// <summary>The body that moves this collider: on its object or the nearest ancestor with one.</summary>
    public Rigidbody2D? AttachedBody
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
            {
                var body = o.GetComponent<Rigidbody2D>();
                if (body != null) return body;
            }
            return null;
        }
    }

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (ContactId == 0) return false;
        world!.Sync();
        return Shape.Contains(point);
    }

    private const int TouchingRoom = 32;

    /// <summary>Whether this trigger overlapped the collider with that contact number in the last step.</summary>
    internal bool WasTouching(int contactId) => Array.IndexOf(touching, contactId, 0, touchingCount) >= 0;

    internal void SetTouching(ReadOnlySpan<int> contactIds)
    {
        // The first contact makes room for a crowd at once, so a trigger in a melee does not grow its list step by step.
        if (contactIds.Length > touching.Length) touching = new int[Math.Max(Math.Max(contactIds.Length, touching.Length * 2), TouchingRoom)];
        contactIds.CopyTo(touching);
        touchingCount = contactIds.Length;
    }

    /// <summary>Brings <see cref="Shape"/> to where the object is now.</summary>
    internal abstract void Rebuild();

    /// <summary>World centre of the shape.</summary>
    private protected Vector2 WorldCentre()
    {
        var p = Owner.Transform.TransformPoint(new Vector3(offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    private protected void ShapeChanged()
    {
        if (ContactId != 0) world!.MarkDirty(this);
    }

    protected internal override void OnAttach()
    {
        world = Engine.Physics;
        RefreshTakingPart();
    }

    protected internal override void OnDetach()
    {
        if (ContactId != 0) Leave();
        world = null;
    }

    protected internal override void OnActiveChanged(bool active) => RefreshTakingPart();

    /// <summary>The owner's world position, rotation or scale in the plane changed (also through an ancestor).</summary>
    internal void Moved() => ShapeChanged();

    /// <summary>The owner's layer changed.</summary>
    internal void LayerChanged()
    {
        if (ContactId != 0) world!.LayerChanged(this);
    }

    private void RefreshTakingPart()
    {
        if (world == null) return;
        bool wanted = enabled && !IsDestroyed && Owner.ActiveInHierarchy && Owner.Engine != null;
        if (wanted == (ContactId != 0)) return;
        if (wanted)
        {
            world.Join(this);
            Owner.ColliderTakingPart(1);
        }
        else Leave();
    }

    private void Leave()
    {
        world!.Leave(this);
        Owner.ColliderTakingPart(-1);
    }
}

/// <summary>An axis box of the object's space: it turns with the object's rotation and stretches with its scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void Rebuild()
    {
        var t = Owner.Transform;
        var half = Vector2.Abs(size * t.Scale) * 0.5f;
        Shape.SetBox(WorldCentre(), half, t.Rotation);
    }
}

/// <summary>A circle; under a non-uniform scale it takes the larger of the two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void Rebuild()
    {
        var s = Owner.Transform.Scale;
        Shape = Shape2D.Circle(WorldCentre(), MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
