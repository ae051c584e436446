/*
 * Follows the hover card through its states by moving the pointer alone: hidden, shown for one
 * button, refilled for the next, hidden by a press. The expected figures are taken from the
 * battle's own unit, so they follow the unit data when that is tuned. Frames are run after each
 * pointer move because the card reacts during the update.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle.Hud;

/// <summary>The hover card of the deploy buttons in a battle entered from the menu (first-run army: Swordman, Archer).</summary>
[Collection(GameStatics.Name)]
public sealed class DeployCardTests : StaticsTest
{
    [Fact]
    public void Resting_the_pointer_on_a_deploy_button_shows_its_unit_s_figures_and_leaving_it_hides_them()
    {
        var run = BattleRun.Playing();
        var ui = run.Engine.Ui;
        var card = ui.Find(DeployCard.CardName)!;
        var dc = card.Owner.Parent!.GetComponent<DeployCard>()!;
        Assert.False(card.Owner.ActiveSelf);

        var archer = ui.Find("Army2")!;
        run.Engine.Input.SetPointer(ui.CanvasToScreen(archer.Rect.Centre), false);
        run.Run.RunFrames(2);
        Assert.True(card.Owner.ActiveSelf);
        // Units are indexed from 0 and buttons named from 1, so Army2 goes with index 1.
        var unit = run.Gc.listTurtle[1];
        Assert.Equal("Archer", dc.title!.Text);
        Assert.Equal([$"{unit.totalHealth:0}", $"{unit.totalDamage:0}", "60", $"{unit.speed * 10f:0}", $"{unit.totalCooldown:0.#} s", $"{unit.recharge:0.#} s", "20 energy", "Ground + air"],
            dc.values.Select(v => v!.Text));
        // Y grows downwards here, so a bottom edge at or above the button's top means that they do
        // not overlap.
        Assert.True(card.Rect.Bottom <= archer.Rect.Y, "the card covers its button");

        run.Engine.Input.SetPointer(ui.CanvasToScreen(ui.Find("Army1")!.Rect.Centre), false);
        run.Run.RunFrames(2);
        Assert.Equal(("Swordman", "Ground"), (dc.title.Text, dc.values[^1]!.Text));

        // Pressing the button hides the card even though the pointer has not left it.
        run.Engine.Input.SetPointer(ui.CanvasToScreen(ui.Find("Army1")!.Rect.Centre), true);
        run.Run.RunFrames(1);
        Assert.False(card.Owner.ActiveSelf);
        run.Engine.Input.SetPointer(new System.Numerics.Vector2(640f, 200f), false);
        run.Run.RunFrames(2);
        Assert.False(card.Owner.ActiveSelf);
    }
}
