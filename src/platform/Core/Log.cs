namespace ShellSiege.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go; the host adds the sinks it wants.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Process-wide log. Diagnostics (debug and info) can be switched off for the whole app.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();

    /// <summary>When false, debug and info lines are dropped; warnings and errors always pass.</summary>
    public static bool DiagnosticsEnabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning && !DiagnosticsEnabled) return;
        lock (Gate)
        {
            foreach (var sink in Sinks) sink.Write(level, message);
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>Writes each line to a text stream (standard error in the desktop host).</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        writer.WriteLine($"[{Log.Prefix(level)}] {message}");
        writer.Flush();
    }
}

/// <summary>Writes the lines of this run to a log file, over the last run's; a file that cannot be opened just disables this sink.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public string Path { get; }
    public bool IsOpen => writer != null;

    /// <summary>The player's log folder in the system's usual place (see <see cref="UserFolders.Logs()"/>).</summary>
    public static string DefaultFolder() => UserFolders.Logs();

    public void Write(LogLevel level, string message)
    {
        try
        {
            writer?.WriteLine($"[{Log.Prefix(level)}] {message}");
        }
        catch (IOException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) lines.Add((level, message));
    }
}
