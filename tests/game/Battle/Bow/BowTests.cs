/*
 * Fires the tower's bow in a running battle and follows the arrows from button to hit. Clicking
 * Bow switches firing on and off; each volley costs mana and takes arrows from the pool, which fly
 * about a second to the aim marker unless an enemy stops them. The tests read arrows, mana, health
 * and effects straight from the pools and the controller, and several click Bow again as soon as a
 * volley is out, so that one volley can be judged alone.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Battle.Bow;

/// <summary>The tower bow: volleys by power level, firing by the button and mana, arrows in flight and their hits.</summary>
[Collection(GameStatics.Name)]
public sealed class BowTests : StaticsTest
{
    /// <summary>A sword rabbit from its pool, standing still on the ground lane at x.</summary>
    private static RabbitController Rabbit(float x)
    {
        var obj = ObjectPoolerManager.Instance!.Pool(GameController.PoolOf(RabbitController.Sword)).GetPooledObject();
        var rc = obj.GetComponent<RabbitController>()!;
        rc.speed = 0f;
        // Speed and position are set before SetActive, so the rabbit enters play already standing
        // at x.
        obj.Transform.Position = new Vector3(x, CameraRig.GroundLane, 0f);
        obj.SetActive(true);
        return rc;
    }

    /// <summary>A player-side body on the arrow's path, which arrows pass.</summary>
    private static void Friend(AimField f, float x)
    {
        var obj = f.Engine.Add(new SceneObject("turtle") { Tag = "Turtle", Layer = 8 });
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 3f);
    }

    /// <summary>
    /// Takes every active arrow of the pool, so arrows that have landed and still stick are
    /// included.
    /// </summary>
    private static List<Arrow> Flying() =>
        [.. ObjectPoolerManager.Instance!.arrowPooler.PooledObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<Arrow>()!)];

    private static int Played(AimField f, string clip) =>
        ((RecordingAudioBackend)f.Engine.Audio.Backend).History.Count(p => p.Clip.Name == clip);

    [Theory]
    [InlineData(1, 10f, 1, 1)]
    [InlineData(5, 16f, 2, 1)]
    [InlineData(10, 24f, 3, 1)]
    [InlineData(15, 34f, 3, 2)]
    [InlineData(19, 40f, 3, 2)]
    [InlineData(20, 40f, 3, 3)]
    public void A_volley_lands_its_arrows_on_the_marker_and_short_of_it_a_second_after_release(int level, float damage, int count, int kind)
    {
        var f = new AimField(bowPower: level);
        var aim = f.Cc.gunTransform!.Position;
        f.Click("Bow");
        Assert.True(f.Run.RunUntil(() => Flying().Count > 0, 60), "no volley");
        var arrows = Flying();
        // One volley is enough: switching off keeps later volleys from taking these arrows again.
        f.Click("Bow");
        Assert.Equal(count, arrows.Count);
        Assert.All(arrows, a => Assert.Equal((damage, kind, 1), (a.damage, a.sort, a.live)));
        // While an arrow flies, tns already holds its landing point. The distances short of the
        // marker are sorted because the pool's order need not be the firing order, and each is
        // matched to LandShort within 0.1.
        var shortOf = arrows.Select(a => aim.X - a.tns.X).Order().ToArray();
        for (int j = 0; j < count; j++) Assert.InRange(shortOf[j], GunController.LandShort[j] - 0.1f, GunController.LandShort[j] + 0.1f);
        Assert.All(arrows, a => Assert.Equal(aim.Y + GunController.LandAbove, a.tns.Y, 4));
        Assert.Equal(1, Played(f, kind == 3 ? "gun_shoot" : "archer_shoot"));

        // Under way after 0.8 s, down by a second (the click took two frames).
        f.Run.RunSeconds(0.77f);
        Assert.All(arrows, a => Assert.Equal(1, a.live));
        // With the click's two frames (0.03 s), 0.77 s makes 0.80 s in the air, and 0.22 s more
        // makes 1.02 s, just past the one-second flight.
        f.Run.RunSeconds(0.22f);
        Assert.All(arrows, a => Assert.Equal(0, a.live));
        if (kind == 3)
        {
            // The rocket bursts where it lands, with a sound, and is gone at once.
            Assert.All(arrows, a => Assert.False(a.Owner.ActiveSelf));
            Assert.Equal(count, ObjectPoolerManager.Instance!.effectArrow3Pooler.PooledObjects.Count(o => o.ActiveSelf));
            Assert.Equal(count, Played(f, "paladin_attack"));
        }
        else
        {
            // Arrows stick where they landed for a second.
            Assert.All(arrows, a => Assert.Equal(new Vector2(a.tns.X, a.tns.Y), new Vector2(a.Owner.Transform.Position.X, a.Owner.Transform.Position.Y)));
            f.Run.RunSeconds(0.9f);
            Assert.All(arrows, a => Assert.True(a.Owner.ActiveSelf));
            f.Run.RunSeconds(0.15f);
            Assert.All(arrows, a => Assert.False(a.Owner.ActiveSelf));
        }
    }

    [Fact]
    public void With_three_mana_the_bow_fires_once_then_switches_itself_off_and_the_pictures_go_back()
    {
        var f = new AimField();
        var gc = f.Play.Gc;
        gc.manaReal = 3f;
        f.Click("Bow");
        // The one shot leaves 3 - 2 = 1 mana, too little for another. The bow stays on until the
        // next shot falls due about a second later, cannot pay for it and switches off.
        Assert.Equal(1, gc.shootCheck);
        Assert.Equal(1f, gc.manaReal);
        Assert.Same(gc.gunimg[2], gc.fontgun!.Sprite);
        Assert.Same(gc.gunimg[3], gc.manaImg!.Sprite);
        // No regeneration while the bow is on.
        f.Run.RunSeconds(0.9f);
        Assert.Equal(1f, gc.manaReal);

        f.Run.RunSeconds(0.2f);
        Assert.Equal(0, gc.shootCheck);
        Assert.Same(gc.gunimg[0], gc.fontgun.Sprite);
        Assert.Same(gc.gunimg[1], gc.manaImg.Sprite);
        Assert.Equal(1, Played(f, "archer_shoot"));

        // With less than a shot's mana the button does nothing.
        gc.manaReal = 1f;
        f.Click("Bow");
        Assert.Equal((0, 1f), (gc.shootCheck, gc.manaReal));
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(5, 0.4f)]
    [InlineData(0, 1.0f)]
    public void Shots_come_one_firing_interval_apart_and_a_second_press_switches_the_bow_off(int speed, float interval)
    {
        var f = new AimField(bowSpeed: speed);
        var gc = f.Play.Gc;
        float start = gc.manaReal;
        f.Click("Bow");
        int frames = 0;
        // The first shot brings mana to start - ShotCost, so the strict comparison first holds at
        // the second shot, and the frames counted are one interval: 24 frames are 0.4 s at speed
        // 5. Speed 0 is expected to fire like speed 1.
        Assert.True(f.Run.RunUntil(() => { frames++; return gc.manaReal < start - GameController.ShotCost; }, 120));
        // The count takes in the final check, which stands for the click's release frame.
        Assert.Equal(interval, frames / 60f, 2);

        f.Click("Bow");
        Assert.Equal(0, gc.shootCheck);
        float left = gc.manaReal;
        f.Run.RunSeconds(2f);
        Assert.True(gc.manaReal > left, "mana does not come back after the bow is switched off");
        Assert.Same(gc.gunimg[0], gc.fontgun!.Sprite);
    }

    [Fact]
    public void An_arrow_hits_only_the_first_enemy_it_touches_and_passes_everything_else()
    {
        var f = new AimField();
        // The first arrow comes down on x −7 from the top of the tower; these stand across its last metre and a half.
        Friend(f, -9.2f);
        var first = Rabbit(-8.2f);
        var second = Rabbit(-7f);
        float full = first.realHealth;
        f.Click("Bow");
        Assert.True(f.Run.RunUntil(() => Flying().Count > 0, 60));
        var arrow = Flying()[0];
        f.Click("Bow");
        Assert.True(f.Run.RunUntil(() => !arrow.Owner.ActiveSelf, 90), "the arrow is still flying");

        // The arrow flies towards rising x: it passes the friend at -9.2, spends its 10 damage on
        // the rabbit at -8.2 and is gone before the one at -7.
        Assert.Equal(full - 10f, first.realHealth);
        Assert.Equal(full, second.realHealth);
        var impact = ObjectPoolerManager.Instance!.effectArrow1Pooler.PooledObjects.Single(o => o.ActiveSelf).Transform.Position;
        var struck = first.Owner.Transform.Position;
        Assert.Equal(new Vector2(struck.X, struck.Y) + Arrow.ImpactOffset, new Vector2(impact.X, impact.Y));
    }

    [Fact]
    public void Two_enemies_met_in_the_same_step_take_one_hit_between_them()
    {
        var f = new AimField();
        var a = Rabbit(-8.2f);
        var b = Rabbit(-8.2f);
        float full = a.realHealth;
        f.Click("Bow");
        f.Click("Bow");
        f.Run.RunSeconds(1.5f);
        // The sum is compared because which of the two is struck is left open; a hit on both would
        // take 20 instead of 10.
        Assert.Equal(2 * full - 10f, a.realHealth + b.realHealth);
    }

    [Fact]
    public void The_dotted_preview_shows_the_next_volleys_arcs_while_firing_or_aiming_and_ends_on_the_marker()
    {
        var f = new AimField(bowPower: 10);
        var dots = f.Engine.Find(BowRig.PreviewName)!.GetComponent<TrajectoryPreview>()!.dots;
        int Shown() => dots.Count(d => d.ActiveSelf);
        f.Run.Step();
        Assert.Equal(0, Shown());

        f.Hold(f.OnAimSlider(0.8f), 5);
        // Power level 10 fires three arrows, so the preview draws three arcs of DotsPerArc dots.
        // Holding the aim slider is enough to show them, with the bow off.
        Assert.Equal(3 * TrajectoryPreview.DotsPerArc, Shown());
        f.Release();
        f.Run.Step();
        Assert.Equal(0, Shown());

        f.Click("Bow");
        f.Run.Step();
        Assert.Equal(3 * TrajectoryPreview.DotsPerArc, Shown());
        var aim = f.Cc.gunTransform!.Position;
        for (int j = 0; j < 3; j++)
        {
            // The arcs lie one after another in dots, so arc j ends at index (j + 1) * DotsPerArc
            // - 1. That last dot must sit on the landing point of the arrow with the same
            // LandShort entry, that far before the marker and LandAbove over it.
            var last = dots[(j + 1) * TrajectoryPreview.DotsPerArc - 1].Transform.Position;
            Assert.Equal(aim.X - GunController.LandShort[j], last.X, 3);
            Assert.Equal(aim.Y + GunController.LandAbove, last.Y, 3);
        }
        f.Click("Bow");
        f.Run.Step();
        Assert.Equal(0, Shown());
    }
}
