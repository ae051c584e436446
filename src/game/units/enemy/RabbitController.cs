using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Units.Enemy;

/// <summary>
/// An enemy unit: a pooled object the waves place on a lane and activate. It walks left, probes the lane ahead
/// every half second, stops and fights what is in reach (the attack cycle is in RabbitController.Attack.cs),
/// takes the player's hits through <see cref="addRabbitHealth"/>, flashes, dies, pays energy or coins and goes
/// back to its pool by deactivating itself. Set-up fields come from its template and are never written here.
/// </summary>
public sealed partial class RabbitController : UnitController
{
    public const int Sword = 1;
    public const int Stone = 2;
    public const int Spear = 3;
    public const int Archer = 4;
    public const int Fighter = 5;
    public const int Ninja = 6;
    public const int Gun = 7;
    public const int Poison = 8;
    public const int Knight = 9;
    public const int Flyer = 15;

    /// <summary>Units right of this line have not entered the field yet and do not probe.</summary>
    public const float FieldEdge = 18f;

    /// <summary>How far ahead a magic gate stops a unit.</summary>
    public const float GateReach = 1f;

    /// <summary>Surviving hits that make a Ninja escape.</summary>
    public const int NinjaHits = 5;

    public int sortRabbit;
    public float totalDamage;

    /// <summary>The template's health and damage, kept at the first life: each life grows from them.</summary>
    public float baseHealth, baseDamage;
    public float cooldown;
    public float cost;
    public int coin;
    public string skill4 = "skill4";
    public string skill5 = "";
    public string eventAttack = "attack";
    public Skeleton? skeleton;
    public Vector3 pos;
    public RaycastHit2D hit;
    public int maskTower;
    public SceneObject? ef;
    public float line = 2f;
    public int checkSkill;
    public int wait;
    public int checkAnim;

    // The next sensing or attack step of a ground kind, on game time: Update takes it when due, so walking, attacking
    // and the cooldown between blows start no routine. NoStep when none is due.
    private const double NoStep = double.MaxValue;
    private double stepAt = NoStep;
    private bool stepAttacks;

    // The animation callbacks as delegates made once, so subscribing allocates nothing.
    private readonly Action<TrackEntry, AnimationEvent> rabbitSkill;
    private readonly Action<TrackEntry> endAnimation;

    // The set-up of each life at the end of its first frame, the flyer's sensing, the Ninja's escape and the death,
    // kept and restarted, so none of them starts a new routine object.
    private readonly DelayedCall loadSkeleton;
    private readonly FlyRoutine fly;
    private readonly NinjaSkill ninjaSkill;
    private readonly DisableObject disableObject;

    public RabbitController()
    {
        rabbitSkill = RabbitSkill;
        endAnimation = EndAnimation;
        loadSkeleton = new DelayedCall(YielderSc.EndFrame, LoadSkeleton);
        fly = new FlyRoutine(this);
        ninjaSkill = new NinjaSkill(this);
        disableObject = new DisableObject(this);
    }

    private static GameController? Battle => GameController.gameController is { IsDestroyed: false } gc ? gc : null;

    private static bool Playing => GameController.InPlay;

    private Vector2 Here
    {
        get
        {
            var p = Owner.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The unit is dying or dead: it takes no more hits and strikes no more blows.</summary>
    public bool Dying => realHealth <= 0f;

    /// <summary>First activation: the animation state and skeleton, and the flash parameters on the renderer.</summary>
    protected override void Awake()
    {
        if (sklanm != null)
        {
            anmState = sklanm.AnimationState;
            skeleton = sklanm.Skeleton;
        }
        SetUpFlash();
    }

    protected override void OnEnable()
    {
        if (!Playing) return;
        if (Battle is { } gc)
        {
            gc.MeetEnemy(sortRabbit);
            Grow(gc.EnemyHealthGrowth, gc.EnemyDamageGrowth);
        }
        realHealth = totalHealth;
        if (col != null) col.Enabled = true;
        dead = noMove = 0;
        checkSkill = wait = 0;
        stepAt = NoStep;
        loadSkeleton.Start(this);
    }

    /// <summary>This life's health and damage: the template's figures, grown by the mission's share or the endless siege's rule.</summary>
    private void Grow(float health, float damage)
    {
        if (baseHealth <= 0f)
        {
            baseHealth = totalHealth;
            baseDamage = totalDamage;
        }
        totalHealth = baseHealth * health;
        totalDamage = baseDamage * damage;
    }

    private void LoadSkeleton()
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
        stun = 0;
        status = 0;
        CheckStatus(false, 0f);
        if (sortRabbit == Flyer) fly.Start(this);
        else SenseStep();
        if (anmState != null)
        {
            anmState.Event += rabbitSkill;
            anmState.Complete += endAnimation;
        }
        if (effectStun?.GetComponent<EffectTurtle>()?.myRen is { } marker && meshRenderer != null) marker.SortingOrder = meshRenderer.SortingOrder;
    }

    protected override void Update()
    {
        var p = Owner.Transform.Position;
        Owner.Transform.Position = new Vector3(p.X, p.Y, -0.01f * p.X);
        float dt = Engine.Clock.DeltaTime;
        StepAilments(dt);
        if (Battle is { gs: GameState.gameover } && dead == 0) Freeze();
        if (Engine.Clock.Time < stepAt) return;
        stepAt = NoStep;
        if (stepAttacks) AttackStep();
        else SenseStep();
    }

    /// <summary>The next sensing (or, with <paramref name="attacks"/>, attack) step comes <paramref name="seconds"/> of game time from now.</summary>
    private void StepIn(float seconds, bool attacks)
    {
        stepAt = Engine.Clock.Time + seconds;
        stepAttacks = attacks;
    }

    /// <summary>Ends the unit's routines and its pending step (which is no routine, so stopping the routines alone leaves it due).</summary>
    internal void StopActing()
    {
        StopAllRoutines();
        stepAt = NoStep;
    }

    /// <summary>The battle is over: the unit stops where it stands, idling, and gives nothing.</summary>
    private void Freeze()
    {
        StopActing();
        checkAnim = 0;
        status = 2;
        CheckStatus(false, 0f);
        anmState?.SetAnimation(idle, true);
    }

    /// <summary>Deactivation: the tracks are cleared in play; the callbacks always go, so a later life never gets them twice.</summary>
    protected override void OnDisable()
    {
        stepAt = NoStep;
        if (anmState != null)
        {
            anmState.Event -= rabbitSkill;
            anmState.Complete -= endAnimation;
        }
        if (!Playing) return;
        anmState?.ClearTracks();
        if (meshRenderer != null) meshRenderer.Enabled = false;
    }

    /// <summary>Applies the pair (status, stun) to velocity, animation speed and the stun marker.</summary>
    public override void CheckStatus(bool beStun, float timer)
    {
        if (status == 2)
        {
            ShowStun(false);
            dead = 1;
            noMove = 0;
            SetTimeScale(1f);
            SetVelocity(0f);
            return;
        }
        if (status is not (0 or 1)) return;
        switch (stun)
        {
            case 0:
                noMove = 0;
                if (status == 0) wait = 0;
                ShowStun(false);
                if (status == 0) anmState?.SetAnimation(walk, true);
                SetTimeScale(1f);
                SetVelocity(status == 0 ? -speed : 0f);
                break;
            case 1:
                if (noMove != 0) return;
                float factor = UnitMotion.SlowFactor(slowlevel);
                if (factor > 0f) SetTimeScale(factor);
                if (status == 1) SetVelocity(0f);
                else if (factor > 0f) SetVelocity(-factor * speed);
                break;
            case 2:
                if (noMove == 0)
                {
                    SetTimeScale(0f);
                    SetVelocity(0f);
                    noMove = 1;
                }
                timeStun = timer;
                ShowStun(beStun);
                break;
        }
    }

    private void ShowStun(bool shown) => effectStun?.SetActive(shown);

    private void SetTimeScale(float scale)
    {
        if (anmState != null) anmState.TimeScale = scale;
    }

    private void SetVelocity(float vx)
    {
        if (body != null) body.Velocity = new Vector2(vx, 0f);
    }

    /// <summary>Starts a slow of two seconds, unless a slow or stun is in force; a slow running is only renewed.</summary>
    public void CheckSlow(int getlevel)
    {
        if (stun != 0) return;
        if (slow == 1)
        {
            timeslow = SlowTime;
            return;
        }
        slow = 1;
        slowlevel = getlevel;
        timeslow = SlowTime;
        stun = 1;
        CheckStatus(false, 0f);
    }

    /// <summary>Sensing of the ground kinds: every half second, a foe, the tower or a gate ahead stops the unit and starts its attack.</summary>
    private void SenseStep()
    {
        if (!SenseWalk())
        {
            StepIn(SenseInterval, attacks: false);
            return;
        }
        status = 1;
        CheckStatus(false, 0f);
        AttackStep();
    }

    /// <summary>Seconds between two sensing steps, and between two looks at a gate that holds the unit.</summary>
    public const float SenseInterval = 0.5f;

    private bool SenseWalk()
    {
        var at = Here;
        if (at.X >= FieldEdge) return false;
        var ahead = new Vector2(at.X - range, at.Y);
        return Cast(at, ahead, mask) || Cast(at, ahead, maskTower) || Cast(at, new Vector2(at.X - GateReach, at.Y), maskGate);
    }

    /// <summary>
    /// Sensing of the flyer: ground units below it, flying units at its height, the tower below, a gate ahead. It has
    /// no attack routine; standing, it keeps probing and flies on when nothing is left, so it never hovers forever
    /// before a foe that has gone.
    /// </summary>
    private sealed class FlyRoutine(RabbitController unit) : KeptRoutine
    {
        public override bool MoveNext()
        {
            unit.FlyStep();
            return Wait(YielderSc.Wait05, Begin);
        }
    }

    private void FlyStep()
    {
        bool found = SenseFly();
        if (found && status == 0)
        {
            status = 1;
            CheckStatus(false, 0f);
        }
        else if (!found && status == 1)
        {
            status = 0;
            CheckStatus(false, 0f);
        }
    }

    private bool SenseFly()
    {
        var at = Here;
        if (at.X >= FieldEdge) return false;
        var below = new Vector2(at.X, at.Y - line);
        var belowAhead = new Vector2(at.X - range, at.Y - line);
        return Cast(below, belowAhead, mask) || Cast(at, new Vector2(at.X - range, at.Y), maskFly) || Cast(below, belowAhead, maskTower)
            || Cast(at, new Vector2(at.X - GateReach, at.Y), maskGate);
    }

    private bool Cast(Vector2 from, Vector2 to, int layers)
    {
        if (layers == 0) return false;
        hit = Engine.Physics.Linecast(from, to, layers);
        return hit.Hit;
    }

    /// <summary>A plain blow: damage with no stun or slow.</summary>
    public void Hurt(float damage, DamageSource source = DamageSource.Units) => addRabbitHealth(damage, false, 0, 0, false, 0f, source);

    /// <summary>
    /// The player side's only way to hurt an enemy. A dying unit ignores it, so a death happens and pays once. The
    /// Ninja takes no status effects and escapes on its fifth surviving hit. The damage taken counts for the battle's
    /// statistics under <paramref name="source"/>.
    /// </summary>
    public void addRabbitHealth(float getdamage, bool cst, int st, int lv, bool bt, float tm, DamageSource source = DamageSource.Units)
    {
        if (Dying) return;
        GameController.CountDamage(source, MathF.Min(getdamage, realHealth));
        realHealth -= getdamage;
        SoundController.PlaySound(SoundController.soundGame.hit);
        if (Dying)
        {
            Progress.Count(ProgressEvent.EnemyDefeated);
            if (Battle is { } gc) gc.enemiesDefeated++;
            StopActing();
            Flash();
            checkAnim = 0;
            status = 2;
            CheckStatus(false, 0f);
            if (col != null) col.Enabled = false;
            disableObject.Start(this);
            return;
        }
        if (sortRabbit == Ninja)
        {
            if (checkSkill >= NinjaHits) return;
            checkSkill++;
            if (checkSkill < NinjaHits)
            {
                Flash();
                return;
            }
            StopActing();
            checkAnim = 0;
            Flash();
            SetTimeScale(1f);
            noMove = 0;
            slow = 0;
            ShowStun(false);
            if (col != null) col.Enabled = false;
            SetVelocity(0f);
            ninjaSkill.Start(this);
            return;
        }
        if (cst)
        {
            if (st == 2)
            {
                stun = 2;
                CheckStatus(bt, tm);
            }
            else if (st == 1)
            {
                CheckSlow(lv);
            }
        }
        Flash();
    }

    /// <summary>The hit flash (0.225 s), restarted by every hit.</summary>
    private void Flash() => HitFlash?.Start(this);

    /// <summary>Death: the fall, then energy or coins at even odds, then back to the pool.</summary>
    private sealed class DisableObject(RabbitController unit) : KeptRoutine
    {
        private const int Falling = 1, Fallen = 2, Gone = 3;

        public override bool MoveNext()
        {
            var u = unit;
            switch (Step)
            {
                case Begin:
                    return Wait(YielderSc.EndFrame, Falling);
                case Falling:
                    if (u.anmState != null)
                    {
                        u.anmState.SetAnimation(u.die, false);
                        return Wait(u.anmState.WaitForComplete(), Fallen);
                    }
                    goto case Fallen;
                case Fallen:
                    u.Reward();
                    return Wait(YielderSc.Wait02, Gone);
                default:
                    u.Owner.SetActive(false);
                    return false;
            }
        }
    }

    /// <summary>The fall is over: the body goes and the unit pays energy or coins at even odds.</summary>
    private void Reward()
    {
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (Battle is { } gc)
        {
            if (Engine.Random.Range(0, 2) == 1) gc.EnergyGift(cost);
            else gc.gold += coin;
        }
        anmState?.SetAnimation(idle, false);
    }
}
