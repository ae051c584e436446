using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Bow;

/// <summary>
/// A faint dotted preview of the next volley's arcs, shown while the bow fires or the aim is being moved, so the
/// player sees where the arrows will come down before they do. It draws each arrow's path without the small random
/// spread; the last dot of an arc is its landing point.
/// </summary>
public sealed class TrajectoryPreview : Behaviour
{
    public const int DotsPerArc = 12;

    /// <summary>Dots of arc j are elements j × <see cref="DotsPerArc"/> onward; three arcs at most.</summary>
    public readonly List<SceneObject> dots = [];

    protected override void Update()
    {
        var gun = GunController.instance;
        var cc = CameraController.Instance;
        bool show = GameController.gameController is { gs: GameState.play } gc && gun is { IsActiveAndEnabled: true } && cc != null
            && (gc.shootCheck == 1 || cc.gunControlCheck == 1 || cc.gunControl is { IsHeld: true });
        int arcs = show ? gun!.ArrowCount : 0;
        for (int j = 0; j * DotsPerArc < dots.Count; j++)
        {
            var origin = Vector2.Zero;
            bool drawn = j < arcs && gun!.Plan(j, 0f, out origin);
            for (int i = 0; i < DotsPerArc && j * DotsPerArc + i < dots.Count; i++)
            {
                var dot = dots[j * DotsPerArc + i];
                if (drawn)
                {
                    float t = (i + 1) / (float)DotsPerArc;
                    var at = origin + new Vector2(gun!.xVelo * t, gun.yVelo * t - GunController.HalfGravity * gun.gravityScale * t * t);
                    var z = dot.Transform.Position.Z;
                    dot.Transform.Position = new Vector3(at, z);
                }
                if (dot.ActiveSelf != drawn) dot.SetActive(drawn);
            }
        }
    }
}
