using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Units.Player;

/// <summary>
/// The attack cycle, which only times the attacks, and the attack-event handler <see cref="TurtleSkill"/>, which
/// probes again at the moment of the blow and strikes by kind. The cycle comes in four shapes:
/// <list type="bullet">
/// <item>one lane (Swordman, Spear, Shield, Paladin, Gunner, Blaster, Bomber, Mage, Punisher, Summon; the Wizard
/// also looks at the flying lane): <c>skill1</c>, then the cooldown;</item>
/// <item>two lanes (Archer, Dark Archer, Fire Touch; the Giant without a cooldown): <c>skill1</c> on the own lane,
/// <c>skill2</c> on the flyers;</item>
/// <item>the Angel's: <c>skill1</c> on the flyers at its height, <c>skill2</c> on the ground and the tower below;</item>
/// <item>the Witcher's: <c>skill2</c> summons while none of its minions lives, else <c>skill1</c>.</item>
/// </list>
/// Each unit runs its sensing and its attack cycle as one loop per life, so going from one to the other makes nothing.
/// </summary>
public sealed partial class TurtleController
{
    /// <summary>Share of the Punisher's blow that each foe behind the first one takes, in percent.</summary>
    public const float PunisherFalloff = 30f;

    /// <summary>The Paladin stuns with draws 0 and 1 of ten, for this long.</summary>
    public const float PaladinStun = 5f;

    /// <summary>Where the Witcher's three minions appear, relative to its x on the ground lane, and their drawing order.</summary>
    public static readonly (float Dx, float Y, int Order)[] MinionPlaces = [(0.2f, -1f, 1), (0.4f, -1.1f, 2), (0.3f, -0.9f, 0)];

    /// <summary>Where shots leave relative to the bone: the Fire Touch's flame, the Angel's level and downward shots.</summary>
    public static readonly Vector2 FireTouchMuzzle = new(0.3f, -0.2f);
    public static readonly Vector2 AngelLevelMuzzle = new(0.5f, 0f);
    public static readonly Vector2 AngelDownMuzzle = new(0.5f, -0.5f);

    /// <summary>Where the Witcher's bolt starts relative to its target.</summary>
    public static readonly Vector2 WitcherDrop = new(-5f, 7f);

    /// <summary>The Fire Touch's death burst: shots, seconds between two, range of the shots' gravity scale.</summary>
    public const int BurstShots = 10;
    public const float BurstInterval = 0.075f;
    public const float BurstGravityMin = 2.5f;
    public const float BurstGravityMax = 4.5f;

    /// <summary>The physics world's pull, units per second squared, downward.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Hit effects and magic bursts show this far above the struck unit's feet.</summary>
    public const float EffectHeight = 0.5f;

    /// <summary>The sorting order of things drawn on the enemy tower.</summary>
    public const int TowerOrder = 2;

    /// <summary>
    /// The unit's behaviour for one life, one routine kept by the unit: walk and probe every half second once on the
    /// field (passing through a magic gate ahead when nothing is in reach); on contact stand and run the attack cycle
    /// of the kind until nothing is left in reach; then walk on.
    /// </summary>
    private sealed class FightRoutine(TurtleController unit) : KeptRoutine
    {
        private const int Walking = Begin, Attacking = 1, Attacked = 2, Leaving = 3;

        public override bool MoveNext()
        {
            var u = unit;
            while (true)
            {
                switch (Step)
                {
                    case Walking:
                        if (!(u.OnField() && u.InReach()))
                        {
                            if (u.OnField()) u.GateJump();
                            return Wait(YielderSc.Wait05, Walking);
                        }
                        u.status = 1;
                        u.CheckStatus(false, 0f);
                        u.anmState?.SetAnimation(u.idle, true);
                        Step = Attacking;
                        break;
                    case Attacking:
                        if (u.NextAttack() is { } attack) return Wait(u.Play(attack, false), Attacked);
                        Step = Leaving;
                        break;
                    case Attacked:
                        if (!u.InReach())
                        {
                            Step = Leaving;
                            break;
                        }
                        if (GiantGun(u.sortTurtle))
                        {
                            Step = Attacking;
                            break;
                        }
                        u.anmState?.SetAnimation(u.idle, true);
                        return Wait(YielderSc.Get(u.totalCooldown), Attacking);
                    default:
                        u.status = 0;
                        u.CheckStatus(false, 0f);
                        Step = Walking;
                        break;
                }
            }
        }
    }

    /// <summary>Whether the kind's attack cycle is the Giant's, GiantGun: its gun fires back to back, never idling a cooldown.</summary>
    private static bool GiantGun(int kind) => kind == Giant;

    /// <summary>The attack animation for what is in reach now, or null when nothing is; the Witcher summons while none of its minions lives.</summary>
    private string? NextAttack()
    {
        if (sortTurtle == Witcher && numberSkill == 0) return skill2;
        return sortTurtle switch
        {
            Archer or DarkArcher or FireTouch or Giant => ProbeGround() ? skill1 : ProbeAir() ? skill2 : ProbeTower() ? skill1 : null,
            Angel => AngelGround() ? skill2 : AngelAir() ? skill1 : AngelTower() ? skill2 : null,
            _ => InReach() ? skill1 : null,
        };
    }

    /// <summary>
    /// Handler of the unit's animation events. Both names are compared for every event. A unit that has died or
    /// been frozen strikes no more, whatever event its last animation still carries.
    /// </summary>
    public void TurtleSkill(TrackEntry entry, AnimationEvent e)
    {
        if (dead != 0 || Dying) return;
        if (e.Name == eventAttack1) Attack1();
        if (e.Name == eventAttack2) Attack2();
    }

    private void Attack1()
    {
        switch (sortTurtle)
        {
            case Swordman or Spear or Shield:
                SoundController.PlaySound(SoundController.soundGame.shieldDefend);
                Melee();
                break;
            case Summon:
                SoundController.PlaySound(SoundController.soundGame.ninjaAttack);
                Melee();
                break;
            case Paladin:
                SoundController.PlaySound(SoundController.soundGame.paladinAttack);
                PaladinStrike();
                break;
            case Gunner:
                Restart(effect1);
                GunStrike(ObjectPoolerManager.Instance?.effectGunnerPooler, ProbeGround() ? hit1 : default);
                break;
            case Giant:
                effect1?.SetActive(true);
                effect2?.SetActive(true);
                GunStrike(ObjectPoolerManager.Instance?.effectBulletGiantPooler, ProbeGround() ? hit1 : default);
                break;
            case Punisher:
                SoundController.PlaySound(SoundController.soundGame.giantEffect);
                effect1?.SetActive(true);
                effect2?.SetActive(true);
                PunisherStrike();
                break;
            case Mage:
                MageBolt();
                break;
            case Archer:
                ShotAhead(Pools?.arrowArcherPooler, SoundController.soundGame.archerShoot, Vector2.Zero, BulletTurtleDirection.Level);
                break;
            case DarkArcher:
                ShotAhead(Pools?.arrowDarkArcherPooler, SoundController.soundGame.archerShoot, Vector2.Zero, BulletTurtleDirection.Level);
                break;
            case Bomber:
                ShotAhead(Pools?.bulletBomberPooler, SoundController.soundGame.archerShoot, Vector2.Zero, BulletTurtleDirection.Level);
                break;
            case Blaster:
                // The frost shot's function is its slow level: level 1 on a unit; the tower takes no slow.
                ShotAhead(Pools?.bulletBlasterPooler, SoundController.soundGame.freezeshoot, Vector2.Zero, 1, 2);
                break;
            case FireTouch:
                ShotAhead(Pools?.bulletFireTouch1Pooler, SoundController.soundGame.gunShoot, FireTouchMuzzle, BulletTurtleDirection.Level);
                break;
            case Angel:
                effect1?.SetActive(true);
                if (AngelAir() && Foe(hit2) is { } flyer)
                    Shoot(Pools?.bulletAngelPooler, SoundController.soundGame.archerShoot, Origin() + AngelLevelMuzzle, flyer.Owner, BulletTurtleDirection.Level, OrderOf(flyer));
                break;
            case Wizard:
                Lightning();
                break;
            case Witcher:
                WitcherBolt();
                break;
        }
    }

    private void Attack2()
    {
        switch (sortTurtle)
        {
            case Giant:
                effect3?.SetActive(true);
                effect4?.SetActive(true);
                GunStrike(ObjectPoolerManager.Instance?.effectBulletGiantPooler, ProbeAir() ? hit2 : default, towerToo: false);
                break;
            case Witcher:
                SoundController.PlaySound(SoundController.soundGame.gunShoot);
                SummonMinions();
                break;
            case Archer:
                ShotUp(Pools?.arrowArcherPooler, SoundController.soundGame.archerShoot, Vector2.Zero);
                break;
            case DarkArcher:
                ShotUp(Pools?.arrowDarkArcherPooler, SoundController.soundGame.archerShoot, Vector2.Zero);
                break;
            case FireTouch:
                ShotUp(Pools?.bulletFireTouch1Pooler, SoundController.soundGame.gunShoot, FireTouchMuzzle);
                break;
            case Angel:
                SoundController.PlaySound(SoundController.soundGame.archerShoot);
                effect2?.SetActive(true);
                AngelBelow();
                break;
        }
    }

    private static ObjectPoolerManager? Pools => ObjectPoolerManager.Instance;

    private static RabbitController? Foe(in RaycastHit2D hit) => hit.Object?.GetComponent<RabbitController>();

    private static int OrderOf(RabbitController foe) => foe.meshRenderer?.SortingOrder ?? 0;

    /// <summary>The shot origin: the world position of the rig's <see cref="UnitController.effectPlace"/> bone, or the unit's feet without one.</summary>
    private Vector2 Origin()
    {
        eventBone ??= skl?.FindBone(effectPlace);
        pos = eventBone?.WorldPosition ?? Owner.Transform.Position;
        return new Vector2(pos.X, pos.Y);
    }

    /// <summary>Takes a shot from its pool, puts it at a point and sends it at a target.</summary>
    private void Shoot(ObjectPooler? shots, SoundController.soundGame? sound, Vector2 at, SceneObject target, int fn, int order)
    {
        if (shots == null) return;
        if (sound is { } s) SoundController.PlaySound(s);
        bullet = shots.GetPooledObject();
        bullet.Transform.Position = new Vector3(at, 0f);
        bullet.GetComponent<BulletTurtleDirection>()?.Info(damage, target, fn, order);
        bullet.SetActive(true);
    }

    /// <summary>A shot from the bone at the first foe on the own lane, else at the tower in reach.</summary>
    private void ShotAhead(ObjectPooler? shots, SoundController.soundGame sound, Vector2 offset, int unitFn, int towerFn = BulletTurtleDirection.Level)
    {
        if (ProbeGround() && Foe(hit1) is { } foe) Shoot(shots, sound, Origin() + offset, foe.Owner, unitFn, OrderOf(foe));
        else if (ProbeTower() && Rival(hit3) is { } tower) Shoot(shots, sound, Origin() + offset, tower.Owner, towerFn, TowerOrder);
    }

    /// <summary>An anti-air shot from the bone, aimed up at the first flyer in reach.</summary>
    private void ShotUp(ObjectPooler? shots, SoundController.soundGame sound, Vector2 offset)
    {
        if (ProbeAir() && Foe(hit2) is { } flyer) Shoot(shots, sound, Origin() + offset, flyer.Owner, BulletTurtleDirection.Aimed, OrderOf(flyer));
    }

    /// <summary>The Angel's shot down at the first foe below it, else level at the tower below; its sound has played already.</summary>
    private void AngelBelow()
    {
        var shots = Pools?.bulletAngelPooler;
        if (AngelGround() && Foe(hit1) is { } foe)
            Shoot(shots, null, Origin() + AngelDownMuzzle, foe.Owner, BulletTurtleDirection.Aimed, OrderOf(foe));
        else if (AngelTower() && Rival(hit3) is { } tower)
            Shoot(shots, null, Origin() + AngelLevelMuzzle, tower.Owner, BulletTurtleDirection.Level, TowerOrder);
    }

    /// <summary>The Witcher's bolt falls on its target from high up behind it.</summary>
    private void WitcherBolt()
    {
        var shots = Pools?.bulletWitcherPooler;
        if (shots == null) return;
        if (ProbeGround() && Foe(hit1) is { } foe) DropBolt(shots, foe.Owner, OrderOf(foe));
        else if (ProbeTower() && Rival(hit3) is { } tower) DropBolt(shots, tower.Owner, TowerOrder);
    }

    private void DropBolt(ObjectPooler shots, SceneObject target, int order)
    {
        var t = target.Transform.Position;
        bullet = shots.GetPooledObject();
        bullet.Transform.Position = new Vector3(t.X + WitcherDrop.X, t.Y + WitcherDrop.Y, 0f);
        bullet.GetComponent<BulletTurtleDirection>()?.Info(damage, target, 0, order);
        bullet.SetActive(true);
    }

    /// <summary>The Wizard's lightning, placed on the first foe on the own lane, else on a flyer, else on the tower.</summary>
    private void Lightning()
    {
        SceneObject? target = null;
        int order = TowerOrder;
        if (ProbeGround() && Foe(hit1) is { } foe) (target, order) = (foe.Owner, OrderOf(foe));
        else if (ProbeAir() && Foe(hit2) is { } flyer) (target, order) = (flyer.Owner, OrderOf(flyer));
        else if (ProbeTower() && Rival(hit3) is { } tower) target = tower.Owner;
        if (target == null || Pools?.bulletWizardPooler is not { } strikes) return;
        SoundController.PlaySound(SoundController.soundGame.lightningEffect);
        bullet = strikes.GetPooledObject();
        bullet.Transform.Position = target.Transform.Position;
        bullet.GetComponent<BulletTurtle>()?.Info(damage, target, order);
        bullet.SetActive(true);
    }

    private static RivalController? Rival(in RaycastHit2D hit) => hit.Object?.GetComponent<RivalController>();

    /// <summary>A blow on the first foe ahead on the own lane, else on the enemy tower in reach.</summary>
    private void Melee()
    {
        if (ProbeGround() && Foe(hit1) is { } foe) foe.Hurt(damage);
        else if (ProbeTower() && Rival(hit3) is { } tower) tower.addRivalHealth(damage);
    }

    private void PaladinStrike()
    {
        if (ProbeGround() && Foe(hit1) is { } foe)
        {
            if (Engine.Random.Range(0, 10) >= 2) foe.Hurt(damage);
            else foe.addRabbitHealth(damage, true, 2, 0, true, PaladinStun);
        }
        else if (ProbeTower() && Rival(hit3) is { } tower)
        {
            tower.addRivalHealth(damage);
        }
    }

    /// <summary>A gun's hit: a hit effect and a plain hit on the foe found; else, when <paramref name="towerToo"/>, on the tower in reach.</summary>
    private void GunStrike(ObjectPooler? effects, in RaycastHit2D found, bool towerToo = true)
    {
        if (Foe(found) is { } foe)
        {
            SoundController.PlaySound(SoundController.soundGame.gunShoot);
            ShowOn(effects, foe.Owner, foe.meshRenderer?.SortingOrder ?? 0);
            foe.Hurt(damage);
        }
        else if (towerToo && ProbeTower() && Rival(hit3) is { } tower)
        {
            SoundController.PlaySound(SoundController.soundGame.gunShoot);
            ShowOn(effects, tower.Owner, TowerOrder);
            tower.addRivalHealth(damage);
        }
    }

    /// <summary>Takes an effect from a pool and shows it over a target at a drawing order.</summary>
    private void ShowOn(ObjectPooler? effects, SceneObject target, int order)
    {
        if (effects == null) return;
        effect = effects.GetPooledObject();
        var at = target.Transform.Position;
        effect.Transform.Position = new Vector3(at.X, at.Y + EffectHeight, at.Z);
        effect.GetComponent<EffectTurtle>()?.Info(order);
        effect.SetActive(true);
    }

    /// <summary>The cleaver goes through the whole lane: full damage to the first foe, a share to each behind it.</summary>
    private void PunisherStrike()
    {
        var from = Here + new Vector2(0f, ProbeLift);
        int n = Engine.Physics.LinecastAllNonAlloc(from, from + new Vector2(range, 0f), hits, mask);
        if (n == 0)
        {
            if (ProbeTower() && Rival(hit3) is { } tower) tower.addRivalHealth(damage);
            return;
        }
        for (int i = 0; i < n; i++)
            if (Foe(hits[i]) is { } foe) foe.Hurt(i == 0 ? damage : damage * PunisherFalloff / 100f);
    }

    /// <summary>
    /// The Mage's bolt: a placed strike on the first foe ahead, else on the tower in reach. It hurts at the moment
    /// of the cast, and the Mage's own burst effect shows on the target.
    /// </summary>
    private void MageBolt()
    {
        if (ProbeGround() && Foe(hit1) is { } foe)
        {
            SoundController.PlaySound(SoundController.soundGame.mageAttack);
            Burst(foe.Owner, foe.meshRenderer?.SortingOrder ?? 0);
            foe.Hurt(damage);
        }
        else if (ProbeTower() && Rival(hit3) is { } tower)
        {
            SoundController.PlaySound(SoundController.soundGame.mageAttack);
            Burst(tower.Owner, TowerOrder);
            tower.addRivalHealth(damage);
        }
    }

    private void Burst(SceneObject target, int order)
    {
        if (effect1 == null) return;
        var at = target.Transform.Position;
        effect1.Transform.Position = new Vector3(at.X, at.Y + EffectHeight, at.Z);
        effect1.GetComponent<EffectTurtle>()?.Info(order);
        Restart(effect1);
    }

    /// <summary>Switches an effect off and on again, so its animation starts over.</summary>
    private static void Restart(SceneObject? fx)
    {
        if (fx == null) return;
        fx.SetActive(false);
        fx.SetActive(true);
    }

    /// <summary>
    /// Three minions beside the Witcher on the ground lane, each counted as it appears and counting itself off when
    /// it falls, so the tally is right whichever falls first, a minion or the Witcher in the middle of its summon.
    /// </summary>
    private void SummonMinions()
    {
        if (ObjectPoolerManager.Instance?.turtleSummonPooler is not { } pool) return;
        float x = Owner.Transform.Position.X;
        foreach (var (dx, y, order) in MinionPlaces)
        {
            bullet = pool.GetPooledObject();
            bullet.Transform.Position = new Vector3(x + dx, y, 0f);
            if (bullet.GetComponent<TurtleController>() is not { } minion) continue;
            minion.SummonInfo(this, order);
            bullet.SetActive(true);
            numberSkill++;
        }
    }

    /// <summary>
    /// The death burst's ten landing points around where the Fire Touch fell, at its height. Points left over from a
    /// burst cut short (the battle ended under it) are dropped, so a later life never throws them at its old place.
    /// </summary>
    public void ResetList()
    {
        listFt.Clear();
        var p = Owner.Transform.Position;
        for (int i = 1; i <= BurstShots; i++) listFt.Add(new Vector2(p.X - 2f + i / 2, p.Y));
    }

    /// <summary>
    /// One burst shot every 0.075 s at a point drawn from the list, until the list is empty; one routine for the
    /// whole burst rather than one per shot, kept by the unit.
    /// </summary>
    private sealed class FireTouchSkill(TurtleController unit) : KeptRoutine
    {
        private const int Shooting = 1;

        public override bool MoveNext()
        {
            if (Step == Shooting) unit.BurstShot();
            return unit.listFt.Count > 0 && Wait(YielderSc.Get(BurstInterval), Shooting);
        }
    }

    private void BurstShot()
    {
        int pick = Engine.Random.Range(0, listFt.Count);
        var point = listFt[pick];
        gravityScale = Engine.Random.Range(BurstGravityMin, BurstGravityMax);
        var p = Owner.Transform.Position;
        var origin = new Vector2(p.X, p.Y + EffectHeight);
        Throw(origin, point);
        if (Pools?.bulletFireTouch2Pooler is { } shots)
        {
            bullet = shots.GetPooledObject();
            bullet.Transform.Position = new Vector3(origin, 0f);
            blft = bullet.GetComponent<BulletFireTouch>();
            blft?.Info(MathF.Round(damage / BurstShots), point, meshRenderer?.SortingOrder ?? 0, gravityScale);
            bullet.SetActive(true);
            blft?.Shoot(xVelo, yVelo);
        }
        listFt.RemoveAt(pick);
    }

    /// <summary>The launch velocity that carries a body from <paramref name="origin"/> to <paramref name="target"/> in one second under the shot's gravity.</summary>
    public void Throw(Vector2 origin, Vector2 target)
    {
        xVelo = target.X - origin.X;
        yVelo = target.Y - origin.Y + 0.5f * Gravity * gravityScale;
    }
}
