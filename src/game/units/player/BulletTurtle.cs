using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Units.Player;

/// <summary>
/// A strike placed on its target (the Wizard's lightning, the thunder skill's bolts). Nothing flies: the strike's
/// own clip deals the damage at its moment (<see cref="GiveDamgage"/> or <see cref="ThunderOfGod"/>) and then
/// sends the strike back to its pool (<see cref="EndFrame"/>).
/// </summary>
public sealed class BulletTurtle : Behaviour
{
    public const string EnemyTag = "Rabbit";
    public const string FlyerTag = "RabbitFly";
    public const string RivalTag = "Rival";

    /// <summary>Strikes are drawn in front of the units.</summary>
    public const float StrikeDepth = -0.2f;

    /// <summary>How long the thunder's stunning half stuns, with the marker shown.</summary>
    public const float ThunderStun = 3f;

    public int sortBullet;
    public float damage;
    public SceneObject? target;
    public Renderer? myRen;

    /// <summary>Damage, target and drawing order of the coming strike; called before it is activated.</summary>
    public void Info(float dmg, SceneObject? rb, int ln)
    {
        damage = dmg;
        target = rb;
        if (myRen != null) myRen.SortingOrder = ln;
    }

    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        var p = Owner.Transform.Position;
        Owner.Transform.Position = new Vector3(p.X, p.Y, StrikeDepth);
        if (myRen != null) myRen.Enabled = true;
    }

    /// <summary>A plain hit on an enemy unit, ground or flying, or on the rival tower; anything else takes nothing.</summary>
    public void GiveDamgage()
    {
        if (target == null) return;
        if (IsEnemyUnit(target)) Enemy(target)?.Hurt(damage);
        else if (target.Tag == RivalTag) target.GetComponent<RivalController>()?.addRivalHealth(damage);
    }

    /// <summary>The thunder's hit on an enemy unit: one time in two it also stuns, with the marker shown.</summary>
    public void ThunderOfGod()
    {
        if (target == null || !IsEnemyUnit(target) || Enemy(target) is not { } enemy) return;
        if (Engine.Random.Range(0, 2) == 0) enemy.addRabbitHealth(damage, true, 2, 0, true, ThunderStun, DamageSource.Skills);
        else enemy.Hurt(damage, DamageSource.Skills);
    }

    public void EndFrame() => Owner.SetActive(false);

    public void Disable()
    {
        if (GameController.InPlay && myRen != null) myRen.Enabled = false;
    }

    public static bool IsEnemyUnit(SceneObject obj) => obj.Tag is EnemyTag or FlyerTag;

    /// <summary>
    /// The target's controller while it is still in the field. A target that went back to its pool before the clip's
    /// moment is not struck: that object may already be on its way to a later life.
    /// </summary>
    private static RabbitController? Enemy(SceneObject obj) => obj.ActiveInHierarchy ? obj.GetComponent<RabbitController>() : null;

}
