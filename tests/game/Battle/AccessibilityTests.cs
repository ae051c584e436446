/*
 * Checks the accessibility choices against a headless battle: reduced flashing, the interface
 * scale, the minimap's markers and the names on the tower bars. A test builds the Play scene,
 * through a field helper or by hand, steps it and reads what the renderers or the HUD would show.
 * Reduced flashing is tried both ways, stored in the settings before the scene loads and switched
 * while the battle runs. The battle keeps static state such as the pool manager's instance, so the
 * class belongs to the statics collection, and the test that plays two battles resets that state
 * before each.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle;

/// <summary>Reduced flashing, stored in the settings, and the side names on the tower bars.</summary>
[Collection(GameStatics.Name)]
public sealed class AccessibilityTests : StaticsTest
{
    [Fact]
    public void With_reduced_flashing_a_hit_is_one_faint_red_tint_with_no_white_blink_and_of_the_same_length()
    {
        var field = new PlayField();
        Accessibility.SetReducedFlashing(field.Run.Engine, true);
        Assert.Equal(1, field.Run.Engine.Settings.GetInt(Accessibility.ReducedFlashingKey));
        var rival = field.Rival;
        var body = rival.meshRenderer!;
        // The tint is read before any step, so the hit must set it within this call.
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        // Read at 0.08 s and again at 0.16 s after the hit: the same tint at the first, none at
        // the second. A blink to white would show as another colour or strength at the earlier
        // reading.
        field.Run.RunSeconds(0.08f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal(0f, body.FillAlpha);

        // Switching back in the same battle must reach the next hit without a reload.
        Accessibility.SetReducedFlashing(field.Run.Engine, false);
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.Strength, Color32.White), (body.FillAlpha, body.FillColor));
    }

    /// <summary>
    /// The flag says whether the template counts as bright; effect_die is the control that must
    /// keep its colour and size under either setting.
    /// </summary>
    [Theory]
    [InlineData("Templates/strike_thunder", true)]
    [InlineData("Templates/strike_lightning", true)]
    [InlineData("Templates/effect_rocket", true)]
    [InlineData("Templates/effect_giant_flash", true)]
    [InlineData("Templates/effect_die", false)]
    public void Reduced_flashing_dims_the_flashes_and_blasts_from_the_moment_it_is_chosen_and_leaves_other_art_alone(string template, bool bright)
    {
        var run = new HeadlessRunner(new Engine(1));
        // Written straight to the settings before the scene loads, so the first check below passes
        // only if building the battle reads the stored value.
        run.Engine.Settings.SetInt(Accessibility.ReducedFlashingKey, 1);
        GameScenes.Register(run.Engine);
        run.Engine.Scenes.LoadNow(GameScenes.Play);
        var engine = run.Engine;
        // Strikes and effects have separate loaders, chosen here by the word "strike" in the
        // template's path.
        var obj = engine.Add(template.Contains("strike", StringComparison.Ordinal)
            ? StrikeTemplate.Load(engine.Resources, template).Build()
            : EffectTemplate.Load(engine.Resources, template).Build());
        var sprite = obj.GetComponent<SpriteRenderer>()!;
        var colour = new Color32(255, 240, 200, 200);

        // Stored on, applied as the battle is built.
        Assert.Equal(bright ? colour.WithAlpha(Accessibility.SoftGlare) : colour, engine.Renderers.Shown(sprite, colour));
        // The sprite already exists, so these switches show that the choice acts on art in the
        // field, not only on art made later.
        Accessibility.SetReducedFlashing(engine, false);
        Assert.Equal(colour, engine.Renderers.Shown(sprite, colour));
        Assert.Equal(0.5f, engine.Renderers.ShownSize(sprite, 0.5f));
        Accessibility.SetReducedFlashing(engine, true);
        // The size shrinks half as far as the glare: the factor lies midway between 1 and
        // SoftGlare. A glare of 0.4, for example, would give 0.7, and a size of 0.5 would show as
        // 0.35.
        Assert.Equal(bright ? 0.5f * (0.5f + 0.5f * Accessibility.SoftGlare) : 0.5f, engine.Renderers.ShownSize(sprite, 0.5f));
    }

    [Fact]
    public void The_towers_additive_sparks_count_as_bright_and_their_smoke_does_not()
    {
        var field = new PlayField();
        var effects = field.Run.Engine.Renderers.All.OfType<ParticleEffect>().ToList();
        // This check and the last one make sure both kinds are present; without them the
        // comparison between would also pass on an empty list or on one kind alone.
        Assert.Contains(effects, e => e.Additive);
        Assert.All(effects, e => Assert.Equal(e.Additive, e.Bright));
        Assert.Contains(effects, e => !e.Additive);
    }

    [Fact]
    public void The_minimap_marks_each_live_unit_by_its_sides_shape_at_its_place_and_lane_and_drops_it_when_it_goes()
    {
        var field = new Units.ArmyField();
        var turtle = field.Turtle(ShellSiege.Units.Player.TurtleController.Swordman, -10f);
        var flyer = field.Rabbit(ShellSiege.Units.Enemy.RabbitController.Flyer, 10f, 1f);
        // The markers are placed during a step, so one must run before they are read, and again
        // after each later change.
        field.Run.Step();
        var markers = field.Engine.Find(BattleHud.CanvasName)!.GetComponentInChildren<MiniMapMarkers>()!;
        // The marker lists also hold idle entries, so only the active ones count as shown.
        var shownTurtles = markers.turtles.Where(m => m!.Owner.ActiveSelf).ToList();
        var shownRabbits = markers.rabbits.Where(m => m!.Owner.ActiveSelf).ToList();
        Assert.Equal((1, 1), (shownTurtles.Count, shownRabbits.Count));
        // The two sides' marks differ in shape, not only in colour.
        var square = field.Engine.Art.Get("minimap_turtle").Shapes.Select(x => x.Kind);
        var triangle = field.Engine.Art.Get("minimap_rabbit").Shapes.Select(x => x.Kind);
        // The sequences of shape kinds are compared, so two marks that differ in colour alone
        // would fail.
        Assert.NotEqual(square, triangle);
        Assert.Same(field.Engine.Art.Get("minimap_turtle"), shownTurtles[0]!.Image!.Sprite);
        Assert.Same(field.Engine.Art.Get("minimap_rabbit"), shownRabbits[0]!.Image!.Sprite);
        // x = -10 is a quarter along the 40-unit field, x = 10 three quarters; the flyer sits above the ground line.
        Assert.Equal(markers.Width * 0.25f, shownTurtles[0]!.Position.X, markers.Width * 0.02f);
        Assert.Equal(markers.Width * 0.75f, shownRabbits[0]!.Position.X, markers.Width * 0.02f);
        // Canvas Y grows downward, so the higher unit has the smaller value.
        Assert.True(shownRabbits[0]!.Position.Y < shownTurtles[0]!.Position.Y);

        // Switching a unit's object off is also how a unit goes back to its pool, so its marker
        // must vanish although the object still exists.
        turtle.Owner.SetActive(false);
        flyer.Owner.SetActive(false);
        field.Run.Step();
        Assert.DoesNotContain(markers.turtles.Concat(markers.rabbits), m => m!.Owner.ActiveSelf);

        // The view's frame spans what the camera sees of the 40-unit field: 16/9 × 10 units, more on a wider window.
        Assert.Equal(markers.Width * (160f / 9f) / 40f, markers.View!.Size.X, 2);
        // At 2560×1080 the camera sees about 23.7 units, so the frame grows from about 0.44 to
        // 0.59 of the map's width.
        field.Engine.Ui.ScreenSize = new System.Numerics.Vector2(2560, 1080);
        field.Run.Step();
        Assert.Equal(markers.Width * (10f * 2560 / 1080) / 40f, markers.View.Size.X, 2);
    }

    /// <summary>
    /// The choices only change what is drawn: a battle of one seed places every pooled object, keeps the towers' health
    /// and leaves the random source where the plain settings leave them.
    /// </summary>
    [Fact]
    public void The_ui_scale_and_reduced_flashing_leave_the_battle_of_a_seed_as_it_was()
    {
        // Plays 40 seconds of seed 7 and returns a trace as text: once a second, the pool index
        // and x of every active pooled object, then the health of the player's tower.
        static string Play(int scale, int flash)
        {
            // Statics left by the first battle would otherwise leak into the second and make the
            // traces differ for reasons other than the settings.
            ResetProcessState();
            var run = new HeadlessRunner(new Engine(7));
            run.Engine.Settings.SetInt(Accessibility.UiScaleKey, scale);
            run.Engine.Settings.SetInt(Accessibility.ReducedFlashingKey, flash);
            GameScenes.Register(run.Engine);
            run.Engine.Scenes.LoadNow(GameScenes.Play);
            var trace = new System.Text.StringBuilder();
            for (int second = 0; second < 40; second++)
            {
                run.RunSeconds(1f);
                var pools = ObjectPoolerManager.Instance!;
                for (int i = 0; i < ObjectPoolerManager.PoolNames.Count; i++)
                    foreach (var o in pools.Pool(i).PooledObjects)
                        if (o.ActiveSelf) trace.Append(System.Globalization.CultureInfo.InvariantCulture, $" {i}:{o.Transform.Position.X:F3}");
                trace.Append(System.Globalization.CultureInfo.InvariantCulture, $" T{run.Engine.Find("Tower")!.GetComponent<TowerController>()!.realHealth:F3}\n");
            }
            // One last draw exposes the state of the random source: had a setting caused an extra
            // draw, this number would almost surely differ even if no position did.
            return trace.Append(run.Engine.Random.Range(0, 1 << 30)).ToString();
        }

        string plain = Play(100, 0);
        int swords = ObjectPoolerManager.PoolNames.ToList().IndexOf("rabbitSwordPooler");
        // Guards against comparing two empty battles: a sword rabbit must have been on the field.
        // The leading space and the colon keep an index such as 3 from matching inside 13.
        Assert.Contains($" {swords}:", plain, StringComparison.Ordinal);
        // Both settings are changed in the one run, so a difference here does not tell which of
        // them caused it.
        Assert.Equal(plain, Play(150, 1));
    }

    [Fact]
    public void Each_tower_bar_names_its_side()
    {
        var field = new PlayField();
        var hud = field.Run.Engine.Find(BattleHud.CanvasName)!;
        // The sides are told apart by words, so the bars can be read without their colours.
        Assert.Equal(("YOU", "ENEMY"), (hud.Find("PlayerHp/Bar/Side")!.GetComponent<UiText>()!.Text, hud.Find("TopCorner/RivalHp/Bar/Side")!.GetComponent<UiText>()!.Text));
    }
}
