using System.Numerics;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Skills;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle;

/// <summary>
/// The battle skills a skill button starts: arrows and rockets falling on the camera's target points, thunder on
/// every enemy along two lines across the view, tripled energy regeneration, and the two magic gates.
/// </summary>
public sealed partial class GameController
{
    public const int ArrowRainFunction = 1;
    public const int ThunderFunction = 2;
    public const int RocketFunction = 3;
    public const int DoubleSpeedFunction = 4;
    public const int MagicGateFunction = 5;

    /// <summary>Seconds between two falling projectiles of one skill.</summary>
    public const float RainStep = 0.05f;

    /// <summary>Projectiles start this high above their point; rainbow arrows also this far to its left.</summary>
    public const float RainHeight = 5f;
    public const float RainLead = 3f;

    public const float DoubleSpeedTime = 15f;
    public const float MagicGateTime = 20f;

    /// <summary>How long the markers show where a skill strikes.</summary>
    public const float TargetMarkTime = 1f;
    public const float ThunderMarkTime = 0.6f;

    /// <summary>Most enemies one thunder line strikes; a line across the view never crosses more.</summary>
    private const int MaxStruck = 64;

    private static readonly RaycastHit2D[] Struck = new RaycastHit2D[MaxStruck];

    /// <summary>The skill part of a skill button's press (the price is paid by <c>ButtonSkill</c> afterwards).</summary>
    private void StartSkill(int sttFt, float damage)
    {
        switch (sttFt)
        {
            case ArrowRainFunction:
                UpList(1);
                skill1 = Kept(ref arrowRains).With(damage).Start(this);
                break;
            case ThunderFunction:
                Kept(ref thunderGods).With(damage).Start(this);
                break;
            case RocketFunction:
                UpList(2);
                skill2 = Kept(ref rocketBombs).With(damage).Start(this);
                break;
            case DoubleSpeedFunction:
                Kept(ref doubleSpeeds).Start(this);
                break;
            case MagicGateFunction:
                Kept(ref magicGates).Start(this);
                break;
            case ButtonController.RefillFunction:
                CoinChange();
                break;
        }
    }

    /// <summary>Every target point the camera carries goes onto the arrow-rain list (1) or the rocket list (2), and shows its marker.</summary>
    public void UpList(int sort)
    {
        var list = sort switch
        {
            1 => tr1,
            2 => tr2,
            _ => null,
        };
        if (list == null || CameraController.Instance is not { } cc) return;
        foreach (var point in cc.target)
        {
            list.Add(point);
            point.Owner.GetComponent<SkillMarker>()?.Show(TargetMarkTime);
        }
    }

    // The skills' routines, kept: a press starts no new routine object. Presses of one skill may overlap, so each
    // skill keeps a set.
    private KeptRoutines<ArrowRain>? arrowRains;
    private KeptRoutines<ThunderGod>? thunderGods;
    private KeptRoutines<RocketBomb>? rocketBombs;
    private KeptRoutines<DoubleSpeed>? doubleSpeeds;
    private KeptRoutines<MagicGate>? magicGates;

    private T Kept<T>(ref KeptRoutines<T>? set) where T : SkillRoutine, new() => (set ??= NewSet<T>()).Idle();

    // Apart from Kept, so its closure is made once per set rather than at every press.
    private KeptRoutines<T> NewSet<T>() where T : SkillRoutine, new()
    {
        var gc = this;
        return new KeptRoutines<T>(() => new T { Gc = gc });
    }

    /// <summary>A skill's routine, kept by the battle.</summary>
    private abstract class SkillRoutine : KeptRoutine
    {
        public GameController Gc = null!;
    }

    /// <summary>A skill's routine that strikes for a damage given at the press.</summary>
    private abstract class StrikeRoutine : SkillRoutine
    {
        protected float Damage { get; private set; }

        public StrikeRoutine With(float damage)
        {
            Damage = damage;
            return this;
        }
    }

    /// <summary>
    /// One projectile every 0.05 s on a point of its list taken at random, until the list is empty: the arrow rain's
    /// rainbow arrows or the rocket bomb's rockets.
    /// </summary>
    private abstract class FallingShots(bool rocket) : StrikeRoutine
    {
        private const int Serving = 1;

        public override bool MoveNext() => (Step == Begin || Gc.ServeNext(rocket, Damage)) && Wait(YielderSc.Get(RainStep), Serving);
    }

    /// <summary>Rainbow arrows on the arrow-rain list, coming in from the left.</summary>
    private sealed class ArrowRain() : FallingShots(rocket: false);

    /// <summary>Rockets on the rocket list, falling straight down.</summary>
    private sealed class RocketBomb() : FallingShots(rocket: true);

    /// <summary>
    /// Sends one projectile at a random point of its list and takes the point off. False when there is nothing left
    /// to serve, or the battle has ended: projectiles sent after the end would never start flying.
    /// </summary>
    private bool ServeNext(bool rocket, float damage)
    {
        var list = rocket ? tr2 : tr1;
        float lead = rocket ? 0f : RainLead;
        if (list.Count == 0 || gs == GameState.gameover || ObjectPoolerManager.Instance is not { } pools) return false;
        int i = Engine.Random.Range(0, list.Count);
        var p = list[i].Position;
        var shot = (rocket ? pools.rocketBombPooler : pools.rainbowPooler).GetPooledObject();
        shot.GetComponent<SkillBullet>()?.InfoRainBow(damage, new Vector2(p.X - lead, p.Y + RainHeight), new Vector2(p.X, p.Y));
        shot.SetActive(true);
        if (rocket) ef3 = shot;
        else ef1 = shot;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>At the end of the frame: a strike on every enemy crossed by the line between the camera's thunder markers, then on every one crossed by that line raised by <see cref="line"/>.</summary>
    private sealed class ThunderGod : StrikeRoutine
    {
        private const int Striking = 1;

        public override bool MoveNext()
        {
            if (Step == Begin) return Wait(YielderSc.EndFrame, Striking);
            Gc.Thunder(Damage);
            return false;
        }
    }

    private void Thunder(float damage)
    {
        if (CameraController.Instance is not { rangeLeft: { } left, rangeRight: { } right }) return;
        left.Owner.GetComponent<SkillMarker>()?.Show(ThunderMarkTime);
        right.Owner.GetComponent<SkillMarker>()?.Show(ThunderMarkTime);
        var a = new Vector2(left.Position.X, left.Position.Y);
        var b = new Vector2(right.Position.X, right.Position.Y);
        StrikeAlong(a, b, damage);
        var up = new Vector2(0f, line);
        StrikeAlong(a + up, b + up, damage);
    }

    private void StrikeAlong(Vector2 from, Vector2 to, float damage)
    {
        if (ObjectPoolerManager.Instance is not { } pools) return;
        int n = Engine.Physics.LinecastAllNonAlloc(from, to, Struck, maskRabbit);
        for (int i = 0; i < n; i++)
        {
            var enemy = Struck[i].Object!;
            Struck[i] = default;
            ef2 = pools.thundergodPooler.GetPooledObject();
            var at = enemy.Transform.Position;
            ef2.Transform.Position = new Vector3(at.X, at.Y, ef2.Transform.Position.Z);
            int order = enemy.GetComponent<RabbitController>()?.meshRenderer?.SortingOrder ?? 0;
            ef2.GetComponent<BulletTurtle>()?.Info(damage, enemy, order);
            ef2.SetActive(true);
        }
    }

    /// <summary>
    /// Energy regeneration tripled for 15 s: every tick that ends within them gives three times as much. Stopped
    /// early, the regeneration is back to plain at once.
    /// </summary>
    private sealed class DoubleSpeed : SkillRoutine
    {
        private const int Over = 1;

        public override bool MoveNext()
        {
            if (Step == Begin)
            {
                Gc.x3energy = 1;
                return Wait(YielderSc.Get(DoubleSpeedTime), Over);
            }
            Plain();
            return false;
        }

        protected override void OnStopped() => Plain();

        private void Plain() => Gc.x3energy = 0;
    }

    /// <summary>The two magic gates stand for 20 s; stopped early, they go at once.</summary>
    private sealed class MagicGate : SkillRoutine
    {
        private const int Closing = 1;

        public override bool MoveNext()
        {
            bool open = Step == Begin;
            Gc.SetGates(open);
            return open && Wait(YielderSc.Get(MagicGateTime), Closing);
        }

        protected override void OnStopped() => Gc.SetGates(false);
    }

    private void SetGates(bool open)
    {
        leftGate?.SetActive(open);
        rightGate?.SetActive(open);
    }
}
