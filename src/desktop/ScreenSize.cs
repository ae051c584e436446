using System.Runtime.InteropServices;

namespace ShellSiege.Desktop;

/// <summary>The size of the X screen, asked before any window exists (a window larger than it cannot be made, nor one without a display).</summary>
internal static partial class ScreenSize
{
    public const string NoDisplay = "no display: set DISPLAY or use --headless";

    /// <summary>
    /// The screen's size, or null where it is not asked (not Linux). On Linux a display that cannot be opened is a
    /// <see cref="UsageException"/>: the window library would crash trying.
    /// </summary>
    public static (int Width, int Height)? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new UsageException(NoDisplay);
        }
        if (display == 0) throw new UsageException(NoDisplay);
        int screen = XDefaultScreen(display);
        int width = XDisplayWidth(display, screen);
        int height = XDisplayHeight(display, screen);
        _ = XCloseDisplay(display);
        return width > 0 && height > 0 ? (width, height) : null;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
