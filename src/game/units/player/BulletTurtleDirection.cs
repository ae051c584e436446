using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Units.Player;

/// <summary>
/// A player unit's shot that homes on its target in straight steps per frame (arrows, bombs, frost, magic bolts,
/// fire; none while the battle is paused), hits when it has come close, shows the kind's hit effect and goes back
/// to its pool. The shot is turned once at launch, toward its target (arrows launched level stay level); the bomb
/// and the frost shot are drawn as they are. A target that dies or goes back to its pool in flight is given up:
/// the shot flies on to the point it last aimed at and bursts there without hurting anyone it was not aimed at.
/// </summary>
public sealed class BulletTurtleDirection : Behaviour
{
    public const int AngelShot = 1;
    public const int ArcherArrow = 2;
    public const int DarkArrow = 3;
    public const int Bomb = 4;
    public const int Frost = 5;
    public const int WitcherBolt = 6;
    public const int Fire = 7;

    /// <summary>Function of an arrow: fly level, or aim at the target.</summary>
    public const int Level = 1;
    public const int Aimed = 2;

    /// <summary>Shots are drawn in front of the units while they are turned; they fly at depth 0.</summary>
    public const float LaunchDepth = -0.2f;

    /// <summary>Most kinds aim this far left of and above the target's feet.</summary>
    public const float AimOffset = 0.5f;

    /// <summary>The one-sided distance in x and y within which a shot hits.</summary>
    public const float HitReach = 0.2f;

    /// <summary>The bomb's blast: radius, and the share of the damage each bystander takes, in percent.</summary>
    public const float BlastRadius = 0.5f;
    public const float SplashShare = 20f;

    /// <summary>The dark arrow stuns one time in three for this long.</summary>
    public const float DarkStun = 2f;

    private const float RadToDeg = 57.29578f;

    /// <summary>Most colliders one blast can reach; a lane never holds more within a unit's width.</summary>
    private const int MaxBlasted = 32;

    private static readonly Collider2D[] Blasted = new Collider2D[MaxBlasted];

    public int sort;
    public SceneObject? img;
    public float damage;
    public SceneObject? target;
    public Vector3 direction;
    public float rota;
    public int check;
    public SceneObject? effect;
    public int funtion;
    public Renderer? myRen;
    public int mask;

    // The target's position while it lives, and whether the shot has given it up.
    private Vector2 seen;
    private bool lost;
    private RabbitController? foe;

    /// <summary>World units flown per frame by kind, whatever the frame's length.</summary>
    public static float Step(int kind) => kind switch
    {
        ArcherArrow or DarkArrow => 0.15f,
        Frost => 0.075f,
        WitcherBolt => 0.2f,
        _ => 0.1f,
    };

    /// <summary>Where a kind flies for a target standing at <paramref name="t"/>: the Witcher's bolt at the feet, the rest a little before and above.</summary>
    public static Vector2 AimPoint(int kind, Vector2 t) => kind == WitcherBolt ? t : new Vector2(t.X - AimOffset, t.Y + AimOffset);

    /// <summary>Damage, target, function and drawing order of the coming flight; called before the shot is activated.</summary>
    public void Info(float dmg, SceneObject tg, int fn, int ln)
    {
        damage = dmg;
        target = tg;
        funtion = fn;
        if (myRen != null) myRen.SortingOrder = ln;
    }

    protected override void OnEnable()
    {
        if (!GameController.InPlay || sort is < AngelShot or > Fire || target == null) return;
        lost = false;
        foe = target.GetComponent<RabbitController>();
        var t = target.Transform.Position;
        seen = new Vector2(t.X, t.Y);
        if (sort is Bomb or Frost)
        {
            check = 1;
            return;
        }
        var p = Owner.Transform.Position;
        Owner.Transform.Position = p with { Z = LaunchDepth };
        var toward = new Vector3(p.X - t.X + AimOffset, p.Y - t.Y, 0f);
        if (sort is not (ArcherArrow or DarkArrow) || funtion == Aimed) direction = toward;
        else if (funtion == Level) direction = toward with { Y = 0f };
        // The picture points up its object; up is turned against the aiming vector.
        rota = MathF.Atan2(direction.Y, direction.X) * RadToDeg + 90f;
        Owner.Transform.Rotation = rota;
        img?.SetActive(true);
        check = 1;
    }

    protected override void OnDisable()
    {
        check = 0;
        if (sort is not (Bomb or Frost)) img?.SetActive(false);
    }

    // Steps are per frame, whatever its length, and hold while the battle is paused.
    protected override void Update()
    {
        if (check != 1 || target == null || Engine.Clock.Stopped) return;
        if (!lost && (!target.ActiveInHierarchy || foe is { Dying: true }))
        {
            lost = true;
            foe = null;
        }
        if (!lost)
        {
            var t = target.Transform.Position;
            seen = new Vector2(t.X, t.Y);
        }
        var p = Owner.Transform.Position;
        var at = UnitMotion.Toward(new Vector2(p.X, p.Y), AimPoint(sort, seen), Step(sort));
        Owner.Transform.Position = new Vector3(at, 0f);
        if (seen.X - AimOffset - at.X < HitReach && at.Y - (seen.Y + AimOffset) < HitReach)
        {
            check = 0;
            Hit();
        }
    }

    /// <summary>Arrival: back to the pool, the kind's hit effect, and the blow on the target unless it was given up.</summary>
    private void Hit()
    {
        var at = Owner.Transform.Position;
        Owner.SetActive(false);
        if (sort is WitcherBolt or Bomb or Fire) SoundController.PlaySound(SoundController.soundGame.mageAttack);
        ShowEffect();
        if (sort == Bomb && BulletTurtle.IsEnemyUnit(target!))
        {
            Blast(new Vector2(at.X, at.Y));
            return;
        }
        if (lost) return;
        if (BulletTurtle.IsEnemyUnit(target!) && foe != null)
        {
            switch (sort)
            {
                case DarkArrow when Engine.Random.Range(0, 3) == 2:
                    foe.addRabbitHealth(damage, true, 2, 0, true, DarkStun);
                    break;
                case Frost:
                    foe.addRabbitHealth(damage, true, 1, funtion, false, 0f);
                    break;
                default:
                    foe.Hurt(damage);
                    break;
            }
        }
        else if (target!.Tag == BulletTurtle.RivalTag)
        {
            target.GetComponent<RivalController>()?.addRivalHealth(damage);
        }
    }

    /// <summary>
    /// Every enemy within the blast takes a share, the target the full damage; a target given up is no longer told
    /// apart, so the object's next life standing there takes a bystander's share. A unit is struck once however
    /// many of its colliders lie in the blast.
    /// </summary>
    private void Blast(Vector2 at)
    {
        int n = Engine.Physics.OverlapCircleNonAlloc(at, BlastRadius, Blasted, mask);
        for (int i = 0; i < n; i++)
        {
            var unit = Blasted[i].Owner;
            if (!StruckBefore(unit, i) && unit.GetComponent<RabbitController>() is { } enemy)
                enemy.Hurt(!lost && unit == target ? damage : damage * SplashShare / 100f);
        }
        Array.Clear(Blasted, 0, n);
    }

    private static bool StruckBefore(SceneObject unit, int index)
    {
        for (int j = 0; j < index; j++)
            if (Blasted[j].Owner == unit) return true;
        return false;
    }

    private void ShowEffect()
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        var (pool, dx, dy) = sort switch
        {
            AngelShot => (pools.effectBulletAngelPooler, -AimOffset, AimOffset),
            ArcherArrow => (pools.effectArcherPooler, -AimOffset, AimOffset),
            DarkArrow => (pools.effectDarkArcherPooler, 0f, AimOffset),
            Bomb => (pools.effectBomberPooler, 0f, AimOffset),
            Frost => (pools.effectBlasterPooler, 0f, AimOffset),
            WitcherBolt => (pools.effectBulletWitcherPooler, -0.1f, 0.35f),
            _ => (pools.effectFireTouch1Pooler, -AimOffset, AimOffset),
        };
        effect = pool.GetPooledObject();
        var z = effect.Transform.Position.Z;
        effect.Transform.Position = new Vector3(seen.X + dx, seen.Y + dy, z);
        effect.GetComponent<EffectTurtle>()?.Info(myRen?.SortingOrder ?? 0);
        effect.SetActive(true);
    }
}
