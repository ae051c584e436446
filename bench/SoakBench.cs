using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Soak;

namespace ShellSiege.Bench;

/// <summary>
/// The soak: an hour of game time of the scripted battle (at time scale 1, at 2, and with a pause every 30 s),
/// a line per game minute with the pool objects, managed memory, RSS, errors and routines held for inactive
/// objects; then 200 battles replayed from the win panel, RSS every 20 battles.
/// </summary>
internal static class SoakBench
{
    /// <summary>The late waves (from turn 20) have all arrived by then; pools are compared with their sizes at that minute.</summary>
    private const int WarmMinutes = 40;

    public static void Run()
    {
        Hour("time scale 1", SoakRun.Start(seed: 11));
        Hour("time scale 2", SoakRun.Start(seed: 12, timeScale: 2f));
        Hour("pause and resume every 30 s", SoakRun.Start(seed: 13, pauseEvery: 30f));
        Battles(200);
    }

    private static void Hour(string title, SoakRun soak)
    {
        Console.WriteLine($"-- one hour of game time, {title}");
        Console.WriteLine("minute  pooled  army  sent  managed-kB  committed-kB  rss-kB  errors  held-for-inactive  routines");
        int[] warm = [], sizes = [];
        for (int minute = 1; minute <= 60; minute++)
        {
            soak.Play(60);
            sizes = soak.PoolSizes();
            if (minute == WarmMinutes) warm = sizes;
            var routines = soak.Engine.Routines;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{minute,6}  {sizes.Sum(),6}  {soak.ArmyOnField(),4}  {soak.Deployed,4}  {SoakRun.ManagedBytes() / 1024,10}  {SoakRun.CommittedBytes() / 1024,12}  {SoakRun.RssKilobytes(),6}  {soak.Errors,6}  {routines.RunningForInactive,17}  {routines.RunningCount,8}"));
        }
        var grown = new List<string>();
        for (int i = 0; i < sizes.Length; i++)
            if (sizes[i] != warm[i]) grown.Add($"{ObjectPoolerManager.PoolNames[i]} {warm[i]} to {sizes[i]}");
        Console.WriteLine(grown.Count == 0 ? $"no pool changed size after minute {WarmMinutes}" : $"pools changed after minute {WarmMinutes}: " + string.Join(", ", grown));
        soak.Stop();
    }

    private static void Battles(int count)
    {
        Console.WriteLine($"-- {count} battles back to back, each 20 s of play, then won and replayed from the win panel");
        Console.WriteLine("battle  managed-kB  committed-kB  rss-kB  errors");
        var soak = SoakRun.Start(seed: 14);
        for (int battle = 1; battle <= count; battle++)
        {
            soak.Play(20);
            if (battle % 20 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{battle,6}  {SoakRun.ManagedBytes() / 1024,10}  {SoakRun.CommittedBytes() / 1024,12}  {SoakRun.RssKilobytes(),6}  {soak.Errors,6}"));
            if (battle < count) soak.Restart();
        }
        soak.Stop();
    }
}
