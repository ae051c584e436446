using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Bow;

/// <summary>
/// The bow on the player's tower. Each shot plays the shooting animation of the bow kind; its attack event releases
/// a volley of one to three arrows on ballistic paths that land on the aim marker one second later, the second and
/// third arrow a little short of it on flatter arcs. Damage, kind and arrow count follow the bow power level.
/// The camera turns the bow's object with the aim.
/// </summary>
public sealed class GunController : Behaviour
{
    /// <summary>Damage, bow kind and arrows per volley (kind 1 only) by bow power level 1 … 20.</summary>
    public static readonly float[] DamageByLevel = [10, 12, 14, 16, 16, 18, 20, 22, 24, 24, 26, 28, 30, 32, 34, 34, 36, 38, 40, 40];
    public static readonly int[] SortByLevel = [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3];
    public static readonly int[] NumberByLevel = [1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 3, 3, 3, 1, 3];

    /// <summary>Arrow j of a volley: gravity span taken off, landing distance short of the aim, launch height below the bone.</summary>
    public static readonly float[] GravityOff = [0f, 0.2f, 0.4f];
    public static readonly float[] LandShort = [0f, 0.6f, 1.2f];
    public static readonly float[] LaunchBelow = [0.1f, 0.3f, 0.5f];

    /// <summary>Arrows land this far above the aim marker, and spread this far either side of their point.</summary>
    public const float LandAbove = 0.2f;
    public const float Spread = 0.1f;

    /// <summary>Gravity scale added to every arrow's share of the gravity span.</summary>
    public const float BaseGravity = 0.5f;

    /// <summary>Half the platform's gravity: the drop over one second of flight per unit of gravity scale.</summary>
    public const float HalfGravity = 4.905f;

    public static GunController? instance;

    public float damage;
    public SkeletonAnimator? skeletonAnimation;
    public string idle1 = "idle1";
    public string idle2 = "idle2";
    public string idle3 = "idle3";
    public string shoot1 = "shoot1";
    public string shoot2 = "shoot2";
    public string shoot3 = "shoot3";
    public string effectPlace = "effectPlace";
    public string eventAttack = "attack";
    public AnimationState? anmState;
    public Skeleton? skeleton;
    public Bone? eventBone;
    public float xVelo;
    public float yVelo;
    public float gravityScale;
    public SceneObject? bullet;
    public Arrow? arrow;
    public int sort = 1;
    public int number = 1;
    public Vector2 target;
    public Vector3 pos;

    private readonly Action<TrackEntry, AnimationEvent> gunSkill;
    private readonly Action<TrackEntry> backToIdle;

    public GunController()
    {
        gunSkill = GunSkill;
        backToIdle = BackToIdle;
    }

    /// <summary>Arrows a volley of this bow releases: three for kinds 2 and 3, the level's count for kind 1.</summary>
    public int ArrowCount => sort is 2 or 3 ? 3 : number is >= 1 and <= 3 ? number : 0;

    protected override void Start()
    {
        instance = this;
        if (skeletonAnimation != null)
        {
            anmState = skeletonAnimation.AnimationState;
            skeleton = skeletonAnimation.Skeleton;
            anmState.Event += gunSkill;
            anmState.Complete += backToIdle;
        }
        int level = DataController.bowpower.level;
        if (level is >= 1 and <= 20)
        {
            damage = DamageByLevel[level - 1];
            sort = SortByLevel[level - 1];
            number = NumberByLevel[level - 1];
        }
        anmState?.SetAnimation(Idle, true);
    }

    protected override void OnDestroy()
    {
        if (anmState != null)
        {
            anmState.Event -= gunSkill;
            anmState.Complete -= backToIdle;
        }
        if (instance == this) instance = null;
    }

    private string Idle => sort switch
    {
        2 => idle2,
        3 => idle3,
        _ => idle1,
    };

    private string ShootAnimation => sort switch
    {
        2 => shoot2,
        3 => shoot3,
        _ => shoot1,
    };

    /// <summary>Plays the shooting animation of the bow kind once; its attack event releases the volley.</summary>
    public void Shoot() => anmState?.SetAnimation(ShootAnimation, false);

    // The bow breathes again once a shot is over.
    private void BackToIdle(TrackEntry entry)
    {
        if (entry.AnimationName == ShootAnimation) anmState?.SetAnimation(Idle, true);
    }

    /// <summary>Animation events of the bow: the attack event releases a volley.</summary>
    public void GunSkill(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name != eventAttack || ObjectPoolerManager.Instance is not { } pools) return;
        SoundController.PlaySound(sort == 3 ? SoundController.soundGame.gunShoot : SoundController.soundGame.archerShoot);
        Progress.Count(ProgressEvent.BowVolley);
        int count = ArrowCount;
        for (int j = 0; j < count; j++)
        {
            if (!Plan(j, Engine.Random.Range(-Spread, Spread), out var origin)) return;
            bullet = pools.arrowPooler.GetPooledObject();
            arrow = bullet.GetComponent<Arrow>();
            var z = bullet.Transform.Position.Z;
            bullet.Transform.Position = new Vector3(origin, z);
            arrow?.Info(sort, target, gravityScale, damage);
            bullet.SetActive(true);
            arrow?.Shoot(xVelo, yVelo);
        }
    }

    /// <summary>
    /// Works out arrow <paramref name="j"/> of a volley with the spread <paramref name="r"/>: its launch point below the
    /// bow's arrow bone, its landing point and gravity scale from the aim, and its launch velocity. False without an aim.
    /// </summary>
    public bool Plan(int j, float r, out Vector2 origin)
    {
        origin = default;
        if (CameraController.Instance is not { gunTransform: { } aim } cc || skeleton == null) return false;
        var a = aim.Position;
        float left = cc.leftTargetGun, right = cc.rightTargetGun;
        eventBone ??= skeleton.FindBone(effectPlace);
        pos = eventBone?.WorldPosition ?? Owner.Transform.Position;
        gravityScale = right == left ? BaseGravity : (a.X - GravityOff[j] - left) / (right - left) * cc.valueGra + BaseGravity;
        target = new Vector2(a.X - LandShort[j] - r, a.Y + LandAbove);
        origin = new Vector2(pos.X, pos.Y - LaunchBelow[j]);
        Throw(origin, target);
        return true;
    }

    /// <summary>
    /// The launch velocity that lands on the target after exactly one second under the arrow's gravity scale. Solving
    /// for the launch angle and speed gives this velocity directly, which also holds straight above or behind the bow.
    /// </summary>
    public void Throw(Vector2 origin, Vector2 target)
    {
        xVelo = target.X - origin.X;
        yVelo = target.Y - origin.Y + gravityScale * HalfGravity;
    }
}
