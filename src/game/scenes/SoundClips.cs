/*
 * Ties clip names to the fields of a SoundController through one table, Fields, whose rows pair a
 * name with a setter. SetUp walks the table to fill a controller while the battle scene is built,
 * and Names reads the same rows so that PlayScene.Prepare can render those sounds beforehand. A
 * row added to the table therefore reaches both, and the two lists cannot drift apart.
 */
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>Which sound file each player's clip field plays (Resources/Audio/NAME.json).</summary>
public static class SoundClips
{
    /// <summary>
    /// Has no row in Fields, so neither Names nor SetUp covers it; code that plays it has to ask
    /// for the clip by this name.
    /// </summary>
    public const string MenuClick = "menu_click";

    // Each field and the clip it plays, in the order the battle asks for them.
    private static readonly (string Clip, Action<SoundController, AudioClip> Set)[] Fields =
    [
        ("click", static (sc, clip) => sc.soundButtonClick = clip),
        ("coin", static (sc, clip) => sc.soundCoin = clip),
        ("put_sheldon", static (sc, clip) => sc.soundPutSheldon = clip),
        ("hit", static (sc, clip) => sc.soundHit = clip),
        ("effect_skill", static (sc, clip) => sc.soundEffectSkill = clip),
        ("fireball_skill", static (sc, clip) => sc.soundFireballSkill = clip),
        ("freeze_skill", static (sc, clip) => sc.soundFreezeSkill = clip),
        ("tornado_skill", static (sc, clip) => sc.soundtornadoSkill = clip),
        ("giant_effect", static (sc, clip) => sc.soundGiantEffect = clip),
        ("shield_defend", static (sc, clip) => sc.soundShieldDefend = clip),
        ("paladin_attack", static (sc, clip) => sc.soundPaladinAttack = clip),
        ("mage_attack", static (sc, clip) => sc.soundMageAttack = clip),
        ("lightning_effect", static (sc, clip) => sc.soundLightningEffect = clip),
        ("freeze_shoot", static (sc, clip) => sc.soundFreezeShoot = clip),
        ("priest_staff", static (sc, clip) => sc.soundPriestStaff = clip),
        ("archer_shoot", static (sc, clip) => sc.soundarchershoot = clip),
        ("gun_shoot", static (sc, clip) => sc.soundGunShoot = clip),
        ("ninja_attack", static (sc, clip) => sc.soundNinjaAttack = clip),
        ("knight_start", static (sc, clip) => sc.soundKnightStart = clip),
        ("knight_attack", static (sc, clip) => sc.soundKnightAttack = clip),
        ("knight_walk", static (sc, clip) => sc.soundKnightWalk = clip),
        ("rabbit_normal_attack", static (sc, clip) => sc.soundRabbitNormalAttack = clip),
        ("victory", static (sc, clip) => sc.soundVictory = clip),
        ("lose", static (sc, clip) => sc.soundLose = clip),
    ];

    /// <summary>The clips <see cref="SetUp"/> gives a controller.</summary>
    public static IEnumerable<string> Names => Fields.Select(static f => f.Clip);

    public static void SetUp(SoundController sc, AudioLibrary audio)
    {
        // Both checks run before the loop, so a null argument throws with no field of the
        // controller changed.
        ArgumentNullException.ThrowIfNull(sc);
        ArgumentNullException.ThrowIfNull(audio);
        // The first row, for example, looks up "click" and its setter stores the result in
        // soundButtonClick.
        foreach (var (clip, set) in Fields) set(sc, audio.Clip(clip));
    }
}
