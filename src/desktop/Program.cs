/*
 * Runs the game from arguments to exit code: 0 for a finished run, 2 for a command line that is
 * wrong or cannot be honoured, 1 for other failures caught here. Main parses first, answers help
 * and version, then sets up logging and runs either headless or with a window. The optional
 * summary line is printed once the run has ended.
 */
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // Answered before the log sinks exist, so neither help nor version opens the log file.
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Shell Siege {GameVersion.Number}");
            return 0;
        }

        // Log lines go to standard error, which leaves standard output to the summary.
        Log.AddSink(new TextLogSink(Console.Error));
        // Declared outside the try so that it is still open when the last handler below logs its
        // error.
        using var file = new FileLogSink(Path.Combine(FileLogSink.DefaultFolder(), "shell-siege.log"));
        if (file.IsOpen) Log.AddSink(file);
        try
        {
            if (options.Headless)
            {
                var (engine, frames) = HeadlessRun.Run(options);
                if (options.Summary) Console.WriteLine(Summary.Line(engine, frames));
                return 0;
            }
            using var host = new DesktopHost(options);
            host.Run();
            // Read while the host is still alive, as it is disposed on leaving the try block.
            if (options.Summary) Console.WriteLine(Summary.Line(host.Engine, host.Frames, w =>
            {
                if (host.BattleArt is { } art) art.Write(w);
                else w.WriteNull("battleart");
                w.WriteStartObject("lastframe");
                w.WriteNumber("held", host.LastFrame.Held);
                w.WriteNumber("bakes", host.LastFrame.Bakes);
                w.WriteEndObject();
            }));
            return 0;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (ScreenshotException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (ContentFaultException e)
        {
            foreach (var fault in e.Faults) Console.Error.WriteLine($"content fault: {fault}");
            return 1;
        }
        catch (Exception e)
        {
            // The log gets the type and stack trace. A FormatException thrown during the run also
            // ends here, with 1 rather than 2.
            Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            Console.Error.WriteLine($"Shell Siege stopped: {e.Message}");
            return 1;
        }
    }
}
