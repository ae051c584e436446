using System.Globalization;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>Who dealt a blow: the player's units, the tower bow, a battle skill; <see cref="Other"/> is not counted (debug hits).</summary>
public enum DamageSource
{
    Units = 0,
    Bow = 1,
    Skills = 2,
    Other = 3,
}

/// <summary>The numbers of one battle for the win and lose panels: time, units sent, enemies defeated, damage by source, energy spent.</summary>
public sealed partial class GameController
{
    public const int DamageSources = 3;

    /// <summary>Game seconds the battle has been in play.</summary>
    public float battleTime;
    public int unitsDeployed;
    public int enemiesDefeated;
    public float energySpent;

    /// <summary>Damage dealt to enemies and the rival tower, indexed by <see cref="DamageSource"/>.</summary>
    public readonly float[] damageBy = new float[DamageSources];

    /// <summary>The statistics blocks of the win and lose panels.</summary>
    public readonly List<StatsView> statsViews = [];

    /// <summary>
    /// The one place damage is counted: the enemy's and the rival tower's health take it through here with the blow's
    /// source, as much as was really taken (a blow larger than the health left counts what was left).
    /// </summary>
    public static void CountDamage(DamageSource source, float taken)
    {
        if (source == DamageSource.Other || !(taken > 0f)) return;
        if (gameController is { IsDestroyed: false } gc) gc.damageBy[(int)source] += taken;
    }

    /// <summary>Enemy kinds this battle has shown, one bit each; the guide learns them when the battle ends or is left.</summary>
    public int metEnemies;

    /// <summary>Kept in memory while the battle runs: a store write in play would allocate.</summary>
    public void MeetEnemy(int kind)
    {
        if (kind is >= 0 and < 31) metEnemies |= 1 << kind;
    }

    private void SaveMetEnemies() => Menu.EnemyGuide.Meet(Engine.Settings, metEnemies);

    /// <summary>A span of play as the panels show it: "m:ss".</summary>
    public static string TimeText(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    private void ShowStats()
    {
        string time = TimeText((int)battleTime);
        int retries = BattleJournal.Live?.Retries ?? 0;
        if (retries > 0) time += retries == 1 ? " (retried once)" : string.Create(CultureInfo.InvariantCulture, $" (retried {retries} times)");
        float most = Math.Max(damageBy.Max(), 1f);
        foreach (var view in statsViews)
        {
            view.Set(StatsView.Time, time);
            view.Set(StatsView.Deployed, unitsDeployed);
            view.Set(StatsView.Defeated, enemiesDefeated);
            view.Set(StatsView.Energy, (int)MathF.Round(energySpent));
            view.Set(StatsView.Coins, gold);
            for (int i = 0; i < DamageSources; i++) view.SetDamage(i, damageBy[i], damageBy[i] / most);
        }
    }
}

/// <summary>A statistics block: a value per row and a bar with its figure per damage source.</summary>
public sealed class StatsView
{
    public const int Time = 0, Deployed = 1, Defeated = 2, Energy = 3, Coins = 4;

    public static readonly string[] Rows = ["Battle time", "Units deployed", "Enemies defeated", "Energy spent", "Coins earned"];
    public static readonly string[] Sources = ["Units", "Bow", "Skills"];

    public readonly UiText?[] values = new UiText?[Rows.Length];
    public readonly UiImage?[] bars = new UiImage?[GameController.DamageSources];
    public readonly UiText?[] damage = new UiText?[GameController.DamageSources];

    public void Set(int row, string text)
    {
        if (values[row] is { } t) t.Text = text;
    }

    public void Set(int row, int value) => Set(row, value.ToString(CultureInfo.InvariantCulture));

    public void SetDamage(int source, float amount, float share)
    {
        if (bars[source] is { } bar) bar.FillAmount = share;
        if (damage[source] is { } text) text.Text = ((int)MathF.Round(amount)).ToString(CultureInfo.InvariantCulture);
    }
}
