using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests;

/// <summary>Tests that touch the process-wide game state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "process-wide game state";
}

/// <summary>Base of those tests: a fresh process state, a captured log and a scratch folder per test.</summary>
public abstract class StaticsTest : IDisposable
{
    private string? folder;

    protected StaticsTest()
    {
        ResetProcessState();
        Log.AddSink(LogLines);
    }

    protected MemoryLogSink LogLines { get; } = new();

    protected IEnumerable<string> Warnings => LogLines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    /// <summary>A folder of its own for this test, removed afterwards.</summary>
    protected string Folder
    {
        get
        {
            if (folder == null)
            {
                folder = Path.Combine(Path.GetTempPath(), "shell-siege-test-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
            }
            return folder;
        }
    }

    /// <summary>What a new process starts with.</summary>
    protected static void ResetProcessState() => ProcessState.Reset();

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        ResetProcessState();
        GC.SuppressFinalize(this);
    }
}
