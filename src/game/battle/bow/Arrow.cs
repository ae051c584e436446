using System.Numerics;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Battle.Bow;

/// <summary>
/// An arrow of the tower bow, taken from the arrow pool. It flies on its ballistic path turned toward a point ten
/// velocities ahead, hits the first ground enemy it touches, and otherwise sticks in the ground at its landing point
/// for a second (bow kind 3's rocket bursts there instead). It goes back to its pool by deactivating itself. Its
/// two short waits are counted on game time in its own frame step, so a volley starts no routine.
/// </summary>
public sealed class Arrow : Behaviour
{
    public const string EnemyTag = "Rabbit";

    /// <summary>The arrow flies in front of the units.</summary>
    public const float FlightDepth = -0.2f;

    /// <summary>How long the arrow stays hidden in the bow after leaving it.</summary>
    public const float ShowDelay = 0.1f;

    /// <summary>How long a landed arrow sticks in the ground.</summary>
    public const float StickTime = 1f;

    /// <summary>Look-ahead in velocities for the heading.</summary>
    public const float LookAhead = 10f;

    /// <summary>Distance to the landing point in x and y within which the arrow has landed.</summary>
    public const float LandReach = 0.5f;

    /// <summary>Where the impact effect appears relative to the struck enemy.</summary>
    public static readonly Vector2 ImpactOffset = new(-0.5f, 0.5f);

    private const float RadToDeg = 57.29578f;

    public float damage;
    public Rigidbody2D? body;
    public Collider2D? col;
    public Vector3 v_diff;
    public float atan2;
    public Vector2 tns;
    public SceneObject? img1;
    public SceneObject? img2;
    public SceneObject? img3;
    public SceneObject? ef3;
    public int sort = 1;
    public SceneObject? effect;
    public int live;

    // Game time since activation (for the picture) and since landing (for the stick); −1 when not counting.
    private float shownIn = -1f;
    private float stuckFor = -1f;
    private bool landed;

    /// <summary>Kind, landing point, gravity scale and damage of the coming flight.</summary>
    public void Info(int st, Vector2 pos, float gr, float dmg)
    {
        sort = st;
        tns = pos;
        if (body != null) body.GravityScale = gr;
        damage = dmg;
    }

    public void Shoot(float xVelo, float yVelo)
    {
        if (body != null) body.Velocity = new Vector2(xVelo, yVelo);
    }

    protected override void OnEnable()
    {
        landed = false;
        stuckFor = -1f;
        if (!GameController.InPlay) return;
        var p = Owner.Transform.Position;
        Owner.Transform.Position = new Vector3(p.X, p.Y, FlightDepth);
        if (col != null) col.Enabled = true;
        live = 1;
        shownIn = 0f;
    }

    // Pictures are hidden whenever the arrow goes back to its pool, so a reused arrow never shows inside the bow.
    protected override void OnDisable()
    {
        shownIn = -1f;
        ShowPicture(false);
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (shownIn >= 0f && (shownIn += dt) >= ShowDelay)
        {
            shownIn = -1f;
            ShowPicture(true);
        }
        var p = Owner.Transform.Position;
        if (live == 1 && body != null)
        {
            // The heading is the angle of the look-ahead point itself, position included.
            var v = body.Velocity;
            v_diff = p + LookAhead * new Vector3(v, 0f);
            atan2 = MathF.Atan2(v_diff.Y, v_diff.X);
            Owner.Transform.Rotation = atan2 * RadToDeg;
        }
        if (!landed && tns.X - p.X < LandReach && p.Y - tns.Y < LandReach)
        {
            landed = true;
            Land();
        }
        if (stuckFor >= 0f && (stuckFor += dt) >= StickTime) Owner.SetActive(false);
    }

    private void Land()
    {
        live = 0;
        if (col != null) col.Enabled = false;
        if (sort == 3)
        {
            Effect(tns);
            Owner.SetActive(false);
            return;
        }
        if (body != null)
        {
            body.GravityScale = 0f;
            body.Velocity = Vector2.Zero;
        }
        var z = Owner.Transform.Position.Z;
        Owner.Transform.Position = new Vector3(tns, z);
        stuckFor = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var enemy = other.Owner;
        if (live != 1 || enemy.Tag != EnemyTag) return;
        var at = enemy.Transform.Position;
        Effect(new Vector2(at.X, at.Y) + ImpactOffset);
        Hit(enemy, damage);
        live = 0;
        Owner.SetActive(false);
    }

    /// <summary>The one place an arrow hurts an enemy: its damage, no status effect.</summary>
    private static void Hit(SceneObject enemy, float damage) =>
        enemy.GetComponent<RabbitController>()?.Hurt(damage, DamageSource.Bow);

    /// <summary>The kind's impact effect at a point; the rocket's burst also sounds.</summary>
    private void Effect(Vector2 at)
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        var pool = sort switch
        {
            2 => pools.effectArrow2Pooler,
            3 => pools.effectArrow3Pooler,
            _ => pools.effectArrow1Pooler,
        };
        effect = pool.GetPooledObject();
        var z = effect.Transform.Position.Z;
        effect.Transform.Position = new Vector3(at, z);
        effect.SetActive(true);
        if (sort == 3) SoundController.PlaySound(SoundController.soundGame.paladinAttack);
    }

    private void ShowPicture(bool shown)
    {
        var picture = sort switch
        {
            2 => img2,
            3 => img3,
            _ => img1,
        };
        picture?.SetActive(shown);
        if (sort == 3) ef3?.SetActive(shown);
    }

}
