using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Sim;

/// <summary>Who plays: the expert (the reference player), the steady player and the novice.</summary>
public enum Player
{
    Expert = 0,
    Steady = 1,
    Novice = 2,
}

/// <summary>
/// A plain, honest player, in one of three hands (<see cref="Player"/>). It looks only at what the battle screen shows — energy and its capacity, mana, the
/// buttons' prices, covers and cooldowns, and the units on the field — and acts only through the screen's buttons
/// and keys: it sends the unit that best answers the field, raises the energy level while the tower is safe, fires
/// the bow while an enemy is in reach and aims it with the aim keys, keeps the view on the fight with the pan keys,
/// and spends its bought skills when several enemies are in view. One press every few frames, as a hand would.
/// </summary>
public sealed class ReferencePlayer
{
    /// <summary>Frames between two decisions: a tenth of a second for the expert, half a second for the steady player, a second for the novice.</summary>
    public static int DecisionFrames(Player who) => who switch
    {
        Player.Steady => 30,
        Player.Novice => 60,
        _ => 6,
    };

    /// <summary>Enemies in view worth a damage skill: four for the expert, six for the steady player; the novice uses none.</summary>
    public static int SkillCrowd(Player who) => who == Player.Steady ? 6 : 4;

    /// <summary>The steady player raises the energy level only while no enemy is left of this (the field's middle).</summary>
    public const float NothingNearX = 0f;

    /// <summary>The novice switches the bow on every this many seconds, for <see cref="NoviceBowSeconds"/>, wherever the marker stands.</summary>
    public const int NoviceBowEvery = 10, NoviceBowSeconds = 3;

    /// <summary>Enemies left of this are about to strike the tower: send what is affordable at once.</summary>
    public const float DangerX = -12f;

    /// <summary>Half the view's width (16:9, less a margin): the falling skills reach what is in view.</summary>
    public const float ViewHalf = 8.5f;

    /// <summary>The view follows the fight once it is this far off its middle.</summary>
    public const float PanSlack = 2f;

    /// <summary>Arrows land a second after release; walkers cover about this much ground meanwhile.</summary>
    public const float AimLead = 0.9f;

    private const float AimSlack = 0.3f;

    /// <summary>The share of the energy capacity gathered before a group is sent.</summary>
    public const float GroupShare = 0.4f;

    /// <summary>The most energy gathered for one group.</summary>
    public const float GroupMost = 120f;

    /// <summary>Units that reach less than this fight in the front line.</summary>
    public const float MeleeRange = 3f;

    private readonly Engine engine;
    private readonly GameController gc;
    private readonly Player who;
    private readonly int decisionFrames;
    private readonly List<ObjectPooler> rabbitPools = [];
    private readonly List<ObjectPooler> turtlePools = [];
    private readonly Queue<string> presses = new();
    private int frame;
    private bool sending;
    private readonly List<Key> held = [];

    // What the last look at the field saw.
    private int enemies, flyers, inView, airUnits, units, melee, ranged, summoners;
    private float nearestX, frontX;
    private bool nearestWalks;

    public ReferencePlayer(Engine engine, Player who = Player.Expert)
    {
        this.engine = engine;
        this.who = who;
        decisionFrames = DecisionFrames(who);
        gc = GameController.gameController ?? throw new InvalidOperationException("no battle");
        var pools = ObjectPoolerManager.Instance ?? throw new InvalidOperationException("no pools");
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            string name = ObjectPoolerManager.PoolNames[i];
            if (name.StartsWith("rabbit", StringComparison.Ordinal)) rabbitPools.Add(pools.Pool(i));
            else if (name.StartsWith("turtle", StringComparison.Ordinal)) turtlePools.Add(pools.Pool(i));
        }
    }

    /// <summary>The last look at the field, for a trace.</summary>
    public string Seen => string.Create(CultureInfo.InvariantCulture, $"enemies {enemies} (flyers {flyers}, in view {inView}, nearest x {(enemies > 0 ? nearestX : float.NaN):F1})  units {units} (air {airUnits}) front x {(units > 0 ? frontX : float.NaN):F1}");

    /// <summary>Before a frame: every few frames a look at the field and one press; every frame the aim key it wants.</summary>
    public void Act()
    {
        if (gc.gs != GameState.play) return;
        if (frame++ % decisionFrames == 0)
        {
            Look();
            if (who == Player.Novice) NoviceBow();
            else Bow();
            if (presses.Count == 0) Decide();
            if (presses.Count > 0) Press(presses.Dequeue());
        }
        if (who != Player.Novice) Aim();
        Follow();
    }

    /// <summary>After a frame: the held keys are held for that frame only, as the window samples them.</summary>
    public void Release()
    {
        foreach (var key in held) engine.Input.SetKey(key, false);
        held.Clear();
    }

    private void Look()
    {
        enemies = flyers = inView = airUnits = units = melee = ranged = summoners = 0;
        float view = CameraX;
        nearestX = float.MaxValue;
        frontX = float.MinValue;
        foreach (var pool in rabbitPools)
            foreach (var o in pool.PooledObjects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<RabbitController>() is not { Dying: false } r) continue;
                float x = o.Transform.Position.X;
                enemies++;
                if (r.sortRabbit == RabbitController.Flyer) flyers++;
                if (MathF.Abs(x - view) <= ViewHalf) inView++;
                if (x < nearestX) (nearestX, nearestWalks) = (x, r.status == 0);
            }
        foreach (var pool in turtlePools)
            foreach (var o in pool.PooledObjects)
            {
                if (!o.ActiveInHierarchy || o.GetComponent<TurtleController>() is not { } t) continue;
                units++;
                if (t.range < MeleeRange) melee++;
                else ranged++;
                frontX = Math.Max(frontX, o.Transform.Position.X);
                if (TurtleController.SensesAir(t.sortTurtle)) airUnits++;
                if (t.sortTurtle == TurtleController.Witcher) summoners++;
            }
    }

    /// <summary>
    /// The expert aims where the nearest enemy will be when the arrows land (a walker a little nearer, a fighter where
    /// it stands); the steady player where it is.
    /// </summary>
    private float AimAt => who == Player.Expert && nearestWalks ? nearestX - AimLead : nearestX;

    private bool InReach => enemies > 0 && CameraController.Instance is { } cc && AimAt <= cc.rightTargetGun + 0.5f;

    /// <summary>The bow fires only while an enemy is in its reach, and starts only with mana for a few shots.</summary>
    private void Bow()
    {
        bool firing = gc.shootCheck == 1;
        if (InReach != firing && (firing || gc.manaReal >= GameController.ShotCost * 4f)) presses.Enqueue("Bow");
    }

    /// <summary>The novice's bow: on for a few seconds now and then, whatever is in reach, while mana lasts.</summary>
    private void NoviceBow()
    {
        bool firing = gc.shootCheck == 1;
        int second = frame / 60 % NoviceBowEvery;
        bool wanted = second < NoviceBowSeconds;
        if (wanted != firing && (firing || gc.manaReal >= GameController.ShotCost * 4f)) presses.Enqueue("Bow");
    }

    /// <summary>Holds an aim key while the marker is away from where the nearest enemy will be when the arrows land.</summary>
    private void Aim()
    {
        if (!InReach || CameraController.Instance is not { gunTransform: { } marker } cc) return;
        float want = Math.Clamp(AimAt, cc.leftTargetGun, cc.rightTargetGun);
        float at = marker.Position.X;
        if (MathF.Abs(at - want) <= AimSlack) return;
        Hold(at < want ? KeyAction.AimRight : KeyAction.AimLeft);
    }

    private float CameraX => engine.MainCamera?.Owner.Transform.Position.X ?? PlayScene.LeftBound;

    /// <summary>Keeps the view on the fight, between the army's front and the nearest enemy, with the pan keys.</summary>
    private void Follow()
    {
        if (enemies == 0) return;
        float want = Math.Clamp(units > 0 ? (frontX + nearestX) / 2f : nearestX, PlayScene.LeftBound, PlayScene.RightBound);
        float at = CameraX;
        if (MathF.Abs(at - want) > PanSlack) Hold(at < want ? KeyAction.PanRight : KeyAction.PanLeft);
    }

    private void Hold(KeyAction action)
    {
        var key = gc.keys[action];
        held.Add(key);
        engine.Input.SetKey(key, true);
    }

    private void Decide()
    {
        if (who == Player.Novice)
        {
            if (Cheapest() is { } cheap) presses.Enqueue(cheap);
            return;
        }
        if (Skill() is { } skill)
        {
            // The skill bar is behind its tab; back to the army afterwards.
            presses.Enqueue("SkillTab");
            presses.Enqueue(skill);
            presses.Enqueue("ArmyTab");
            return;
        }
        if (UpgradeWanted()) presses.Enqueue("Upgrade");
        else if (Deploy() is { } unit) presses.Enqueue(unit);
    }

    /// <summary>
    /// The unit to send now, if any. A summoner comes first: while none stands on the field its minions are missing
    /// from the front, so a ready one is sent as soon as it can be paid and energy is saved for it meanwhile (unless
    /// the enemy is at the tower). Otherwise it gathers energy and sends a group: of the ready, affordable units, the
    /// most fight per energy its card shows (health times damage per second, over the price), counted double when it
    /// fills the role the field lacks — a front line of melee units as long as it is no longer than the ranged line
    /// behind it — and four times over when flyers outnumber the army's air-strikers and it strikes the air.
    /// </summary>
    private string? Deploy()
    {
        if (summoners == 0 && SummonerButton() is { } summoner)
        {
            if (Button(gc.listArmy[summoner])!.maxprice <= gc.energyReal) return gc.listArmy[summoner].Name;
            if (nearestX > DangerX) return null;
        }
        // Units sent one by one die one by one: it gathers energy, then sends a group.
        if (gc.energyReal >= MathF.Min(gc.energyMax * GroupShare, GroupMost)) sending = true;
        if (!sending && nearestX > DangerX) return null;
        bool needAir = flyers > airUnits;
        bool wantFront = melee <= ranged || nearestX <= DangerX;
        int pick = -1;
        float best = 0f;
        for (int i = 0; i < gc.listArmy.Count; i++)
        {
            if (Button(gc.listArmy[i]) is not { turtle: { } t } b || b.used != 0 || b.maxprice > gc.energyReal) continue;
            float value = t.totalHealth * t.totalDamage / MathF.Max(t.totalCooldown, 0.1f) / MathF.Max(b.maxprice, 1f);
            if (wantFront == (t.range < MeleeRange)) value *= 2f;
            if (needAir && TurtleController.SensesAir(t.sortTurtle)) value *= 4f;
            if (value > best) (pick, best) = (i, value);
        }
        if (pick < 0 && NothingReady()) sending = false;
        return pick < 0 ? null : gc.listArmy[pick].Name;
    }

    /// <summary>The army bar's ready summoner (its card says it summons minions), if it holds one.</summary>
    private int? SummonerButton()
    {
        for (int i = 0; i < gc.listArmy.Count; i++)
            if (Button(gc.listArmy[i]) is { used: 0, turtle.sortTurtle: TurtleController.Witcher }) return i;
        return null;
    }

    /// <summary>The novice's pick: the cheapest ready unit it can pay, at once.</summary>
    private string? Cheapest()
    {
        int pick = -1;
        float price = float.MaxValue;
        for (int i = 0; i < gc.listArmy.Count; i++)
        {
            if (Button(gc.listArmy[i]) is not { turtle: not null } b || b.used != 0 || b.maxprice > gc.energyReal) continue;
            if (b.maxprice < price) (pick, price) = (i, b.maxprice);
        }
        return pick < 0 ? null : gc.listArmy[pick].Name;
    }

    /// <summary>True when no ready button can be paid: the group is out.</summary>
    private bool NothingReady()
    {
        foreach (var o in gc.listArmy)
            if (Button(o) is { used: 0 } b && b.maxprice <= gc.energyReal) return false;
        return true;
    }

    /// <summary>
    /// A damage skill once a crowd is in view (the expert only while the crowd is at the tower: a skill costs as much
    /// energy as a few units, and against tough enemies the units far afield do more with it), the gates when the
    /// enemy is at the tower, the refill when energy is low under pressure, double speed at once.
    /// </summary>
    private string? Skill()
    {
        for (int i = 0; i < gc.listSkill.Count; i++)
        {
            if (Button(gc.listSkill[i]) is not { used: 0, sttFunction: > 0 } b) continue;
            if (b.sttFunction != ButtonController.RefillFunction && b.maxprice > gc.energyReal) continue;
            bool wanted = b.sttFunction switch
            {
                GameController.ArrowRainFunction or GameController.ThunderFunction or GameController.RocketFunction => inView >= SkillCrowd(who) && (who != Player.Expert || nearestX <= DangerX),
                GameController.MagicGateFunction => nearestX <= DangerX && inView >= 2,
                ButtonController.RefillFunction => nearestX <= DangerX && gc.energyReal < gc.energyMax * 0.25f,
                _ => true,
            };
            if (wanted) return gc.listSkill[i].Name;
        }
        return null;
    }

    /// <summary>
    /// Raise the energy level when it can be paid and no enemy is near the tower (the expert) or on the player's half
    /// of the field (the steady player).
    /// </summary>
    private bool UpgradeWanted() =>
        gc.energyLevel < GameController.LEVELENERYGYMAX && gc.energyUpgrade <= gc.energyReal
        && nearestX > (who == Player.Steady ? NothingNearX : DangerX + 4f);

    private static ButtonController? Button(SceneObject o) => o.ActiveInHierarchy ? o.GetComponent<ButtonController>() : null;

    private void Press(string name)
    {
        if (engine.Ui.Find<UiButton>(name) is { } button && button.Owner.ActiveInHierarchy) button.Click();
    }
}
