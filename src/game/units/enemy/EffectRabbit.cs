using ShellSiege.Battle;
using ShellSiege.Platform;

namespace ShellSiege.Units.Enemy;

/// <summary>
/// An enemy-side effect: kind 20 drawn in front of the units, 21 behind them (the Gun's gun effect; its clip calls
/// <see cref="EndAnimation"/> at the end), or kind 1, a poison that hurts a player unit in five ticks over two seconds.
/// </summary>
public sealed class EffectRabbit : Behaviour
{
    public const int PoisonKind = 1;
    public const int Ticks = 5;

    public int sort;
    public Renderer? myRen;
    public SceneObject? target;
    public int damage;

    private bool poisoning;

    // Kept and restarted, so a poison starts no new routine object.
    private readonly PoisonRoutine poison;

    public EffectRabbit() => poison = new PoisonRoutine(this);

    /// <summary>Kinds 20 and 21 draw at the sorting order of the unit that shows them.</summary>
    public void Info(int ln)
    {
        if (sort is EffectTurtle.Front or EffectTurtle.Behind && myRen != null) myRen.SortingOrder = ln;
    }

    /// <summary>Prepares the poison mode; call it before activation.</summary>
    public void InfoDamage(int dmg, SceneObject tg, int ln)
    {
        damage = dmg;
        target = tg;
        if (myRen != null) myRen.SortingOrder = ln;
    }

    /// <summary>Ends the effect. A poison ends by its own ticks, so its look finishing early does not cut it short.</summary>
    public void EndAnimation()
    {
        if (!poisoning) Owner.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!GameController.InPlay) return;
        switch (sort)
        {
            case EffectTurtle.Behind or EffectTurtle.Front:
                EffectTurtle.SetDepth(Owner, sort == EffectTurtle.Behind ? EffectTurtle.BehindDepth : EffectTurtle.FrontDepth);
                if (myRen != null) myRen.Enabled = true;
                break;
            case PoisonKind:
                poison.Start(this);
                break;
        }
    }

    /// <summary>A tick at once and one every half second after it, five in all; half a second after the last, the effect ends.</summary>
    private sealed class PoisonRoutine(EffectRabbit fx) : KeptRoutine
    {
        private const int Ticking = 1, Over = 2;

        private int tick;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case Begin:
                    fx.poisoning = true;
                    tick = 0;
                    goto case Ticking;
                case Ticking:
                    fx.target?.GetComponent<IPlayerUnit>()?.addTurtleHealth(fx.damage, false, 0, 0, false, 0f);
                    return Wait(YielderSc.Wait05, ++tick < Ticks ? Ticking : Over);
                default:
                    fx.poisoning = false;
                    fx.Owner.SetActive(false);
                    return false;
            }
        }
    }

    protected override void OnDisable()
    {
        poisoning = false;
        if (GameController.InPlay && sort is EffectTurtle.Front or EffectTurtle.Behind && myRen != null) myRen.Enabled = false;
    }
}
