using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// The battle's aids a player can switch off under Settings, kept in the settings store: "hints" (the guidance,
/// on unless 0), "camerafollow" (the camera follows the fight, on unless 0), "healthbars" (a bar over each damaged
/// unit, on unless 0) and "damagenumbers" (the damage rising from each hit, off unless 1); "hintsseen" holds a bit
/// per guidance hint already done or dismissed.
/// </summary>
public static class BattleOptions
{
    public const string HintsKey = "hints";
    public const string FollowKey = "camerafollow";
    public const string HealthBarsKey = "healthbars";
    public const string DamageNumbersKey = "damagenumbers";
    public const string HintsSeenKey = "hintsseen";

    public static bool Hints(SettingsStore? store) => IsOn(store, HintsKey);
    public static bool Follow(SettingsStore? store) => IsOn(store, FollowKey);
    public static bool HealthBars(SettingsStore? store) => IsOn(store, HealthBarsKey);
    public static bool DamageNumbers(SettingsStore? store) => IsOn(store, DamageNumbersKey);

    /// <summary>A switch's state: stored, else on for all but the damage numbers.</summary>
    public static bool IsOn(SettingsStore? store, string key)
    {
        bool byDefault = key != DamageNumbersKey;
        return store?.GetInt(key, byDefault ? 1 : 0) is int n ? n != 0 : byDefault;
    }

    /// <summary>Stores a switch and returns the label of its new state.</summary>
    public static string Toggle(SettingsStore store, string key)
    {
        bool on = !IsOn(store, key);
        store.SetInt(key, on ? 1 : 0);
        return Accessibility.Label(on);
    }

    public static bool Seen(SettingsStore? store, int hint) => store != null && (store.GetInt(HintsSeenKey) & (1 << hint)) != 0;

    public static void MarkSeen(SettingsStore store, int hint) => store.SetInt(HintsSeenKey, store.GetInt(HintsSeenKey) | (1 << hint));
}
