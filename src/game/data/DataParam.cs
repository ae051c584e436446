namespace ShellSiege.Data;

/// <summary>
/// The player's profile values (process-wide, 0 at process start) and the store keys and fixed texts.
/// The menu and the battle change the values in memory; <see cref="DataController.SaveData"/> stores them.
/// </summary>
public static class DataParam
{
    /// <summary>Mission chosen on the world map, 0-based (not stored).</summary>
    public static int currentmission;
    /// <summary>Day of the daily-gift cycle, 1 … 28; 29 waits for the cycle to restart.</summary>
    public static int currentday;
    public static int coin;
    public static int diamond;
    /// <summary>1 once a battle was left for the menu (not stored).</summary>
    public static int outfromgameplay;
    /// <summary>1 when the player chose to go on to the next mission (not stored).</summary>
    public static int nextmission;
    /// <summary>1 easy, 2 normal, 3 hard (not stored).</summary>
    public static int currentdifficult;
    /// <summary>1 when the shop was opened from the briefing (not stored).</summary>
    public static int openshop;
    /// <summary>1 while today's gift may be taken (not stored).</summary>
    public static int cantakedailygift;
    /// <summary>0 sound effects on, 1 off (kept by <see cref="SoundSettings"/>).</summary>
    public static int sound;
    /// <summary>0 music on, 1 off (kept by <see cref="SoundSettings"/>).</summary>
    public static int music;
    public static int totalstar;
    /// <summary>Set by the balancing tool; nothing else reads it.</summary>
    public static int certain;
    /// <summary>Missions passed; the shop compares it with a unit's levelunlock.</summary>
    public static int totalmission;
    /// <summary>Usable skill slots: 3, or 6 once the extra slots are bought.</summary>
    public static int countslotskill;
    /// <summary>Chosen avatar, a unit type id.</summary>
    public static int currentavatar;

    /// <summary>Adds coins (or takes them when negative), stopping at the ends of the range instead of wrapping.</summary>
    public static void AddCoin(int amount) => coin = Saturate(coin, amount);

    /// <summary>Adds diamonds (or takes them when negative), stopping at the ends of the range instead of wrapping.</summary>
    public static void AddDiamond(int amount) => diamond = Saturate(diamond, amount);

    private static int Saturate(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    public const string MISSIONINFO = "missioninfo";
    public const string COIN = "coin";
    public const string DIAMOND = "diamond";
    public const string CURRENTDAY = "currentday";
    public const string ACTIVE = "active";
    public const string ACTIVED = "actived";
    public const string ARCHIVMENTINFO = "archivmentinfo";
    public const string DAILYGIFTINFO = "dailygiftinfo";
    public const string TIMEDAILY = "timedaily";
    public const string TOTALSTAR = "totalstar";
    public const string CERTAIN = "certain";
    public const string CHARSELECTED = "charselected";
    public const string SHELDONINFO = "sheldoninfo";
    public const string TOTALMISSION = "totalmission";
    public const string SKILL = "skill";
    public const string COUNTSLOTSKILL = "countslotskill";
    public const string CURRENTAVATAR = "currentavatar";
    public const string LEVELENERYGYMAX = "levelenergymax";
    public const string LEVELENERYGYRECHARGE = "levelenergyrecharge";
    public const string LEVELTOWER = "leveltower";
    public const string LEVELBOWPOWER = "levelbowpower";
    public const string LEVELBOWRANGE = "levelbowrange";
    public const string LEVELBOWSPEED = "levelbowspeed";
    public const string HARDSELECT = "gold_active";
    public const string NORMALSELECT = "silver_active";
    public const string EASYSELECT = "bronze_active";
    public const string HARDSELECTED = "gold_active_animation";
    public const string NORMALSELECTED = "silver_active_animation";
    public const string EASYSELECTED = "bronze_active_animation";
    public const string HARDLOCK = "gold_pass";
    public const string NORMALLOCK = "silver_pass";
    public const string SUCCESS = "Success";
    public const string FAIL = "Fail";
    public const string NOGIFT = "Daily Gift not available";
    public const string NOTENOUGH = "Not Enough";
    public const string MAX = "Max";

    /// <summary>1 when the next battle is the endless siege, 0 for a campaign mission.</summary>
    public static int endlessmode;

    /// <summary>The seed the next battle is to use (its result panel's "same seed" button sets it), or null for a new one.</summary>
    public static uint? replayseed;

    /// <summary>Back to a fresh process (test host).</summary>
    internal static void Reset()
    {
        currentmission = currentday = coin = diamond = 0;
        outfromgameplay = nextmission = currentdifficult = openshop = 0;
        cantakedailygift = sound = music = totalstar = 0;
        certain = totalmission = countslotskill = currentavatar = 0;
        endlessmode = 0;
        replayseed = null;
    }
}
