/*
 * Starts the battle skills through GameController.ButtonSkill and reads the outcome from the
 * object pools, the enemies' health and the controller. Target puts up enemies that hold still,
 * Press pays for a skill, Launches steps the battle while noting what leaves a pool, and Taken
 * reads the damage afterwards. Where a single projectile or strike matters, the test takes it from
 * its pool, sets it up and only then activates it. The last test runs no battle: it writes small
 * template files and expects the reader to refuse them.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Skills;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Units;
using ShellSiege.Units.Enemy;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Battle.Skills;

/// <summary>
/// The battle skills as a skill button starts them: what falls where and whom it hurts, the thunder lines, the
/// tripled regeneration and the magic gates, on the real battle scene with its real templates.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SkillTests : StaticsTest
{
    private const float Ground = CameraRig.GroundLane;

    /// <summary>A skill press as its button makes it, with the button's set-up figures and exactly its price in energy.</summary>
    private static void Press(GameController gc, int function)
    {
        // Works only for a function with an energy price, since price!.Value throws on null. The
        // stock is set to exactly that price, so finding 0 afterwards shows that the press was
        // accepted and paid for.
        var (damage, price, _) = ButtonController.SkillSetUp[function - 1];
        gc.energyReal = price!.Value;
        gc.ButtonSkill(ButtonController.SkillKind, function, price.Value, damage);
        Assert.Equal(0f, gc.energyReal);
    }

    /// <summary>An enemy that stands where it is put and survives anything, so what it took can be read off.</summary>
    private static RabbitController Target(ArmyField f, float x, int kind = RabbitController.Sword)
    {
        // A flyer goes gc.line above the ground lane, the other kinds on it. The unit gets one
        // frame in play before it is held.
        var rabbit = f.Rabbit(kind, x, kind == RabbitController.Flyer ? Ground + f.Gc.line : Ground);
        f.Run.Step();
        ArmyField.Hold(rabbit);
        return rabbit;
    }

    /// <summary>
    /// Holds only for enemies made by Target, which start from 1e6 health: 999,985 left means 15
    /// taken. Near 1e6 a float moves in steps of 1/16, so whole-number damage comes out exact.
    /// </summary>
    private static float Taken(RabbitController rabbit) => 1e6f - rabbit.realHealth;

    private static List<SceneObject> Active(ObjectPooler pool) => [.. pool.PooledObjects.Where(o => o.ActiveSelf)];

    /// <summary>
    /// Drops the depth, so that places can be compared in the plane although projectiles and
    /// strikes are drawn at depths of their own.
    /// </summary>
    private static Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);

    private static int Played(ArmyField f, string clip) =>
        ((RecordingAudioBackend)f.Engine.Audio.Backend).History.Count(p => p.Clip.Name == clip);

    /// <summary>Each projectile the pool sends out over some frames: when it was first seen, where it was then and where it falls.</summary>
    private static List<(int Frame, SkillBullet Shot, Vector2 Start, Vector2 Target)> Launches(ArmyField f, ObjectPooler pool, int frames, Action? everyFrame = null)
    {
        var launched = new List<(int, SkillBullet, Vector2, Vector2)>();
        // Starts empty, so a projectile that is already out when the watch begins is listed as
        // launched in frame 1.
        var before = new HashSet<SceneObject>();
        for (int frame = 1; frame <= frames; frame++)
        {
            f.Run.Step();
            var now = Active(pool);
            // A pooled object may fly again once it is back: what was not out the frame before is a new launch.
            foreach (var o in now.Where(o => !before.Contains(o)))
                launched.Add((frame, o.GetComponent<SkillBullet>()!, At(o.Transform), o.GetComponent<SkillBullet>()!.target));
            before = [.. now];
            // Runs after the step, so the callback sees the same frame that was just recorded.
            everyFrame?.Invoke();
        }
        return launched;
    }

    [Fact]
    public void Arrow_rain_sends_one_arrow_per_target_point_every_twentieth_of_a_second_each_hurting_one_enemy_once()
    {
        var f = new ArmyField();
        var gc = f.Gc;
        var points = CameraController.Instance!.target.Select(At).ToList();
        Assert.Equal(CameraRig.TargetCount, points.Count);
        Assert.All(points.Zip(points.Skip(1)), p => Assert.Equal(CameraRig.TargetSpacing, p.Second.X - p.First.X, 4));
        // Two enemies under the third point: its arrow hurts the first it meets only.
        var under = new[] { Target(f, points[2].X), Target(f, points[2].X) };
        // Arrows come down slanting from the left, so this one stands between two arrows' ways.
        var aside = Target(f, points[2].X + 0.4f);

        Press(gc, GameController.ArrowRainFunction);
        // The press itself fills tr1 with the points; the launches then use them up, which is why
        // the list is empty further down.
        Assert.Equal(CameraRig.TargetCount, gc.tr1.Count);
        var pool = ObjectPoolerManager.Instance!.rainbowPooler;
        // Thirty frames are half a second, enough for the last launch at about frame 24.
        var launched = Launches(f, pool, 30);
        Assert.Equal(CameraRig.TargetCount, launched.Count);
        Assert.Empty(gc.tr1);
        Assert.False(gc.skill1.IsRunning);
        // Both sides are sorted by x, so the order in which the points are served is left open;
        // only that each is served once matters.
        Assert.Equal(points.Order(Comparer<Vector2>.Create((a, b) => a.X.CompareTo(b.X))), launched.Select(l => l.Target).OrderBy(t => t.X));
        // Three frames (0.05 s) apart, the last by 0.4 s.
        Assert.All(launched.Zip(launched.Skip(1)), l => Assert.InRange(l.Second.Frame - l.First.Frame, 3, 4));
        // At 60 frames a second 0.4 s is 24 frames. The upper bounds here and on the gaps allow a
        // launch to come one frame later.
        Assert.InRange(launched[^1].Frame, 24, 25);
        // Each came from 3 left of and 5 above its point, turned along its way down.
        Assert.All(launched, l => Assert.Equal(l.Target + new Vector2(-GameController.RainLead, GameController.RainHeight), l.Start));
        // The direction runs from the target back up to the start, not along the fall.
        Assert.All(launched, l => Assert.Equal(new Vector3(-GameController.RainLead, GameController.RainHeight, SkillBullet.FlightDepth), l.Shot.direction));
        // The angle of that direction in degrees plus 90: atan2(5, -3) is about 120.96, which
        // gives a rota of about 210.96.
        Assert.All(launched, l => Assert.Equal(MathF.Atan2(5f, -3f) * 57.29578f + 90f, l.Shot.rota, 3));

        f.Run.RunSeconds(1f);
        Assert.Empty(Active(pool));
        // The sum over both enemies is checked because either may be the one struck. Had the arrow
        // hurt both, or one of them twice, it would be more than 10.
        Assert.Equal(10f, under.Sum(Taken));
        Assert.Equal(0f, Taken(aside));
    }

    [Fact]
    public void A_rocket_that_meets_an_enemy_bursts_on_it_alone_and_one_that_reaches_its_point_blasts_half_a_unit_each_way()
    {
        var f = new ArmyField();
        var pools = ObjectPoolerManager.Instance!;
        const float hitX = -14f, groundX = -8f;
        var struck = Target(f, hitX);
        var beside = Target(f, hitX + 0.6f);
        // Nobody stands at groundX itself, because the rocket would meet that enemy and burst on
        // it alone. The neighbours are centred 0.8 to either side, which the blast still catches,
        // and the far one at 1.2, which it misses.
        var left = Target(f, groundX - 0.8f);
        var right = Target(f, groundX + 0.8f);
        var far = Target(f, groundX + 1.2f);

        foreach (float x in new[] { hitX, groundX })
        {
            var rocket = pools.rocketBombPooler.GetPooledObject();
            // Start and target share the same x, so the rocket falls straight down.
            rocket.GetComponent<SkillBullet>()!.InfoRainBow(60f, new Vector2(x, Ground + GameController.RainHeight), new Vector2(x, Ground));
            rocket.SetActive(true);
        }
        f.Run.RunSeconds(1f);

        Assert.Equal((60f, 0f), (Taken(struck), Taken(beside)));
        Assert.Equal((60f, 60f, 0f), (Taken(left), Taken(right), Taken(far)));
        Assert.Empty(Active(pools.rocketBombPooler));
        // One burst sound for each of the two rockets, whether it met an enemy or reached its
        // point.
        Assert.Equal(2, Played(f, "paladin_attack"));
    }

    [Fact]
    public void A_rocket_bursts_above_the_enemy_it_meets_and_the_rocket_bomb_drops_one_straight_down_on_every_point()
    {
        var f = new ArmyField();
        var pools = ObjectPoolerManager.Instance!;
        // The points are carried by the view; held still, they stay over the flyer.
        CameraController.Instance!.follows = false;
        var points = CameraController.Instance.target.Select(At).ToList();
        var flyer = Target(f, points[5].X, RabbitController.Flyer);

        Press(f.Gc, GameController.RocketFunction);
        Assert.Equal(CameraRig.TargetCount, f.Gc.tr2.Count);
        var bursts = new List<Vector2>();
        // The bursts are gathered frame by frame during the flight, because an effect may be back
        // in its pool by the time the 90 frames are over.
        var launched = Launches(f, pools.rocketBombPooler, 90, () =>
        {
            foreach (var o in Active(pools.effectRocketPooler))
                if (!bursts.Contains(At(o.Transform))) bursts.Add(At(o.Transform));
        });
        Assert.Equal(CameraRig.TargetCount, launched.Count);
        Assert.All(launched, l => Assert.Equal(l.Target + new Vector2(0f, GameController.RainHeight), l.Start));
        Assert.Equal(60f, Taken(flyer));
        var at = At(flyer.Owner.Transform);
        // The rocket that met the flyer bursts relative to the flyer's position, not at the target
        // point below it.
        Assert.Contains(new Vector2(at.X, at.Y + SkillBullet.BurstAbove), bursts);
        Assert.Equal(CameraRig.TargetCount, bursts.Count);
    }

    [Fact]
    public void Thunder_strikes_every_enemy_on_the_ground_line_and_every_flyer_on_the_line_above_and_nothing_past_the_view()
    {
        var f = new ArmyField();
        var gc = f.Gc;
        var ground = new[] { Target(f, -15f), Target(f, -6f) };
        var flyer = Target(f, -10f, RabbitController.Flyer);
        var beyond = Target(f, 1f);

        Press(gc, GameController.ThunderFunction);
        f.Run.Step();
        var strikes = Active(ObjectPoolerManager.Instance!.thundergodPooler).Select(o => o.GetComponent<BulletTurtle>()!).ToList();
        Assert.Equal(3, strikes.Count);
        // Sorted by height and then by x, the strikes come out as the ground enemy at -15, the one
        // at -6, and last the flyer above them. The expected list relies on that order.
        Assert.Equal([ground[0].Owner, ground[1].Owner, flyer.Owner], strikes.Select(s => s.target).OrderBy(t => t!.Transform.Position.Y).ThenBy(t => t!.Transform.Position.X));
        Assert.All(strikes, s => Assert.Equal(At(s.target!.Transform), At(s.Owner.Transform)));
        Assert.All(strikes, s => Assert.Equal((15f, BulletTurtle.StrikeDepth), (s.damage, s.Owner.Transform.Position.Z)));

        // The strikes are out one frame after the press, but their blow comes later in the clip,
        // so damage is read only after another 0.1 s.
        f.Run.RunSeconds(0.1f);
        Assert.Equal((15f, 15f, 15f, 0f), (Taken(ground[0]), Taken(ground[1]), Taken(flyer), Taken(beyond)));
        f.Run.RunSeconds(0.5f);
        Assert.Empty(Active(ObjectPoolerManager.Instance!.thundergodPooler));
    }

    [Fact]
    public void A_thunder_line_that_crosses_no_enemy_strikes_nothing_and_a_strike_whose_target_died_or_left_deals_nothing()
    {
        var f = new ArmyField();
        var gc = f.Gc;
        // With no enemy on either line the press is still accepted and paid for, as Press checks;
        // it just sends out no strike.
        Press(gc, GameController.ThunderFunction);
        f.Run.Step();
        Assert.Empty(Active(ObjectPoolerManager.Instance!.thundergodPooler));

        var dying = Target(f, -12f);
        var gone = Target(f, -9f);
        Press(gc, GameController.ThunderFunction);
        f.Run.Step();
        Assert.Equal(2, Active(ObjectPoolerManager.Instance!.thundergodPooler).Count);
        // Before the bolts land, one target is killed by something else and the other goes back to its pool.
        dying.addRabbitHealth(2e6f, false, 0, 0, false, 0f);
        // Read after the killing blow, so the comparison below shows only whether the bolt took
        // anything more.
        float left = dying.realHealth;
        gone.Owner.SetActive(false);
        f.Run.RunSeconds(0.6f);
        Assert.Equal(left, dying.realHealth);
        Assert.Equal(1e6f, gone.realHealth);
        Assert.Empty(Active(ObjectPoolerManager.Instance!.thundergodPooler));
    }

    [Fact]
    public void The_wizards_strike_hurts_ground_and_flying_enemies_and_the_rival_tower_but_no_friend()
    {
        var f = new ArmyField();
        var pool = ObjectPoolerManager.Instance!.bulletWizardPooler;
        var rival = f.Engine.Find("Rival")!.GetComponent<RivalController>()!;
        float rivalBefore = rival.realHealth;
        var friend = f.Turtle(TurtleController.Swordman, -15f);
        float friendBefore = friend.realHealth;
        var enemies = new[] { Target(f, -12f), Target(f, -8f, RabbitController.Flyer) };
        // The same strike of 25 is placed on the ground enemy, the flyer, the rival tower and the
        // friend alike, so any difference in the outcome comes from what the strike may hurt, not
        // from its aim.
        foreach (var target in enemies.Select(e => e.Owner).Append(rival.Owner).Append(friend.Owner))
        {
            var strike = pool.GetPooledObject();
            strike.Transform.Position = target.Transform.Position;
            strike.GetComponent<BulletTurtle>()!.Info(25f, target, 1);
            strike.SetActive(true);
        }
        f.Run.RunSeconds(0.5f);
        Assert.All(enemies, e => Assert.Equal(25f, Taken(e)));
        Assert.Equal(rivalBefore - 25f, rival.realHealth);
        Assert.Equal(friendBefore, friend.realHealth);
        Assert.Empty(Active(pool));
    }

    [Fact]
    public void Double_speed_triples_the_regeneration_for_fifteen_seconds_then_it_is_back_to_three_a_second()
    {
        // Set before the battle is built, so that it starts with this recharge level, whose normal
        // gain is 3 a tick.
        DataController.energyrecharge.level = 1;
        var f = new ArmyField();
        var gc = f.Gc;
        // Lifts the cap well above the 141 reached at the end, which would otherwise be able to
        // cut the sums short.
        gc.energyMax = 10_000f;
        f.Field.UntilEconomy();
        // Half a tick in, so the fifteen seconds hold exactly fifteen ticks.
        f.Run.RunSeconds(0.5f);
        Press(gc, GameController.DoubleSpeedFunction);
        Assert.Equal(1, gc.x3energy);
        f.Run.RunSeconds(14.7f);
        // Press left the stock at 0. Ticks fall 0.5, 1.5 and so on up to 14.5 s after it, fifteen
        // in all by 14.7 s, each worth 3 × 3 = 9, which makes 135.
        Assert.Equal(15 * 9f, gc.energyReal);
        f.Run.RunSeconds(0.5f);
        Assert.Equal(0, gc.x3energy);
        f.Run.RunSeconds(2f);
        // It is now 17.2 s after the press. The ticks at 15.5 and 16.5 s came after the skill
        // ended and gave 3 each, so 135 + 6 = 141.
        Assert.Equal(15 * 9f + 2 * 3f, gc.energyReal);
    }

    [Theory]
    [InlineData(GameController.DoubleSpeedFunction)]
    [InlineData(GameController.MagicGateFunction)]
    public void Double_speed_and_the_gates_stopped_before_their_end_are_undone_at_once(int function)
    {
        var f = new ArmyField();
        var gc = f.Gc;
        Press(gc, function);
        f.Run.RunSeconds(1f);
        Assert.True(gc.x3energy == 1 || gc.leftGate!.ActiveSelf);
        gc.StopAllRoutines();
        // No frame is stepped after the stop, so the undoing has to happen within StopAllRoutines
        // itself. All three values are checked for both skills, as the one not pressed must be off
        // as well.
        Assert.Equal((0, false, false), (gc.x3energy, gc.leftGate!.ActiveSelf, gc.rightGate!.ActiveSelf));
    }

    [Theory]
    [InlineData(RabbitController.Sword)]
    [InlineData(RabbitController.Flyer)]
    public void The_magic_gates_stand_twenty_seconds_and_hold_the_enemy_before_the_right_one(int kind)
    {
        var f = new ArmyField();
        var gc = f.Gc;
        Press(gc, GameController.MagicGateFunction);
        Assert.True(gc.leftGate!.ActiveSelf && gc.rightGate!.ActiveSelf);
        Assert.Equal((-SkillRig.GateX, SkillRig.GateX), (gc.leftGate.Transform.Position.X, gc.rightGate.Transform.Position.X));
        // The enemy starts to the right of the right gate and walks left, towards it.
        var enemy = f.Rabbit(kind, 8f, kind == RabbitController.Flyer ? Ground + gc.line : Ground);

        f.Run.RunSeconds(15f);
        float x = enemy.Owner.Transform.Position.X;
        // The lower bound is the gate's right face, its centre plus half its width. The enemy
        // halts within GateReach of that face, with 0.1 to spare.
        Assert.InRange(x, SkillRig.GateX + SkillRig.GateSize.X / 2f, SkillRig.GateX + SkillRig.GateSize.X / 2f + RabbitController.GateReach + 0.1f);

        // Together with the 15 s above this makes 20.1 s, just past the gates' twenty.
        f.Run.RunSeconds(5.1f);
        Assert.False(gc.leftGate.ActiveSelf || gc.rightGate.ActiveSelf);
        f.Run.RunSeconds(1f);
        Assert.True(enemy.Owner.Transform.Position.X < x, "the enemy stayed after the gates went");
    }

    [Fact]
    public void A_unit_of_ours_walks_into_the_left_gate_and_comes_out_past_the_right_one()
    {
        var f = new ArmyField();
        Press(f.Gc, GameController.MagicGateFunction);
        var ours = f.Turtle(TurtleController.Swordman, -7f);
        Assert.True(f.Run.RunUntil(() => ours.Owner.Transform.Position.X > SkillRig.GateX, 480), "our unit did not pass the gates");
        // RunUntil stops in the first frame in which the unit is past the gate, so the range pins
        // the place where it comes out rather than how far it walked on.
        Assert.InRange(ours.Owner.Transform.Position.X, SkillRig.GateX + 1f, SkillRig.GateX + 1.6f);
    }

    [Theory]
    [InlineData("strike", """{ "events": [{ "time": 0.4, "call": "EndFrame" }] }""", "never calls GiveDamgage or ThunderOfGod")]
    [InlineData("strike", """{ "events": [{ "time": 0.1, "call": "EndFrame" }, { "time": 0.2, "call": "GiveDamgage" }] }""", "EndFrame after its blow")]
    [InlineData("strike", """{ "loop": true, "events": [{ "time": 0.1, "call": "GiveDamgage" }, { "time": 0.4, "call": "EndFrame" }] }""", "plays once")]
    [InlineData("skillBullet", """{ "events": [] }""", "must loop")]
    public void A_strike_that_would_miss_its_blow_or_stay_and_a_projectile_whose_flight_ends_are_refused(string type, string state, string message)
    {
        var root = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Templates", "Clips"));
        // Cuts the leading "{ " off the case's state and joins the rest to the shared clip fields;
        // the state's own closing brace then ends the object. A case must therefore begin with
        // exactly those two characters.
        string clip = """{ "name": "play", "length": 0.5, "frames": [{ "shapes": [{ "type": "circle", "x": 0, "y": 0, "r": 0.1, "fill": "#FFFFFF" }] }], """ + state[2..];
        File.WriteAllText(Path.Combine(root, "Templates", "Clips", "c.json"), $$"""{ "states": [{{clip}}] }""");
        string template = type == "strike"
            ? """{ "type": "strike", "name": "s", "clips": "Clips/c" }"""
            : """{ "type": "skillBullet", "name": "s", "sort": 1, "clips": "Clips/c", "collider": { "size": [0.3, 0.3] } }""";
        File.WriteAllText(Path.Combine(root, "Templates", "t.json"), template);
        Assert.Contains(message, Assert.Throws<FormatException>(() => PoolTemplates.Read(new ResourceStore(root), "Templates/t")).Message);
    }
}
