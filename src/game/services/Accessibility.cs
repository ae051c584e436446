using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// Accessibility choices of the settings panel, kept in the settings store: "reducedflashing" 1 softens the hit
/// flashes (one faint tint instead of the white and red blinks).
/// </summary>
public static class Accessibility
{
    public const string ReducedFlashingKey = "reducedflashing";

    public static bool ReducedFlashing(SettingsStore? store) => store != null && store.GetInt(ReducedFlashingKey) == 1;

    public static void SetReducedFlashing(SettingsStore? store, bool on) => store?.SetInt(ReducedFlashingKey, on ? 1 : 0);

    public static string Label(bool on) => on ? "On" : "Off";
}
