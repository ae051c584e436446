using System.Globalization;

namespace ShellSiege.Data;

/// <summary>The span a figure may take; outside it, a figure is a slip that would quietly change the battle.</summary>
public readonly record struct FigureRange(string Name, double Min, double Max)
{
    public bool Holds(double value) => value >= Min && value <= Max;

    /// <summary>"'speed' is 1E+30, outside 1 to 200", for a message that names where it stands.</summary>
    public string Outside(double value) =>
        string.Create(CultureInfo.InvariantCulture, $"'{Name}' is {value}, outside {Min} to {Max}");
}

/// <summary>
/// The spans of the unit tables' figures, in the tables' own units (speed and range in tenths of a world unit,
/// times in seconds): the start-up check holds the shipped tables to them and the balancing tool every edit.
/// </summary>
public static class UnitFigures
{
    public static readonly FigureRange Damage = new("damage", 0, 100_000);
    public static readonly FigureRange Hp = new("hp", 1, 100_000);
    public static readonly FigureRange Speed = new("speed", 1, 200);
    public static readonly FigureRange Cost = new("cost", 0, 100_000);
    public static readonly FigureRange Recharge = new("recharge", 0, 600);
    public static readonly FigureRange Range = new("range", 1, 400);
    public static readonly FigureRange Cooldown = new("cooldown", 0.05, 60);

    /// <summary>The first figure of a row outside its span, as a message, or null when all hold.</summary>
    public static string? Check(int damage, int hp, int speed, int cost, int recharge, int range, double cooldown)
    {
        if (!Damage.Holds(damage)) return Damage.Outside(damage);
        if (!Hp.Holds(hp)) return Hp.Outside(hp);
        if (!Speed.Holds(speed)) return Speed.Outside(speed);
        if (!Cost.Holds(cost)) return Cost.Outside(cost);
        if (!Recharge.Holds(recharge)) return Recharge.Outside(recharge);
        if (!Range.Holds(range)) return Range.Outside(range);
        return Cooldown.Holds(cooldown) ? null : Cooldown.Outside(cooldown);
    }
}
