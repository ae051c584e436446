using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Scenes;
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
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal(0f, body.FillAlpha);

        Accessibility.SetReducedFlashing(field.Run.Engine, false);
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.Strength, Color32.White), (body.FillAlpha, body.FillColor));
    }

    [Theory]
    [InlineData("Templates/strike_thunder", true)]
    [InlineData("Templates/strike_lightning", true)]
    [InlineData("Templates/effect_rocket", true)]
    [InlineData("Templates/effect_giant_flash", true)]
    [InlineData("Templates/effect_die", false)]
    public void Reduced_flashing_dims_the_flashes_and_blasts_from_the_moment_it_is_chosen_and_leaves_other_art_alone(string template, bool bright)
    {
        var run = new HeadlessRunner(new Engine(1));
        run.Engine.Settings.SetInt(Accessibility.ReducedFlashingKey, 1);
        GameScenes.Register(run.Engine);
        run.Engine.Scenes.LoadNow(GameScenes.Play);
        var engine = run.Engine;
        var obj = engine.Add(template.Contains("strike", StringComparison.Ordinal)
            ? StrikeTemplate.Load(engine.Resources, template).Build()
            : EffectTemplate.Load(engine.Resources, template).Build());
        var sprite = obj.GetComponent<SpriteRenderer>()!;
        var colour = new Color32(255, 240, 200, 200);

        // Stored on, applied as the battle is built.
        Assert.Equal(bright ? colour.WithAlpha(Accessibility.SoftGlare) : colour, engine.Renderers.Shown(sprite, colour));
        Accessibility.SetReducedFlashing(engine, false);
        Assert.Equal(colour, engine.Renderers.Shown(sprite, colour));
        Assert.Equal(0.5f, engine.Renderers.ShownSize(sprite, 0.5f));
        Accessibility.SetReducedFlashing(engine, true);
        Assert.Equal(bright ? 0.5f * (0.5f + 0.5f * Accessibility.SoftGlare) : 0.5f, engine.Renderers.ShownSize(sprite, 0.5f));
    }

    [Fact]
    public void The_towers_additive_sparks_count_as_bright_and_their_smoke_does_not()
    {
        var field = new PlayField();
        var effects = field.Run.Engine.Renderers.All.OfType<ParticleEffect>().ToList();
        Assert.Contains(effects, e => e.Additive);
        Assert.All(effects, e => Assert.Equal(e.Additive, e.Bright));
        Assert.Contains(effects, e => !e.Additive);
    }

    [Fact]
    public void Each_tower_bar_names_its_side()
    {
        var field = new PlayField();
        var hud = field.Run.Engine.Find(BattleHud.CanvasName)!;
        Assert.Equal(("YOU", "ENEMY"), (hud.Find("PlayerHp/Bar/Side")!.GetComponent<UiText>()!.Text, hud.Find("RivalHp/Bar/Side")!.GetComponent<UiText>()!.Text));
    }
}
