/*
 * Drives single enemy units through a live battle scene and checks their fighting from outside. A
 * test builds an EnemyField, places targets, spawns a unit from its pool, then steps frames until
 * a condition holds or the time runs out. Results are read from the unit's public state, its
 * animation track and the hits its target recorded. In these checks status 0 goes with walking and
 * 1 with standing before something. The field reaches the battle through static instances, so the
 * tests share one xUnit collection and do not run in parallel with each other.
 */
using ShellSiege.Battle;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Units;

/// <summary>Enemy units with their shipped templates and rigs: walking, stopping, striking and walking on.</summary>
[Collection(GameStatics.Name)]
public sealed class RabbitCombatTests : StaticsTest
{
    [Fact]
    public void A_sword_walks_left_stops_for_a_unit_strikes_on_the_event_idles_its_cooldown_and_walks_on_when_it_is_gone()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(2f);
        var rc = field.Spawn(RabbitController.Sword, 5f);
        // Spawn has already stepped one frame, so the unit is walking by now; left is negative x.
        Assert.Equal(-rc.speed, rc.body!.Velocity.X);
        Assert.Equal(rc.walk, EnemyField.Playing(rc));

        Assert.True(field.RunUntil(() => rc.status == 1, 6f), "the sword never stopped");
        float stoppedAt = rc.Owner.Transform.Position.X;
        // The turtle stands at 2 and its box is 0.8 wide, so its near edge is at 2.4. The unit
        // must stop with that edge in range, and at most 0.6 past the first point where it could.
        Assert.InRange(stoppedAt, 2.4f + rc.range - 0.6f, 2.4f + rc.range);
        Assert.Equal(0f, rc.body.Velocity.X);
        Assert.Equal(rc.skill1, EnemyField.Playing(rc));

        // Nothing lands before the attack event; the blow lands on it.
        float at = EnemyField.EventTime(rc, rc.skill1);
        Assert.True(field.RunUntil(() => turtle.Hits.Count > 0, 3f));
        // The tolerance of 0.05 seconds is three frames at 60 a second.
        Assert.InRange(rc.anmState!.Current!.AnimationTime, at, at + 0.05f);
        Assert.Equal([(rc.totalDamage, false, 0, 0f)], turtle.Hits);

        // After the attack it idles through its cooldown, then strikes again at the same moment of the next attack.
        Assert.True(field.RunUntil(() => EnemyField.Playing(rc) == rc.idle, 3f));
        Assert.Equal(1, rc.wait);
        float cycle = EnemyField.Duration(rc, rc.skill1) + rc.cooldown;
        int frames = 0;
        // The count starts as the idle begins, so the next blow is due after the cooldown plus the
        // lead-in to the event. With a cooldown of 1 and an event at 0.4, that would be about 84
        // frames.
        Assert.True(field.RunUntil(() => { frames++; return turtle.Hits.Count > 1; }, 2f * cycle));
        Assert.InRange(frames / 60f, rc.cooldown + at - 0.05f, rc.cooldown + at + 0.05f);

        // Switching the box off hides the turtle from the unit, while its list of hits stays
        // readable.
        turtle.Box!.Enabled = false;
        Assert.True(field.RunUntil(() => rc.status == 0, 2f * cycle), "the sword never walked on");
        Assert.Equal(rc.walk, EnemyField.Playing(rc));
        Assert.Equal(-rc.speed, rc.body.Velocity.X);
        Assert.Equal(2, turtle.Hits.Count);
        field.Run.RunSeconds(1f);
        Assert.True(rc.Owner.Transform.Position.X < stoppedAt - 0.5f);
        // Depth follows x as the unit walks: at x = 1 its z is -0.01.
        Assert.Equal(-0.01f * rc.Owner.Transform.Position.X, rc.Owner.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_nearer_of_two_units_takes_the_blow_and_the_tower_only_when_no_unit_is_crossed()
    {
        var field = new EnemyField();
        // The unit comes from the right, so the turtle with the larger x is the nearer one. Both
        // stand before the tower in its path.
        var near = field.AddTurtle(-13f);
        var far = field.AddTurtle(-15f);
        var rc = field.Spawn(RabbitController.Archer, -11f);
        float tower = field.Tower.realHealth;
        Assert.True(field.RunUntil(() => near.Hits.Count == 2, 10f));
        Assert.Empty(far.Hits);
        Assert.Equal(tower, field.Tower.realHealth);

        near.Box!.Enabled = false;
        Assert.True(field.RunUntil(() => far.Hits.Count == 1, 10f), "the blow did not fall on the next unit in reach");
        far.Box!.Enabled = false;
        Assert.True(field.RunUntil(() => field.Tower.realHealth < tower, 10f), "the tower in reach was never struck");
        // The wait ends at the first loss of tower health, so the difference is exactly one blow.
        Assert.Equal(tower - rc.totalDamage, field.Tower.realHealth);
        Assert.Equal(1, rc.status);
    }

    [Fact]
    public void A_target_that_dies_before_the_event_is_not_struck_and_a_gate_holds_a_unit_without_being_struck()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(2f);
        var rc = field.Spawn(RabbitController.Sword, 4f);
        Assert.True(field.RunUntil(() => EnemyField.Playing(rc) == rc.skill1, 3f));
        // The attack animation is already playing but its event has not come, so the strike has to
        // look for its target again at the event.
        turtle.Box!.Enabled = false;
        Assert.True(field.RunUntil(() => rc.status == 0, 3f));
        Assert.Empty(turtle.Hits);

        var gate = field.AddGate(0f);
        Assert.True(field.RunUntil(() => rc.status == 1, 6f), "the gate did not stop the unit");
        // The gate is 0.4 wide around 0, which puts its near edge at 0.2; the unit must stand
        // within one unit of that edge.
        Assert.InRange(rc.Owner.Transform.Position.X, 0.2f, 1.2f);
        field.Run.RunSeconds(3f);
        // Three seconds leave time for an attack to start if the gate counted as a target. The
        // unit stays stopped and waiting, in its idle animation.
        Assert.Equal((1, 1), (rc.status, rc.wait));
        Assert.Equal(rc.idle, EnemyField.Playing(rc));
        Assert.Equal(0, rc.checkAnim);

        gate.SetActive(false);
        Assert.True(field.RunUntil(() => rc.status == 0, 1f), "the unit did not walk on once the gate was gone");
    }

    [Fact]
    public void A_slow_scales_walk_and_animation_and_a_second_slow_is_ignored()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Spear, 15f);
        // Kind 1 is a slow, and level 2 leaves 0.55 of the speed. The walk and the animation take
        // the same factor, so they stay in step.
        rc.addRabbitHealth(1f, true, 1, 2, false, 0f);
        Assert.Equal((-0.55f * rc.speed, 0.55f), (rc.body!.Velocity.X, rc.anmState!.TimeScale));
        field.Run.RunSeconds(1f);
        rc.addRabbitHealth(1f, true, 1, 3, false, 0f);
        Assert.Equal((-0.55f * rc.speed, 0.55f), (rc.body.Velocity.X, rc.anmState.TimeScale));
        // This is 2.05 seconds after the first slow but 1.05 after the second. A restarted timer
        // would still be running, as the first slow held for over a second. The ignored slow still
        // costs its 1 health.
        field.Run.RunSeconds(1.05f);
        Assert.Equal((0, 0), (rc.slow, rc.stun));
        Assert.Equal((-rc.speed, 1f), (rc.body.Velocity.X, rc.anmState.TimeScale));
        Assert.Equal(rc.totalHealth - 2f, rc.realHealth);
    }

    [Fact]
    public void A_stun_freezes_and_shows_its_marker_and_a_new_stun_restarts_its_timer()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Spear, 15f);
        rc.addRabbitHealth(1f, true, 2, 0, true, 3f);
        Assert.Equal((0f, 0f, 1), (rc.body!.Velocity.X, rc.anmState!.TimeScale, rc.noMove));
        Assert.True(rc.effectStun!.ActiveSelf);
        float x = rc.Owner.Transform.Position.X;
        field.Run.RunSeconds(2f);
        rc.addRabbitHealth(1f, true, 2, 0, true, 3f);
        // Now 4.9 seconds have passed since the first stun, well beyond its 3, so only the second
        // can still hold the unit. That one ends 3 seconds after it was given, within the next
        // 0.2.
        field.Run.RunSeconds(2.9f);
        Assert.Equal(x, rc.Owner.Transform.Position.X);
        Assert.True(rc.effectStun.ActiveSelf);
        field.Run.RunSeconds(0.2f);
        Assert.Equal((0, 0), (rc.stun, rc.noMove));
        Assert.False(rc.effectStun.ActiveSelf);
        Assert.Equal((-rc.speed, 1f), (rc.body.Velocity.X, rc.anmState.TimeScale));
    }

    [Fact]
    public void Sensing_a_foe_cuts_a_stun_short_and_the_unit_fights()
    {
        var field = new EnemyField();
        var rc = field.Spawn(RabbitController.Sword, 6f);
        rc.addRabbitHealth(1f, true, 2, 0, true, 3f);
        // The turtle's box reaches 0.4 to the right of its centre, so its near edge lies 0.2
        // inside the sword's range without the unit moving.
        var turtle = field.AddTurtle(6f - rc.range - 0.2f);
        Assert.True(field.RunUntil(() => rc.noMove == 0, 1f), "the stun held on");
        Assert.False(rc.effectStun!.ActiveSelf);
        Assert.True(field.RunUntil(() => turtle.Hits.Count == 1, 3f), "the unit did not fight after its stun");
    }

    [Fact]
    public void The_fighter_stuns_about_one_blow_in_three_for_three_seconds()
    {
        // The fixed seed makes the random stuns repeat from run to run.
        var field = new EnemyField(7);
        var turtle = field.AddTurtle(2f);
        var rc = field.Spawn(RabbitController.Fighter, 4f);
        // A turtle stops recording once its 1000 health is gone. To reach 45 hits the first 44
        // must total less than that, so the fighter's damage has to stay below about 22.7.
        Assert.True(field.RunUntil(() => turtle.Hits.Count >= 45, 45 * 3f));
        int stunning = turtle.Hits.Count(h => h.Status);
        Assert.All(turtle.Hits.Where(h => h.Status), h => Assert.Equal((2, RabbitController.FighterStun), (h.Kind, h.Seconds)));
        // One in three of 45 blows is 15; the bounds leave room for chance on both sides.
        Assert.InRange(stunning, 7, 24);
        Assert.Equal(rc.totalDamage * turtle.Hits.Count, turtle.Taken);
    }

    [Fact]
    public void A_gun_shows_its_effect_at_the_target_and_a_flyer_strikes_from_above_while_it_flaps()
    {
        var field = new EnemyField();
        var turtle = field.AddTurtle(-2f);
        var gun = field.Spawn(RabbitController.Gun, 3f);
        var flashes = field.Pools.effectRabbitGunPooler;
        Assert.True(field.RunUntil(() => turtle.Hits.Count == 1, 5f));
        var flash = flashes.PooledObjects.Single(o => o.ActiveSelf);
        // The turtle stands at (-2, -1), so the flash belongs half a unit above its position.
        Assert.Equal((-2f, -0.5f), (flash.Transform.Position.X, flash.Transform.Position.Y));
        Assert.True(field.RunUntil(() => !flash.ActiveSelf, 2f), "the gun effect stayed on");
        // With the gun off the field, later hits on the turtle can come from the flyer alone.
        gun.Owner.SetActive(false);

        var flyer = field.Spawn(RabbitController.Flyer, 0f);
        int before = turtle.Hits.Count;
        Assert.True(field.RunUntil(() => flyer.status == 1, 3f));
        Assert.True(field.RunUntil(() => turtle.Hits.Count > before, 3f), "the standing flyer never struck");
        Assert.Equal(flyer.totalDamage, turtle.Hits[^1].Damage);
        // It strikes on a wing beat, but no sooner than its cooldown after the last blow.
        int frames = 0;
        Assert.True(field.RunUntil(() => { frames++; return turtle.Hits.Count > before + 1; }, 3f));
        // If the cooldown ends just after a wing beat, the flyer waits almost a whole flap for the
        // next one. The extra 0.02 covers one frame.
        Assert.InRange(frames / 60f, flyer.cooldown, flyer.cooldown + EnemyField.Duration(flyer, flyer.walk) + 0.02f);
        turtle.Box!.Enabled = false;
        Assert.True(field.RunUntil(() => flyer.status == 0, 1f), "the flyer hovered on before nothing");
    }
}
