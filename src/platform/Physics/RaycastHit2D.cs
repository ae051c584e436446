using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>Result of a line cast; <see cref="Collider"/> is null when nothing was crossed.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    /// <summary>Where the segment enters the collider (the start point when it starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Distance from the start of the segment to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a fraction of the segment's length.</summary>
    public float Fraction { get; }

    public SceneObject? Object => Collider?.Owner;

    public bool Hit => Collider != null;

    public override string ToString() => Collider == null ? "no hit" : $"{Collider.Owner.Name} at {Distance}";
}
