using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Units.Player;

/// <summary>
/// A player unit: a pooled object that walks right along its lane, senses what is in reach, fights through its
/// kind's attack routine and its animations' attack events, takes blows from the enemy side, dies and returns to
/// its pool by deactivating itself. Set-up fields come from the unit's template; no battle code writes them.
/// The same class, on inactive scene objects, describes each unit type to the deploy buttons.
/// </summary>
public sealed partial class TurtleController : UnitController, IPlayerUnit
{
    public const int Swordman = 1;
    public const int Archer = 2;
    public const int Spear = 3;
    public const int Shield = 4;
    public const int Paladin = 5;
    public const int Gunner = 6;
    public const int Blaster = 7;
    public const int DarkArcher = 8;
    public const int Bomber = 9;
    public const int Mage = 10;
    public const int Wizard = 11;
    public const int Witcher = 12;
    public const int Punisher = 13;
    public const int Giant = 14;
    public const int FireTouch = 15;
    public const int Angel = 16;
    public const int Summon = 21;

    /// <summary>Units behind this x have not entered the field yet and do not sense.</summary>
    public const float FieldEdge = -18f;

    /// <summary>Seconds between two probes of a walking unit.</summary>
    public const float SenseTick = 0.5f;

    /// <summary>How far ahead a walking unit looks for a magic gate, and where it comes out past the right one.</summary>
    public const float GateReach = 1f;
    public const float GateExit = 1.25f;

    /// <summary>
    /// Probes run this far above the feet line. Lanes lie 0.1 apart and hit boxes reach 0.2 below the feet, so a foe
    /// two lanes up ends exactly on a probe of the lowest lane, and rounding would let the two walk through each other.
    /// </summary>
    public const float ProbeLift = 0.05f;

    /// <summary>The Fire Touch stays, unseen, this long after it falls.</summary>
    public const float FireTouchLinger = 1f;

    public int sortTurtle;
    public int totalPrice;
    public float totalDamage;
    public float totalCooldown;
    public float recharge;
    public VectorDrawing? avata;
    public float maxHealth;
    public float damage;
    public string eventAttack1 = "attack1";
    public string eventAttack2 = "attack2";
    public int level;
    public Skeleton? skl;
    public RoutineHandle routine;
    public RoutineHandle skillRoutine;
    public SceneObject? effect1;
    public SceneObject? effect2;
    public SceneObject? effect3;
    public SceneObject? effect4;
    public int maskRival;

    /// <summary>Witcher: its minions of this life that are alive, counted as they appear and as they fall.</summary>
    public int numberSkill;

    /// <summary>Minion: the Witcher that summoned it.</summary>
    public TurtleController? turtleController;

    // Lives of this pooled object so far, and a minion's note of which life of its Witcher summoned it: a minion of an
    // earlier life that falls later is no longer that Witcher's to count off.
    private int life;
    private int summonerLife;

    /// <summary>Fire Touch: target points of the death burst.</summary>
    public readonly List<Vector2> listFt = [];

    public RabbitController? rbController;

    /// <summary>Fire Touch: the burst shot last thrown.</summary>
    public BulletFireTouch? blft;

    public SceneObject? bullet;
    public SceneObject? effect;
    public RaycastHit2D hit1;
    public RaycastHit2D hit2;
    public RaycastHit2D hit3;
    public RaycastHit2D[] hits = new RaycastHit2D[16];
    public float xVelo;
    public float yVelo;
    public float xdistance;
    public float ydistance;
    public float throwAngle;
    public float totalVelo;
    public float gravityScale;
    public Vector3 pos;
    public float line = 2f;

    // Made once, so subscribing on every activation allocates nothing.
    private readonly Action<TrackEntry, AnimationEvent> turtleSkill;

    // Kept and restarted each life, so a deployment, a fight and a death start no new routine objects.
    private readonly DelayedCall loadSkeleton;
    private readonly FightRoutine fight;
    private readonly DisableObject disableObject;
    private readonly FireTouchSkill fireTouchSkill;

    public TurtleController()
    {
        turtleSkill = TurtleSkill;
        loadSkeleton = new DelayedCall(YielderSc.EndFrame, LoadSkeleton);
        fight = new FightRoutine(this);
        disableObject = new DisableObject(this);
        fireTouchSkill = new FireTouchSkill(this);
    }

    /// <summary>True once health has run out: every further blow is ignored.</summary>
    public bool Dying => realHealth <= 0f;

    /// <summary>One-time set-up on the first activation: the track and skeleton, and the flash parameters.</summary>
    protected override void Awake()
    {
        if (sklanm != null)
        {
            anmState = sklanm.AnimationState;
            skl = sklanm.Skeleton;
        }
        SetUpFlash();
    }

    /// <summary>A fresh life, only while the battle runs; outside it the unit stays inert.</summary>
    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        maxHealth = totalHealth;
        damage = totalDamage;
        realHealth = totalHealth;
        if (col != null) col.Enabled = true;
        dead = 0;
        life++;
        numberSkill = 0;
        loadSkeleton.Start(this);
    }

    /// <summary>Deactivation: the tracks are cleared in play; the callback always goes, so a later life never gets it twice.</summary>
    protected override void OnDisable()
    {
        if (anmState != null) anmState.Event -= turtleSkill;
        if (!GameController.InPlay) return;
        anmState?.ClearTracks();
        if (meshRenderer != null) meshRenderer.Enabled = false;
    }

    /// <summary>At the end of the first frame of a life: shown, walking, sensing, hearing its animation events.</summary>
    private void LoadSkeleton()
    {
        if (meshRenderer != null) meshRenderer.Enabled = true;
        stun = 0;
        status = 0;
        CheckStatus(false, 0f);
        routine = fight.Start(this);
        if (anmState != null) anmState.Event += turtleSkill;
        EffectSetUp();
    }

    /// <summary>The unit's own effects draw at its sorting order.</summary>
    public void EffectSetUp()
    {
        int order = meshRenderer?.SortingOrder ?? 0;
        Info(effect1, order);
        Info(effect2, order);
        Info(effect3, order);
        Info(effect4, order);
        Info(effectStun, order);
    }

    private static void Info(SceneObject? fx, int order) => fx?.GetComponent<EffectTurtle>()?.Info(order);

    /// <summary>
    /// A blow from the enemy side. A dying unit ignores it. A surviving blow may stun (<paramref name="st"/> 2 for
    /// <paramref name="tm"/> seconds, the marker when <paramref name="bt"/>) or slow (<paramref name="st"/> 1 at level
    /// <paramref name="lv"/>) when <paramref name="cst"/> asks for it, and flashes the unit.
    /// </summary>
    public void addTurtleHealth(float getdamage, bool cst, int st, int lv, bool bt, float tm)
    {
        if (Dying) return;
        realHealth -= getdamage;
        SoundController.PlaySound(SoundController.soundGame.hit);
        if (Dying)
        {
            StopAllRoutines();
            BeAttacked();
            status = 2;
            CheckStatus(false, 0f);
            if (col != null) col.Enabled = false;
            disableObject.Start(this);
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
        BeAttacked();
    }

    /// <summary>Heals up to full health; a unit at full health gains nothing, and a falling one takes no heal.</summary>
    public void helpTurtleHealth(float getHealth)
    {
        if (!Dying && realHealth < maxHealth) realHealth = MathF.Min(maxHealth, realHealth + getHealth);
    }

    /// <summary>Minion set-up before activation: the Witcher that counts it, and its drawing order.</summary>
    public void SummonInfo(TurtleController tlC, int ln)
    {
        turtleController = tlC;
        summonerLife = tlC.life;
        if (meshRenderer != null) meshRenderer.SortingOrder = ln;
    }

    /// <summary>The hit flash; the body keeps one and restarts it, so a hit starts no new routine object.</summary>
    private void BeAttacked() => HitFlash?.Start(this);

    /// <summary>Death by kind; the object goes back to its pool at the end.</summary>
    private sealed class DisableObject(TurtleController unit) : KeptRoutine
    {
        private const int Falling = 1, Fallen = 2, Gone = 3;

        public override bool MoveNext()
        {
            var u = unit;
            switch (Step)
            {
                case Begin:
                    switch (u.sortTurtle)
                    {
                        case Summon:
                            return Wait(u.Play(u.die, false), Falling);
                        case FireTouch:
                            u.anmState?.SetAnimation(u.idle, true);
                            if (u.meshRenderer != null) u.meshRenderer.Enabled = false;
                            u.ResetList();
                            u.skillRoutine = u.fireTouchSkill.Start(u);
                            return Wait(YielderSc.Get(FireTouchLinger), Gone);
                        default:
                            u.DeathEffect();
                            if (u.meshRenderer != null) u.meshRenderer.Enabled = false;
                            return Wait(u.Play(u.idle, false), Gone);
                    }
                case Falling:
                    if (u.meshRenderer != null) u.meshRenderer.Enabled = false;
                    return Wait(u.Play(u.idle, false), Fallen);
                case Fallen:
                    if (u.turtleController is { } witcher && witcher.life == u.summonerLife) witcher.numberSkill--;
                    break;
            }
            u.Owner.SetActive(false);
            return false;
        }
    }

    /// <summary>The death effect where the unit fell (under the Angel, on the ground lane).</summary>
    private void DeathEffect()
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        var p = Owner.Transform.Position;
        effect = pools.effectDiePooler.GetPooledObject();
        effect.GetComponent<EffectTurtle>()?.Info(meshRenderer?.SortingOrder ?? 0);
        float y = sortTurtle == Angel ? p.Y - line : p.Y;
        effect.Transform.Position = new Vector3(p.X, y, p.Z);
        effect.SetActive(true);
    }

    /// <summary>Plays an animation on track 0 and hands back the wait for its completion.</summary>
    private WaitCondition? Play(string animation, bool loop)
    {
        if (anmState == null) return null;
        anmState.SetAnimation(animation, loop);
        return anmState.WaitForComplete();
    }

    protected override void Update()
    {
        var t = Owner.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, -0.01f * p.X);
        float dt = Engine.Clock.DeltaTime;
        StepAilments(dt);
        if (GameController.gameController is { IsDestroyed: false, gs: GameState.gameover } && dead == 0) Freeze();
        else if (GameController.gameController is { endless: true } && p.X >= EndlessSiege.HoldLine) HoldLine();
    }

    /// <summary>
    /// The endless siege's rival cannot fall, so the army holds a line short of it rather than crowd the enemies'
    /// gate: a walking unit stands there, still sensing, and fights what comes into reach.
    /// </summary>
    private void HoldLine()
    {
        if (status != 0 || stun != 0 || body == null || body.Velocity.X <= 0f) return;
        body.Velocity = Vector2.Zero;
        anmState?.SetAnimation(idle, true);
    }

    /// <summary>The battle is over: the unit stops where it stands and idles until the scene ends.</summary>
    private void Freeze()
    {
        StopAllRoutines();
        status = 2;
        CheckStatus(false, 0f);
        anmState?.SetAnimation(idle, true);
    }

    /// <summary>Turns (<see cref="UnitController.status"/>, <see cref="UnitController.stun"/>) into velocity, animation speed and the stun marker.</summary>
    public override void CheckStatus(bool beStun, float timer)
    {
        if (status == 2)
        {
            HideStun();
            dead = 1;
            noMove = 0;
            SetMotion(1f, 0f);
            return;
        }
        if (status is not (0 or 1)) return;
        switch (stun)
        {
            case 0:
                noMove = 0;
                HideStun();
                if (status == 0) anmState?.SetAnimation(walk, true);
                SetMotion(1f, status == 0 ? speed : 0f);
                break;
            case 1:
                if (noMove != 0) break;
                float factor = UnitMotion.SlowFactor(slowlevel);
                if (factor > 0f) SetMotion(factor, status == 0 ? factor * speed : 0f);
                else if (status == 1 && body != null) body.Velocity = Vector2.Zero;
                break;
            case 2:
                if (noMove == 0)
                {
                    SetMotion(0f, 0f);
                    noMove = 1;
                }
                timeStun = timer;
                if (beStun) effectStun?.SetActive(true);
                else HideStun();
                break;
        }
    }

    private void SetMotion(float timeScale, float velocity)
    {
        if (anmState != null) anmState.TimeScale = timeScale;
        if (body != null) body.Velocity = new Vector2(velocity, 0f);
    }

    private void HideStun() => effectStun?.SetActive(false);

    /// <summary>
    /// Starts or extends a slow; a second slow only restarts the timer. As on the enemy side, no slow starts while a
    /// stun holds the unit: written otherwise it would replace the stun's state with a slow's while the unit stays
    /// held, and the stun's end would then never set it walking again.
    /// </summary>
    public void CheckSlow(int getlevel)
    {
        if (stun == 2) return;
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

    /// <summary>The kind's sensing probes, walking kinds: the own lane and the tower.</summary>
    public bool CheckRaycastWalk() => ProbeGround() || ProbeTower();

    /// <summary>Kinds that also look at the flying lane.</summary>
    public bool CheckRaycastDouWalk() => ProbeGround() || ProbeAir() || ProbeTower();

    /// <summary>The Angel: flyers at its height, then the ground and the tower below it.</summary>
    public bool CheckRaycastFly() => AngelAir() || AngelGround() || AngelTower();

    /// <summary>Whether anything the unit's kind senses is in reach; an attack cycle goes on exactly while it is.</summary>
    private bool InReach() => sortTurtle switch
    {
        Angel => CheckRaycastFly(),
        _ when SensesAir(sortTurtle) => CheckRaycastDouWalk(),
        _ => CheckRaycastWalk(),
    };

    /// <summary>The kinds that probe the flying lane as well as the ground one; the others strike the ground only.</summary>
    public static bool SensesAir(int kind) => kind is Archer or DarkArcher or Wizard or Giant or FireTouch or Angel;

    private bool OnField() => Owner.Transform.Position.X > FieldEdge;

    /// <summary>With nothing in reach on the left half, a magic gate just ahead carries the unit past the right gate.</summary>
    private void GateJump()
    {
        var p = Owner.Transform.Position;
        if (p.X >= 0f || maskGate == 0) return;
        var from = new Vector2(p.X, p.Y + ProbeLift);
        if (!Engine.Physics.Linecast(from, from + new Vector2(GateReach, 0f), maskGate).Hit) return;
        if (GameController.gameController?.rightGate is not { } gate) return;
        Owner.Transform.Position = new Vector3(gate.Transform.Position.X + GateExit, p.Y, p.Z);
    }

    // The probes: from the unit's position rightward over its range; the flying lane lies `line` above the ground lane.

    private Vector2 Here
    {
        get
        {
            var p = Owner.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private RaycastHit2D Cast(float dy, int layers)
    {
        var from = Here + new Vector2(0f, dy + ProbeLift);
        return Engine.Physics.Linecast(from, from + new Vector2(range, 0f), layers);
    }

    private bool ProbeGround() => (hit1 = Cast(0f, mask)).Hit;

    private bool ProbeAir() => (hit2 = Cast(line, maskFly)).Hit;

    private bool ProbeTower() => (hit3 = Cast(0f, maskRival)).Hit;

    private bool AngelAir() => (hit2 = Cast(0f, maskFly)).Hit;

    private bool AngelGround() => (hit1 = Cast(-line, mask)).Hit;

    private bool AngelTower() => (hit3 = Cast(-line, maskRival)).Hit;
}
