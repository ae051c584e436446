/*
 * Builds the battle scene's pools and lets callers find them by property, index or name. The
 * position of a name in PoolNames ties everything together: the same number selects the pool slot,
 * the template and the stock made ahead. Templates and Stock have to be filled before Awake runs,
 * because Awake hands each pool its template and stock, lets it fill itself, and then drops the
 * stock. After that, callers reach the manager through the static Instance and take objects from
 * the pools, which grow on their own when every object is in use.
 */
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The battle scene's registry of pools: creates all of them when the scene is built, before any battle
/// object asks for one, and publishes itself in <see cref="Instance"/>.
/// </summary>
public sealed class ObjectPoolerManager : Behaviour
{
    /// <summary>Pool names in their fixed order; index i is pool field i.</summary>
    public static readonly IReadOnlyList<string> PoolNames =
    [
        "arrowPooler",
        "effectArrow1Pooler",
        "effectArrow2Pooler",
        "effectArrow3Pooler",
        "effectDiePooler",
        "rainbowPooler",
        "thundergodPooler",
        "rocketBombPooler",
        "effectRocketPooler",
        "turtleSwordmanPooler",
        "turtleArcherPooler",
        "turtleSpearPooler",
        "turtleShieldPooler",
        "turtlePaladinPooler",
        "turtleGunnerPooler",
        "turtleBlasterPooler",
        "turtleDarkArcherPooler",
        "turtleBomberPooler",
        "turtleMagePooler",
        "turtleWizardPooler",
        "turtleWitcherPooler",
        "turtlePunisherPooler",
        "turtleGiantPooler",
        "turtleFiretouchPooler",
        "turtleAngelPooler",
        "turtleSummonPooler",
        "arrowArcherPooler",
        "arrowDarkArcherPooler",
        "bulletBomberPooler",
        "bulletBlasterPooler",
        "bulletWizardPooler",
        "bulletWitcherPooler",
        "bulletFireTouch1Pooler",
        "bulletFireTouch2Pooler",
        "bulletAngelPooler",
        "effectArcherPooler",
        "effectDarkArcherPooler",
        "effectGunnerPooler",
        "effectBomberPooler",
        "effectBlasterPooler",
        "effectBulletWitcherPooler",
        "effectBulletGiantPooler",
        "effectFireTouch1Pooler",
        "effectFireTouch2Pooler",
        "effectBulletAngelPooler",
        "rabbitSwordPooler",
        "rabbitStonePooler",
        "rabbitSpearPooler",
        "rabbitArcherPooler",
        "rabbitFighterPooler",
        "rabbitNinjaPooler",
        "rabbitGunPooler",
        "rabbitPoisonPooler",
        "rabbitKnightPooler",
        "rabbitMagePooler",
        "rabbitBombPooler",
        "rabbitShamanPooler",
        "rabbitBalloonPooler",
        "rabbitArmoregunPooler",
        "rabbitAngelPooler",
        "rabbitDragonPooler",
        "rabbitGatlingPooler",
        "bulletPoisonPooler",
        "bombRabbitPooler",
        "effectRabbitGunPooler",
        "effectPoisonPooler",
    ];

    /// <summary>Index of the first enemy-unit pool: enemy kinds 1 to 8 map to consecutive pools from here.</summary>
    public const int FirstRabbitPool = 45;

    /// <summary>Index of the first player-unit pool (Swordman); unit kinds follow in order.</summary>
    public const int FirstTurtlePool = 9;

    /// <summary>Objects each pool starts with.</summary>
    public const int PoolLength = 10;

    /// <summary>
    /// Static, so the reference outlives the scene that set it; Awake therefore checks IsDestroyed
    /// as well as null before it leaves the current value in place.
    /// </summary>
    private static ObjectPoolerManager? instance;

    /// <summary>
    /// Sized from PoolNames, so a name added there gets a slot and a pool without further change. A
    /// slot is null until Awake fills it or a property setter assigns it.
    /// </summary>
    private readonly ObjectPooler?[] pools = new ObjectPooler?[PoolNames.Count];

    /// <summary>
    /// Null until a manager has run Awake or the setter has been used. The setter replaces the
    /// value without any check, unlike Awake, which yields to a manager that is still alive.
    /// </summary>
    public static ObjectPoolerManager? Instance
    {
        get => instance;
        set => instance = value;
    }

    /// <summary>The template each pool copies, in pool order (set up with the scene).</summary>
    public ObjectTemplate?[] Templates { get; } = new ObjectTemplate?[PoolNames.Count];

    /// <summary>Objects made ahead for the pools (set up with the scene, when the loading screen made them).</summary>
    internal PoolStock? Stock { get; set; }

    /// <summary>
    /// The index in each of these properties is a literal that must match the position of the same
    /// name in PoolNames. Inserting a name in the middle of the list shifts every later pool, so
    /// the literals here and the two First constants must move with it. The "!" only quiets the
    /// compiler: a read before Awake gives null. A pool assigned before Awake is kept, while one
    /// assigned later merely replaces the reference in the slot.
    /// </summary>
    public ObjectPooler arrowPooler { get => pools[0]!; set => pools[0] = value; }
    public ObjectPooler effectArrow1Pooler { get => pools[1]!; set => pools[1] = value; }
    public ObjectPooler effectArrow2Pooler { get => pools[2]!; set => pools[2] = value; }
    public ObjectPooler effectArrow3Pooler { get => pools[3]!; set => pools[3] = value; }
    public ObjectPooler effectDiePooler { get => pools[4]!; set => pools[4] = value; }
    public ObjectPooler rainbowPooler { get => pools[5]!; set => pools[5] = value; }
    public ObjectPooler thundergodPooler { get => pools[6]!; set => pools[6] = value; }
    public ObjectPooler rocketBombPooler { get => pools[7]!; set => pools[7] = value; }
    public ObjectPooler effectRocketPooler { get => pools[8]!; set => pools[8] = value; }
    /// <summary>
    /// Slot 9 has to stay equal to FirstTurtlePool; the player-unit run goes from here to slot 25
    /// without a gap, so that adding a kind's offset to the constant lands on the right pool.
    /// </summary>
    public ObjectPooler turtleSwordmanPooler { get => pools[9]!; set => pools[9] = value; }
    public ObjectPooler turtleArcherPooler { get => pools[10]!; set => pools[10] = value; }
    public ObjectPooler turtleSpearPooler { get => pools[11]!; set => pools[11] = value; }
    public ObjectPooler turtleShieldPooler { get => pools[12]!; set => pools[12] = value; }
    public ObjectPooler turtlePaladinPooler { get => pools[13]!; set => pools[13] = value; }
    public ObjectPooler turtleGunnerPooler { get => pools[14]!; set => pools[14] = value; }
    public ObjectPooler turtleBlasterPooler { get => pools[15]!; set => pools[15] = value; }
    public ObjectPooler turtleDarkArcherPooler { get => pools[16]!; set => pools[16] = value; }
    public ObjectPooler turtleBomberPooler { get => pools[17]!; set => pools[17] = value; }
    public ObjectPooler turtleMagePooler { get => pools[18]!; set => pools[18] = value; }
    public ObjectPooler turtleWizardPooler { get => pools[19]!; set => pools[19] = value; }
    public ObjectPooler turtleWitcherPooler { get => pools[20]!; set => pools[20] = value; }
    public ObjectPooler turtlePunisherPooler { get => pools[21]!; set => pools[21] = value; }
    public ObjectPooler turtleGiantPooler { get => pools[22]!; set => pools[22] = value; }
    public ObjectPooler turtleFiretouchPooler { get => pools[23]!; set => pools[23] = value; }
    public ObjectPooler turtleAngelPooler { get => pools[24]!; set => pools[24] = value; }
    public ObjectPooler turtleSummonPooler { get => pools[25]!; set => pools[25] = value; }
    public ObjectPooler arrowArcherPooler { get => pools[26]!; set => pools[26] = value; }
    public ObjectPooler arrowDarkArcherPooler { get => pools[27]!; set => pools[27] = value; }
    public ObjectPooler bulletBomberPooler { get => pools[28]!; set => pools[28] = value; }
    public ObjectPooler bulletBlasterPooler { get => pools[29]!; set => pools[29] = value; }
    public ObjectPooler bulletWizardPooler { get => pools[30]!; set => pools[30] = value; }
    public ObjectPooler bulletWitcherPooler { get => pools[31]!; set => pools[31] = value; }
    public ObjectPooler bulletFireTouch1Pooler { get => pools[32]!; set => pools[32] = value; }
    public ObjectPooler bulletFireTouch2Pooler { get => pools[33]!; set => pools[33] = value; }
    public ObjectPooler bulletAngelPooler { get => pools[34]!; set => pools[34] = value; }
    public ObjectPooler effectArcherPooler { get => pools[35]!; set => pools[35] = value; }
    public ObjectPooler effectDarkArcherPooler { get => pools[36]!; set => pools[36] = value; }
    public ObjectPooler effectGunnerPooler { get => pools[37]!; set => pools[37] = value; }
    public ObjectPooler effectBomberPooler { get => pools[38]!; set => pools[38] = value; }
    public ObjectPooler effectBlasterPooler { get => pools[39]!; set => pools[39] = value; }
    public ObjectPooler effectBulletWitcherPooler { get => pools[40]!; set => pools[40] = value; }
    public ObjectPooler effectBulletGiantPooler { get => pools[41]!; set => pools[41] = value; }
    public ObjectPooler effectFireTouch1Pooler { get => pools[42]!; set => pools[42] = value; }
    public ObjectPooler effectFireTouch2Pooler { get => pools[43]!; set => pools[43] = value; }
    public ObjectPooler effectBulletAngelPooler { get => pools[44]!; set => pools[44] = value; }
    /// <summary>
    /// Slot 45 has to stay equal to FirstRabbitPool; the enemy-unit run continues unbroken to slot
    /// 61.
    /// </summary>
    public ObjectPooler rabbitSwordPooler { get => pools[45]!; set => pools[45] = value; }
    public ObjectPooler rabbitStonePooler { get => pools[46]!; set => pools[46] = value; }
    public ObjectPooler rabbitSpearPooler { get => pools[47]!; set => pools[47] = value; }
    public ObjectPooler rabbitArcherPooler { get => pools[48]!; set => pools[48] = value; }
    public ObjectPooler rabbitFighterPooler { get => pools[49]!; set => pools[49] = value; }
    public ObjectPooler rabbitNinjaPooler { get => pools[50]!; set => pools[50] = value; }
    public ObjectPooler rabbitGunPooler { get => pools[51]!; set => pools[51] = value; }
    public ObjectPooler rabbitPoisonPooler { get => pools[52]!; set => pools[52] = value; }
    public ObjectPooler rabbitKnightPooler { get => pools[53]!; set => pools[53] = value; }
    public ObjectPooler rabbitMagePooler { get => pools[54]!; set => pools[54] = value; }
    public ObjectPooler rabbitBombPooler { get => pools[55]!; set => pools[55] = value; }
    public ObjectPooler rabbitShamanPooler { get => pools[56]!; set => pools[56] = value; }
    public ObjectPooler rabbitBalloonPooler { get => pools[57]!; set => pools[57] = value; }
    public ObjectPooler rabbitArmoregunPooler { get => pools[58]!; set => pools[58] = value; }
    public ObjectPooler rabbitAngelPooler { get => pools[59]!; set => pools[59] = value; }
    public ObjectPooler rabbitDragonPooler { get => pools[60]!; set => pools[60] = value; }
    public ObjectPooler rabbitGatlingPooler { get => pools[61]!; set => pools[61] = value; }
    public ObjectPooler bulletPoisonPooler { get => pools[62]!; set => pools[62] = value; }
    public ObjectPooler bombRabbitPooler { get => pools[63]!; set => pools[63] = value; }
    public ObjectPooler effectRabbitGunPooler { get => pools[64]!; set => pools[64] = value; }
    /// <summary>
    /// The last slot: 66 names give indices 0 to 65.
    /// </summary>
    public ObjectPooler effectPoisonPooler { get => pools[65]!; set => pools[65] = value; }

    /// <summary>Pool by its index in the fixed order (for callers that pick by kind).</summary>
    public ObjectPooler Pool(int index) => pools[index]!;

    /// <summary>
    /// Gives null in two cases: the name is not in PoolNames, or its slot has not been filled yet.
    /// The overload that takes an index throws when the index is outside the array.
    /// </summary>
    public ObjectPooler? Pool(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : pools[i];
    }

    /// <summary>Index of a pool in the fixed order, or −1 for a name that is no pool.</summary>
    public static int IndexOf(string name)
    {
        // A linear scan with exact, case-sensitive comparison: "rainbowPooler" gives 5,
        // "RainbowPooler" gives −1.
        for (int i = 0; i < PoolNames.Count; i++)
            if (PoolNames[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// With no slot filled beforehand, this creates 66 pools of 10 objects each, 660 in all, so the
    /// cost falls here and not in the middle of a battle.
    /// </summary>
    protected override void Awake()
    {
        // The first living manager stays published. A second one still builds its own pools below
        // but does not take over Instance.
        if (instance == null || instance.IsDestroyed) instance = this;
        for (int i = 0; i < pools.Length; i++)
        {
            // A pool assigned beforehand is left exactly as it is: it is not initialized here, and
            // the template and stock for its index go unused.
            if (pools[i] != null) continue;
            var obj = new SceneObject(PoolNames[i]);
            var pooler = obj.AddComponent<ObjectPooler>();
            pooler.PoolLength = PoolLength;
            pools[i] = pooler;
            // Must be set before Initialize, which copies it straight away. A null template makes
            // blank objects. The pool keeps this reference, so changing the Templates entry later
            // does not reach it.
            pooler.PooledObject = Templates[i];
            // Null when there is no stock. Otherwise Initialize uses these objects first and
            // builds the rest: with 4 in the queue, 4 are taken and 6 are built from the template.
            pooler.Made = Stock?.Made(i);
            // Attached before Initialize, because the pool restores each new object's world
            // position after parenting it, and that has to be worked out under the final parents.
            Owner.AddChild(obj);
            pooler.Initialize();
            // The stock serves the first fill only. Objects left in the queue beyond PoolLength
            // are not used, and later growth builds from the template.
            pooler.Made = null;
        }
        // Releases the manager's hold on the stock once every pool has had its turn; clearing it
        // inside the loop would leave later pools without theirs.
        Stock = null;
    }
}
