namespace ShellSiege.Data;

/// <summary>
/// What a unit kind or a skill is called and how its picture looks, for every screen that names or draws one: the
/// names come from the data tables, the skill pictures from this one list, so the shop, the briefing, the battle bar
/// and the guides cannot drift apart.
/// </summary>
public static class Looks
{
    /// <summary>Skill pictures by skill id (position in the skill table).</summary>
    public static readonly string[] SkillIcons =
        ["skill_arrow_rain", "skill_thunder", "skill_rocket", "skill_double_speed", "skill_magic_gate", "skill_energy"];

    /// <summary>A player unit type's name (type id = position in the unit table).</summary>
    public static string UnitName(int type) =>
        type >= 0 && type < DataController.sheldons.Count && DataController.sheldons[type].name is { Length: > 0 } name ? name : "Unit";

    /// <summary>An enemy kind's name: kinds 1 to 9 are the table's first rows, every other kind (the flyer) its last.</summary>
    public static string EnemyName(int kind)
    {
        var rabbits = DataController.rabbits;
        int row = kind is >= 1 and <= 9 ? kind - 1 : rabbits.Count - 1;
        return row >= 0 && row < rabbits.Count && rabbits[row].name is { Length: > 0 } name ? name : "Enemy";
    }

    public static string SkillName(int id) =>
        id >= 0 && id < DataController.skills.Count && DataController.skills[id].name is { Length: > 0 } name ? name : "Skill";
}
