/*
 * Follows player units through a battle, from walking in to their return to the pool, by stepping
 * the engine and reading the units' own state. In status, 0 is walking, 1 is standing to fight,
 * and 2 is fallen or stopped by the end of the battle. Some tests let the unit's cycle run and
 * wait with RunUntil or Seconds; others stop it with StopAllRoutines and fire the attack event
 * through ArmyField.Strike, so that only that blow counts. Foes get one frame to start and are
 * then held in place. Waits are built from the unit's own animation lengths and cooldowns, with
 * small margins on either side.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;
using T = ShellSiege.Units.Player.TurtleController;

namespace ShellSiege.Tests.Units;

/// <summary>Player units with their real templates against real enemies: walking, sensing, fighting, status effects, death and the end.</summary>
[Collection(GameStatics.Name)]
public sealed class TurtleTests : StaticsTest
{
    [Fact]
    public void A_unit_walks_in_senses_only_once_past_the_edge_and_stops_for_a_foe_in_reach()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -17.8f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var unit = f.Turtle(T.Swordman, -19.5f);
        f.Run.RunFrames(2);
        Assert.Equal((0, unit.speed), (unit.status, unit.body!.Velocity.X));
        Assert.Equal("walk", unit.anmState!.Current!.AnimationName);

        // The foe is in reach from the first step on, but the unit probes only once it has passed x = -18.
        Assert.True(f.Run.RunUntil(() => unit.status == 1 || unit.Owner.Transform.Position.X > T.FieldEdge, 600));
        // The wait above ends either by a stop or by crossing the edge. Status 0 here proves that
        // it was the edge, although the foe was in reach all along.
        Assert.Equal(0, unit.status);
        // Probes come once per T.SenseTick, so the stop can lag the edge by up to a whole tick.
        // That is SenseTick · 60 frames, with 2 to spare for rounding.
        Assert.True(f.Run.RunUntil(() => unit.status == 1, (int)(T.SenseTick * 60) + 2), "no stop within one probe tick");
        // The far bound is the ground covered in one tick at walking speed, plus 0.05 of slack.
        Assert.InRange(unit.Owner.Transform.Position.X, T.FieldEdge, T.FieldEdge + T.SenseTick * unit.speed + 0.05f);
        Assert.Equal(Vector2.Zero, unit.body.Velocity);
    }

    [Fact]
    public void A_swordman_strikes_on_the_event_cools_down_strikes_again_and_walks_on_when_its_foe_is_gone()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -9.4f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var unit = f.Turtle(T.Swordman, -10f);
        var attack = unit.sklanm!.Rig.FindAnimation(unit.skill1)!;
        // The moment of the blow is read from the rig, so the test keeps its timing when the
        // animation's event is moved.
        float strikeAt = attack.Events.Single(e => e.Name == unit.eventAttack1).Time;

        Assert.True(f.Run.RunUntil(() => unit.anmState!.Current?.AnimationName == unit.skill1, 60));
        float health = foe.realHealth;
        // The two waits bracket the event: the first ends 0.05 seconds before it, where the health
        // must be untouched, and the second 0.05 seconds after it, where exactly one blow must
        // have landed.
        f.Seconds(strikeAt - 0.05f);
        Assert.Equal(health, foe.realHealth);
        f.Seconds(0.1f);
        Assert.Equal(health - unit.totalDamage, foe.realHealth);

        // The rest of the attack, then the cooldown in idle, then the next blow.
        Assert.True(f.Run.RunUntil(() => unit.anmState!.Current!.AnimationName == unit.idle, 120));
        // Ends 0.1 seconds before the cooldown does, so the unit must still be idle. The next wait
        // covers that 0.1, the time up to the event and 0.05 more, which puts it just past the
        // second blow.
        f.Seconds(unit.totalCooldown - 0.1f);
        Assert.Equal(unit.idle, unit.anmState!.Current!.AnimationName);
        f.Seconds(0.15f + strikeAt);
        Assert.Equal(health - 2 * unit.totalDamage, foe.realHealth);
        Assert.Equal(unit.totalHealth, unit.realHealth);

        foe.Owner.SetActive(false);
        // The unit may finish the attack and cooldown it is in before it walks on, so the limit is
        // one full cycle in frames plus 5.
        Assert.True(f.Run.RunUntil(() => unit.status == 0, (int)((attack.Duration + unit.totalCooldown) * 60) + 5));
        Assert.Equal((unit.walk, unit.speed), (unit.anmState!.Current!.AnimationName, unit.body!.Velocity.X));
    }

    /// <summary>
    /// The lanes lie at the ground height and 0.1 above and below it. The first two rows put foe
    /// and unit on the two outer lanes, 0.2 apart, the widest gap there is.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -0.1f)]
    [InlineData(-0.1f, 0.1f)]
    [InlineData(0f, -0.1f)]
    [InlineData(0.1f, 0.1f)]
    public void A_unit_stops_for_a_foe_on_any_of_the_three_lanes(float foeLane, float unitLane)
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -8f, ArmyField.Ground + foeLane);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var unit = f.Turtle(T.Swordman, -10f, ArmyField.Ground + unitLane);
        f.Seconds(2.5f);
        Assert.Equal(1, unit.status);
        Assert.True(unit.Owner.Transform.Position.X < foe.Owner.Transform.Position.X);
    }

    /// <summary>
    /// The flyer hovers two units above the ground and only 0.6 ahead, so a kind that walks on does
    /// so because it does not look that high, not because the flyer is out of reach.
    /// </summary>
    [Theory]
    [InlineData(T.Swordman, false)]
    [InlineData(T.Archer, true)]
    [InlineData(T.Giant, true)]
    public void Only_the_kinds_that_see_the_flying_lane_stop_for_a_flyer(int kind, bool stops)
    {
        var f = new ArmyField();
        var flyer = f.Rabbit(RabbitController.Flyer, -9f, ArmyField.Ground + 2f);
        f.Run.RunFrames(1);
        ArmyField.Hold(flyer);
        var unit = f.Turtle(kind, -9.6f);
        f.Seconds(1.2f);
        Assert.Equal(stops ? 1 : 0, unit.status);
    }

    [Fact]
    public void An_archer_shoots_a_flyer_with_skill2_and_a_ground_foe_with_skill1()
    {
        var f = new ArmyField();
        var flyer = f.Rabbit(RabbitController.Flyer, -7f, ArmyField.Ground + 2f);
        f.Run.RunFrames(1);
        ArmyField.Hold(flyer);
        var archer = f.Turtle(T.Archer, -10f);
        Assert.True(f.Run.RunUntil(() => archer.anmState!.Current?.AnimationName is "skill1" or "skill2", 120));
        Assert.Equal(archer.skill2, archer.anmState!.Current!.AnimationName);

        // The flyer stays where it is, so both foes are present from here on and the next attack
        // shows which one is preferred: skill1, the one for the ground.
        var foe = f.Rabbit(RabbitController.Sword, -8f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        // The skill2 already under way has to end first. Without the wait for idle, the next line
        // would read that old attack as the new choice.
        Assert.True(f.Run.RunUntil(() => archer.anmState!.Current!.AnimationName == archer.idle, 200));
        Assert.True(f.Run.RunUntil(() => archer.anmState!.Current!.AnimationName != archer.idle, 200));
        Assert.Equal(archer.skill1, archer.anmState!.Current!.AnimationName);
    }

    /// <summary>
    /// The angel flies two above the ground in both rounds. The foe one unit ahead is once two
    /// units below it and once level with it, so both of its lanes are tried, each in a field of
    /// its own.
    /// </summary>
    [Fact]
    public void The_angel_stops_for_a_ground_foe_below_it_and_for_a_flyer_at_its_height()
    {
        foreach (bool flying in new[] { false, true })
        {
            var f = new ArmyField();
            var foe = flying ? f.Rabbit(RabbitController.Flyer, -8f, ArmyField.Ground + 2f) : f.Rabbit(RabbitController.Sword, -8f);
            f.Run.RunFrames(1);
            ArmyField.Hold(foe);
            var angel = f.Turtle(T.Angel, -9f, ArmyField.Ground + 2f);
            f.Seconds(1f);
            Assert.Equal(1, angel.status);
        }
    }

    [Fact]
    public void The_giant_attacks_back_to_back_without_a_cooldown()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -8.6f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var giant = f.Turtle(T.Giant, -10f);
        Assert.True(f.Run.RunUntil(() => giant.status == 1, 120));
        // Gathers the animation names of 240 single steps. One frame of idle between two attacks
        // would add a second name and fail the comparison, so the set proves that there is no
        // pause.
        var seen = new HashSet<string>();
        for (int i = 0; i < 240; i++)
        {
            f.Run.Step();
            seen.Add(giant.anmState!.Current!.AnimationName);
        }
        Assert.Equal([giant.skill1], seen);
    }

    /// <summary>
    /// The seed fixes the random rolls, so the count is the same in each run. One in five of 400
    /// blows is 80 with a standard deviation of 8, and the accepted 55 to 105 is about three of
    /// those to either side.
    /// </summary>
    [Fact]
    public void A_paladin_stuns_about_one_blow_in_five_for_five_seconds_with_the_marker()
    {
        var f = new ArmyField(seed: 7);
        var foe = f.Rabbit(RabbitController.Sword, -9.5f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var paladin = f.Turtle(T.Paladin, -10f);
        f.Run.RunFrames(2);
        paladin.StopAllRoutines();
        int stuns = 0;
        for (int i = 0; i < 400; i++)
        {
            // Clearing the stun before each blow makes the rolls independent: a stun left from an
            // earlier blow would be counted again.
            foe.stun = 0;
            foe.noMove = 0;
            ArmyField.Strike(paladin);
            if (foe.stun != 2) continue;
            stuns++;
            Assert.Equal((T.PaladinStun, true), (foe.timeStun, foe.effectStun!.ActiveSelf));
        }
        Assert.InRange(stuns, 55, 105);
    }

    /// <summary>
    /// The foes stand 0.8, 1.1 and 1.3 ahead, and the nearest is the one that takes the full
    /// damage. The health is noted once because Hold gives all three the same.
    /// </summary>
    [Fact]
    public void The_punishers_cleaver_hits_every_foe_in_reach_the_first_fully_and_the_others_at_thirty_percent()
    {
        var f = new ArmyField();
        var foes = new[] { f.Rabbit(RabbitController.Sword, -9.2f), f.Rabbit(RabbitController.Sword, -8.9f), f.Rabbit(RabbitController.Sword, -8.7f) };
        f.Run.RunFrames(1);
        foreach (var foe in foes) ArmyField.Hold(foe);
        var punisher = f.Turtle(T.Punisher, -10f);
        f.Run.RunFrames(2);
        punisher.StopAllRoutines();
        float full = foes[0].realHealth;
        ArmyField.Strike(punisher);
        float d = punisher.totalDamage;
        Assert.Equal([full - d, full - 0.3f * d, full - 0.3f * d], foes.Select(r => r.realHealth).ToArray());
        Assert.True(punisher.effect1!.ActiveSelf && punisher.effect2!.ActiveSelf);
    }

    [Fact]
    public void A_gunners_hit_on_the_tower_shows_its_hit_effect_at_order_two()
    {
        var f = new ArmyField();
        // The unit itself is drawn at order 0, so T.TowerOrder on the effect cannot have been
        // taken over from the gunner.
        var gunner = f.Turtle(T.Gunner, 12f, order: 0);
        f.Run.RunFrames(2);
        gunner.StopAllRoutines();
        float health = f.Field.Rival.realHealth;
        ArmyField.Strike(gunner);
        Assert.Equal(health - gunner.totalDamage, f.Field.Rival.realHealth);
        var fx = f.Pools.effectGunnerPooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(T.TowerOrder, fx.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(gunner.effect1!.ActiveSelf);
    }

    /// <summary>
    /// The foe is six units ahead, far beyond a swordman's reach. The bolt needs no flight: the
    /// health falls during the cast, and effect1 is moved to the foe's x.
    /// </summary>
    [Fact]
    public void The_mage_senses_like_the_ground_kinds_and_its_bolt_hurts_the_first_foe_in_reach_at_the_cast()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -6f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var mage = f.Turtle(T.Mage, -12f);
        Assert.True(f.Run.RunUntil(() => mage.status == 1, 120));
        float health = foe.realHealth;
        Assert.True(f.Run.RunUntil(() => foe.realHealth < health, 180));
        Assert.Equal(health - mage.totalDamage, foe.realHealth);
        var burst = mage.effect1!.Transform.Position;
        Assert.Equal(foe.Owner.Transform.Position.X, burst.X, 3);
    }

    [Fact]
    public void A_blow_finds_no_one_once_its_target_has_died_and_a_dead_unit_strikes_no_more()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -9.5f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var unit = f.Turtle(T.Swordman, -10f);
        f.Run.RunFrames(2);
        unit.StopAllRoutines();
        // Five damage against five health brings it to exactly zero, which already counts as dead.
        // The strike that follows must then find nothing, though the foe's object has only just
        // begun to fall.
        foe.realHealth = 5f;
        foe.addRabbitHealth(5f, false, 0, 0, false, 0f);
        ArmyField.Strike(unit);
        Assert.False(unit.hit1.Hit);

        var second = f.Rabbit(RabbitController.Sword, -9.5f);
        f.Run.RunFrames(1);
        ArmyField.Hold(second);
        // Now the striker is the one that dies, with a living foe in reach. The event fired on it
        // by hand must do nothing, so the second foe keeps its 1e6.
        unit.addTurtleHealth(unit.realHealth, false, 0, 0, false, 0f);
        ArmyField.Strike(unit);
        Assert.Equal(1e6f, second.realHealth);
    }

    [Fact]
    public void A_stunning_blow_leaves_the_rest_of_the_health_holds_the_unit_with_the_marker_and_flashes_it_once()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        // The arguments used in these tests are the damage, whether a status effect applies, its
        // kind (1 slow, 2 stun), the slow's level and, last, the stun's length in seconds.
        unit.addTurtleHealth(3f, true, 2, 0, true, 3f);
        Assert.Equal(unit.totalHealth - 3f, unit.realHealth);
        Assert.Equal((2, 1, 3f), (unit.stun, unit.noMove, unit.timeStun));
        Assert.True(unit.effectStun!.ActiveSelf);
        Assert.Equal((0f, Vector2.Zero), (unit.anmState!.TimeScale, unit.body!.Velocity));
        Assert.Equal((0.4f, Color32.White), (unit.meshRenderer!.FillAlpha, unit.meshRenderer.FillColor));
        // The flash must be over within a quarter of a second, long before the stun. Together with
        // the next wait that makes 3.05 seconds, just past the three of the stun.
        f.Seconds(0.25f);
        Assert.Equal(0f, unit.meshRenderer.FillAlpha);
        f.Seconds(2.8f);
        Assert.Equal((0, 0, false), (unit.stun, unit.noMove, unit.effectStun.ActiveSelf));
        Assert.Equal((1f, unit.speed), (unit.anmState.TimeScale, unit.body.Velocity.X));
    }

    /// <summary>
    /// Three cases: a heal smaller than the damage leaves 30 - 10 = 20 missing, one larger than the
    /// damage stops at full health, and one on an unhurt unit changes nothing.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 20f)]
    [InlineData(30f, 50f, 0f)]
    [InlineData(0f, 10f, 0f)]
    public void Healing_restores_health_up_to_full_and_never_beyond(float taken, float healed, float belowFull)
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        if (taken > 0f) unit.addTurtleHealth(taken, false, 0, 0, false, 0f);
        unit.helpTurtleHealth(healed);
        Assert.Equal(unit.totalHealth - belowFull, unit.realHealth);
    }

    [Fact]
    public void A_falling_unit_takes_no_heal_and_falls_only_once()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        // The blow exceeds the health by 5 and the rest is not cut off at zero, so -5 is the mark
        // that shows whether a later heal or blow got through.
        unit.addTurtleHealth(unit.realHealth + 5f, false, 0, 0, false, 0f);
        unit.helpTurtleHealth(50f);
        Assert.Equal(-5f, unit.realHealth);
        // Still falling, so the next blow is ignored rather than starting the death again.
        unit.addTurtleHealth(1f, false, 0, 0, false, 0f);
        Assert.Equal(-5f, unit.realHealth);
    }

    /// <summary>
    /// Both blows name a kind, a stun and then a slow, but pass false for the flag. Only their
    /// damage may count.
    /// </summary>
    [Fact]
    public void A_blow_without_its_status_flag_neither_stuns_nor_slows()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        unit.addTurtleHealth(1f, false, 2, 0, true, 3f);
        unit.addTurtleHealth(1f, false, 1, 2, false, 0f);
        Assert.Equal((0, 0, 0), (unit.stun, unit.slow, unit.noMove));
    }

    [Fact]
    public void A_slow_scales_walk_and_animation_for_two_seconds_a_second_one_only_extends_it_and_none_starts_during_a_stun()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        unit.addTurtleHealth(1f, true, 1, 2, false, 0f);
        // At level 2 the unit runs at 0.55 of its speed, and the same factor slows the animation,
        // so steps and ground covered stay matched.
        Assert.Equal((0.55f, 0.55f * unit.speed), (unit.anmState!.TimeScale, unit.body!.Velocity.X));
        f.Seconds(1f);
        // The second slow comes after one second with level 3. The level stays at 2 and only the
        // time is set back to T.SlowTime.
        unit.addTurtleHealth(1f, true, 1, 3, false, 0f);
        Assert.Equal((2, T.SlowTime), (unit.slowlevel, unit.timeslow));
        // This is 2.9 seconds after the first slow, which alone would have ended at 2, so the slow
        // still running proves the extension. The 0.2 that follow pass its new end at 3.
        f.Seconds(1.9f);
        Assert.Equal(0.55f, unit.anmState.TimeScale);
        f.Seconds(0.2f);
        Assert.Equal((0, 1f, unit.speed), (unit.slow, unit.anmState.TimeScale, unit.body.Velocity.X));

        // A stun in force keeps the unit held; a slow then does not replace it.
        unit.addTurtleHealth(1f, true, 2, 0, false, 1f);
        unit.addTurtleHealth(1f, true, 1, 1, false, 0f);
        Assert.Equal((2, 0), (unit.stun, unit.slow));
        f.Seconds(1.1f);
        Assert.Equal((0, 0, unit.speed), (unit.stun, unit.noMove, unit.body.Velocity.X));
    }

    /// <summary>
    /// The stun would last 3 seconds, or 180 frames, but the unit must turn to the foe within 40.
    /// Finding a foe thus ends a stun early and restores the animation speed.
    /// </summary>
    [Fact]
    public void A_stun_is_cut_short_when_the_next_probe_finds_a_foe_and_the_unit_then_fights()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Swordman, -12f);
        f.Run.RunFrames(2);
        var foe = f.Rabbit(RabbitController.Sword, -11.3f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        unit.addTurtleHealth(1f, true, 2, 0, true, 3f);
        Assert.True(f.Run.RunUntil(() => unit.status == 1, 40));
        f.Run.RunFrames(2);
        Assert.Equal((0, 0), (unit.noMove, unit.stun));
        Assert.Equal(1f, unit.anmState!.TimeScale);
    }

    [Fact]
    public void Death_hides_an_ordinary_unit_at_once_shows_the_puff_where_it_fell_and_frees_it_after_one_idle()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.Spear, -12f);
        f.Run.RunFrames(2);
        var at = unit.Owner.Transform.Position;
        unit.addTurtleHealth(unit.realHealth, false, 0, 0, false, 0f);
        // A second blow during the fall. The health staying at exactly zero shows that it was
        // ignored.
        unit.addTurtleHealth(5f, false, 0, 0, false, 0f);
        Assert.Equal(0f, unit.realHealth);
        Assert.Equal((2, 1), (unit.status, unit.dead));
        Assert.False(unit.meshRenderer!.Enabled || unit.col!.Enabled);
        var puff = f.Pools.effectDiePooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal((at.X, at.Y), (puff.Transform.Position.X, puff.Transform.Position.Y));
        float idle = unit.sklanm!.Rig.FindAnimation(unit.idle)!.Duration;
        // The unit is unseen but its object stays active for the length of one idle animation. The
        // waits end 0.1 seconds before that point and 0.05 after it.
        f.Seconds(idle - 0.1f);
        Assert.True(unit.Owner.ActiveSelf);
        f.Seconds(0.15f);
        Assert.False(unit.Owner.ActiveSelf);

        // The pool hands the same object out again, whole and walking.
        var again = f.Turtle(T.Spear, -12f);
        // The same object with full health and renderer and collider switched on again: what death
        // turned off has to be undone when the object is reused, or the next unit would be
        // invisible and untouchable.
        Assert.Same(unit, again);
        f.Run.RunFrames(2);
        Assert.Equal((again.totalHealth, 0, 0), (again.realHealth, again.status, again.dead));
        Assert.True(again.meshRenderer!.Enabled && again.col!.Enabled);
    }

    /// <summary>
    /// The angel dies two units up, but its puff belongs on the ground, unlike that of an ordinary
    /// unit, which appears exactly where the unit stood.
    /// </summary>
    [Fact]
    public void A_fallen_angels_puff_shows_on_the_ground_below_it()
    {
        var f = new ArmyField();
        var angel = f.Turtle(T.Angel, -12f, ArmyField.Ground + 2f);
        f.Run.RunFrames(2);
        angel.addTurtleHealth(angel.realHealth, false, 0, 0, false, 0f);
        var puff = f.Pools.effectDiePooler.PooledObjects.Single(o => o.ActiveSelf);
        Assert.Equal(ArmyField.Ground, puff.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Unlike the other kinds it leaves no puff, and its object stays active for T.FireTouchLinger
    /// instead of the length of an idle.
    /// </summary>
    [Fact]
    public void A_fallen_fire_touch_stays_unseen_for_a_second()
    {
        var f = new ArmyField();
        var unit = f.Turtle(T.FireTouch, -12f);
        f.Run.RunFrames(2);
        unit.addTurtleHealth(unit.realHealth, false, 0, 0, false, 0f);
        Assert.False(unit.meshRenderer!.Enabled);
        Assert.DoesNotContain(f.Pools.effectDiePooler.PooledObjects, o => o.ActiveSelf);
        f.Seconds(T.FireTouchLinger - 0.05f);
        Assert.True(unit.Owner.ActiveSelf);
        f.Seconds(0.1f);
        Assert.False(unit.Owner.ActiveSelf);
    }

    [Fact]
    public void A_minion_counts_itself_off_its_witcher_only_after_its_fall_and_one_idle()
    {
        var f = new ArmyField();
        var witcher = f.Turtle(T.Witcher, -15f);
        f.Run.RunFrames(2);
        // With its cycle stopped the Witcher cannot summon, so the count set by hand can change
        // only through the minion.
        witcher.StopAllRoutines();
        witcher.numberSkill = 3;
        var minion = f.Turtle(T.Summon, -12f);
        minion.SummonInfo(witcher, 2);
        Assert.Equal(2, minion.meshRenderer!.SortingOrder);
        f.Run.RunFrames(2);
        minion.addTurtleHealth(minion.realHealth, false, 0, 0, false, 0f);
        var rig = minion.sklanm!.Rig;
        // The minion plays its death and then one idle before it is freed. The count must still be
        // 3 just before the end of both and 2 just after, at which point the object is inactive
        // too.
        float both = rig.FindAnimation(minion.die)!.Duration + rig.FindAnimation(minion.idle)!.Duration;
        f.Seconds(both - 0.1f);
        Assert.Equal(3, witcher.numberSkill);
        Assert.True(minion.Owner.ActiveSelf);
        f.Seconds(0.2f);
        Assert.Equal(2, witcher.numberSkill);
        Assert.False(minion.Owner.ActiveSelf);
    }

    [Fact]
    public void A_witcher_first_summons_three_minions_beside_it_then_attacks_while_they_live()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -5f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var witcher = f.Turtle(T.Witcher, -10f);
        Assert.True(f.Run.RunUntil(() => witcher.status == 1, 120));
        Assert.Equal(witcher.skill2, witcher.anmState!.Current!.AnimationName);
        Assert.True(f.Run.RunUntil(() => witcher.numberSkill == 3, 200));
        var minions = f.Pools.turtleSummonPooler.PooledObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<T>()!).ToList();
        Assert.Equal(3, minions.Count);
        Assert.All(minions, m => Assert.Same(witcher, m.turtleController));
        // The draw order follows the lanes: the minion at -1.1, the lowest and so the nearest to
        // the viewer, gets 2, the one at -1 gets 1 and the one at -0.9 gets 0.
        Assert.Equal([1, 2, 0], minions.Select(m => m.meshRenderer!.SortingOrder).ToArray());
        // They walk off together, so their places keep the summon's spacing.
        var at = minions.Select(m => m.Owner.Transform.Position).ToArray();
        Assert.Equal([-1f, -1.1f, -0.9f], at.Select(p => p.Y).ToArray());
        Assert.Equal(0.2f, at[1].X - at[0].X, 3);
        Assert.Equal(0.1f, at[2].X - at[0].X, 3);
        // With its three alive the next attack is skill1 and not another summon. The limit is the
        // cooldown in frames plus half a second.
        Assert.True(f.Run.RunUntil(() => witcher.anmState!.Current!.AnimationName == witcher.skill1, (int)(witcher.totalCooldown * 60) + 30));
    }

    /// <summary>
    /// The gate is 0.8 ahead of the unit, and crossing x = 0 within 60 frames is possible only by
    /// the jump. The unit comes out T.GateExit beyond the right gate and on its own lane.
    /// </summary>
    [Fact]
    public void With_a_magic_gate_ahead_on_the_left_half_a_unit_comes_out_past_the_right_gate()
    {
        var f = new ArmyField();
        var gate = Gate(f, -4.2f);
        f.Gc.rightGate = Gate(f, 4f);
        var unit = f.Turtle(T.Swordman, -5f);
        Assert.True(f.Run.RunUntil(() => unit.Owner.Transform.Position.X > 0f, 60));
        Assert.Equal(4f + T.GateExit, unit.Owner.Transform.Position.X, 0.1f);
        Assert.Equal(ArmyField.Ground, unit.Owner.Transform.Position.Y, 3);

        // On the right half nothing probes for a gate.
        gate.Transform.Position = new Vector3(5.8f, ArmyField.Ground, 0f);
        float before = unit.Owner.Transform.Position.X;
        f.Seconds(1f);
        // The gate now stands ahead of the unit on the right half. Covering no more than about one
        // second's walk, with a tenth to spare, shows that it was not carried off again.
        Assert.InRange(unit.Owner.Transform.Position.X, before, before + 1.1f * unit.speed);
    }

    /// <summary>
    /// Builds a gate that a physics probe can find: a collider 0.4 wide and 4 high on the Gate
    /// layer. Setting the layer is essential, as it is what marks the object as a gate.
    /// </summary>
    private static SceneObject Gate(ArmyField f, float x)
    {
        var gate = f.Engine.Add(new SceneObject("TestGate") { Layer = f.Engine.Physics.NameToLayer("Gate") });
        gate.Transform.Position = new Vector3(x, ArmyField.Ground, 0f);
        gate.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 4f);
        return gate;
    }

    /// <summary>
    /// One unit is walking and the other may already be fighting when win is set, so both states
    /// are ended. They get the same status and dead values as a fallen unit but stay active and
    /// visible in idle.
    /// </summary>
    [Fact]
    public void When_the_battle_ends_every_living_unit_stands_still_in_idle_within_a_frame()
    {
        var f = new ArmyField();
        var walker = f.Turtle(T.Swordman, -12f);
        var foe = f.Rabbit(RabbitController.Sword, -8.6f);
        var fighter = f.Turtle(T.Spear, -10f);
        f.Seconds(1f);
        f.Gc.win = 1;
        f.Run.RunFrames(2);
        foreach (var u in new[] { walker, fighter })
        {
            Assert.Equal((2, 1), (u.status, u.dead));
            Assert.Equal((u.idle, Vector2.Zero), (u.anmState!.Current!.AnimationName, u.body!.Velocity));
            Assert.True(u.Owner.ActiveSelf);
        }
        float x = walker.Owner.Transform.Position.X;
        f.Seconds(2f);
        Assert.Equal(x, walker.Owner.Transform.Position.X);
        Assert.True(foe.Owner.ActiveSelf);
    }

    [Fact]
    public void A_unit_put_back_in_its_pool_mid_fight_leaves_nothing_running_and_comes_back_whole()
    {
        var f = new ArmyField();
        var foe = f.Rabbit(RabbitController.Sword, -9.4f);
        f.Run.RunFrames(1);
        ArmyField.Hold(foe);
        var unit = f.Turtle(T.Swordman, -10f);
        Assert.True(f.Run.RunUntil(() => unit.anmState!.Current?.AnimationName == unit.skill1, 60));
        // The unit is switched off in the middle of its attack, before the blow. The two seconds
        // that follow are meant to expose a leftover routine or event, which would still cost the
        // foe health.
        unit.Owner.SetActive(false);
        float health = foe.realHealth;
        f.Seconds(2f);
        Assert.Equal(health, foe.realHealth);
        Assert.Null(unit.anmState!.Current);
        var again = f.Turtle(T.Swordman, -14f);
        Assert.Same(unit, again);
        f.Run.RunFrames(2);
        // The new life begins with walking, not with the attack that was cut off. It starts at x =
        // -14, well out of reach of the foe still standing at -9.4.
        Assert.Equal((0, again.walk), (again.status, again.anmState!.Current!.AnimationName));
    }
}
