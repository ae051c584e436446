using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;

namespace ShellSiege.Units.Enemy;

/// <summary>
/// The attack cycle: the attack routine starts the attack animation when something is in reach, the blow lands on
/// the animation's attack event, and its completion either idles the cooldown and strikes again or walks on.
/// </summary>
public sealed partial class RabbitController
{
    /// <summary>Seconds a Fighter's stunning blow holds a player unit.</summary>
    public const float FighterStun = 3f;

    /// <summary>Percent of full health a Ninja heals at the end of its escape (not capped).</summary>
    public const float NinjaHealPercent = 20f;

    /// <summary>Where the gun effect shows above the object struck.</summary>
    public const float GunEffectHeight = 0.5f;

    // Game time before which the flyer's next blow does not land.
    private double nextFlyerBlow;

    /// <summary>
    /// The attack step of every ground kind (Sword to Knight; they differ only in their blow). A foe or the tower
    /// in reach starts the attack animation; a gate alone holds the unit idling, looking again every half second,
    /// without striking it; nothing at all sends it walking and sensing again.
    /// </summary>
    private void AttackStep()
    {
        var at = Here;
        var ahead = new Vector2(at.X - range, at.Y);
        if (Cast(at, ahead, mask) || Cast(at, ahead, maskTower))
        {
            wait = 0;
            anmState?.SetAnimation(skill1, false);
            checkAnim = 1;
            return;
        }
        if (!Cast(at, new Vector2(at.X - GateReach, at.Y), maskGate))
        {
            WalkOn();
            return;
        }
        if (wait == 0)
        {
            wait = 1;
            anmState?.SetAnimation(idle, true);
        }
        StepIn(SenseInterval, attacks: true);
    }

    /// <summary>Nothing is in reach: the unit walks and senses again (a slowed or stunned one gets its walk here).</summary>
    private void WalkOn()
    {
        wait = 0;
        status = 0;
        CheckStatus(false, 0f);
        SenseStep();
        if (stun != 0) anmState?.SetAnimation(walk, true);
    }

    /// <summary>
    /// The attack event: the blow lands now, on what is in reach at this moment. A unit that is dying or frozen strikes
    /// nothing, so a blow never comes from a unit killed in the same frame.
    /// </summary>
    public void RabbitSkill(TrackEntry entry, AnimationEvent e)
    {
        if (e.Name != eventAttack || status == 2 || Dying) return;
        var at = Here;
        var ahead = new Vector2(at.X - range, at.Y);
        switch (sortRabbit)
        {
            case Sword or Stone or Spear or Archer or Fighter or Ninja or Knight:
                SoundController.PlaySound(MeleeSound());
                if (Cast(at, ahead, mask)) StrikeUnit(sortRabbit == Fighter && Engine.Random.Range(0, 3) == 0);
                else if (Cast(at, ahead, maskTower)) StrikeTower();
                break;
            case Gun:
                if (Cast(at, ahead, mask))
                {
                    ShowGunEffect();
                    StrikeUnit(false);
                }
                else if (Cast(at, ahead, maskTower))
                {
                    ShowGunEffect();
                    StrikeTower();
                }
                break;
            case Poison:
                if (Cast(at, ahead, mask) || Cast(at, ahead, maskTower)) Shoot();
                break;
            case Flyer:
                // Its flapping raises the event every wing beat; its cooldown spaces the blows like everyone else's.
                if (Engine.Clock.Time < nextFlyerBlow) break;
                if (Cast(new Vector2(at.X, at.Y - line), new Vector2(at.X - range, at.Y - line), mask) || Cast(at, ahead, maskFly))
                    StrikeUnit(false);
                else if (Cast(at, ahead, maskTower))
                    StrikeTower();
                else
                    break;
                nextFlyerBlow = Engine.Clock.Time + cooldown;
                break;
        }
    }

    private SoundController.soundGame MeleeSound() => sortRabbit switch
    {
        Fighter => SoundController.soundGame.shieldDefend,
        Ninja => SoundController.soundGame.ninjaAttack,
        Knight => SoundController.soundGame.knightAttack,
        _ => SoundController.soundGame.rabbitNormalAttack,
    };

    /// <summary>The player unit of the last cast takes the blow; a Fighter's stunning blow holds it three seconds.</summary>
    private void StrikeUnit(bool stuns)
    {
        var unit = hit.Object?.GetComponent<IPlayerUnit>();
        if (stuns) unit?.addTurtleHealth(totalDamage, true, 2, 0, true, FighterStun);
        else unit?.addTurtleHealth(totalDamage, false, 0, 0, false, 0f);
    }

    private void StrikeTower() => hit.Object?.GetComponent<TowerController>()?.addTowerHealth(totalDamage);

    private void ShowGunEffect()
    {
        SoundController.PlaySound(SoundController.soundGame.gunShoot);
        if (ObjectPoolerManager.Instance is not { } pools || hit.Object is not { } target) return;
        ef = pools.effectRabbitGunPooler.GetPooledObject();
        var p = target.Transform.Position;
        ef.Transform.Position = new Vector3(p.X, p.Y + GunEffectHeight, 0f);
        ef.GetComponent<EffectRabbit>()?.Info(Order);
        ef.SetActive(true);
    }

    /// <summary>The Poison's homing shot leaves from the flask bone and deals the damage when it arrives.</summary>
    private void Shoot()
    {
        SoundController.PlaySound(SoundController.soundGame.gunShoot);
        if (ObjectPoolerManager.Instance is not { } pools || hit.Object is not { } target) return;
        eventBone ??= skeleton?.FindBone(effectPlace);
        pos = eventBone?.WorldPosition ?? Owner.Transform.Position;
        ef = pools.bulletPoisonPooler.GetPooledObject();
        ef.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
        ef.GetComponent<BulletRabbit>()?.Info(totalDamage, target, Order);
        ef.SetActive(true);
    }

    private int Order => meshRenderer?.SortingOrder ?? 0;

    /// <summary>
    /// The end of an attack animation (other completions are ignored): idle the cooldown and strike again while
    /// something is in reach, else walk on.
    /// </summary>
    public void EndAnimation(TrackEntry entry)
    {
        if (checkAnim != 1) return;
        checkAnim = 0;
        if (sortRabbit is < Sword or > Knight) return;
        if (SenseWalk())
        {
            wait = 1;
            anmState?.SetAnimation(idle, true);
            WaitCooldown();
        }
        else
        {
            WalkOn();
        }
    }

    /// <summary>The cooldown between two blows: the next attack step comes <see cref="cooldown"/> seconds from now.</summary>
    private void WaitCooldown() => StepIn(cooldown, attacks: true);

    /// <summary>The Ninja's escape: into smoke, hidden, a step back, out again, healed by a fifth of its full health.</summary>
    private sealed class NinjaSkill(RabbitController unit) : KeptRoutine
    {
        private const int Smoke = 1, Hidden = 2, Out = 3;

        public override bool MoveNext()
        {
            var u = unit;
            var anm = u.anmState;
            switch (Step)
            {
                case Begin:
                    if (anm == null) return Wait(YielderSc.Wait05, Hidden);
                    anm.SetAnimation(u.skill2, false);
                    return Wait(anm.WaitForComplete(), Smoke);
                case Smoke:
                    anm!.SetAnimation(u.skill3, false);
                    return Wait(YielderSc.Wait05, Hidden);
                case Hidden:
                    var p = u.Owner.Transform.Position;
                    u.Owner.Transform.Position = new Vector3(p.X + u.Engine.Random.Range(2, 4), p.Y, p.Z);
                    if (anm != null)
                    {
                        anm.SetAnimation(u.skill4, false);
                        return Wait(anm.WaitForComplete(), Out);
                    }
                    u.Reappear();
                    return false;
                default:
                    u.Reappear();
                    return false;
            }
        }
    }

    private void Reappear()
    {
        if (col != null) col.Enabled = true;
        realHealth += totalHealth * NinjaHealPercent / 100f;
        checkSkill = 0;
        stun = 0;
        status = 0;
        checkAnim = 0;
        CheckStatus(false, 0f);
        SenseStep();
    }
}
