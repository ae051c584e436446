using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The endless siege in the battle: the waves never stop and grow with the time held (<see cref="EndlessSiege"/>),
/// the rival stands, and the fall of the player's tower ends the run with its score, its pay and its place among
/// the best runs.
/// </summary>
public sealed partial class GameController
{
    /// <summary>True for the endless siege, false for a campaign mission; set as the battle wakes.</summary>
    public bool endless;

    /// <summary>The run's score, set when it ends.</summary>
    public int score;

    /// <summary>The run's place in the best-run table (0 the best), or −1 when it did not make it.</summary>
    public int bestRank = -1;

    /// <summary>The coins the run paid.</summary>
    public int runPay;

    public SceneObject? endlessPanel;
    public UiText? heldText;
    public UiText? scoreText;
    public UiText? rankText;

    /// <summary>What a newly sent enemy's health is multiplied by now: the siege's growth, or the mission's share.</summary>
    public float EnemyHealthGrowth => endless ? EndlessSiege.Growth(battleTime) : (CurrentMission()?.enemyHealth ?? 100) / 100f;

    /// <summary>What a newly sent enemy's damage is multiplied by now: the siege's growth, or the mission's share.</summary>
    public float EnemyDamageGrowth => endless ? EndlessSiege.Growth(battleTime) : (CurrentMission()?.enemyDamage ?? 100) / 100f;

    /// <summary>The run is over: its score and pay, its place in the table (kept in the profile) and the result panel.</summary>
    private void EndRun()
    {
        score = EndlessSiege.Score(battleTime, enemiesDefeated);
        runPay = EndlessSiege.Pay(gold);
        DataParam.AddCoin(runPay);
        int seconds = (int)battleTime;
        bestRank = BestRuns.Add(DataController.bestruns, new EndlessRun(score, seconds, BestRuns.Day(Engine.Clock.UtcNow()), seed));
        DataController.SaveSoon(Engine.Settings);
        foreach (var view in statsViews) view.Set(StatsView.Coins, runPay);
        if (heldText != null) heldText.Text = Held(seconds, enemiesDefeated);
        if (scoreText != null) scoreText.Text = "Score " + score.ToString(CultureInfo.InvariantCulture);
        if (rankText != null)
        {
            rankText.Text = bestRank == 0 ? "A new best run!"
                : bestRank > 0 ? string.Create(CultureInfo.InvariantCulture, $"Number {bestRank + 1} of your best runs")
                : "Not among your ten best runs";
        }
        ShowCoin();
        endlessPanel?.SetActive(true);
    }

    /// <summary>The result panel's first line: "Held 8:21, 167 enemies defeated".</summary>
    public static string Held(int seconds, int defeated) => string.Create(CultureInfo.InvariantCulture,
        $"Held {TimeText(seconds)}, {defeated} {(defeated == 1 ? "enemy" : "enemies")} defeated");
}
