using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// A player-side effect (hit, death, effects carried by a unit, stun markers): kind 20 draws in front of the
/// units, kind 21 behind them, at the sorting order of the unit that shows it; any other kind keeps its own
/// depth and order. Its clip calls <see cref="EndAnimation"/> at the end.
/// </summary>
public sealed class EffectTurtle : Behaviour
{
    /// <summary>Depth in front of every unit (units sit at −0.01 × x, never beyond ±0.19).</summary>
    public const float FrontDepth = -0.19999999f;

    /// <summary>Depth behind every unit.</summary>
    public const float BehindDepth = 0.19999999f;

    public const int Front = 20;
    public const int Behind = 21;

    /// <summary>20 in front, 21 behind, other values: depth and order left alone.</summary>
    public int sort;

    public Renderer? myRen;

    /// <summary>Draws the effect at the sorting order of the unit that shows it (kinds 20 and 21 only).</summary>
    public void Info(int ln)
    {
        if (sort is Front or Behind && myRen != null) myRen.SortingOrder = ln;
    }

    public void EndAnimation() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        if (!GameController.InPlay || sort is not (Front or Behind)) return;
        SetDepth(Owner, sort == Behind ? BehindDepth : FrontDepth);
        if (myRen != null) myRen.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (GameController.InPlay && sort is Front or Behind && myRen != null) myRen.Enabled = false;
    }

    /// <summary>Moves an object to depth <paramref name="z"/>, keeping its place in the plane.</summary>
    internal static void SetDepth(SceneObject obj, float z)
    {
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X, p.Y, z);
    }
}
