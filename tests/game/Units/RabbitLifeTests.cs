/*
 * Follows enemy units, their poison shots and the poison effect through the real battle scene, one
 * frame at a time. EnemyField supplies the scene: Spawn takes a unit from its pool, and AddTurtle
 * places a target that records the blows it takes. Tests strike with addRabbitHealth and then run
 * frames, since escapes, rewards and removal finish over time. Shots and effects come from pools
 * too, and are given their target with Info or InfoDamage before being activated.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Units;

/// <summary>Enemy health, the Ninja's escape, death and its reward, the poison shot and the poison effect.</summary>
[Collection(GameStatics.Name)]
public sealed class RabbitLifeTests : StaticsTest
{
    [Fact]
    public void A_ninja_flashes_four_hits_without_effects_and_escapes_on_the_fifth_healing_a_fifth_of_its_health()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Ninja, 10f);
        for (int i = 0; i < 4; i++)
        {
            // Zero damage keeps health full while kinds 1 and 2 alternate; neither may raise stun
            // or slow or change the walking speed, though the flash still shows.
            rc.addRabbitHealth(0f, true, i % 2 == 0 ? 1 : 2, 2, true, 3f);
            Assert.Equal(0.4f, rc.meshRenderer!.FillAlpha);
            Assert.Equal((0, 0, -rc.speed), (rc.stun, rc.slow, rc.body!.Velocity.X));
            field.Run.RunSeconds(0.3f);
            Assert.Equal(0f, rc.meshRenderer.FillAlpha);
        }
        float x = rc.Owner.Transform.Position.X;
        // The only hit with damage: health falls to 0.9 of the total and the escape adds 0.2,
        // giving the 1.1 asserted below. The healing is therefore not capped at the starting
        // health.
        rc.addRabbitHealth(0.1f * rc.totalHealth, false, 0, 0, false, 0f);
        Assert.False(rc.col!.Enabled);
        Assert.Equal(rc.skill2, EnemyField.Playing(rc));
        Assert.Equal(0f, rc.body!.Velocity.X);

        // The collider is off for the whole escape, so its return marks the end.
        Assert.True(field.RunUntil(() => rc.col.Enabled, 5f), "the escape never ended");
        Assert.Equal(1.1f * rc.totalHealth, rc.realHealth, 3);
        // The step back is two or three units; the unit has walked on for the frame since.
        float back = rc.Owner.Transform.Position.X - x;
        Assert.Contains(MathF.Round(back), new[] { 2f, 3f });
        // Walking on lowers x, so the distance may fall short of a whole number but not exceed it.
        // The allowance, speed / 30, is two frames of walking at sixty frames a second.
        Assert.InRange(MathF.Round(back) - back, 0f, rc.speed / 30f);
        Assert.Equal((0, 0, rc.walk), (rc.checkSkill, rc.status, EnemyField.Playing(rc)));
    }

    [Fact]
    public void Hits_during_the_escape_lower_health_without_a_flash()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Ninja, 10f);
        for (int i = 0; i < 5; i++) rc.addRabbitHealth(1f, false, 0, 0, false, 0f);
        // Long enough for the fifth hit's flash to fade, yet still inside the escape, so any alpha
        // seen next would come from the sixth hit.
        field.Run.RunSeconds(0.3f);
        rc.addRabbitHealth(1f, false, 0, 0, false, 0f);
        Assert.Equal(0f, rc.meshRenderer!.FillAlpha);
        // Six hits of 1 and no healing yet: the gain comes only when the escape ends.
        Assert.Equal(rc.totalHealth - 6f, rc.realHealth);
    }

    [Fact]
    public void Death_pays_energy_or_coins_once_and_over_many_deaths_about_half_each()
    {
        var field = new EnemyField(11);
        // Waits until the regeneration routine is running, as a stop before its start would not
        // keep it from adding energy later.
        Assert.True(field.RunUntil(() => field.Gc.energy.IsRunning, 3f));
        field.Gc.StopRoutine(field.Gc.energy);
        int energyPaid = 0, coinsPaid = 0;
        for (int round = 0; round < 8; round++)
        {
            // ToList matters: Spawn has side effects, and a lazy sequence would spawn new units on
            // each pass over it.
            var units = Enumerable.Range(0, 8).Select(i => field.Spawn(RabbitController.Stone, 10f + i * 0.5f)).ToList();
            field.Gc.energyReal = 0f;
            int gold = field.Gc.gold;
            foreach (var rc in units)
            {
                rc.addRabbitHealth(rc.totalHealth, false, 0, 0, false, 0f);
                // The second lethal blow lands on a unit already dying and must not earn a second
                // reward.
                rc.addRabbitHealth(rc.totalHealth, false, 0, 0, false, 0f);
                Assert.False(rc.col!.Enabled);
            }
            Assert.True(field.RunUntil(() => units.All(u => !u.Owner.ActiveSelf), 5f), "a dead unit stayed on the field");
            var stone = units[0];
            float energy = field.Gc.energyReal;
            int coins = field.Gc.gold - gold;
            Assert.Equal(0f, energy % stone.cost);
            Assert.Equal(0, coins % stone.coin);
            // Each death pays either one cost in energy or one coin value in gold, so the two
            // quotients must add up to the eight units.
            Assert.Equal(units.Count, (int)(energy / stone.cost) + coins / stone.coin);
            energyPaid += (int)(energy / stone.cost);
            coinsPaid += coins / stone.coin;
        }
        // Over 8 rounds of 8 units an even split is 32 of 64; the range allows 12 either way.
        Assert.InRange(energyPaid, 20, 44);
        Assert.Equal(64, energyPaid + coinsPaid);
    }

    [Fact]
    public void A_dying_unit_strikes_no_blow_even_when_its_attack_event_comes_in_the_same_frame()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(2f);
        var rc = field.Spawn(RabbitController.Sword, 3.2f);
        float at = EnemyField.EventTime(rc, rc.skill1);
        // Stops on the last frame before the blow: one more sixtieth of a second would carry the
        // animation to its attack event.
        Assert.True(field.RunUntil(() => EnemyField.Playing(rc) == rc.skill1 && rc.anmState!.Current!.AnimationTime + 1f / 60f >= at, 3f));
        Assert.Empty(turtle.Hits);
        rc.addRabbitHealth(rc.totalHealth, false, 0, 0, false, 0f);
        // Runs well past the moment of the event, so a blow still pending would show up.
        field.Run.RunSeconds(2f);
        Assert.Empty(turtle.Hits);
    }

    [Fact]
    public void At_the_end_of_the_battle_living_units_freeze_idling_and_pay_nothing()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Sword, 10f);
        field.Gc.gs = GameState.gameover;
        field.Run.Step();
        // dead reads 1 here although no blow has landed and the object stays active, so the flag
        // alone does not mean the unit was killed.
        Assert.Equal((2, 1, 0f), (rc.status, rc.dead, rc.body!.Velocity.X));
        Assert.Equal(rc.idle, EnemyField.Playing(rc));
        field.Run.RunSeconds(2f);
        Assert.True(rc.Owner.ActiveSelf);
        Assert.Equal(0, field.Gc.gold);
    }

    [Fact]
    public void The_poison_shot_flies_from_the_flask_to_its_target_and_damages_it_once_on_arrival()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(-2f);
        var rc = field.Spawn(RabbitController.Poison, 3f);
        var shots = field.Pools.bulletPoisonPooler;
        Assert.True(field.RunUntil(() => shots.CheckPoolerObjectActive(), 5f), "no shot left the flask");
        var shot = shots.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Empty(turtle.Hits);
        // The shot takes over the sorting order of its thrower, so it is drawn at the depth of
        // that lane.
        Assert.Equal(rc.meshRenderer!.SortingOrder, shot.GetComponent<BulletRabbit>()!.myRen!.SortingOrder);
        Assert.True(shot.Transform.Position.Y > EnemyField.Lane + 0.5f, "the shot did not leave from the flask");
        Assert.True(field.RunUntil(() => !shot.ActiveSelf, 3f), "the shot never arrived");
        Assert.Equal([(rc.totalDamage, false, 0, 0f)], turtle.Hits);
        // The aim is the target's position plus 0.5 on both axes: -2 + 0.5 = -1.5 and -1 + 0.5 =
        // -0.5. Exact equality means the shot ends on the aim itself.
        Assert.Equal(new Vector2(-1.5f, -0.5f), new Vector2(shot.Transform.Position.X, shot.Transform.Position.Y));
    }

    [Theory]
    [InlineData(BulletRabbit.Homing, "Tower")]
    [InlineData(BulletRabbit.Homing, "Turtle")]
    [InlineData(2, "Turtle")]
    public void A_homing_shot_three_units_from_its_aim_arrives_after_forty_frames_and_other_kinds_stay_put(int sort, string tag)
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(-5f);
        var target = tag == "Tower" ? field.Tower.Owner : turtle.Owner;
        var aim = target.Transform.Position + new Vector3(0.5f, 0.5f, 0f);
        var shot = field.Pools.bulletPoisonPooler.GetPooledObject();
        var bullet = shot.GetComponent<BulletRabbit>()!;
        bullet.sort = sort;
        // Starts level with the aim, so the distance to cover is exactly 3 units.
        shot.Transform.Position = new Vector3(aim.X + 3f, aim.Y, 0f);
        bullet.Info(10f, target, 2);
        shot.SetActive(true);
        float tower = field.Tower.realHealth;
        // Thirty-nine frames must fall short and the fortieth must arrive, which pins the speed
        // near 3 / 40 = 0.075 units a frame.
        field.Run.RunFrames(39);
        Assert.True(shot.ActiveSelf);
        field.Run.RunFrames(1);
        if (sort == BulletRabbit.Homing)
        {
            Assert.False(shot.ActiveSelf);
            Assert.Equal(tag == "Tower" ? 10f : 0f, tower - field.Tower.realHealth);
            Assert.Equal(tag == "Turtle" ? 10f : 0f, turtle.Taken);
        }
        else
        {
            Assert.True(shot.ActiveSelf);
            Assert.Equal(aim.X + 3f, shot.Transform.Position.X);
            Assert.Equal(0f, turtle.Taken);
        }
    }

    /// <summary>
    /// The target goes back to its pool in flight and stays there, or comes back elsewhere as a new life before the shot
    /// lands, or first falls and then comes back at once (the shot never sees it away).
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_shot_gives_up_a_target_that_fell_or_went_back_to_its_pool_and_never_follows_its_next_life(bool back, bool fellFirst)
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(-5f);
        var shot = field.Pools.bulletPoisonPooler.GetPooledObject();
        shot.Transform.Position = new Vector3(-1f, -0.5f, 0f);
        shot.GetComponent<BulletRabbit>()!.Info(10f, turtle.Owner, 1);
        shot.SetActive(true);
        // The aim is 3.5 units away, about 47 frames at the speed tested above, so the shot is
        // still in flight.
        field.Run.RunFrames(10);
        if (fellFirst)
        {
            turtle.addTurtleHealth(turtle.Health, false, 0, 0, false, 0f);
            // The fallen target stays active for one frame, giving the shot its only chance to
            // notice before the quick return below.
            field.Run.Step();
        }
        turtle.Owner.SetActive(false);
        if (back)
        {
            // Lets the shot see the target inactive. After a fall this is skipped, so the target
            // leaves and returns between two frames.
            if (!fellFirst) field.Run.Step();
            turtle.Health = 1000f;
            // Clears the blow that felled it, so that anything recorded from here on would come
            // from the old shot.
            turtle.Hits.Clear();
            turtle.Owner.Transform.Position = new Vector3(-8f, EnemyField.Lane, 0f);
            turtle.Owner.SetActive(true);
        }
        Assert.True(field.RunUntil(() => !shot.ActiveSelf, 2f), "the shot never landed");
        // The shot lands where it was last aiming, -5 + 0.5 = -4.5; following the new life would
        // have taken it to -7.5.
        Assert.Equal(-4.5f, shot.Transform.Position.X);
        turtle.Owner.SetActive(true);
        Assert.Empty(turtle.Hits);
    }

    [Fact]
    public void A_poison_of_four_deals_twenty_in_five_ticks_and_ends_two_and_a_half_seconds_after_it_starts()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(0f);
        var fx = field.Pools.effectPoisonPooler.GetPooledObject();
        fx.GetComponent<EffectRabbit>()!.InfoDamage(4, turtle.Owner, 1);
        fx.SetActive(true);
        // The first of the five ticks lands at once, before any frame has run.
        Assert.Single(turtle.Hits);
        // Five ticks of 4 make 20, the last within two seconds, which fits ticks half a second
        // apart from zero; the extra 0.01 covers the final one.
        field.Run.RunSeconds(2.01f);
        Assert.Equal(20f, turtle.Taken);
        Assert.True(fx.ActiveSelf);
        field.Run.RunSeconds(0.5f);
        Assert.False(fx.ActiveSelf);
        // The closing half second must retire the effect without a sixth tick.
        Assert.Equal(5, turtle.Hits.Count);
    }
}
