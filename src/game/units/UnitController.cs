using ShellSiege.Platform;

namespace ShellSiege.Units;

/// <summary>
/// What a fighting unit of either side is made of: its template's set-up (figures, parts, animation names, masks),
/// its health, and the state of its slows and stuns, which both sides count down alike. Each side turns that state
/// into motion in its own <see cref="CheckStatus"/>.
/// </summary>
public abstract class UnitController : Behaviour
{
    /// <summary>Seconds a slow lasts.</summary>
    public const float SlowTime = 2f;

    public float totalHealth;
    public float range;
    public float speed;
    public SceneObject? effectStun;
    public Rigidbody2D? body;
    public Collider2D? col;
    public SkeletonAnimator? sklanm;
    public SkeletonRenderer? meshRenderer;
    public string idle = "idle";
    public string walk = "walk";
    public string skill1 = "skill1";
    public string skill2 = "skill2";
    public string skill3 = "skill3";
    public string die = "die";
    public string effectPlace = "effectPlace";
    public float realHealth;
    public int stun;
    public int status;
    public int slow;
    public int slowlevel;
    public float timeStun;
    public float timeslow;
    public int dead;
    public int noMove;
    public AnimationState? anmState;
    public Bone? eventBone;
    public RendererPropertyBlock? block;
    public int fillAlpha;
    public int fillColor;
    public int mask;
    public int maskFly;
    public int maskGate;

    private Transform? transform;

    /// <summary>The unit's transform, kept at hand: walks over the whole field read it without the unit's object.</summary>
    public Transform Transform => transform ??= Owner.Transform;

    // The pool the unit belongs to and its place there: the pool keeps count of its units on the field.
    private ObjectPooler? pool;
    private int poolPlace;

    internal void JoinPool(ObjectPooler owner, int place)
    {
        pool = owner;
        poolPlace = place;
        owner.UnitActive(place, Owner.ActiveInHierarchy);
        SetUpFlash();
    }

    /// <summary>The hit flash this body keeps (none without a renderer).</summary>
    protected HitFlash? HitFlash { get; private set; }

    private bool flashSetUp;

    /// <summary>
    /// Sets up the hit flash once: the pool does it as it builds the unit, so a unit's first life (the one a crowd's
    /// new record brings mid-battle) makes nothing; a unit built otherwise does it when it first wakes.
    /// </summary>
    protected void SetUpFlash()
    {
        if (flashSetUp) return;
        flashSetUp = true;
        HitFlash = Units.HitFlash.For(meshRenderer, out block, out fillAlpha, out fillColor);
    }

    protected override void OnActiveChanged(bool active) => pool?.UnitActive(poolPlace, active);

    /// <summary>Applies (<see cref="status"/>, <see cref="stun"/>) to velocity, animation speed and the stun marker.</summary>
    public abstract void CheckStatus(bool beStun, float timer);

    /// <summary>Counts a slow and a stun down by a frame; when one runs out the unit moves again as its state says.</summary>
    protected void StepAilments(float dt)
    {
        if (slow == 1)
        {
            timeslow -= dt;
            if (timeslow <= 0f)
            {
                slow = 0;
                if (stun == 1) stun = 0;
                if (noMove != 1) CheckStatus(false, 0f);
            }
        }
        if (noMove == 1)
        {
            timeStun -= dt;
            if (timeStun <= 0f)
            {
                noMove = 0;
                if (stun == 2)
                {
                    stun = 0;
                    CheckStatus(false, 0f);
                }
            }
        }
    }
}
