using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Keeps native libraries' chatter out of the terminal: the window library's log goes through ours
/// (warnings and worse, everything with --verbose), and the Linux sound library's error printer, which
/// writes dozens of lines when there is no sound device, is silenced unless verbose.
/// </summary>
internal static unsafe partial class NativeLog
{
    public static void Install(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
        if (!verbose) SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        var ours = (TraceLogLevel)level switch
        {
            <= TraceLogLevel.Debug => LogLevel.Debug,
            TraceLogLevel.Info => LogLevel.Info,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        };
        Log.Write(ours, "raylib: " + message);
    }

    private static void SilenceAlsa()
    {
        // No sound library (another platform, or none installed) means nothing to silence.
        try
        {
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"sound library error printer left alone ({e.Message})");
        }
    }

    // The library calls this with a format and variable arguments; they are ignored, so the fixed part is all it needs.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
