using System.Runtime.InteropServices;
using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege.Battle;

/// <summary>
/// The units of one side standing on the field, read from that side's pools (their names begin with the side's
/// word). The list is filled in place, so reading the field every frame makes nothing once the list has room.
/// </summary>
public sealed class FieldUnits(string side)
{
    public const string Turtles = "turtle";
    public const string Rabbits = "rabbit";

    private readonly int[] pools = PoolsOf(side);

    /// <summary>The active units of the side, in pool order.</summary>
    public List<UnitController> Live { get; } = [];

    public static int[] PoolsOf(string side)
    {
        var found = new List<int>();
        for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
            if (ObjectPoolerManager.PoolNames[i].StartsWith(side, StringComparison.Ordinal)) found.Add(i);
        return [.. found];
    }

    /// <summary>Reads the field again (empty outside a battle).</summary>
    public List<UnitController> Refresh()
    {
        Live.Clear();
        if (ObjectPoolerManager.Instance is not { IsDestroyed: false } manager) return Live;
        int all = 0;
        foreach (int index in pools) all += manager.Pool(index)?.PooledObjects.Count ?? 0;
        // Room for the whole side at once, so a growing crowd never grows the list mid-battle; written through a span,
        // which checks no element's type, so the units themselves are not read.
        CollectionsMarshal.SetCount(Live, all);
        var into = CollectionsMarshal.AsSpan(Live);
        int n = 0;
        foreach (int index in pools)
            if (manager.Pool(index) is { } pool) n += pool.CopyActiveUnits(into[n..]);
        CollectionsMarshal.SetCount(Live, n);
        return Live;
    }

    /// <summary>How far ahead of the army's front the view looks while the enemy is still coming.</summary>
    public const float Lead = 4f;

    /// <summary>
    /// Where the fight is, the point the camera follows; true while both sides stand on the field. The front is the
    /// army's foremost living unit, or the player's tower while none stands. While the nearest living enemy is
    /// still coming, the point lies from the front toward it, halfway but at most <see cref="Lead"/> ahead, so the
    /// front stays in view; once they meet (the enemy at or past the front), at that enemy; with no enemy,
    /// <see cref="Lead"/> ahead of the front.
    /// </summary>
    public static bool FightAt(List<UnitController> turtles, List<UnitController> rabbits, out float x)
    {
        float front = Scenes.PlayScene.PlayerTowerGround.X, nearest = float.MaxValue;
        bool army = false;
        foreach (var t in turtles)
        {
            if (t.realHealth <= 0f) continue;
            front = MathF.Max(front, t.Transform.Position.X);
            army = true;
        }
        foreach (var r in rabbits)
            if (r.realHealth > 0f) nearest = MathF.Min(nearest, r.Transform.Position.X);
        bool enemy = nearest < float.MaxValue;
        x = !enemy ? front + Lead : nearest <= front ? nearest : front + MathF.Min((nearest - front) * 0.5f, Lead);
        return enemy && army;
    }
}
