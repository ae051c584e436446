/*
 * Runs transient battle effects one at a time in a headless engine and checks their depth, sorting
 * order and when they switch off. A test first sets the game state through Battle where the effect
 * depends on it, then builds an inactive effect with the Effect helper and activates it, which is
 * the moment under test. Effects with a timed end are then run for a set number of seconds on the
 * shared runner.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Pools;

/// <summary>Depth, order and self-ending of the transient effects, alone and as the shipped pool templates.</summary>
[Collection(GameStatics.Name)]
public sealed class EffectTests : StaticsTest
{
    private readonly HeadlessRunner run = new();

    private GameController Battle(GameState state)
    {
        var gc = run.Engine.Add(new SceneObject("GameController")).AddComponent<GameController>();
        gc.gs = state;
        return gc;
    }

    /// <summary>
    /// The length is written in the invariant culture, since a decimal comma would break the JSON.
    /// With endsItself the clip calls EndAnimation at its very end; without it the clip just runs
    /// out, and something else has to switch the object off.
    /// </summary>
    private static ClipSet Clip(float length, bool endsItself) => ClipSet.Parse("test clip", $$"""
        { "states": [ { "name": "fx", "length": {{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
          "events": [ {{(endsItself ? $$"""{ "time": {{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "call": "EndAnimation" }""" : "")}} ] } ] }
        """);

    /// <summary>
    /// The object is switched off before it joins the engine, so that the effect's fields are in
    /// place before the test's own SetActive(true) starts it.
    /// </summary>
    private SceneObject Effect<T>(Vector3 at, int order, Action<T, SpriteRenderer> setUp, ClipSet? clips = null) where T : Behaviour, new()
    {
        var obj = new SceneObject("fx");
        obj.Transform.LocalPosition = at;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = order;
        if (clips != null) obj.AddComponent<ClipAnimator>().Clips = clips;
        setUp(obj.AddComponent<T>(), sprite);
        obj.SetActive(false);
        run.Engine.Add(obj);
        return obj;
    }

    /// <summary>
    /// Kinds 20 and 21 take order 4 from Info and move behind or in front, while 0 and 3 keep the
    /// order 7 and depth 0.05 they were built with.
    /// </summary>
    [Theory]
    [InlineData(20, 4, -0.19999999f)]
    [InlineData(21, 4, 0.19999999f)]
    [InlineData(0, 7, 0.05f)]
    [InlineData(3, 7, 0.05f)]
    public void EffectTurtle_kinds_take_the_units_order_and_a_depth_in_front_or_behind(int sort, int order, float depth)
    {
        Battle(GameState.play);
        var fx = Effect<EffectTurtle>(new Vector3(2f, -1f, 0.05f), 7, (e, r) => { e.sort = sort; e.myRen = r; });
        var effect = fx.GetComponent<EffectTurtle>()!;
        effect.Info(4);
        fx.SetActive(true);

        Assert.Equal(order, fx.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(new Vector3(2f, -1f, depth), fx.Transform.Position);
        // 0.19999999f is a different float from 0.2f, so this exact comparison would catch a depth
        // rounded to 0.2.
        Assert.NotEqual(0.2f, MathF.Abs(fx.Transform.Position.Z));
        effect.EndAnimation();
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void EffectAnything_is_drawn_in_front_wherever_it_was_placed()
    {
        Battle(GameState.play);
        var fx = Effect<EffectAnything>(new Vector3(-3f, 0.5f, 0.7f), 2, (e, r) => e.myRen = r);
        fx.SetActive(true);
        Assert.Equal(new Vector3(-3f, 0.5f, EffectTurtle.FrontDepth), fx.Transform.Position);
        Assert.True(fx.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void Outside_play_effects_keep_their_depth_and_renderer()
    {
        Battle(GameState.pause);
        var turtle = Effect<EffectTurtle>(new Vector3(0f, 0f, 0.3f), 1, (e, r) => { e.sort = 20; e.myRen = r; });
        var anything = Effect<EffectAnything>(new Vector3(0f, 0f, 0.4f), 1, (e, r) => e.myRen = r);
        // Switched off by hand so that the last assertion can tell whether activation outside play
        // touches the renderer.
        turtle.GetComponent<SpriteRenderer>()!.Enabled = false;
        turtle.SetActive(true);
        anything.SetActive(true);
        Assert.Equal(0.3f, turtle.Transform.Position.Z);
        Assert.Equal(0.4f, anything.Transform.Position.Z);
        Assert.False(turtle.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void DestroyUnit_switches_off_after_its_clip_and_waits_again_when_reused()
    {
        var fx = Effect<DestroyUnit>(Vector3.Zero, 0, (d, _) => { }, Clip(0.6f, endsItself: false));
        fx.GetComponent<DestroyUnit>()!.anim = fx.GetComponent<ClipAnimator>();
        for (int pass = 0; pass < 2; pass++)
        {
            fx.SetActive(true);
            // 0.55 s is just short of the 0.6 s clip and the next 0.1 s passes it. The second pass
            // fails if the wait is not started afresh on activation.
            run.RunSeconds(0.55f);
            Assert.True(fx.ActiveSelf, $"pass {pass}: ended early");
            run.RunSeconds(0.1f);
            Assert.False(fx.ActiveSelf, $"pass {pass}: still on after its clip");
        }
    }

    [Fact]
    public void DestroyUnit_without_a_clip_never_switches_off()
    {
        var fx = Effect<DestroyUnit>(Vector3.Zero, 0, (_, _) => { });
        fx.SetActive(true);
        run.RunSeconds(5f);
        Assert.True(fx.ActiveSelf);
    }
}
