/*
 * Binds each sound field of a SoundController to a clip fetched from the audio library by name, so
 * the choice of audio files sits in one table; PlayScene runs SetUp while building the battle,
 * just after giving the controller its player.
 */
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>Which sound file each player's clip field plays (Resources/Audio/NAME.json).</summary>
public static class SoundClips
{
    /// <summary>
    /// SetUp does not load this one: the button field below takes "click", a different clip name.
    /// </summary>
    public const string MenuClick = "menu_click";

    public static void SetUp(SoundController sc, AudioLibrary audio)
    {
        // Both arguments are checked before the first assignment, so a null leaves the controller
        // untouched instead of half filled.
        ArgumentNullException.ThrowIfNull(sc);
        ArgumentNullException.ThrowIfNull(audio);
        // The names are plain strings the compiler can't check against the audio files, so
        // renaming a file means changing its string here too.
        sc.soundButtonClick = audio.Clip("click");
        sc.soundCoin = audio.Clip("coin");
        sc.soundPutSheldon = audio.Clip("put_sheldon");
        sc.soundHit = audio.Clip("hit");
        sc.soundEffectSkill = audio.Clip("effect_skill");
        sc.soundFireballSkill = audio.Clip("fireball_skill");
        sc.soundFreezeSkill = audio.Clip("freeze_skill");
        sc.soundtornadoSkill = audio.Clip("tornado_skill");
        sc.soundGiantEffect = audio.Clip("giant_effect");
        sc.soundShieldDefend = audio.Clip("shield_defend");
        sc.soundPaladinAttack = audio.Clip("paladin_attack");
        sc.soundMageAttack = audio.Clip("mage_attack");
        sc.soundLightningEffect = audio.Clip("lightning_effect");
        sc.soundFreezeShoot = audio.Clip("freeze_shoot");
        sc.soundPriestStaff = audio.Clip("priest_staff");
        sc.soundarchershoot = audio.Clip("archer_shoot");
        sc.soundGunShoot = audio.Clip("gun_shoot");
        sc.soundNinjaAttack = audio.Clip("ninja_attack");
        sc.soundKnightStart = audio.Clip("knight_start");
        sc.soundKnightAttack = audio.Clip("knight_attack");
        sc.soundKnightWalk = audio.Clip("knight_walk");
        sc.soundRabbitNormalAttack = audio.Clip("rabbit_normal_attack");
        sc.soundVictory = audio.Clip("victory");
        sc.soundLose = audio.Clip("lose");
    }
}
