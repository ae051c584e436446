/*
 * Tests ClipAnimator and the ClipSet parser behind it, from JSON text to the values seen on a
 * scene object. Scene builds an object with a sprite, an Effect and an animator sharing the parsed
 * Clips, and the tests then step the runner and read the object back. Clip events reach Effect by
 * method name, so the names in the JSON and in the class must agree. Faulty clips are caught at
 * two points: bad structure while parsing, and unknown operations at the first Play.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Animation;

public class ClipAnimatorTests
{
    /// <summary>
    /// In "burst" the keys cover different spans: scale stops changing at 0.3, alpha only starts to
    /// fall there, and the frame switches at 0.2. The last event sits exactly on the clip's length,
    /// so it also tests that the end is not skipped. "glow" has no frames and no events.
    /// </summary>
    private const string Json = """
    {
      "states": [
        {
          "name": "burst", "length": 0.6,
          "frames": [ { "shapes": [ { "type": "circle", "r": 0.2, "fill": "#FFC933" } ] },
                      { "shapes": [ { "type": "circle", "r": 0.4, "fill": "#FFC933" } ] } ],
          "keys": {
            "scale": [ { "time": 0, "value": 0.5 }, { "time": 0.3, "value": 1.5 } ],
            "alpha": [ { "time": 0.3, "value": 1 }, { "time": 0.6, "value": 0 } ],
            "frame": [ { "time": 0, "value": 0 }, { "time": 0.2, "value": 1 } ]
          },
          "events": [ { "time": 0.25, "call": "GiveDamgage" }, { "time": 0.6, "call": "EndAnimation" } ]
        },
        { "name": "glow", "length": 0.4, "loop": true, "keys": { "rotation": [ { "time": 0, "value": 0 }, { "time": 0.4, "value": 90 } ] } }
      ]
    }
    """;

    private static readonly ClipSet Clips = ClipSet.Parse("clips/burst", Json);

    private sealed class Effect : Behaviour
    {
        public readonly List<double> Damage = [];
        public int Ended;

        /// <summary>
        /// Called only through the clip's "call" text, which finds it although it is private.
        /// Renaming it here without changing the JSON makes Play throw.
        /// </summary>
        private void GiveDamgage() => Damage.Add(Engine.Clock.Time);

        public void EndAnimation()
        {
            Ended++;
            // Switches the object off from inside its own clip event, as a pooled effect does when
            // it is done.
            Owner.SetActive(false);
        }
    }

    private static (HeadlessRunner Run, ClipAnimator Anim, Effect Effect, SpriteRenderer Sprite) Scene(bool playOnEnable = true)
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject("effect");
        // A scale other than 1 shows that keyed scale multiplies the object's own scale and does
        // not replace it.
        obj.Transform.LocalScale = new Vector2(2f, 2f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        var effect = obj.AddComponent<Effect>();
        var anim = obj.AddComponent<ClipAnimator>();
        // PlayOnEnable and Clips are set before the object enters the engine, because adding it is
        // what starts the first state.
        anim.PlayOnEnable = playOnEnable;
        anim.Clips = Clips;
        run.Engine.Add(obj);
        return (run, anim, effect, sprite);
    }

    [Fact]
    public void Clip_events_call_the_named_operations_at_their_times_and_the_clip_restarts_on_enable()
    {
        var (run, anim, effect, _) = Scene();
        Assert.Equal("burst", anim.Current!.Name);
        Assert.Equal(0.6f, anim.CurrentLength);

        run.RunSeconds(1f);

        var hit = Assert.Single(effect.Damage);
        // Events fire on a step, so the hit may come up to one FixedDelta after 0.25; the 1e-4
        // absorbs rounding.
        Assert.InRange(hit, 0.25 - 1e-4, 0.25 + Clock.FixedDelta + 1e-4);
        Assert.Equal(1, effect.Ended);
        Assert.False(anim.Owner.ActiveSelf);

        // A pooled effect taken again plays again.
        anim.Owner.SetActive(true);
        run.RunSeconds(1f);
        Assert.Equal(2, effect.Damage.Count);
        Assert.Equal(2, effect.Ended);
    }

    [Fact]
    public void Keyed_values_scale_the_object_fade_the_sprite_and_switch_frames()
    {
        var (run, anim, _, sprite) = Scene();
        Assert.Same(anim.Current!.Frames[0], sprite.Sprite);
        // The first keys apply before any step is run: 2 × 0.5 = 1.
        Assert.Equal(new Vector2(1f, 1f), anim.Owner.Transform.LocalScale);

        run.RunSeconds(0.45f);

        // The last scale key, at 0.3, is held: 2 × 1.5 = 3. Alpha is halfway from 1 at 0.3 to 0 at
        // 0.6, so about 127 of 255.
        Assert.Equal(3f, anim.Owner.Transform.LocalScale.X, 3);
        Assert.Same(anim.Current.Frames[1], sprite.Sprite);
        Assert.InRange(sprite.Color.A, 120, 135);
    }

    [Fact]
    public void A_looping_state_keeps_going_and_reports_its_own_length()
    {
        var (run, anim, _, _) = Scene(playOnEnable: false);
        Assert.Equal(0f, anim.CurrentLength);
        anim.Play("glow");
        Assert.Equal(0.4f, anim.CurrentLength);

        run.RunSeconds(0.5f);

        Assert.False(anim.IsFinished);
        // After 0.5 seconds the 0.4 second loop is 0.1 into its second pass, a quarter of the way
        // to 90 degrees.
        Assert.Equal(22.5f, anim.Owner.Transform.LocalRotation, 1);
    }

    [Fact]
    public void A_state_with_frames_but_no_frame_keys_shows_its_first_frame()
    {
        var (run, anim, _, sprite) = Scene(playOnEnable: false);
        anim.Clips = ClipSet.Parse("clips/one", """
            { "states": [ { "name": "still", "length": 1, "frames": [ { "shapes": [ { "type": "circle", "r": 1 } ] } ] } ] }
            """);
        anim.Play("still");
        // Play itself sets the sprite; no step has run yet.
        Assert.Same(anim.Current!.Frames[0], sprite.Sprite);
    }

    [Fact]
    public void An_unknown_operation_fails_at_first_play_with_its_name()
    {
        var (_, anim, _, _) = Scene(playOnEnable: false);
        anim.Clips = ClipSet.Parse("clips/burst", """
            { "states": [ { "name": "fine", "length": 1 },
                          { "name": "typo", "length": 1, "events": [ { "time": 0.5, "call": "EndAnimaton" } ] } ] }
            """);
        // Playing the sound state still throws, because the calls of all states are checked
        // against the object at the first Play. Parsing cannot do this, as it does not know the
        // object.
        var e = Assert.Throws<InvalidOperationException>(() => anim.Play("fine"));
        Assert.Contains("clips/burst", e.Message);
        Assert.Contains("'typo'", e.Message);
        Assert.Contains("'EndAnimaton'", e.Message);
        Assert.Contains("'effect'", e.Message);
    }

    /// <summary>
    /// Each case pairs a broken clip with the part of the message that locates the fault. The frame
    /// case fails because the state has no frames, so index 2 points at nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [ { "name": "a" } ] }""", "state 'a': needs a number 'length'")]
    [InlineData("""{ "states": [ { "name": "a", "length": 1, "keys": { "spin": [] } } ] }""", "unknown field 'spin'")]
    [InlineData("""{ "states": [ { "name": "a", "length": 1, "keys": { "frame": [ { "time": 0, "value": 2 } ] } } ] }""", "state 'a' frame key 0: 2 is not a frame")]
    [InlineData("""{ "states": [ { "name": "a", "length": 1, "events": [ { "time": 0.5 } ] } ] }""", "state 'a' event 0: needs a non-empty string 'call'")]
    public void A_malformed_clip_names_the_file_and_the_element(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ClipSet.Parse("clips/bad", json));
        Assert.StartsWith("clips/bad:", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
