namespace ShellSiege.Platform;

/// <summary>Work done ahead on a thread of its own while the game plays on.</summary>
public static class Background
{
    /// <summary>Runs the action on a thread of its own, not the shared pool's: the work is long (a good part of a second).</summary>
    public static Task Run(Action action) =>
        Task.Factory.StartNew(action, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
