using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>The menu's sound player: it plays the button click. A later player replaces an earlier one.</summary>
public sealed class SoundManager : Behaviour
{
    public enum soundGame
    {
        buttonclick = 0,
    }

    public static SoundManager? instance;

    public AudioClip? soundbuttonclick;
    public AudioPlayer? au;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void PlaySound(soundGame currentSound)
    {
        if (instance is not { IsDestroyed: false } player || currentSound != soundGame.buttonclick) return;
        if (player.soundbuttonclick is { } clip) player.au?.PlayOneShot(clip);
    }

    internal static void Reset() => instance = null;
}
