using System.Runtime.InteropServices;

namespace ShellSiege.Platform;

/// <summary>
/// Whether a path (links followed) is a plain file. A FIFO blocks a read until someone writes to it and a device
/// never ends, so content and saves read only regular files.
/// </summary>
public static partial class FileKind
{
    // The runtime's own portable stat: the same layout on every Unix, the type bits in the second field.
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    [StructLayout(LayoutKind.Sequential)]
    private struct Status
    {
        public int Flags;
        public int Mode;
        // The rest (owner, size, times, device) is not read; room enough for it.
        private unsafe fixed long rest[32];
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out Status status);

    /// <summary>True for an existing regular file (or a link to one); false for anything else or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Device) == 0;
        return Stat(path, out var status) == 0 && (status.Mode & TypeMask) == Regular;
    }
}
