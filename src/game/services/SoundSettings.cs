using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The sound and music switches and their volumes, kept in the settings store: "sound" and "music" hold the
/// switches as the profile does (0 on, 1 off), "soundvolume" and "musicvolume" the volumes in percent (100 when
/// absent). Every scene reads them as it is built; every change is stored at once.
/// </summary>
public static class SoundSettings
{
    public const string SoundKey = "sound";
    public const string MusicKey = "music";
    public const string SoundVolumeKey = "soundvolume";
    public const string MusicVolumeKey = "musicvolume";
    public const int FullVolume = 100;

    /// <summary>The music's own level at full volume: it sits under the effects.</summary>
    public const float MusicLevel = 0.6f;

    /// <summary>Takes the stored switches into the profile; an absent or unknown value leaves the switch as it is.</summary>
    public static void Load(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.TryGetInt(SoundKey, out int sound) && sound is 0 or 1) DataParam.sound = sound;
        if (store.TryGetInt(MusicKey, out int music) && music is 0 or 1) DataParam.music = music;
    }

    /// <summary>Stores both switches as the profile has them now.</summary>
    public static void StoreSwitches(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(SoundKey, DataParam.sound);
        store.SetInt(MusicKey, DataParam.music);
    }

    /// <summary>A stored volume in percent, held to 0 … 100 (a hand-edited value included).</summary>
    public static int Volume(SettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Clamp(store.GetInt(key, FullVolume), 0, FullVolume);
    }

    public static void SetVolume(SettingsStore store, string key, int percent)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, Math.Clamp(percent, 0, FullVolume));
    }

    /// <summary>The player volume of the sound effects.</summary>
    public static float EffectsVolume(SettingsStore store) => Volume(store, SoundVolumeKey) / (float)FullVolume;

    /// <summary>The player volume of the music.</summary>
    public static float MusicVolume(SettingsStore store) => MusicLevel * Volume(store, MusicVolumeKey) / FullVolume;

    /// <summary>Gives an effects player and a music player the stored volumes.</summary>
    public static void Apply(SettingsStore store, AudioPlayer? effects, AudioPlayer? music)
    {
        if (effects != null) effects.Volume = EffectsVolume(store);
        if (music != null) music.Volume = MusicVolume(store);
    }
}
