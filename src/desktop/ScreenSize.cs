using System.Runtime.InteropServices;

namespace ShellSiege.Desktop;

/// <summary>The size of the X screen, asked before any window exists (a window larger than it cannot be made).</summary>
internal static partial class ScreenSize
{
    /// <summary>False when there is no X display to ask (then nothing is checked).</summary>
    public static bool TryGet(out int width, out int height)
    {
        width = height = 0;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            int screen = XDefaultScreen(display);
            width = XDisplayWidth(display, screen);
            height = XDisplayHeight(display, screen);
            _ = XCloseDisplay(display);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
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
