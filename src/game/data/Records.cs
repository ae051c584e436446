namespace ShellSiege.Data;

// Game data rows. They are the live game state: loaded once per process, then changed in place by the
// menu and the battle. Field order is the order the profile's JSON writes them in.

/// <summary>A player unit type; its position in <see cref="DataController.sheldons"/> is its type id.</summary>
public sealed class Sheldon
{
    public int damage;
    public int hp;
    public int speed;
    public int cost;
    public int recharge;
    public int range;
    /// <summary>1 hits the ground only; anything else also hits flyers.</summary>
    public int type;
    /// <summary>Missions to pass before it can be bought with coins.</summary>
    public int levelunlock;
    /// <summary>0 for sale, 1 owned, anything else not yet available.</summary>
    public int unlock;
    public int pricecoinunlock;
    public int pricediamondunlock;
    public double cooldown;
    public string? name;
    public string? des;
}

/// <summary>An enemy unit type.</summary>
public sealed class Rabbit
{
    public int damage;
    public int hp;
    public int speed;
    public int recharge;
    public int range;
    public int coin;
    public int cost;
    public float cooldown;
    public string? name;
}

/// <summary>A mission; its position in <see cref="DataController.missioninfos"/> is the mission number.</summary>
public sealed class MissionInfo
{
    public int unlock;
    public int star;
    public int index;
    public int boss;
    /// <summary>Enemy kinds of the waves, the staple kind first.</summary>
    public List<int> nameUnit = [];

    /// <summary>The mission's enemies come with this share of their kind's health and damage, in percent.</summary>
    public int enemyHealth = 100, enemyDamage = 100;

    /// <summary>The waves open as if this many cycles had passed: a later band of the wave table from the start.</summary>
    public int firstTurn;
}

public sealed class Archivment
{
    public int done;
    public string? namereward;
    public int total;
    public int numbercurrent;
    public int numberget;
    public string? des;
    public string? name;

    /// <summary>True once the progress has reached the target.</summary>
    public bool Reached() => numbercurrent >= total;
}

/// <summary>The gift of one day of the daily cycle (position = day − 1).</summary>
public sealed class DailyGift
{
    public string? namereward;
    public int numberreward;
    public int done;
}

/// <summary>A battle skill; its position in <see cref="DataController.skills"/> is the skill id.</summary>
public sealed class Skill
{
    /// <summary>1 while bought and waiting for the next battle.</summary>
    public int unlock;
    public int priceunlock;
    /// <summary>0 arrow rain, 1 thunder, 2 rocket bomb, 3 double speed, 4 magic gate, 5 energy refill.</summary>
    public int type;
    public string? name;
    public string? des;
}

/// <summary>The six army slots: slot i is entry i of both lists (−1 when empty).</summary>
public sealed class CharSelected
{
    public List<int> indexSlot = [];
    public List<int> typeChar = [];
}

/// <summary>One upgrade line; level 0 means the profile was never set up, then levels count from 1.</summary>
public sealed class UpgradeTowerInfo
{
    public int level;
}
