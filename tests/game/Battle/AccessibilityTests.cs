using ShellSiege.Battle;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle;

/// <summary>Reduced flashing, stored in the settings, and the side names on the tower bars.</summary>
[Collection(GameStatics.Name)]
public sealed class AccessibilityTests : StaticsTest
{
    [Fact]
    public void With_reduced_flashing_a_hit_is_one_faint_red_tint_with_no_white_blink_and_of_the_same_length()
    {
        var field = new PlayField();
        Accessibility.SetReducedFlashing(field.Run.Engine.Settings, true);
        Assert.Equal(1, field.Run.Engine.Settings.GetInt(Accessibility.ReducedFlashingKey));
        var rival = field.Rival;
        var body = rival.meshRenderer!;
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal((HitFlash.SoftStrength, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal(0f, body.FillAlpha);

        Accessibility.SetReducedFlashing(field.Run.Engine.Settings, false);
        rival.addRivalHealth(10f);
        Assert.Equal((HitFlash.Strength, Color32.White), (body.FillAlpha, body.FillColor));
    }

    [Fact]
    public void Each_tower_bar_names_its_side()
    {
        var field = new PlayField();
        var hud = field.Run.Engine.Find(BattleHud.CanvasName)!;
        Assert.Equal(("YOU", "ENEMY"), (hud.Find("PlayerHp/Bar/Side")!.GetComponent<UiText>()!.Text, hud.Find("RivalHp/Bar/Side")!.GetComponent<UiText>()!.Text));
    }
}
