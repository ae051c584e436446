/*
 * Checks the battle and menu sound players by reading back, from a recording audio backend, which
 * clips were started and with what pitch and volume. Battle builds a headless engine with a fully
 * wired SoundController, the tests call the static PlaySound, and Played lists the resulting clip
 * names. Both kinds of player are reached through a static instance that outlives an engine, so a
 * test wanting a second battle player in charge has to clear or destroy the first. The two kinds
 * settle rivalry in opposite ways: the battle keeps its first player, the menu its latest.
 */
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the sound
/// instances and DataParam.sound are static.
/// </summary>
[Collection(GameStatics.Name)]
public class SoundControllerTests : StaticsTest
{
    /// <summary>
    /// The audio player and clips are attached before Engine.Add, because by the time Add returns
    /// the player is expected to be in service: callers use PlaySound without stepping a frame.
    /// </summary>
    private static (HeadlessRunner Run, SoundController Player) Battle()
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject("SoundController");
        var sc = obj.AddComponent<SoundController>();
        sc.au = obj.AddComponent<AudioPlayer>();
        SoundClips.SetUp(sc, run.Engine.Audio);
        run.Engine.Add(obj);
        return (run, sc);
    }

    /// <summary>
    /// The history covers the runner's whole life, so comparing the full list also proves that
    /// nothing extra was played.
    /// </summary>
    private static List<string> Played(HeadlessRunner run) =>
        [.. ((RecordingAudioBackend)run.Engine.Audio.Backend).History.Select(p => p.Clip.Name)];

    [Theory]
    [InlineData(SoundController.soundGame.buttonClick, "click")]
    [InlineData(SoundController.soundGame.coin, "coin")]
    [InlineData(SoundController.soundGame.putSheldon, "put_sheldon")]
    [InlineData(SoundController.soundGame.fireBallSkill, "fireball_skill")]
    [InlineData(SoundController.soundGame.freezeSkill, "freeze_skill")]
    [InlineData(SoundController.soundGame.tornadoskill, "tornado_skill")]
    [InlineData(SoundController.soundGame.shieldDefend, "shield_defend")]
    [InlineData(SoundController.soundGame.paladinAttack, "paladin_attack")]
    [InlineData(SoundController.soundGame.lightningEffect, "lightning_effect")]
    [InlineData(SoundController.soundGame.freezeshoot, "freeze_shoot")]
    [InlineData(SoundController.soundGame.mageAttack, "mage_attack")]
    [InlineData(SoundController.soundGame.archerShoot, "archer_shoot")]
    [InlineData(SoundController.soundGame.priestStaff, "priest_staff")]
    [InlineData(SoundController.soundGame.gunShoot, "gun_shoot")]
    [InlineData(SoundController.soundGame.ninjaAttack, "ninja_attack")]
    [InlineData(SoundController.soundGame.victory, "victory")]
    [InlineData(SoundController.soundGame.lose, "lose")]
    [InlineData(SoundController.soundGame.effectSkill, "effect_skill")]
    [InlineData(SoundController.soundGame.knightAttack, "knight_attack")]
    [InlineData(SoundController.soundGame.knightStart, "knight_start")]
    [InlineData(SoundController.soundGame.knightWalk, "knight_walk")]
    [InlineData(SoundController.soundGame.hit, "hit")]
    [InlineData(SoundController.soundGame.giantEffect, "giant_effect")]
    [InlineData(SoundController.soundGame.rabbitNormalAttack, "rabbit_normal_attack")]
    public void Each_id_plays_its_own_clip_once(SoundController.soundGame id, string clip)
    {
        var (run, _) = Battle();
        SoundController.PlaySound(id);
        Assert.Equal([clip], Played(run));
    }

    [Fact]
    public void A_battle_varies_its_effects_the_same_way_each_run_and_draws_nothing_from_the_battles_random_source()
    {
        List<(float Pitch, float Volume)> Shots(out uint next)
        {
            // Without this the second call's player would find the first still registered and
            // remove itself.
            SoundController.instance = null;
            var (run, _) = Battle();
            run.RunFrames(1);
            for (int i = 0; i < 8; i++) SoundController.PlaySound(SoundController.soundGame.gunShoot);
            // Victory goes last so that plays[^1] is a sound that must stay at pitch and volume 1,
            // and SkipLast leaves just the eight shots.
            SoundController.PlaySound(SoundController.soundGame.victory);
            // Drawn after the sounds: had playback taken a number from this source, the value
            // would no longer be the first of the sequence, which is what a fresh runner gives
            // below.
            next = run.Engine.Random.NextUInt();
            var plays = ((RecordingAudioBackend)run.Engine.Audio.Backend).History;
            Assert.Equal((1f, 1f), (plays[^1].Pitch, plays[^1].Volume));
            return [.. plays.SkipLast(1).Select(p => (p.Pitch, p.Volume))];
        }

        var first = Shots(out uint afterFirst);
        var again = Shots(out uint afterAgain);

        // Eight distinct pairs from eight shots means no two shots shared both pitch and volume.
        Assert.Equal(8, first.Distinct().Count());
        Assert.Equal(first, again);
        Assert.Equal(new HeadlessRunner().Engine.Random.NextUInt(), afterFirst);
        Assert.Equal(afterFirst, afterAgain);
    }

    [Fact]
    public void Every_clip_is_a_distinct_audible_sound()
    {
        var (_, sc) = Battle();
        var clips = Enum.GetValues<SoundController.soundGame>().Select(sc.ClipOf).ToList();
        Assert.All(clips, c => Assert.True(c!.Peak > 3000 && c.Duration is > 0.02f and < 2.5f, $"{c.Name}: peak {c.Peak}, {c.Duration} s"));
        // Distinctness is judged by clip name, so two ids mapped to one clip fail here.
        Assert.Equal(clips.Count, clips.Select(c => c!.Name).Distinct().Count());
    }

    [Fact]
    public void Unknown_id_and_a_missing_player_play_nothing()
    {
        // No player exists yet, so these two calls pass simply by not throwing.
        SoundController.PlaySound(SoundController.soundGame.victory);
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        var (run, _) = Battle();
        // C# lets an enum hold undeclared numbers, so the lookup has to cope with values past
        // either end.
        SoundController.PlaySound((SoundController.soundGame)24);
        SoundController.PlaySound((SoundController.soundGame)(-1));
        Assert.Empty(Played(run));
    }

    /// <summary>
    /// The rows with 2 show that a value other than 0 or 1 leaves the mute flag as it was.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void SetOnOff_mutes_exactly_when_the_sound_switch_is_one(int sound, bool mutedBefore, bool mutedAfter)
    {
        var (run, sc) = Battle();
        sc.au!.Mute = mutedBefore;
        DataParam.sound = sound;
        sc.SetOnOff();
        Assert.Equal(mutedAfter, sc.au.Mute);
        SoundController.PlaySound(SoundController.soundGame.hit);
        Assert.Equal(mutedAfter ? [] : ["hit"], Played(run));
    }

    [Fact]
    public void A_second_battle_player_removes_itself_and_sounds_go_on_through_the_first()
    {
        var (run, first) = Battle();
        var other = new SceneObject("SoundController2");
        var second = other.AddComponent<SoundController>();
        second.au = other.AddComponent<AudioPlayer>();
        run.Engine.Add(other);
        // Checked without a step in between: the surplus player has to be gone as soon as Add
        // returns.
        Assert.True(other.IsDestroyed);
        Assert.Same(first, SoundController.instance);
        SoundController.PlaySound(SoundController.soundGame.coin);
        Assert.Equal(["coin"], Played(run));
    }

    [Fact]
    public void A_destroyed_player_stops_serving_and_the_next_battle_player_takes_over()
    {
        var (run, first) = Battle();
        run.Engine.Destroy(first.Owner);
        SoundController.PlaySound(SoundController.soundGame.coin);
        Assert.Empty(Played(run));
        // This player lives in a new engine, yet it can take over because the static instance was
        // released by the destruction in the old one.
        var (_, next) = Battle();
        Assert.Same(next, SoundController.instance);
    }

    [Fact]
    public void Menu_player_plays_only_the_click_and_a_later_one_replaces_it()
    {
        var run = new HeadlessRunner();
        SoundManager Make(string name)
        {
            var obj = new SceneObject(name);
            var sm = obj.AddComponent<SoundManager>();
            sm.au = obj.AddComponent<AudioPlayer>();
            sm.soundbuttonclick = run.Engine.Audio.Clip(SoundClips.MenuClick);
            run.Engine.Add(obj);
            return sm;
        }
        var first = Make("Menu1");
        var second = Make("Menu2");
        Assert.Same(second, SoundManager.instance);
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        SoundManager.PlaySound((SoundManager.soundGame)1);
        Assert.Equal([SoundClips.MenuClick], Played(run));
        // The replaced menu player only loses the static instance; its object stays alive.
        Assert.False(first.IsDestroyed);
    }
}
