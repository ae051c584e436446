namespace ShellSiege.Tests;

/// <summary>
/// The game publishes its controllers in static fields, as a running game has one of each. Tests that touch
/// them run one at a time in this collection and start from a clean slate.
/// </summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection;

public abstract class GameStaticsTest
{
    protected GameStaticsTest() => Reset();

    public static void Reset()
    {
        ObjectPoolerManager.Instance = null;
    }
}
