using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Units.Player;

/// <summary>
/// A fire shot of the Fire Touch's death burst: thrown on a ballistic arc by its body, turned along its flight,
/// it burns the first living enemy it touches (it flies through a falling one); landing on its point it only flares. Either way it goes back to its pool.
/// </summary>
public sealed class BulletFireTouch : Behaviour
{
    /// <summary>The shot flies in front of the units.</summary>
    public const float FlightDepth = -0.2f;

    /// <summary>Look-ahead in velocities for the heading.</summary>
    public const float LookAhead = 10f;

    /// <summary>The one-sided distance in x and y within which the shot has come down on its point.</summary>
    public const float LandReach = 0.2f;

    /// <summary>The flare shows this far above the landing point, and this far above a burnt enemy's feet.</summary>
    public const float FlareAbove = 0.2f;
    public const float BurnAbove = 0.5f;

    private const float RadToDeg = 57.29578f;

    public Renderer? myRen;
    public float damage;
    public Rigidbody2D? body;
    public Collider2D? col;
    public Vector3 v_diff;
    public float atan2;
    public Vector2 tns;
    public SceneObject? ef;

    /// <summary>Damage, landing point, drawing order and gravity scale of the coming throw.</summary>
    public void Info(float dmg, Vector2 tg, int ln, float gra)
    {
        damage = dmg;
        tns = tg;
        if (myRen != null) myRen.SortingOrder = ln;
        if (body != null) body.GravityScale = gra;
    }

    public void Shoot(float xVelo, float yVelo)
    {
        if (body != null) body.Velocity = new Vector2(xVelo, yVelo);
    }

    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        var p = Owner.Transform.Position;
        Owner.Transform.Position = p with { Z = FlightDepth };
        if (col != null) col.Enabled = true;
        if (myRen != null) myRen.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (col != null) col.Enabled = false;
        if (myRen != null) myRen.Enabled = false;
    }

    protected override void Update()
    {
        var p = Owner.Transform.Position;
        if (body != null)
        {
            // Turned toward a point ten velocities ahead of the shot, so the flame leads along its arc.
            v_diff = p + LookAhead * new Vector3(body.Velocity, 0f);
            atan2 = MathF.Atan2(v_diff.Y - p.Y, v_diff.X - p.X);
            Owner.Transform.Rotation = atan2 * RadToDeg;
        }
        if (tns.X - p.X < LandReach && p.Y - tns.Y < LandReach)
        {
            Owner.SetActive(false);
            SoundController.PlaySound(SoundController.soundGame.mageAttack);
            Flare(new Vector2(tns.X, tns.Y + FlareAbove), myRen?.SortingOrder ?? 0);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var unit = other.Owner;
        if (!Owner.ActiveInHierarchy || !BulletTurtle.IsEnemyUnit(unit) || unit.GetComponent<RabbitController>() is not { Dying: false } enemy) return;
        Owner.SetActive(false);
        var at = unit.Transform.Position;
        Flare(new Vector2(at.X, at.Y + BurnAbove), enemy.meshRenderer?.SortingOrder ?? 0);
        enemy.Hurt(damage);
    }

    private void Flare(Vector2 at, int order)
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        ef = pools.effectFireTouch2Pooler.GetPooledObject();
        var z = ef.Transform.Position.Z;
        ef.Transform.Position = new Vector3(at, z);
        ef.GetComponent<EffectTurtle>()?.Info(order);
        ef.SetActive(true);
    }

}
