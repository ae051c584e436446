/*
 * Reads the shipped drawings and clips from the resource store and checks rules that the battle
 * relies on but the readers do not enforce. One group of tests walks every listed asset, so new
 * content is covered without a new row. The others name clips by role: strikes must time their
 * damage to the flash, hit effects must fade, and carried or flying clips must loop. Geometry
 * checks take the drawing's origin as its pivot.
 */
using System.Numerics;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Content;

/// <summary>The shipped sprites and clips read through the game's own readers, and every effect ends by itself.</summary>
public sealed class EffectArtTests
{
    private static readonly ResourceStore Store = new(ResourceStore.DefaultRoot);

    private static VectorDrawing Art(string path) => VectorArtReader.ReadDrawing(path, Store.ReadText(path));

    /// <summary>
    /// Art is handed over as the sprite reader, so the frames come back as real drawings whose
    /// bounds the strike test can measure.
    /// </summary>
    private static ClipSet Clip(string path) => ClipSet.Parse(path, Store.ReadText(path), Art);

    /// <summary>Every clip as the game plays it: through its effect template where one uses it, else as written.</summary>
    private static IEnumerable<ClipSet> ClipsAsPlayed()
    {
        // Maps a clip path to the version its effect template loads, which may differ from the
        // clip as written. Keys need the same form as the paths from Store.List, or the lookup
        // below would miss and fall back to the plain clip.
        var templated = new Dictionary<string, ClipSet>(StringComparer.Ordinal);
        foreach (var path in Store.List("Templates"))
        {
            using var doc = JsonDocument.Parse(Store.ReadText(path));
            var root = doc.RootElement;
            // The template names its clips relative to Templates, so the prefix is added to form
            // the full path.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out var type) && type.GetString() == "effect")
                templated["Templates/" + root.GetProperty("clips").GetString()] = EffectTemplate.Load(Store, path).Clips;
        }
        // Menu clips animate UI parts, which their panels switch off; they are not effects.
        foreach (var path in Store.List("Templates/Clips").Where(p => !p.StartsWith("Templates/Clips/menu_", StringComparison.Ordinal)))
            yield return templated.TryGetValue(path, out var played) ? played : Clip(path);
    }

    [Fact]
    public void Every_sprite_reads_and_has_shapes()
    {
        var sprites = Store.List("Art");
        // A known sprite must be listed; with an empty list the loop would check nothing and still
        // pass.
        Assert.Contains("Art/shot_arrow", sprites);
        foreach (var path in sprites)
        {
            var art = Art(path);
            Assert.True(art.Shapes.Count > 0 && art.Size.X > 0 && art.Size.Y > 0, path);
        }
    }

    [Fact]
    public void Every_one_shot_clip_state_ends_with_a_call_that_ends_it()
    {
        var clips = ClipsAsPlayed().ToList();
        // Guards against an empty clip list, as in the sprite test.
        Assert.Contains(clips, c => c.Name == "Templates/Clips/hit_arrow");
        foreach (var clip in clips)
            foreach (var state in clip.States)
            {
                string where = $"{clip.Name} '{state.Name}'";
                Assert.True(state.Frames.Count > 0, where);
                if (state.Loop)
                {
                    // A template that ends its clip by itself would cut a loop after one pass.
                    Assert.False(state.Events.Any(e => e.Operation is "EndAnimation" or "EndFrame"), $"{where} loops but is ended after one pass");
                    continue;
                }
                Assert.True(state.Events.Count > 0, $"{where} never ends");
                // The ending call must be the last event and sit exactly at the state's length:
                // earlier would cut frames off, and an event after it would come once the effect
                // had ended.
                var last = state.Events[^1];
                Assert.True(last.Operation is "EndAnimation" or "EndFrame", $"{where} ends with {last.Operation}");
                Assert.Equal(state.Length, last.Time);
            }
    }

    [Theory]
    [InlineData("lightning", "GiveDamgage")]
    [InlineData("thunder", "ThunderOfGod")]
    public void A_strike_deals_its_damage_once_at_the_flash_then_ends(string name, string damage)
    {
        var play = Clip("Templates/Clips/" + name).States.Single(s => s.Name == "play");
        Assert.False(play.Loop);
        // The exact list of two rules out a second damage call as well as a wrong order.
        Assert.Equal([damage, "EndFrame"], play.Events.Select(e => e.Operation));
        float at = play.Events[0].Time;
        Assert.True(at < play.Length, name);
        // The flash is the frame after the leader, drawn at full strength.
        Assert.True(play.Frame!.Sample(at) >= 1f, $"{name}: damage before the bolt lands");
        Assert.Equal(1f, play.Alpha!.Sample(at));
        // The bolt comes down from above its pivot, which sits on the struck body.
        var flash = play.Frames[(int)play.Frame.Sample(at)];
        // The drawing must reach down to the pivot at y = 0, within 0.1, and rise more than 2.5
        // above it.
        Assert.True(flash.Min.Y < 0.1f && flash.Max.Y > 2.5f, name);
    }

    [Theory]
    [InlineData("hit_arrow")]
    [InlineData("hit_dark")]
    [InlineData("hit_bullet")]
    [InlineData("blast_bomb")]
    [InlineData("hit_frost")]
    [InlineData("hit_bolt")]
    [InlineData("hit_witcher")]
    [InlineData("hit_fire")]
    [InlineData("hit_angel")]
    [InlineData("blast_rocket")]
    [InlineData("summon_puff")]
    [InlineData("paladin_smash")]
    [InlineData("punisher_slash")]
    [InlineData("giant_flash")]
    public void Hit_effects_are_short_and_fade_out(string name)
    {
        var play = Clip("Templates/Clips/" + name).States.Single(s => s.Name == "play");
        Assert.InRange(play.Length, 0.2f, 0.6f);
        // Alpha is zero at the very end, so the effect does not pop when it is removed.
        Assert.Equal(0f, play.Alpha!.Sample(play.Length));
    }

    [Theory]
    [InlineData("fire_hands", "play")]
    [InlineData("gate_glow", "play")]
    [InlineData("shot_dark_arrow", "fly")]
    [InlineData("shot_bullet", "fly")]
    [InlineData("shot_bomb", "fly")]
    [InlineData("shot_frost", "fly")]
    [InlineData("shot_bolt", "fly")]
    [InlineData("shot_witcher", "fly")]
    [InlineData("shot_fire", "fly")]
    [InlineData("shot_fire_small", "fly")]
    [InlineData("shot_angel", "fly")]
    [InlineData("rainbow_arrow", "fly")]
    [InlineData("rocket", "fly")]
    public void Carried_and_flying_clips_loop_without_turning_or_scaling_their_object(string name, string state)
    {
        var clip = Clip("Templates/Clips/" + name);
        // An unknown state name gives a negative index, so the lookup throws and the test fails.
        var loop = clip.States[clip.IndexOf(state)];
        Assert.True(loop.Loop, name);
        // A shot is turned along its path and sized by its template; its clip only steps frames.
        Assert.Null(loop.Rotation);
        Assert.Null(loop.Scale);
    }

    [Fact]
    public void Shots_hold_their_pivot_near_the_middle_and_lead_with_their_point()
    {
        foreach (var path in Store.List("Art").Where(p => p.StartsWith("Art/shot_", StringComparison.Ordinal) ||
                                                          p is "Art/bow_arrow" or "Art/rainbow_arrow" or "Art/rocket"))
        {
            var art = Art(path);
            var quarter = art.Size / 4f;
            // The origin must lie in the middle half of the drawing. A shot from x = -1.2 to 0.4
            // is 1.6 wide with a quarter of 0.4: -1.2 + 0.4 is below zero and 0.4 - 0.4 is zero,
            // so it just passes.
            Assert.True(art.Min.X + quarter.X <= 0f && art.Max.X - quarter.X >= 0f, $"{path}: pivot off centre along x");
            Assert.True(art.Min.Y + quarter.Y <= 0f && art.Max.Y - quarter.Y >= 0f, $"{path}: pivot off centre along y");
            // Trails stream back along −x, so the front is always the nearer end.
            Assert.True(art.Max.X <= -art.Min.X + 0.2f, $"{path}: its trail points forward");
        }
    }

    [Fact]
    public void Skill_icons_fill_a_unit_box_around_their_pivot()
    {
        // The target marker shares the prefix but is no button icon, so it is left out of the
        // count of six.
        var icons = Store.List("Art").Where(p => p.StartsWith("Art/skill_", StringComparison.Ordinal) && p != "Art/skill_target").ToList();
        Assert.Equal(6, icons.Count);
        foreach (var path in icons)
        {
            var art = Art(path);
            // The declared frame must be exactly the unit box, while the drawn shapes checked next
            // may spill over it by 0.02.
            Assert.Equal((new Vector2(-0.5f), new Vector2(0.5f)), (art.FrameMin, art.FrameMax));
            Assert.True(art.Min.X >= -0.52f && art.Min.Y >= -0.52f && art.Max.X <= 0.52f && art.Max.Y <= 0.52f, $"{path} spills out of its button");
        }
    }
}
