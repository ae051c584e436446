using System.Collections.Concurrent;

namespace ShellSiege.Platform;

/// <summary>Process-wide cache of wait objects shared by every timed routine.</summary>
public static class YielderSc
{
    public static readonly WaitEndOfFrame EndFrame = new();
    public static readonly WaitSeconds Shoot = new(0.05f);
    public static readonly WaitSeconds Block = new(0.075f);
    public static readonly WaitSeconds Wait01 = new(0.1f);
    public static readonly WaitSeconds Wait02 = new(0.2f);
    public static readonly WaitSeconds Wait03 = new(0.3f);
    public static readonly WaitSeconds Wait04 = new(0.4f);
    public static readonly WaitSeconds Wait05 = new(0.5f);
    public static readonly WaitSeconds Wait075 = new(0.75f);
    public static readonly WaitSeconds Wait1 = new(1f);

    private static readonly ConcurrentDictionary<float, WaitSeconds> GameWaits = new(Environment.ProcessorCount, 500);
    private static readonly ConcurrentDictionary<float, WaitRealtime> RealWaits = new(Environment.ProcessorCount, 500);

    /// <summary>The wait of exactly that many seconds of game time, made once per value.</summary>
    public static WaitSeconds Get(float time) => GameWaits.GetOrAdd(time, static t => new WaitSeconds(t));

    /// <summary>The wait of exactly that many seconds of real time, made once per value.</summary>
    public static WaitRealtime GetRealtime(float time) => RealWaits.GetOrAdd(time, static t => new WaitRealtime(t));
}
