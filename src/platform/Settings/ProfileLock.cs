namespace ShellSiege.Platform;

/// <summary>
/// Keeps a second running game off a profile folder: an operating-system lock on a file in the folder,
/// held while the process lives and released by the system when it ends in any way, a kill included.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "settings.lock";

    /// <summary>The line a refused start prints.</summary>
    public const string InUse = "this profile is in use by another running game";

    private readonly FileStream file;

    private ProfileLock(string folder, FileStream file)
    {
        Folder = folder;
        this.file = file;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it; a folder where no lock file can be made
    /// gets none (the settings store reports what is wrong with such a folder).
    /// </summary>
    public static ProfileLock? TryTake(string folder, out bool inUse)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        inUse = false;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // Sharing nothing takes an exclusive advisory lock on Unix and a sharing lock on Windows.
            return new ProfileLock(full, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: no lock could be taken in {full} ({e.Message})");
            return null;
        }
    }

    // The runtime reports a refused lock with the system's own code: "would block" on Unix (11 on Linux, 35
    // on the BSDs), a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) => e.GetType() == typeof(IOException) && e.HResult switch
    {
        11 => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid(),
        35 => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsIOS(),
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => OperatingSystem.IsWindows(),
        _ => false,
    };

    public void Dispose() => file.Dispose();
}
