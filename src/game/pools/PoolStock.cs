using System.Runtime.CompilerServices;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The battle's pooled objects made ahead, a pool at a time over the loading screen's frames, for the battle's pools
/// to take when the scene is built: each pool takes the objects its template made, in the order it would have made
/// them then, and makes what is missing itself. Making one touches nothing of the game (no random draw, no scene).
/// </summary>
public sealed class PoolStock
{
    // One stock per game, taken by that game's next battle.
    private static readonly ConditionalWeakTable<Engine, PoolStock> Stocks = [];

    private readonly ResourceStore resources;
    private readonly Queue<SceneObject>?[] made = new Queue<SceneObject>?[ObjectPoolerManager.PoolNames.Count];
    private readonly ObjectTemplate?[] templates = new ObjectTemplate?[ObjectPoolerManager.PoolNames.Count];
    private string?[]? paths;
    private int read, next;

    private PoolStock(ResourceStore resources) => this.resources = resources;

    /// <summary>Starts a stock for the game's next battle (in place of one not yet taken).</summary>
    public static PoolStock Start(Engine engine)
    {
        var stock = new PoolStock(engine.Resources);
        Stocks.AddOrUpdate(engine, stock);
        return stock;
    }

    /// <summary>The game's stock, once: the battle being built takes it.</summary>
    internal static PoolStock? Take(Engine engine)
    {
        if (!Stocks.TryGetValue(engine, out var stock)) return null;
        Stocks.Remove(engine);
        return stock;
    }

    public bool Done => next == made.Length;

    /// <summary>The templates the pools copy, in pool order (each read with its pool's objects; those not read yet, now).</summary>
    internal ObjectTemplate?[] Templates
    {
        get
        {
            while (read < templates.Length) ReadNext();
            return templates;
        }
    }

    private void ReadNext()
    {
        paths ??= PoolTemplates.Paths(resources);
        if (paths[read] is { } path) templates[read] = PoolTemplates.Read(resources, path);
        read++;
    }

    /// <summary>Makes the next pool's objects (its template read first); false once every pool's are made.</summary>
    public bool MakeNext()
    {
        if (Done) return false;
        if (read == next) ReadNext();
        var template = templates[next];
        var queue = new Queue<SceneObject>(ObjectPoolerManager.PoolLength);
        for (int i = 0; i < ObjectPoolerManager.PoolLength; i++) queue.Enqueue(ObjectPooler.Make(template, ObjectPoolerManager.PoolNames[next]));
        made[next++] = queue;
        return !Done;
    }

    /// <summary>The objects made for a pool, or none.</summary>
    internal Queue<SceneObject>? Made(int pool) => made[pool];
}
