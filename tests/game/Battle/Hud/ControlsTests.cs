/*
 * Drives the speed switch, pause and key bindings of a running battle and reads the effect from
 * the game's state and the engine's clock. Press is the shared way to strike a key. Where energy
 * is checked, the routine that refills it is stopped first and the amount set to 100, so a drop to
 * 85 can come only from the unit sent. Speed and pause meet in the clock's TimeScale, which has to
 * return to the chosen speed after each interruption.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle.Hud;

/// <summary>The speed switch and the battle keys, as a player uses them in a battle entered from the menu.</summary>
[Collection(GameStatics.Name)]
public sealed class ControlsTests : StaticsTest
{
    private static void Press(BattleRun run, Key key)
    {
        // Press and release each get their own frame, so the battle sees the key go up before it
        // can go down again; two calls in a row count as two strokes.
        run.Engine.Input.SetKey(key, true);
        run.Run.Step();
        run.Engine.Input.SetKey(key, false);
        run.Run.Step();
    }

    [Fact]
    public void Double_speed_survives_pause_and_the_tower_fall_slows_it_down_relative_to_it()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        var clock = run.Engine.Clock;
        run.Click(BattleHud.SpeedName);
        Assert.Equal((GameController.FastSpeed, 2f, "2×"), (gc.speed, clock.TimeScale, gc.speedText!.Text));
        double before = clock.Time;
        run.Run.RunFrames(60);
        // Sixty frames are one second at normal speed, so the battle's clock must advance by two.
        Assert.Equal(2.0, clock.Time - before, 3);

        run.Click("Pause");
        Assert.Equal(0f, clock.TimeScale);
        // The switch is ignored while paused: a toggle here would either restart the clock or
        // bring the battle back at the wrong speed.
        gc.ButtonSpeed();
        Assert.Equal((GameController.FastSpeed, 0f), (gc.speed, clock.TimeScale));
        run.Click("Resume");
        Assert.Equal(2f, clock.TimeScale);

        var tower = run.Engine.Find("Tower")!.GetComponent<TowerController>()!;
        // A change as large as the full health brings the tower down and starts the slow motion,
        // which multiplies the chosen speed instead of replacing it. When it ends the scale goes
        // back to 2, and the switch no longer acts on it.
        tower.addTowerHealth(tower.totalHealth);
        Assert.Equal(TowerBase.SlowMotion * 2f, clock.TimeScale);
        Assert.True(run.Run.RunUntil(() => clock.TimeScale != TowerBase.SlowMotion * 2f, 400));
        Assert.Equal(2f, clock.TimeScale);
        gc.ButtonSpeed();
        Assert.Equal(2f, clock.TimeScale);

        gc.ButtonRestart();
        // A restart drops the clock to normal speed, so the double speed does not leak into the
        // next scene.
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void Keys_press_the_battle_buttons_and_the_pause_key_pauses_and_resumes()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        gc.StopRoutine(gc.energy);
        gc.energyReal = 100f;
        var swordman = gc.listArmy[0].GetComponent<ButtonController>()!;
        run.Run.Step();

        Press(run, Key.Num1);
        Assert.Equal((1, 85f), (swordman.used, gc.energyReal));
        // The army has two units, so the third key has nothing to send and costs nothing.
        Press(run, Key.Num3);
        Assert.Equal(85f, gc.energyReal);
        Press(run, Key.Space);
        Assert.Equal(gc.gunimg[2], gc.fontgun!.Sprite);
        Press(run, Key.Space);
        Assert.Equal(gc.gunimg[0], gc.fontgun.Sprite);
        Press(run, Key.S);
        Assert.Equal(GameController.FastSpeed, gc.speed);

        Press(run, Key.Escape);
        Assert.Equal((GameState.pause, 0f), (gc.gs, run.Engine.Clock.TimeScale));
        Press(run, Key.Num2);
        // Both strokes fall in the pause and must be lost: a unit sent would lower the 85, and the
        // speed key would switch back to normal.
        Press(run, Key.S);
        Assert.Equal((85f, GameController.FastSpeed), (gc.energyReal, gc.speed));
        Press(run, Key.Escape);
        Assert.Equal((GameState.play, 2f), (gc.gs, run.Engine.Clock.TimeScale));
    }

    [Fact]
    public void Pan_keys_move_the_view_and_aim_keys_walk_the_marker_and_stored_keys_replace_the_defaults()
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        var keys = KeyBindings.Load(store);
        // The keys are bound in the store before the battle starts, since the battle reads its
        // bindings from there.
        keys.Bind(KeyAction.PanRight, Key.L, store);
        keys.Bind(KeyAction.Army1, Key.Z, store);
        var run = BattleRun.Playing(1, store);
        var gc = run.Gc;
        var cam = run.Engine.MainCamera!.Owner.Transform;
        float x = cam.Position.X;
        for (int i = 0; i < 30; i++) run.Engine.Input.SetKey(Key.L, true);
        run.Run.RunFrames(30);
        run.Engine.Input.SetKey(Key.L, false);
        // The key stays down through all 30 frames, so the travel is speed times 30 fixed steps.
        Assert.Equal(x + 30 * CameraController.KeyPanSpeed * Clock.FixedDelta, cam.Position.X, 2);
        Press(run, Key.Right);
        // The default key lost its action to L, so it must leave the view where it is.
        Assert.Equal(x + 30 * CameraController.KeyPanSpeed * Clock.FixedDelta, cam.Position.X, 2);

        gc.StopRoutine(gc.energy);
        gc.energyReal = 100f;
        Press(run, Key.Num1);
        Assert.Equal(100f, gc.energyReal);
        Press(run, Key.Z);
        Assert.Equal(85f, gc.energyReal);
        Assert.Equal("Z", run.Engine.Ui.Find("Army1")!.Owner.Find("KeyHint/Key")!.GetComponent<UiText>()!.Text);
    }
}
