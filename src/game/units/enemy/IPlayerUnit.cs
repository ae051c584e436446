namespace ShellSiege.Units.Enemy;

/// <summary>
/// What an enemy blow or shot needs of a player unit it strikes: the unit's own damage entry. The player unit's
/// controller provides it; enemies find it on the struck object and know nothing else of the player side.
/// </summary>
public interface IPlayerUnit
{
    /// <summary>
    /// Takes <paramref name="getdamage"/>; with <paramref name="cst"/> a status effect comes along: <paramref name="st"/> 2
    /// stuns for <paramref name="tm"/> seconds (marker shown when <paramref name="bt"/>), 1 slows at level <paramref name="lv"/>.
    /// </summary>
    void addTurtleHealth(float getdamage, bool cst, int st, int lv, bool bt, float tm);

    /// <summary>True once the unit's health has run out: it takes no more blows, and a shot following it gives it up.</summary>
    bool Dying { get; }
}
