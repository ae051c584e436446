/*
 * Feeds pointer, key and wheel input into a running battle and checks how the camera and the bow's
 * aim marker answer. The camera pans by dragging, half a unit a frame, or follows the minimap,
 * whose value is the camera's place between its bounds as a fraction from 0 to 1. The marker walks
 * a twentieth of a unit a frame while the slider is off centre, and stops when a release or key-up
 * recentres it. Many expected values are therefore a number of frames times one of these steps.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

/// <summary>Panning by drag and minimap, the end-of-battle jump, and aiming with the slider, the keys and the wheel.</summary>
[Collection(GameStatics.Name)]
public sealed class CameraTests : StaticsTest
{
    /// <summary>Screen pixels per world unit at the reference size (720 px for a view 10 units tall).</summary>
    private const float Ppu = 72f;

    /// <summary>
    /// A point in screen pixels where a press reaches the battlefield; on a control or the player's
    /// tower it would not start a pan.
    /// </summary>
    private static readonly Vector2 OpenSky = new(900f, 300f);

    /// <summary>
    /// Levels 0 and 11 lie outside the range table and must act like level 1.
    /// </summary>
    [Theory]
    [InlineData(1, -2f, 15f)]
    [InlineData(5, 2f, 19f)]
    [InlineData(10, 7f, 24f)]
    [InlineData(0, -2f, 15f)]
    [InlineData(11, -2f, 15f)]
    public void Aim_reaches_from_minus_twelve_to_the_range_levels_end_and_turns_the_bow_from_minus_15_degrees(int level, float right, float angleRight)
    {
        var f = new AimField(bowRange: level);
        Assert.Equal((CameraController.AimLeft, right), (f.Cc.leftTargetGun, f.Cc.rightTargetGun));
        Assert.Equal(f.Cc.BowAngle(CameraRig.AimStartX), f.BowAngle, 3);

        // At 0.05 a frame, 200 frames cover 10 units and 500 cover 25. The longest way, from -12
        // to 7, needs 380, so the marker is surely resting at its end when checked.
        f.Hold(f.OnAimSlider(0f), 200);
        Assert.Equal(-12f, f.AimX, 3);
        Assert.Equal(-15f, f.BowAngle, 3);
        f.Release();

        f.Hold(f.OnAimSlider(1f), 500);
        Assert.Equal(right, f.AimX, 3);
        Assert.Equal(angleRight, f.BowAngle, 3);
        Assert.Equal(CameraRig.GroundLane, f.Cc.gunTransform!.Position.Y, 3);
    }

    [Fact]
    public void Aim_marker_walks_a_twentieth_per_frame_and_a_release_recentres_the_slider_and_stops_it()
    {
        var f = new AimField();
        float start = f.AimX;
        f.Press(f.OnAimSlider(0.9f));
        // The press took one frame and this adds nine: 10 * 0.05 = 0.5.
        f.Hold(f.OnAimSlider(0.9f), 9);
        Assert.Equal(start + 0.5f, f.AimX, 3);

        f.Release();
        Assert.Equal(0.5f, f.Cc.gunControl!.Value);
        Assert.Equal(0, f.Cc.gunControlCheck);
        float stopped = f.AimX;
        f.Run.RunFrames(30);
        Assert.Equal(stopped, f.AimX);
    }

    [Fact]
    public void Drag_pans_opposite_to_the_finger_half_a_unit_a_frame_until_the_touched_point_is_under_it_again()
    {
        var f = new AimField();
        float start = f.CameraX;
        f.Press(OpenSky);
        // Moves the finger 216 px, 3 units, without running a frame, so the loop sees the camera's
        // very first reaction.
        f.Engine.Input.SetPointer(OpenSky - new Vector2(3f * Ppu, 0f), true);
        // The pan step runs before the pointer is read, so the camera sets off a frame after the finger.
        var steps = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            float before = f.CameraX;
            f.Run.Step();
            steps.Add(f.CameraX - before);
        }
        // One frame of delay, six steps of 0.5 for the 3 units, then rest. Rounding removes the
        // float noise of the subtraction.
        Assert.Equal([0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f], steps.Select(s => MathF.Round(s, 3)));
        Assert.Equal(start + 3f, f.CameraX, 3);
        // The camera's own updates of the minimap are not player moves: the drag went on while it moved.
        Assert.Equal((f.CameraX - f.Cc.leftBound) / f.Cc.maxValue, f.Cc.miniMap!.Value, 4);
        Assert.Equal(f.CameraX, f.Cc.background!.Transform.Position.X, 4);

        f.Release();
        Assert.Equal(0, f.Cc.cmrCheck);
    }

    [Fact]
    public void Drag_never_pans_past_the_right_bound_and_a_minimap_move_stops_a_running_drag()
    {
        var f = new AimField();
        f.MoveMiniMap(0.9f);
        // The map value spans 21 units from -10.5, so 0.9 puts the camera at 8.4. The 3-unit drag
        // would take it to 11.4, past the bound.
        Assert.Equal(0.9f * 21f - 10.5f, f.CameraX, 3);
        f.Press(OpenSky);
        f.Hold(OpenSky - new Vector2(3f * Ppu, 0f), 20);
        Assert.Equal(PlayScene.RightBound, f.CameraX, 3);
        Assert.Equal(1f, f.Cc.miniMap!.Value, 4);

        f.MoveMiniMap(0.25f);
        Assert.Equal(0, f.Cc.cmrCheck);
        // The finger never left the screen and moves on, yet the camera stays at -5.25 because the
        // minimap move ended the drag.
        f.Hold(OpenSky - new Vector2(6f * Ppu, 0f), 20);
        Assert.Equal(0.25f * 21f - 10.5f, f.CameraX, 3);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. The tower is its default arm, so a
    /// new name needs an arm of its own.
    /// </summary>
    public static TheoryData<string> PressesThatNeverPan => ["bottom strip", "energy bar", "aim plate", "player's tower"];

    [Theory]
    [MemberData(nameof(PressesThatNeverPan))]
    public void A_press_taken_by_the_screen_or_on_the_players_tower_never_starts_a_pan(string where)
    {
        var f = new AimField();
        var towerTop = f.Engine.MainCamera!.WorldToScreen(PlayScene.PlayerTowerGround + new Vector2(0f, 2f), f.Engine.Ui.ScreenSize);
        var at = where switch
        {
            "bottom strip" => new Vector2(640f, 700f),
            "energy bar" => f.Engine.Ui.CanvasToScreen(f.Engine.Ui.Find("EnergyBar")!.Rect.Centre),
            "aim plate" => f.Engine.Ui.CanvasToScreen(f.Engine.Ui.Find("AimPlate")!.Rect.Centre + new Vector2(-120f, 0f)),
            _ => towerTop,
        };
        float start = f.CameraX;
        f.Press(at);
        // A drag of 300 px, over 4 units, would move the camera plainly if the press had started a
        // pan.
        f.Hold(at - new Vector2(300f, 0f), 20);
        f.Release();
        Assert.Equal(0, f.Cc.cmrCheck);
        Assert.Equal(start, f.CameraX);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_the_battle_jumps_the_camera_to_the_fallen_tower_once(bool win)
    {
        var f = new AimField();
        // Starts from the middle, so that either end of the field is a real move. The jump must
        // then be complete after a single frame, unlike the half-unit steps of a pan.
        f.MoveMiniMap(0.5f);
        if (win) f.Play.Gc.win = 1;
        else f.Play.Gc.lose = 1;
        f.Run.Step();
        float end = win ? PlayScene.RightBound : PlayScene.LeftBound;
        Assert.Equal((end, win ? 1f : 0f), (f.CameraX, f.Cc.miniMap!.Value));
        Assert.Equal(end, f.Cc.background!.Transform.Position.X);
        Assert.Equal(1, f.Cc.stop);

        // The other flag later does not move it back, and a drag no longer pans.
        if (win) f.Play.Gc.lose = 1;
        else f.Play.Gc.win = 1;
        f.Press(OpenSky);
        f.Hold(OpenSky + new Vector2(3f * Ppu, 0f), 20);
        Assert.Equal(end, f.CameraX);
    }

    [Fact]
    public void Keys_hold_the_aim_slider_at_an_end_and_a_wheel_notch_walks_the_marker_one_unit()
    {
        var f = new AimField();
        float start = f.AimX;
        // D acts like the slider pushed fully right: 10 frames bring +0.5. The 20 frames of A then
        // take 1 unit back, ending at start - 0.5. The single frame after each key-up lets the
        // slider recentre.
        f.Engine.Input.SetKey(Key.D, true);
        f.Run.RunFrames(10);
        Assert.Equal(1f, f.Cc.gunControl!.Value);
        Assert.Equal(start + 0.5f, f.AimX, 3);
        f.Engine.Input.SetKey(Key.D, false);
        f.Run.Step();
        Assert.Equal((0.5f, 0), (f.Cc.gunControl.Value, f.Cc.gunControlCheck));

        f.Engine.Input.SetKey(Key.A, true);
        f.Run.RunFrames(20);
        f.Engine.Input.SetKey(Key.A, false);
        f.Run.Step();
        Assert.Equal(start - 0.5f, f.AimX, 3);

        float before = f.AimX;
        // The notch is set once and must move the marker once only; one unit takes 20 frames, and
        // 40 leave room for any excess to show. The -2 that follows starts from before + 1 and so
        // ends at before - 1.
        f.Engine.Input.Wheel = 1f;
        f.Run.RunFrames(40);
        Assert.Equal(before + CameraController.WheelAim, f.AimX, 3);
        f.Engine.Input.Wheel = -2f;
        f.Run.RunFrames(60);
        Assert.Equal(before - CameraController.WheelAim, f.AimX, 3);
    }

    [Fact]
    public void Skill_markers_ride_with_the_view_on_the_ground_lane()
    {
        var f = new AimField();
        // Moving the view first shows that the markers follow the camera and do not keep their
        // starting places.
        f.MoveMiniMap(0.5f);
        float x = f.CameraX;
        var targets = f.Cc.target.Select(t => t.Position).ToArray();
        Assert.Equal(CameraRig.TargetCount, targets.Length);
        Assert.All(targets, p => Assert.Equal((CameraRig.GroundLane, 0f), (p.Y, p.Z)));
        Assert.Equal(x - 7f, targets[0].X, 3);
        Assert.Equal(x + 7f, targets[^1].X, 3);
        var ends = (f.Cc.rangeLeft!.Position, f.Cc.rangeRight!.Position);
        Assert.Equal(new Vector3(x - CameraRig.RangeHalfWidth, CameraRig.GroundLane, 0f), ends.Item1);
        Assert.Equal(new Vector3(x + CameraRig.RangeHalfWidth, CameraRig.GroundLane, 0f), ends.Item2);
    }
}
