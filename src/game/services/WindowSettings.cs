using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>Full screen or a window, kept in the settings store as "fullscreen" (1 the whole screen).</summary>
public static class WindowSettings
{
    public const string FullscreenKey = "fullscreen";

    public static bool Stored(SettingsStore? store) => store != null && store.GetInt(FullscreenKey) == 1;

    /// <summary>Asks the window for the whole screen or a window, and stores the choice.</summary>
    public static void SetFullscreen(Engine engine, bool on)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Window.Fullscreen = on;
        engine.Settings.SetInt(FullscreenKey, on ? 1 : 0);
    }

    /// <summary>Switches between the window and the whole screen; returns the new state.</summary>
    public static bool Toggle(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SetFullscreen(engine, !engine.Window.Fullscreen);
        return engine.Window.Fullscreen;
    }
}
