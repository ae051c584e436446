using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;

namespace ShellSiege.Units.Enemy;

/// <summary>
/// The Poison's homing shot: it follows its target a fixed step per frame and deals its damage on arrival, then
/// goes back to its pool. Shots of any kind but <see cref="Homing"/> neither move nor deal damage. A target that
/// falls or goes back to its pool in flight is given up for good: the shot flies on to where it last saw it and
/// hurts no one, even once the pool has sent that object out again.
/// </summary>
public sealed class BulletRabbit : Behaviour
{
    public const int Homing = 1;

    /// <summary>World units flown per frame, whatever the frame's length; none while the battle is paused.</summary>
    public const float Step = 0.075f;

    /// <summary>The shot aims this far right of and above the target's position.</summary>
    public const float AimOffset = 0.5f;

    public int sort;
    public int check;
    public float damage;
    public SceneObject? target;
    public Renderer? myRen;
    public SceneObject? ef;

    /// <summary>Set up before activation: the damage, what it follows, and the shooter's sorting order.</summary>
    public void Info(float dmg, SceneObject tg, int ln)
    {
        damage = dmg;
        target = tg;
        if (myRen != null) myRen.SortingOrder = ln;
    }

    protected override void OnEnable()
    {
        if (sort != Homing) return;
        check = 1;
        lost = false;
        if (target == null) return;
        unit = target.GetComponent<IPlayerUnit>();
        var t = target.Transform.Position;
        aim = new Vector2(t.X + AimOffset, t.Y + AimOffset);
    }

    // Where the shot is going: the target's aim point, or where it was last seen once given up.
    private Vector2 aim;
    private bool lost;
    private IPlayerUnit? unit;

    protected override void Update()
    {
        if (check != 1 || sort != Homing || target == null || Engine.Clock.Stopped) return;
        if (!lost && (!target.ActiveInHierarchy || unit is { Dying: true }))
        {
            lost = true;
            unit = null;
        }
        var t = target.Transform.Position;
        if (!lost) aim = new Vector2(t.X + AimOffset, t.Y + AimOffset);
        var p = Owner.Transform.Position;
        var at = UnitMotion.Toward(new Vector2(p.X, p.Y), aim, Step);
        Owner.Transform.Position = new Vector3(at, p.Z);
        if (at.X == aim.X)
        {
            check = 0;
            Attack();
        }
    }

    /// <summary>Arrival: back to the pool, and the damage to the player unit or the player's tower unless it was given up.</summary>
    public void Attack()
    {
        Owner.SetActive(false);
        if (sort != Homing || lost || target is not { ActiveInHierarchy: true }) return;
        if (target.Tag == "Turtle") unit?.addTurtleHealth(damage, false, 0, 0, false, 0f);
        else if (target.Tag == "Tower") target.GetComponent<TowerController>()?.addTowerHealth(damage);
    }
}
