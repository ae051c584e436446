using System.Runtime.InteropServices;

namespace ShellSiege.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. A software GL driver keeps textures on that heap, and the heap
/// keeps what freed textures leave, so without this the freed art of a scene would stay resident.
/// </summary>
internal static partial class NativeHeap
{
    private static bool missing;

    /// <summary>
    /// After a scene change, once the old scene's art is freed: its objects are collected and the collector's free
    /// memory handed back (a battle allocates nothing per frame, so the collector would otherwise keep what the load
    /// took for the whole scene), then the C heap's.
    /// </summary>
    public static void ReleaseScene()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trim();
    }

    public static void Trim()
    {
        if (missing || !OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (musl): the pages stay with the process.
            missing = true;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
