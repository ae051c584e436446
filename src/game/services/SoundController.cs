using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The battle's sound-effect player: plays clips by id through the published <see cref="instance"/> and applies
/// the profile's sound switch. The first player of a battle stays; a second one removes its object at once.
/// Its clips and <see cref="au"/> are set up with the scene.
/// </summary>
public sealed class SoundController : Behaviour
{
    public enum soundGame
    {
        buttonClick = 0,
        coin = 1,
        putSheldon = 2,
        fireBallSkill = 3,
        freezeSkill = 4,
        tornadoskill = 5,
        shieldDefend = 6,
        paladinAttack = 7,
        lightningEffect = 8,
        freezeshoot = 9,
        mageAttack = 10,
        archerShoot = 11,
        priestStaff = 12,
        gunShoot = 13,
        ninjaAttack = 14,
        victory = 15,
        lose = 16,
        effectSkill = 17,
        knightAttack = 18,
        knightStart = 19,
        knightWalk = 20,
        hit = 21,
        giantEffect = 22,
        rabbitNormalAttack = 23,
    }

    public static SoundController? instance;

    public AudioClip? soundButtonClick;
    public AudioClip? soundCoin;
    public AudioClip? soundPutSheldon;
    public AudioClip? soundHit;
    public AudioClip? soundEffectSkill;
    public AudioClip? soundFireballSkill;
    public AudioClip? soundFreezeSkill;
    public AudioClip? soundtornadoSkill;
    public AudioClip? soundGiantEffect;
    public AudioClip? soundShieldDefend;
    public AudioClip? soundPaladinAttack;
    public AudioClip? soundMageAttack;
    public AudioClip? soundLightningEffect;
    public AudioClip? soundFreezeShoot;
    public AudioClip? soundPriestStaff;
    public AudioClip? soundarchershoot;
    public AudioClip? soundGunShoot;
    public AudioClip? soundNinjaAttack;
    public AudioClip? soundKnightStart;
    public AudioClip? soundKnightAttack;
    public AudioClip? soundKnightWalk;
    public AudioClip? soundRabbitNormalAttack;
    public AudioClip? soundVictory;
    public AudioClip? soundLose;
    public AudioPlayer? au;

    /// <summary>The published player while it is alive.</summary>
    public static SoundController? Live => instance is { IsDestroyed: false } p ? p : null;

    protected override void Awake()
    {
        if (Live != null)
        {
            Engine.Destroy(Owner);
            return;
        }
        instance = this;
    }

    /// <summary>
    /// Each effect plays up to 3 % higher or lower and 1.5 dB louder or softer. The offsets come from the player's
    /// own stream seeded with the battle's seed: a replayed battle sounds the same, and no draw is taken from the
    /// battle's random source, so the battle itself is unchanged.
    /// </summary>
    protected override void Start()
    {
        if (au == null) return;
        au.PitchSpread = 0.03f;
        au.LevelSpreadDb = 1.5f;
        au.Variation.Reseed((GameController.gameController?.seed ?? 0u) ^ 0x50D5EEDUL);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the clip of the id once on the published player; nothing before one is published or for an unknown id.</summary>
    public static void PlaySound(soundGame currentSound)
    {
        if (Live is not { } player || player.ClipOf(currentSound) is not { } clip) return;
        player.au?.PlayOneShot(clip);
    }

    /// <summary>Mutes the player exactly when the profile's sound switch is 1; other values leave it as it is.</summary>
    public void SetOnOff()
    {
        if (au == null) return;
        if (DataParam.sound == 1) au.Mute = true;
        else if (DataParam.sound == 0) au.Mute = false;
    }

    public AudioClip? ClipOf(soundGame id) => id switch
    {
        soundGame.buttonClick => soundButtonClick,
        soundGame.coin => soundCoin,
        soundGame.putSheldon => soundPutSheldon,
        soundGame.fireBallSkill => soundFireballSkill,
        soundGame.freezeSkill => soundFreezeSkill,
        soundGame.tornadoskill => soundtornadoSkill,
        soundGame.shieldDefend => soundShieldDefend,
        soundGame.paladinAttack => soundPaladinAttack,
        soundGame.lightningEffect => soundLightningEffect,
        soundGame.freezeshoot => soundFreezeShoot,
        soundGame.mageAttack => soundMageAttack,
        soundGame.archerShoot => soundarchershoot,
        soundGame.priestStaff => soundPriestStaff,
        soundGame.gunShoot => soundGunShoot,
        soundGame.ninjaAttack => soundNinjaAttack,
        soundGame.victory => soundVictory,
        soundGame.lose => soundLose,
        soundGame.effectSkill => soundEffectSkill,
        soundGame.knightAttack => soundKnightAttack,
        soundGame.knightStart => soundKnightStart,
        soundGame.knightWalk => soundKnightWalk,
        soundGame.hit => soundHit,
        soundGame.giantEffect => soundGiantEffect,
        soundGame.rabbitNormalAttack => soundRabbitNormalAttack,
        _ => null,
    };

    internal static void Reset() => instance = null;
}
