using System.Numerics;
using ShellSiege.Platform;
using ShellSiege.Units;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle.Skills;

/// <summary>
/// A projectile of the falling skills: the rainbow arrow of the arrow rain (sort 1) flies down to its point, hurts
/// the first enemy it touches and is gone at the ground; the rocket of the rocket bomb (sort 2) falls straight down
/// and explodes on the first enemy it touches (that enemy only) or at its point, where the blast hurts every enemy
/// half a unit to either side. Steps are per frame, not scaled by game time, and hold while the battle is paused.
/// Both go back to their pools by deactivating.
/// </summary>
public sealed class SkillBullet : Behaviour
{
    public const int RainbowArrow = 1;
    public const int Rocket = 2;

    public const float ArrowStep = 0.2f;
    public const float RocketStep = 0.15f;

    /// <summary>Height above its point at which each kind has come down.</summary>
    public const float ArrowLands = 0.5f;
    public const float RocketLands = 0.1f;

    /// <summary>The ground blast: half its width, and its height above the point.</summary>
    public const float BlastHalfWidth = 0.5f;
    public const float BlastHeight = 0.25f;

    /// <summary>A rocket bursting on an enemy bursts this far above the enemy's feet.</summary>
    public const float BurstAbove = 0.3f;

    /// <summary>The rainbow arrow flies in front of the units.</summary>
    public const float FlightDepth = -0.2f;

    private const float RadToDeg = 57.29578f;

    /// <summary>Most enemies one blast can reach; a lane never holds more within a unit's width.</summary>
    private const int MaxBlasted = 32;

    private static readonly RaycastHit2D[] Blasted = new RaycastHit2D[MaxBlasted];

    public int sort;
    public Collider2D? col;
    public SceneObject? img;
    public Renderer? myRen;
    public float damage;
    public Vector2 target;
    public Vector3 direction;
    public float rota;
    public int check;
    public int st;
    public int mask;
    public SceneObject? ef;

    /// <summary>Damage, start point and the point it falls on; called before it is activated.</summary>
    public void InfoRainBow(float dmg, Vector2 st, Vector2 end)
    {
        damage = dmg;
        var z = Owner.Transform.Position.Z;
        Owner.Transform.Position = new Vector3(st, z);
        target = end;
    }

    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        if (sort == RainbowArrow)
        {
            var p = Owner.Transform.Position;
            Owner.Transform.Position = p with { Z = FlightDepth };
            direction = new Vector3(p.X - target.X, p.Y - target.Y, FlightDepth);
            rota = MathF.Atan2(direction.Y, direction.X) * RadToDeg + 90f;
            Owner.Transform.Rotation = rota;
            img?.SetActive(true);
            if (col != null) col.Enabled = true;
            check = 1;
        }
        else if (sort == Rocket)
        {
            img?.SetActive(true);
            if (myRen != null) myRen.Enabled = true;
            check = 1;
        }
    }

    protected override void OnDisable()
    {
        if (!GameController.InPlay) return;
        check = 0;
        if (sort == RainbowArrow) st = 0;
        else if (sort == Rocket && myRen != null) myRen.Enabled = false;
        img?.SetActive(false);
    }

    // Steps are per frame, whatever its length, and hold while the battle is paused.
    protected override void Update()
    {
        if (check != 1 || Engine.Clock.Stopped) return;
        var p = Owner.Transform.Position;
        var at = UnitMotion.Toward(new Vector2(p.X, p.Y), target, sort == Rocket ? RocketStep : ArrowStep);
        Owner.Transform.Position = new Vector3(at, p.Z);
        if (sort == RainbowArrow && at.Y - target.Y < ArrowLands)
        {
            check = 0;
            if (col != null) col.Enabled = false;
            Owner.SetActive(false);
        }
        else if (sort == Rocket && at.Y - target.Y < RocketLands)
        {
            check = 0;
            Explode();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var enemy = other.Owner;
        if (check != 1 || !BulletTurtle.IsEnemyUnit(enemy)) return;
        if (sort == RainbowArrow)
        {
            if (st != 0) return;
            st = 1;
            Owner.SetActive(false);
            Hit(enemy);
        }
        else if (sort == Rocket)
        {
            Owner.SetActive(false);
            SoundController.PlaySound(SoundController.soundGame.paladinAttack);
            var e = enemy.Transform.Position;
            Burst(new Vector2(e.X, e.Y + BurstAbove));
            Hit(enemy);
        }
    }

    /// <summary>The rocket at its point: the burst, and the blast along the ground half a unit to each side.</summary>
    private void Explode()
    {
        Owner.SetActive(false);
        SoundController.PlaySound(SoundController.soundGame.paladinAttack);
        Burst(target);
        float y = target.Y + BlastHeight;
        int n = Engine.Physics.LinecastAllNonAlloc(new Vector2(target.X - BlastHalfWidth, y), new Vector2(target.X + BlastHalfWidth, y), Blasted, mask);
        for (int i = 0; i < n; i++)
        {
            if (Blasted[i].Object is { } enemy) Hit(enemy);
            Blasted[i] = default;
        }
    }

    private void Burst(Vector2 at)
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        ef = pools.effectRocketPooler.GetPooledObject();
        var z = ef.Transform.Position.Z;
        ef.Transform.Position = new Vector3(at, z);
        ef.SetActive(true);
    }

    private void Hit(SceneObject enemy) => enemy.GetComponent<RabbitController>()?.Hurt(damage, DamageSource.Skills);

}
