namespace ShellSiege.Units.Enemy;

/// <summary>
/// What a player-side hit needs of an enemy unit it strikes: the unit's own damage entry. The enemy unit's controller
/// provides it; the tower's arrows find it on the struck object and know nothing else of the enemy side.
/// </summary>
public interface IEnemyUnit
{
    /// <summary>
    /// Takes <paramref name="getdamage"/>; with <paramref name="cst"/> a status effect comes along (<paramref name="st"/>,
    /// its level <paramref name="lv"/>, its marker <paramref name="bt"/> and its time <paramref name="tm"/>).
    /// </summary>
    void addRabbitHealth(float getdamage, bool cst, int st, int lv, bool bt, float tm);
}
