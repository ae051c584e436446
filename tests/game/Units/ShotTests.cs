/*
 * Checks the player units' projectiles by running the battle frame by frame and then reading
 * positions, health and active effects. A test builds an ArmyField, places foes with Held and a
 * shooter with Standing, then either takes a shot from its pool with Launch or fires a unit's
 * attack event by hand and finds the shot with Flying. RunUntil carries a frame limit, so a shot
 * that does not land fails its test instead of hanging it. Held foes have 1e6 health, and damage
 * is read as the loss from that. Shots, effects and units are pooled, so an object's active flag
 * tells whether it is in use.
 */
using System.Numerics;
using ShellSiege.Battle.Skills;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;
using D = ShellSiege.Units.Player.BulletTurtleDirection;
using T = ShellSiege.Units.Player.TurtleController;

namespace ShellSiege.Tests.Units;

/// <summary>The player units' shots with their real templates: flight, hits by kind, the death burst and the summon count.</summary>
[Collection(GameStatics.Name)]
public sealed class ShotTests : StaticsTest
{
    /// <summary>An enemy held where it is put, with plenty of health so every blow shows.</summary>
    private static RabbitController Held(ArmyField f, float x, float y = ArmyField.Ground, int kind = RabbitController.Sword)
    {
        // The one frame lets the rabbit start up before it is held. That frame may also move it,
        // so the position is written again afterwards and the test gets the exact x and y that its
        // arithmetic rests on.
        var foe = f.Rabbit(kind, x, y);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        foe.Owner.Transform.Position = new Vector3(x, y, 0f);
        return foe;
    }

    /// <summary>
    /// Place, target and damage are set while the pooled object is still inactive, so the shot has
    /// them before its first active frame. No frame runs in here, which lets a caller read the
    /// heading at launch before the shot has moved.
    /// </summary>
    private static D Launch(ObjectPooler pool, Vector2 at, SceneObject target, int fn, float damage = 10f)
    {
        var obj = pool.GetPooledObject();
        obj.Transform.Position = new Vector3(at, 0f);
        var shot = obj.GetComponent<D>()!;
        shot.Info(damage, target, fn, 1);
        obj.SetActive(true);
        return shot;
    }

    /// <summary>
    /// Drops z, so places are compared in the plane only; a test that cares about z reads it off
    /// the transform.
    /// </summary>
    private static Vector2 At(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    /// <summary>A shot's picture heading in world degrees: the object's turn plus the picture's own.</summary>
    private static float Heading(D shot)
    {
        // The remainder lies between -360 and 360. The next line folds it into the range above
        // -180 up to 180, the range of Atan2 in degrees, so the two can be compared: 270 becomes
        // -90 and -180 becomes 180.
        float turn = (shot.Owner.Transform.Rotation + shot.img!.Transform.LocalRotation) % 360f;
        return turn > 180f ? turn - 360f : turn <= -180f ? turn + 360f : turn;
    }

    /// <summary>A unit standing with its cycle stopped, so a test fires its events by hand.</summary>
    private static T Standing(ArmyField f, int kind, float x, float y = ArmyField.Ground)
    {
        // The two frames let the unit start its cycle, since only then is there something to stop.
        // It has begun to walk by that time, so the velocity is cleared and the position written
        // back.
        var unit = f.Turtle(kind, x, y);
        f.Run.RunFrames(2);
        unit.StopAllRoutines();
        unit.anmState!.SetAnimation(unit.idle, true);
        unit.body!.Velocity = Vector2.Zero;
        unit.Owner.Transform.Position = new Vector3(x, y, 0f);
        return unit;
    }

    /// <summary>
    /// Gives null when nothing of the pool is in flight and throws when two objects are active, so
    /// a caller also proves that a strike sent no more than one shot.
    /// </summary>
    private static D? Flying(ObjectPooler pool) => pool.PooledObjects.SingleOrDefault(o => o.ActiveSelf)?.GetComponent<D>();

    /// <summary>
    /// The foe stands at (3, -1) and the aim point lies half a unit left of it and half a unit up,
    /// at (2.5, -0.5). The path slopes down while the picture keeps heading 0, so for a level shot
    /// the drawn heading and the flight direction are separate things.
    /// </summary>
    [Fact]
    public void A_level_arrow_is_drawn_level_yet_homes_on_the_aim_point_and_hits_by_the_one_sided_test()
    {
        var f = new ArmyField();
        var foe = Held(f, 3f, -1f);
        var arrow = Launch(f.Pools.arrowArcherPooler, new Vector2(0f, 0f), foe.Owner, D.Level);
        Assert.True(arrow.img!.ActiveSelf);
        Assert.Equal(0f, Heading(arrow), 3);

        f.Run.RunFrames(1);
        var aim = new Vector2(2.5f, -0.5f);
        // One step is 0.15 long. The way to the aim is about 2.55, so the step comes to roughly
        // (0.147, -0.029).
        var expected = Vector2.Normalize(aim) * 0.15f;
        Assert.Equal(expected.X, At(arrow.Owner).X, 4);
        Assert.Equal(expected.Y, At(arrow.Owner).Y, 4);
        Assert.Equal(0f, arrow.Owner.Transform.Position.Z);

        // It hits once it is within 0.2 of the aim point's x: 2.3 of the 2.55 to fly, in the 16th step.
        f.Run.RunFrames(14);
        // After 15 steps x is about 2.21, still 0.29 short of the aim. The next step brings it to
        // about 2.35, which is inside the 0.2.
        Assert.True(arrow.Owner.ActiveSelf);
        Assert.Equal(1e6f, foe.realHealth);
        f.Run.RunFrames(1);
        Assert.False(arrow.Owner.ActiveSelf);
        Assert.False(arrow.img.ActiveSelf);
        Assert.Equal(1e6f - 10f, foe.realHealth);
        // The effect stands on the aim point itself, not at x = 2.35, where the arrow was when it
        // hit.
        var fx = f.Pools.effectArcherPooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(new Vector2(2.5f, -0.5f), At(fx));
    }

    /// <summary>
    /// The heading is read without running a frame, so it must be set by the time the shot is
    /// activated. The flyer at (3, 1) gives the aim point (2.5, 1) and a heading of about 31
    /// degrees; 57.29578 turns radians into degrees.
    /// </summary>
    [Fact]
    public void An_aimed_arrow_is_turned_up_toward_its_flyer()
    {
        var f = new ArmyField();
        var flyer = Held(f, 3f, 1f, RabbitController.Flyer);
        var arrow = Launch(f.Pools.arrowArcherPooler, new Vector2(0f, -0.5f), flyer.Owner, D.Aimed);
        // From the shot toward (tx − 0.5, ty): 2.5 right, 1.5 up.
        Assert.Equal(MathF.Atan2(1.5f, 2.5f) * 57.29578f, Heading(arrow), 2);
    }

    /// <summary>
    /// The start at (-11, 6) is 5 left of the foe and 7 above its feet at (-6, -1). That makes a
    /// path of about 8.6, or some 43 steps of 0.2, well within the 60 frames allowed.
    /// </summary>
    [Fact]
    public void The_witchers_bolt_starts_high_behind_its_target_and_homes_on_its_feet()
    {
        var f = new ArmyField();
        var foe = Held(f, -6f);
        var witcher = Standing(f, T.Witcher, -10f);
        // numberSkill is the Witcher's count of live minions. At 3 it has its full set, the state
        // in which it attacks instead of summoning.
        witcher.numberSkill = 3;
        ArmyField.Strike(witcher);
        var bolt = Flying(f.Pools.bulletWitcherPooler)!;
        Assert.Equal(new Vector2(-11f, 6f), At(bolt.Owner));
        f.Run.RunFrames(1);
        var step = Vector2.Normalize(new Vector2(5f, -7f)) * 0.2f;
        Assert.Equal(-11f + step.X, At(bolt.Owner).X, 4);
        Assert.Equal(6f + step.Y, At(bolt.Owner).Y, 4);
        Assert.True(f.Run.RunUntil(() => !bolt.Owner.ActiveSelf, 60));
        Assert.Equal(1e6f - witcher.damage, foe.realHealth);
        // The effect sits a little off the feet the bolt homed on: 0.1 to the left and 0.35 above
        // (-6, -1).
        var fx = f.Pools.effectBulletWitcherPooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(-6.1f, At(fx).X, 4);
        Assert.Equal(-0.65f, At(fx).Y, 4);
    }

    /// <summary>
    /// The target loses 50 and the bystanders 50 / 5 = 10. The target does not pay the fifth on
    /// top, or it would lose 60. The bystanders stand 0.4 before and 0.2 past the target, while the
    /// foe two units past it is out of the blast.
    /// </summary>
    [Fact]
    public void A_bomb_deals_its_damage_to_the_target_and_a_fifth_to_each_foe_within_its_blast()
    {
        var f = new ArmyField();
        var target = Held(f, 2f);
        var near = Held(f, 1.6f, -1.1f);
        var behind = Held(f, 2.2f, -0.9f);
        var far = Held(f, 4f);
        var bomb = Launch(f.Pools.bulletBomberPooler, new Vector2(-2f, -0.5f), target.Owner, D.Level, 50f);
        // The bomb is drawn upright, never turned.
        Assert.Equal(0f, bomb.Owner.Transform.Rotation);
        Assert.True(f.Run.RunUntil(() => !bomb.Owner.ActiveSelf, 60));
        Assert.Equal(1e6f - 50f, target.realHealth);
        Assert.Equal(1e6f - 10f, near.realHealth);
        Assert.Equal(1e6f - 10f, behind.realHealth);
        Assert.Equal(1e6f, far.realHealth);
    }

    /// <summary>
    /// Switching the target off and on stands for its fall and its reuse by the pool. A bomb that
    /// still took the object for its target would cost it the full 50; a loss of 10 shows that it
    /// counted only as a foe inside the blast, 0.2 from where it stood before.
    /// </summary>
    [Fact]
    public void A_bomb_whose_target_went_back_to_its_pool_bursts_at_the_last_aim_and_hurts_its_next_life_only_as_a_bystander()
    {
        var f = new ArmyField();
        var target = Held(f, 2f);
        var bomb = Launch(f.Pools.bulletBomberPooler, new Vector2(-2f, -0.5f), target.Owner, D.Level, 50f);
        f.Run.RunFrames(5);
        target.Owner.SetActive(false);
        f.Run.RunFrames(1);
        // The same object comes back at once, in the blast: it is no longer the bomb's target.
        target.Owner.Transform.Position = new Vector3(1.8f, -1f, 0f);
        target.Owner.SetActive(true);
        f.Run.RunFrames(1);
        // The second life needs the same handling as in Held: a frame to start up, then Hold, then
        // the position once more. Hold also brings the health to the 1e6 that the loss is measured
        // from.
        ArmyField.Hold(target);
        target.Owner.Transform.Position = new Vector3(1.8f, -1f, 0f);
        Assert.True(f.Run.RunUntil(() => !bomb.Owner.ActiveSelf, 60));
        Assert.Equal(1e6f - 10f, target.realHealth);
    }

    /// <summary>
    /// The second life stands at x = 8, five units past the old place. A shot that followed the
    /// object would show its effect there and take health; instead the effect appears above x = 3
    /// and the health stays whole.
    /// </summary>
    [Fact]
    public void A_shot_whose_target_fell_flies_on_to_the_last_aim_point_and_never_follows_the_objects_next_life()
    {
        var f = new ArmyField();
        var foe = Held(f, 3f);
        var arrow = Launch(f.Pools.arrowDarkArcherPooler, new Vector2(-1f, -0.5f), foe.Owner, D.Level);
        f.Run.RunFrames(3);
        foe.Owner.SetActive(false);
        f.Run.RunFrames(1);
        foe.Owner.Transform.Position = new Vector3(8f, -1f, 0f);
        foe.Owner.SetActive(true);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        foe.Owner.Transform.Position = new Vector3(8f, -1f, 0f);
        Assert.True(f.Run.RunUntil(() => !arrow.Owner.ActiveSelf, 120));
        Assert.Equal(1e6f, foe.realHealth);
        var fx = f.Pools.effectDarkArcherPooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(new Vector2(3f, -0.5f), At(fx));
    }

    /// <summary>
    /// funtion tells the two uses of the frost shot apart: 1 for a foe, which is hurt and slowed,
    /// and 2 for the tower, which only loses health. The slow is read as soon as the shot is gone,
    /// so the time left still rounds to two seconds.
    /// </summary>
    [Fact]
    public void A_frost_shot_slows_its_target_at_level_one_for_two_seconds_and_hurts_the_tower_without_a_slow()
    {
        var f = new ArmyField();
        var foe = Held(f, -7f);
        foe.status = 0;
        var blaster = Standing(f, T.Blaster, -10f);
        ArmyField.Strike(blaster);
        var frost = Flying(f.Pools.bulletBlasterPooler)!;
        Assert.Equal(1, frost.funtion);
        Assert.True(f.Run.RunUntil(() => !frost.Owner.ActiveSelf, 120));
        Assert.Equal(1e6f - blaster.damage, foe.realHealth);
        Assert.Equal((1, 1), (foe.slow, foe.slowlevel));
        Assert.Equal(2f, foe.timeslow, 1);

        // A second field gives the tower case a battle without the foe of the first half.
        var f2 = new ArmyField();
        var atTower = Standing(f2, T.Blaster, 12f);
        float health = f2.Field.Rival.realHealth;
        ArmyField.Strike(atTower);
        var shot = Flying(f2.Pools.bulletBlasterPooler)!;
        Assert.Equal(2, shot.funtion);
        Assert.True(f2.Run.RunUntil(() => !shot.Owner.ActiveSelf, 200));
        Assert.Equal(health - atTower.damage, f2.Field.Rival.realHealth);
    }

    /// <summary>
    /// At x = 15 with no foe placed, the tower is what the strike finds. RunUntil stops in the
    /// first frame in which the tower has lost health, so the loss measured is that of the first
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(T.Archer)]
    [InlineData(T.DarkArcher)]
    [InlineData(T.Bomber)]
    [InlineData(T.FireTouch)]
    [InlineData(T.Witcher)]
    public void A_shot_at_the_rival_tower_takes_the_units_damage_off_it(int kind)
    {
        var f = new ArmyField();
        var unit = Standing(f, kind, 15f);
        // Set for each row because of the Witcher, which needs its three minions counted to
        // attack.
        unit.numberSkill = 3;
        float health = f.Field.Rival.realHealth;
        ArmyField.Strike(unit);
        Assert.True(f.Run.RunUntil(() => f.Field.Rival.realHealth < health, 300));
        Assert.Equal(health - unit.damage, f.Field.Rival.realHealth);
    }

    /// <summary>Each anti-air kind's event that shoots at a flyer in reach.</summary>
    [Theory]
    [InlineData(T.Archer, true)]
    [InlineData(T.DarkArcher, true)]
    [InlineData(T.FireTouch, true)]
    [InlineData(T.Giant, true)]
    [InlineData(T.Angel, false)]
    [InlineData(T.Wizard, false)]
    public void Every_anti_air_kind_shoots_a_flyer_down(int kind, bool second)
    {
        var f = new ArmyField();
        var flyer = Held(f, -7f, ArmyField.Ground + 2f, RabbitController.Flyer);
        // With one health left a single hit is enough, so the test asks only whether a shot is
        // sent and arrives, not how much it deals.
        flyer.realHealth = 1f;
        // The Angel stands at the flyer's own height, two above the ground. The other kinds shoot
        // from the ground at a flyer 1.5 ahead of them and 2 up.
        float y = kind == T.Angel ? ArmyField.Ground + 2f : ArmyField.Ground;
        var unit = Standing(f, kind, -8.5f, y);
        ArmyField.Strike(unit, second);
        Assert.True(f.Run.RunUntil(() => flyer.Dying, 240), $"kind {kind} never brought the flyer down");
    }

    /// <summary>
    /// The pool is looked at right after the event with no frame in between, so null means that no
    /// arrow was sent, not that one has already landed.
    /// </summary>
    [Fact]
    public void An_archers_second_event_sends_nothing_at_a_ground_foe_alone()
    {
        var f = new ArmyField();
        Held(f, -8f);
        var archer = Standing(f, T.Archer, -10f);
        ArmyField.Strike(archer, second: true);
        Assert.Null(Flying(f.Pools.arrowArcherPooler));
    }

    /// <summary>
    /// The start point depends on what is shot at. For a foe on the ground it is 0.5 right of and
    /// 0.5 below the effect bone, with an aimed flight; for the tower it is only 0.5 to the right,
    /// with a level one. The bone is read before another frame can move it.
    /// </summary>
    [Fact]
    public void The_angel_shoots_down_at_a_foe_below_from_right_of_and_below_its_bone_and_level_at_the_tower()
    {
        var f = new ArmyField();
        var foe = Held(f, -8f);
        var angel = Standing(f, T.Angel, -10f, ArmyField.Ground + 2f);
        ArmyField.Strike(angel, second: true);
        var shot = Flying(f.Pools.bulletAngelPooler)!;
        var bone = angel.skl!.FindBone(angel.effectPlace)!.WorldPosition;
        Assert.Equal(bone.X + 0.5f, At(shot.Owner).X, 3);
        Assert.Equal(bone.Y - 0.5f, At(shot.Owner).Y, 3);
        Assert.Equal((D.Aimed, foe.Owner), (shot.funtion, shot.target));

        var f2 = new ArmyField();
        var high = Standing(f2, T.Angel, 15f, ArmyField.Ground + 2f);
        ArmyField.Strike(high, second: true);
        var atTower = Flying(f2.Pools.bulletAngelPooler)!;
        var bone2 = high.skl!.FindBone(high.effectPlace)!.WorldPosition;
        Assert.Equal(bone2.X + 0.5f, At(atTower.Owner).X, 3);
        Assert.Equal(bone2.Y, At(atTower.Owner).Y, 3);
        Assert.Equal(D.Level, atTower.funtion);
        Assert.Equal(T.TowerOrder, atTower.myRen!.SortingOrder);
    }

    /// <summary>
    /// The point (99, 99) put in beforehand must be gone, since ResetList rebuilds the list and
    /// does not add to it. With the unit at x = 6 the ten points are five overlapping pairs, 4 and
    /// 5, 5 and 6, up to 8 and 9, so they reach 2 to the left and 3 to the right.
    /// </summary>
    [Fact]
    public void The_burst_list_holds_ten_points_around_the_fall_at_its_height()
    {
        var f = new ArmyField();
        var unit = Standing(f, T.FireTouch, 6f);
        unit.listFt.Add(new Vector2(99f, 99f));
        unit.ResetList();
        Assert.Equal([4f, 5f, 5f, 6f, 6f, 7f, 7f, 8f, 8f, 9f], unit.listFt.Select(p => p.X).ToArray());
        Assert.All(unit.listFt, p => Assert.Equal(-1f, p.Y));
    }

    /// <summary>
    /// A flight of one second makes xVelo equal to dx and yVelo equal to dy + 9.81 · gravity / 2.
    /// The first row gives -0.5 + 14.715 = 14.215; gravity 2.5 over level ground gives 12.2625.
    /// </summary>
    [Theory]
    [InlineData(2f, -0.5f, 3f, 2f, 14.215f)]
    [InlineData(0f, 0f, 3f, 0f, 14.715f)]
    [InlineData(0f, 0f, 2.5f, 0f, 12.2625f)]
    public void A_burst_throw_reaches_its_point_in_one_second(float dx, float dy, float gravity, float xVelo, float yVelo)
    {
        var f = new ArmyField();
        var unit = Standing(f, T.FireTouch, -10f);
        unit.gravityScale = gravity;
        unit.Throw(new Vector2(0f, 0.5f), new Vector2(dx, 0.5f + dy));
        Assert.Equal(xVelo, unit.xVelo, 0.001f);
        Assert.Equal(yVelo, unit.yVelo, 0.001f);
    }

    [Fact]
    public void A_fallen_fire_touch_throws_ten_shots_of_a_tenth_of_its_damage_from_above_where_it_fell()
    {
        var f = new ArmyField();
        var unit = Standing(f, T.FireTouch, 6f);
        // A tenth of 25 is 2.5, yet the shots are expected to carry 2, so this value also pins
        // down that the share comes out as a whole number.
        unit.damage = 25f;
        unit.addTurtleHealth(unit.realHealth, false, 0, 0, false, 0f);
        var shots = new List<(Vector2 From, BulletFireTouch Shot)>();
        // A shot is noted in the first frame it is seen active, whichever frame it is thrown in.
        // Its flight takes about 60 frames, longer than the 50 watched, so no object lands and is
        // handed out again unnoticed.
        for (int frame = 0; frame < 50; frame++)
        {
            f.Run.RunFrames(1);
            foreach (var o in f.Pools.bulletFireTouch2Pooler.PooledObjects)
                if (o.ActiveSelf && shots.All(s => s.Shot.Owner != o))
                {
                    var shot = o.GetComponent<BulletFireTouch>()!;
                    shots.Add((At(o) - shot.body!.Velocity * f.Run.Engine.Clock.DeltaTime, shot));
                }
        }
        Assert.Equal(10, shots.Count);
        Assert.Empty(unit.listFt);
        Assert.All(shots, s => Assert.Equal(2f, s.Shot.damage));
        // Sorted before the comparison, so the order in which the points are thrown at is left
        // open.
        Assert.Equal([4f, 5f, 5f, 6f, 6f, 7f, 7f, 8f, 8f, 9f], shots.Select(s => s.Shot.tns.X).Order().ToArray());
        Assert.All(shots, s => Assert.Equal(-1f, s.Shot.tns.Y));
        // Each has flown one physics step when seen: a step back along its velocity it left from (6, −0.5).
        Assert.All(shots, s => Assert.Equal(6f, s.From.X, 0.01f));
        Assert.All(shots, s => Assert.Equal(-0.5f, s.From.Y, 0.01f));
    }

    /// <summary>
    /// The arc from (-10, 5) to (2, -1) at gravity 3 starts with velocity (12, 8.715). It passes x
    /// = 0 after 10/12 of a second at a height of about 2, three units above the left foe, and
    /// comes down with a foe two units away on either side.
    /// </summary>
    [Fact]
    public void A_burst_shot_that_falls_between_foes_lands_on_its_point_flares_above_it_and_hurts_no_one()
    {
        var f = new ArmyField();
        var left = Held(f, 0f);
        var right = Held(f, 4f);
        var unit = Standing(f, T.FireTouch, 2f);
        var obj = f.Pools.bulletFireTouch2Pooler.GetPooledObject();
        var origin = new Vector2(-10f, 5f);
        obj.Transform.Position = new Vector3(origin, 0f);
        var shot = obj.GetComponent<BulletFireTouch>()!;
        // Throw and Info must get the same gravity: Throw works out the velocity for it and Info
        // gives it to the shot, so with two different values the arc would miss the point.
        unit.gravityScale = 3f;
        var point = new Vector2(2f, -1f);
        unit.Throw(origin, point);
        shot.Info(10f, point, 1, unit.gravityScale);
        obj.SetActive(true);
        shot.Shoot(unit.xVelo, unit.yVelo);
        // This is half of the one-second flight. The vertical speed is then 8.715 - 29.43 · 0.5 =
        // -6, for a heading of about -27 degrees. A step turns the velocity by about 2 degrees
        // here, which the tolerance of 3 leaves room for.
        f.Run.RunFrames(30);
        // Turned along its arc: on the way down and to the right.
        float heading = obj.Transform.Rotation;
        var v = shot.body!.Velocity;
        // The turn is set before the frame's physics step, so it trails the velocity by one step.
        Assert.Equal(MathF.Atan2(v.Y, v.X) * 57.29578f, heading, 3f);
        Assert.True(f.Run.RunUntil(() => !obj.ActiveSelf, 60));
        Assert.Equal(1e6f, left.realHealth);
        Assert.Equal(1e6f, right.realHealth);
        var fx = f.Pools.effectFireTouch2Pooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(new Vector2(2f, -0.8f), At(fx));
    }

    /// <summary>
    /// The landing point lies one unit past the foe, so the shot crosses the foe's x on its way
    /// down. The loss is a single 10: the shot ends at its first touch.
    /// </summary>
    [Fact]
    public void A_burst_shot_burns_the_first_foe_it_touches_in_flight()
    {
        var f = new ArmyField();
        var foe = Held(f, 0f);
        var unit = Standing(f, T.FireTouch, -3f);
        var obj = f.Pools.bulletFireTouch2Pooler.GetPooledObject();
        var origin = new Vector2(-3f, -0.5f);
        obj.Transform.Position = new Vector3(origin, 0f);
        var shot = obj.GetComponent<BulletFireTouch>()!;
        unit.gravityScale = 2.5f;
        unit.Throw(origin, new Vector2(1f, -1f));
        shot.Info(10f, new Vector2(1f, -1f), 1, unit.gravityScale);
        obj.SetActive(true);
        shot.Shoot(unit.xVelo, unit.yVelo);
        Assert.True(f.Run.RunUntil(() => !obj.ActiveSelf, 90));
        Assert.Equal(1e6f - 10f, foe.realHealth);
    }

    /// <summary>
    /// The orders in which a Witcher and its minions can fall around a summon. In all three, a
    /// minion's fall may lower only the count of the life that summoned it.
    /// </summary>
    public enum Falls
    {
        /// <summary>The three fall while the summon still plays.</summary>
        MinionsFirst,

        /// <summary>The Witcher falls in the middle of its summon, then its three; the pooled Witcher comes back.</summary>
        WitcherFirst,

        /// <summary>The Witcher falls in the middle of its summon and comes back before its old three fall.</summary>
        WitcherBackFirst,
    }

    [Theory]
    [InlineData(Falls.MinionsFirst)]
    [InlineData(Falls.WitcherFirst)]
    [InlineData(Falls.WitcherBackFirst)]
    public void The_witchers_count_is_its_live_minions_whatever_falls_first_and_it_summons_again(Falls order)
    {
        var f = new ArmyField();
        Held(f, -5f);
        var witcher = f.Turtle(T.Witcher, -10f);
        List<T> Minions() => f.Pools.turtleSummonPooler.PooledObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<T>()!).ToList();
        // Deals a blow equal to the health left and waits until the objects are inactive, because
        // a minion takes itself off the count only at the end of its death. The units are listed
        // first, so the wait looks at the same ones that were struck.
        void Fell(IEnumerable<T> units)
        {
            var gone = units.ToList();
            foreach (var u in gone) u.addTurtleHealth(u.realHealth, false, 0, 0, false, 0f);
            Assert.True(f.Run.RunUntil(() => gone.All(u => !u.Owner.ActiveSelf), 300));
        }
        // Assert.Same shows that the pool gave back the same object, so the 0 is a count reset for
        // the new life and not that of a fresh unit.
        void Back()
        {
            Assert.Same(witcher, f.Turtle(T.Witcher, -10f));
            Assert.Equal(0, witcher.numberSkill);
        }

        Assert.True(f.Run.RunUntil(() => Minions().Count == 3, 240));
        Assert.Equal((witcher.skill2, 3), (witcher.anmState!.Current!.AnimationName, witcher.numberSkill));
        var first = Minions();
        // The summon is held before its end.
        witcher.anmState.TimeScale = 0f;
        switch (order)
        {
            case Falls.MinionsFirst:
                Fell(first);
                Assert.Equal(0, witcher.numberSkill);
                witcher.anmState.TimeScale = 1f;
                break;
            case Falls.WitcherFirst:
                Fell([witcher]);
                // The three fall while their Witcher is already inactive; Back must still find the
                // count at 0.
                Fell(first);
                Back();
                break;
            case Falls.WitcherBackFirst:
                Fell([witcher]);
                // The old three are still alive at this point, yet the new life starts from 0,
                // because they belong to the earlier one.
                Back();
                break;
        }

        // Three more beside any old ones still standing (the pool hands the fallen ones out again).
        int standing = first.Count(m => m.Owner.ActiveSelf);
        // standing is 0 in the first two orders and 3 in the last, so the wait is for 3 or for 6
        // active minions. The limit is the cooldown in frames plus four seconds.
        Assert.True(f.Run.RunUntil(() => Minions().Count == standing + 3, (int)(witcher.totalCooldown * 60) + 240), "no second summon");
        // Only now do the old three fall. If they counted themselves off the Witcher's new life,
        // the count would be 0 here and not 3.
        if (order == Falls.WitcherBackFirst) Fell(first);
        Assert.Equal(3, witcher.numberSkill);
        Assert.All(Minions(), m => Assert.Same(witcher, m.turtleController));
    }

    [Fact]
    public void A_pause_holds_every_shot_that_steps_per_frame_and_resuming_lets_each_land()
    {
        var f = new ArmyField();
        var pools = ObjectPoolerManager.Instance!;
        var foe = Held(f, 3f, -1f);
        var turtle = Standing(f, T.Shield, -3f);
        float turtleHealth = turtle.realHealth;
        var arrow = Launch(f.Pools.arrowArcherPooler, Vector2.Zero, foe.Owner, D.Level);
        var poison = pools.bulletPoisonPooler.GetPooledObject();
        poison.Transform.Position = new Vector3(-1f, -0.5f, 0f);
        poison.GetComponent<BulletRabbit>()!.Info(10f, turtle.Owner, 1);
        poison.SetActive(true);
        var rocket = pools.rocketBombPooler.GetPooledObject();
        rocket.GetComponent<SkillBullet>()!.InfoRainBow(60f, new Vector2(3f, 2f), new Vector2(3f, ArmyField.Ground));
        rocket.SetActive(true);
        // One frame puts the shots in motion, so the places noted next are taken in flight.
        f.Run.RunFrames(1);
        SceneObject[] shots = [arrow.Owner, poison, rocket];
        var held = shots.Select(At).ToArray();

        // At time scale 0 frames go on running, so a shot that moves a fixed step per frame has to
        // stand still by itself. The arrow needs about 16 steps, so 120 frames would be ample for
        // it to land if it did not.
        f.Engine.Clock.TimeScale = 0f;
        f.Run.RunFrames(120);
        Assert.Equal(held, shots.Select(At));
        Assert.Equal((1e6f, turtleHealth), (foe.realHealth, turtle.realHealth));

        f.Engine.Clock.TimeScale = 1f;
        f.Run.RunSeconds(1.5f);
        Assert.All(shots, s => Assert.False(s.ActiveSelf));
        // The 70 is the arrow's default 10 plus the rocket's 60. The poison shot went to the
        // turtle and is checked only for having hurt it.
        Assert.Equal(1e6f - 70f, foe.realHealth);
        Assert.True(turtle.realHealth < turtleHealth, "the poison shot never landed");
    }
}
