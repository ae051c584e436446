using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// Accessibility choices of the settings panel, kept in the settings store: "reducedflashing" 1 softens the hit
/// flashes (one faint tint instead of the white and red blinks) and dims the bright bursts; "uiscale" is the UI
/// scale in percent (100, 110, 125 or 150).
/// </summary>
public static class Accessibility
{
    public const string ReducedFlashingKey = "reducedflashing";
    public const string UiScaleKey = "uiscale";

    /// <summary>What the bright effects keep of their light with reduced flashing (their sparks shrink halfway toward it).</summary>
    public const float SoftGlare = 0.35f;

    /// <summary>The UI scale steps the settings button goes through, in percent.</summary>
    public static readonly int[] UiScaleSteps = [100, 110, 125, 150];

    public static bool ReducedFlashing(SettingsStore? store) => store != null && store.GetInt(ReducedFlashingKey) == 1;

    /// <summary>Stores the choice and softens the bright effects at once.</summary>
    public static void SetReducedFlashing(Engine engine, bool on)
    {
        engine.Settings.SetInt(ReducedFlashingKey, on ? 1 : 0);
        Apply(engine);
    }

    /// <summary>Gives the UI and the effects the stored choices; every scene does it as it is built.</summary>
    public static void Apply(Engine engine)
    {
        engine.Ui.UiScale = UiScalePercent(engine.Settings) / 100f;
        engine.Renderers.Glare = ReducedFlashing(engine.Settings) ? SoftGlare : 1f;
    }

    public static string Label(bool on) => on ? "On" : "Off";

    /// <summary>The stored UI scale in percent, held to the range the UI can show (a hand-edited value included).</summary>
    public static int UiScalePercent(SettingsStore? store) =>
        Math.Clamp(store?.GetInt(UiScaleKey, 100) ?? 100, 100, (int)MathF.Round(UiSystem.MaxUiScale * 100f));

    /// <summary>The step after <paramref name="percent"/>, back to 100 after the largest.</summary>
    public static int NextUiScale(int percent)
    {
        foreach (int step in UiScaleSteps)
            if (step > percent) return step;
        return UiScaleSteps[0];
    }

    /// <summary>Stores the UI scale and shows it at once.</summary>
    public static void SetUiScale(Engine engine, int percent)
    {
        engine.Settings.SetInt(UiScaleKey, percent);
        Apply(engine);
    }

    public static string PercentLabel(int percent) => percent + " %";
}
