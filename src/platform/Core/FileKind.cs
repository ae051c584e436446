using System.Runtime.InteropServices;

namespace ShellSiege.Platform;

/// <summary>
/// Tells a regular file from a pipe, a device or a socket without opening it: opening a pipe waits for a
/// writer forever, and reading a device may never end. Content and saves read only regular files.
/// </summary>
public static class FileKind
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    // The status record is flags, then mode; the buffer is larger than the whole record.
    private const int ModeOffset = 4;
    private const int StatusBytes = 512;

    /// <summary>True when the path (links followed) names a regular file; false for anything else or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) == 0;
        // The runtime's own status call reports the type bits in one layout on every Unix it runs on.
        var status = new byte[StatusBytes];
        try
        {
            if (Stat(path, status) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) == RegularType;
    }

    // Plain marshalling (strings as UTF-8 on Unix, the buffer copied back) keeps the project free of unsafe code.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat(string path, [Out] byte[] status);
}
