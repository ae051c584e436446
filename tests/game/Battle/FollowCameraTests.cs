/*
 * Checks where the battle camera looks and who controls it. FieldUnits.FightAt is first tested
 * alone on loose units, then the camera is run in a staged battle built by Fight, whose two
 * immobile units keep the fight at one spot. With the target fixed, a change in CameraX can be put
 * down to the follow, a pan or a tap. CameraX and Wanted go through CameraController.Instance at
 * each read, so they describe the battle created last.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Units;
using ShellSiege.Units;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle;

/// <summary>The camera that follows the fight: where the fight is, how a pan takes the view and how it comes back, and its switch.</summary>
[Collection(GameStatics.Name)]
public sealed class FollowCameraTests : StaticsTest
{
    private static readonly float Tower = PlayScene.PlayerTowerGround.X;

    /// <summary>Units standing at <paramref name="standing"/> and fallen ones at <paramref name="fallen"/>.</summary>
    private static List<UnitController> Units(float[] standing, float[] fallen)
    {
        var units = new List<UnitController>();
        // Health alone separates standing from fallen here. Turtles serve for both sides, as the
        // tests vary just position and health.
        foreach (var (xs, health) in (ReadOnlySpan<(float[], float)>)[(standing, 10f), (fallen, 0f)])
            foreach (float x in xs)
            {
                var unit = new SceneObject("Unit").AddComponent(new TurtleController());
                unit.Owner.Transform.Position = new Vector3(x, -1f, 0f);
                unit.realHealth = health;
                units.Add(unit);
            }
        return units;
    }

    // With no army standing, the front is the player's tower (x −18.5), so the view rests at its end of the field.
    [Theory]
    [InlineData(new float[0], new float[0], new float[0], new float[0], -14.5f, false)]
    [InlineData(new[] { -10f }, new float[0], new float[0], new float[0], -6f, false)]
    [InlineData(new float[0], new float[0], new[] { 15f }, new float[0], -14.5f, false)]
    [InlineData(new[] { -10f, -5f }, new float[0], new[] { 12f, 9f }, new float[0], -1f, true)]
    [InlineData(new[] { -5f }, new float[0], new[] { -3f }, new float[0], -4f, true)]
    [InlineData(new[] { -2f, 2f }, new float[0], new[] { 0f, 6f }, new float[0], 0f, true)]
    [InlineData(new[] { -5f }, new[] { 3f }, new[] { 6f }, new[] { 1f }, -1f, true)]
    [InlineData(new float[0], new[] { 3f }, new[] { 6f }, new float[0], -14.5f, false)]
    public void The_fight_is_ahead_of_the_front_toward_the_nearest_enemy_and_at_that_enemy_once_they_meet(
        float[] army, float[] armyFallen, float[] enemies, float[] enemiesFallen, float x, bool marked)
    {
        // The lead is 4, so an expected x is the front plus 4 while the enemy is far: -5 with the
        // nearest enemy at 9 gives -1. When they are close the view moves in: -5 against -3 gives
        // -4, halfway, and a front of 2 with an enemy behind it at 0 gives 0. Fallen units count
        // for neither side, and the result is false unless both sides have someone standing.
        Assert.Equal(-14.5f, Tower + FieldUnits.Lead);
        Assert.Equal(marked, FieldUnits.FightAt(Units(army, armyFallen), Units(enemies, enemiesFallen), out float at));
        Assert.Equal(x, at, 4);
    }

    private static ArmyField Fight(bool follow = true)
    {
        // The follow switch has to be in the settings before the battle is built, hence the
        // callback instead of a later write.
        var f = new ArmyField(before: e => e.Settings.SetInt(BattleOptions.FollowKey, follow ? 1 : 0));
        Assert.True(f.Run.RunUntil(() => !f.Gc.startPanel!.ActiveSelf, 200), "the fade never ended");
        // The turtle stands still at 0 with health enough to outlast the test, and the rabbit is
        // held at 8, so the fight stays at 0 + 4 = 4.
        var turtle = f.Turtle(TurtleController.Swordman, 0f);
        turtle.speed = 0f;
        turtle.realHealth = turtle.totalHealth = 1e6f;
        ArmyField.Hold(f.Rabbit(RabbitController.Sword, 8f));
        return f;
    }

    private static float CameraX => CameraController.Instance!.Owner.Transform.Position.X;

    /// <summary>
    /// The fight may lie beyond where the view can go, so the target is clamped to the field's
    /// bounds as the camera is.
    /// </summary>
    private static float Wanted => Math.Clamp(CameraController.Instance!.FightX, PlayScene.LeftBound, PlayScene.RightBound);

    [Fact]
    public void Left_alone_the_camera_glides_to_the_fight_a_pan_takes_it_and_it_follows_again_after_a_pause_or_a_double_tap()
    {
        var f = Fight();
        var cc = CameraController.Instance!;
        Assert.Equal(PlayScene.LeftBound, CameraX);
        f.Seconds(4f);
        Assert.Equal(4f, Wanted, 1);
        Assert.Equal(Wanted, CameraX, 1);
        // The minimap slider holds the view's position as a share of the camera's range, and must
        // move along when the follow moves the view.
        Assert.Equal((CameraX - cc.leftBound) / cc.maxValue, cc.miniMap!.Value, 4);

        // The pan keys move the view; the follow then leaves it where the player put it.
        var left = f.Gc.keys[KeyAction.PanLeft];
        // The key is set down anew for each of 30 frames, half a second of panning, which must
        // carry the view more than 5 units off the fight.
        for (int i = 0; i < 30; i++)
        {
            f.Engine.Input.SetKey(left, true);
            f.Run.Step();
            f.Engine.Input.SetKey(left, false);
        }
        float panned = CameraX;
        Assert.True(panned < Wanted - 5f, $"the pan keys left the view at {panned}");
        // Just short of the delay the view must not have moved at all; 3 s later the delay is over
        // and the glide has had about 2.5 s to finish.
        f.Seconds(CameraController.FollowDelay - 0.5f);
        Assert.Equal(panned, CameraX);
        f.Seconds(3f);
        Assert.Equal(Wanted, CameraX, 1);

        // The minimap takes the view too; a double tap on it gives it back at once.
        cc.miniMap.Value = 0f;
        f.Seconds(1f);
        Assert.Equal(PlayScene.LeftBound, CameraX);
        var r = f.Engine.Ui.Find(BattleHud.MiniMapName)!.Rect;
        // The tap lands at the slider's left end, so as a plain pan it would keep the view at the
        // left bound. The check above showed a pan holding for a second, so movement within a
        // second must come from the second tap.
        var tap = f.Engine.Ui.CanvasToScreen(new Vector2(r.X + 2f, r.Centre.Y));
        for (int i = 0; i < 2; i++)
        {
            f.Engine.Input.SetPointer(tap, true);
            f.Run.Step();
            f.Engine.Input.SetPointer(tap, false);
            f.Run.Step();
        }
        f.Seconds(1f);
        Assert.True(CameraX > PlayScene.LeftBound + 3f, $"the double tap left the view at {CameraX}");
    }

    [Fact]
    public void A_tap_on_the_field_is_no_pan_and_the_switch_off_keeps_the_view_where_it_is()
    {
        var f = Fight();
        f.Seconds(4f);
        float following = CameraX;
        // A point over the open field, away from the minimap; pressing and releasing it without
        // moving must not count as taking the view.
        var open = new Vector2(900f, 300f);
        f.Engine.Input.SetPointer(open, true);
        f.Run.Step();
        f.Engine.Input.SetPointer(open, false);
        f.Run.Step();
        Assert.True(CameraController.Instance!.Following);
        Assert.Equal(following, CameraX, 1);

        // With the follow off the view stays where the battle opened it, although 6 s would have
        // been ample for the glide.
        Fight(follow: false).Seconds(6f);
        Assert.Equal(PlayScene.LeftBound, CameraX);
    }
}
