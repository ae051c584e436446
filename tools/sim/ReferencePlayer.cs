using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Sim;

/// <summary>
/// A plain, honest player. It looks only at what the battle screen shows — energy and its capacity, mana, the
/// buttons' prices, covers and cooldowns, and the units on the field — and acts only through the screen's buttons
/// and keys: it sends the unit that best answers the field, saving for the strongest one it can afford, raises the
/// energy level when nothing presses, aims the bow at the nearest enemy with the aim keys and fires while one is in
/// reach, and spends its bought skills when several enemies are in view. One press every few frames, as a hand would.
/// </summary>
public sealed class ReferencePlayer
{
    /// <summary>Frames between two decisions (a tenth of a second).</summary>
    public const int DecisionFrames = 6;

    /// <summary>Enemies left of this are about to strike the tower: send what is affordable at once.</summary>
    public const float DangerX = -12f;

    /// <summary>The view while the camera rests at the player's end: what the falling skills reach.</summary>
    public const float ViewLeft = -19f, ViewRight = -2f;

    /// <summary>Enemies in view that are worth a damage skill.</summary>
    public const int SkillCrowd = 4;

    /// <summary>Arrows land a second after release; walkers cover about this much ground meanwhile.</summary>
    public const float AimLead = 0.9f;

    private const float AimSlack = 0.3f;

    private readonly Engine engine;
    private readonly GameController gc;
    private readonly List<ObjectPooler> rabbitPools = [];
    private readonly List<ObjectPooler> turtlePools = [];
    private readonly Queue<string> presses = new();
    private int frame;
    private Key held;

    // What the last look at the field saw.
    private int enemies, flyers, inView, airUnits;
    private float nearestX;

    public ReferencePlayer(Engine engine)
    {
        this.engine = engine;
        gc = GameController.gameController ?? throw new InvalidOperationException("no battle");
        var pools = ObjectPoolerManager.Instance ?? throw new InvalidOperationException("no pools");
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            string name = ObjectPoolerManager.PoolNames[i];
            if (name.StartsWith("rabbit", StringComparison.Ordinal)) rabbitPools.Add(pools.Pool(i));
            else if (name.StartsWith("turtle", StringComparison.Ordinal)) turtlePools.Add(pools.Pool(i));
        }
    }

    /// <summary>Before a frame: hold the aim key it wants, and every few frames make one press.</summary>
    public void Act()
    {
        if (gc.gs != GameState.play) return;
        if (frame++ % DecisionFrames != 0) return;
        Look();
        Aim();
        if (presses.Count == 0) Decide();
        if (presses.Count > 0) Press(presses.Dequeue());
    }

    /// <summary>After a frame: the held key is held for that frame only, as the window samples it.</summary>
    public void Release()
    {
        if (held == Key.None) return;
        engine.Input.SetKey(held, false);
        held = Key.None;
    }

    private void Look()
    {
        enemies = flyers = inView = airUnits = 0;
        nearestX = float.MaxValue;
        foreach (var pool in rabbitPools)
            foreach (var o in pool.PooledObjects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<RabbitController>() is not { Dying: false } r) continue;
                float x = o.Transform.Position.X;
                enemies++;
                if (r.sortRabbit == RabbitController.Flyer) flyers++;
                if (x is >= ViewLeft and <= ViewRight) inView++;
                nearestX = Math.Min(nearestX, x);
            }
        foreach (var pool in turtlePools)
            foreach (var o in pool.PooledObjects)
                if (o.ActiveInHierarchy && o.GetComponent<TurtleController>() is { } t && TurtleController.SensesAir(t.sortTurtle)) airUnits++;
    }

    /// <summary>Walks the aim marker toward where the nearest enemy will be when the arrows land; the bow fires only while one is in reach.</summary>
    private void Aim()
    {
        if (CameraController.Instance is not { gunTransform: { } marker } cc) return;
        bool inReach = enemies > 0 && nearestX - AimLead <= cc.rightTargetGun + 1f;
        bool firing = gc.shootCheck == 1;
        if (inReach != firing && (firing || gc.manaReal >= GameController.ShotCost * 4f)) presses.Enqueue("Bow");
        if (!inReach) return;
        float want = Math.Clamp(nearestX - AimLead, cc.leftTargetGun, cc.rightTargetGun);
        float at = marker.Position.X;
        var action = at < want - AimSlack ? KeyAction.AimRight : at > want + AimSlack ? KeyAction.AimLeft : (KeyAction?)null;
        if (action is { } a)
        {
            held = gc.keys[a];
            engine.Input.SetKey(held, true);
        }
        else if (engine.Input.IsKeyDown(gc.keys[KeyAction.AimRight]) || engine.Input.IsKeyDown(gc.keys[KeyAction.AimLeft]))
        {
            held = Key.None;
        }
    }

    private void Decide()
    {
        if (Skill() is { } skill)
        {
            // The skill bar is behind its tab; back to the army afterwards.
            presses.Enqueue("SkillTab");
            presses.Enqueue(skill);
            presses.Enqueue("ArmyTab");
            return;
        }
        if (Deploy() is { } unit)
        {
            presses.Enqueue(unit);
            return;
        }
        if (UpgradeWanted()) presses.Enqueue("Upgrade");
    }

    /// <summary>
    /// The unit to send now, if any. Flyers that outnumber the army's air-strikers call for an air-striker. Otherwise
    /// it saves for the dearest ready unit it can ever afford, and sends the best affordable one early only when an
    /// enemy is at the tower or the energy is full.
    /// </summary>
    private string? Deploy()
    {
        bool needAir = flyers > airUnits;
        bool urgent = nearestX <= DangerX || gc.energyReal >= gc.energyMax - 1f;
        int best = -1, affordable = -1, air = -1;
        float bestPrice = -1f, affordablePrice = -1f, airPrice = -1f;
        for (int i = 0; i < gc.listArmy.Count; i++)
        {
            if (Button(gc.listArmy[i]) is not { turtle: { } t } b || b.used != 0 || b.maxprice > gc.energyMax) continue;
            if (b.maxprice > bestPrice) (best, bestPrice) = (i, b.maxprice);
            if (b.maxprice > gc.energyReal) continue;
            if (b.maxprice > affordablePrice) (affordable, affordablePrice) = (i, b.maxprice);
            if (TurtleController.SensesAir(t.sortTurtle) && b.maxprice > airPrice) (air, airPrice) = (i, b.maxprice);
        }
        int pick = needAir && air >= 0 ? air
            : best >= 0 && bestPrice <= gc.energyReal ? best
            : urgent ? affordable : -1;
        return pick < 0 ? null : gc.listArmy[pick].Name;
    }

    /// <summary>A damage skill once a crowd is in view, the gates when the enemy is at the tower, the refill when energy is low under pressure, double speed at once.</summary>
    private string? Skill()
    {
        for (int i = 0; i < gc.listSkill.Count; i++)
        {
            if (Button(gc.listSkill[i]) is not { used: 0, sttFunction: > 0 } b) continue;
            if (b.sttFunction != ButtonController.RefillFunction && b.maxprice > gc.energyReal) continue;
            bool wanted = b.sttFunction switch
            {
                GameController.ArrowRainFunction or GameController.ThunderFunction or GameController.RocketFunction => inView >= SkillCrowd,
                GameController.MagicGateFunction => nearestX <= DangerX && inView >= 2,
                ButtonController.RefillFunction => nearestX <= DangerX && gc.energyReal < gc.energyMax * 0.25f,
                _ => true,
            };
            if (wanted) return gc.listSkill[i].Name;
        }
        return null;
    }

    /// <summary>Raise the energy level while no enemy is close and nothing better is to be bought.</summary>
    private bool UpgradeWanted() =>
        gc.energyLevel < GameController.LEVELENERYGYMAX && gc.energyUpgrade <= gc.energyReal && nearestX > 0f;

    private static ButtonController? Button(SceneObject o) => o.ActiveInHierarchy ? o.GetComponent<ButtonController>() : null;

    private void Press(string name)
    {
        if (engine.Ui.Find<UiButton>(name) is { } button && button.Owner.ActiveInHierarchy) button.Click();
    }
}
