/*
 * Covers the player's and the rival's tower in the running battle: starting health, the damage
 * stages and flash that follow a hit, the fall that ends the battle, and the rival's decorations.
 * Level and mission are written to static data before PlayField builds the scene, because the
 * towers take their health from them as it starts. Tests then hit with addTowerHealth or
 * addRivalHealth, where a positive amount takes health away, and run the clock to reach the timed
 * effects. The last test checks the shipped templates against their rigs without a battle.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle.Towers;

/// <summary>
/// The tests write to static game data, and xUnit does not run tests of one collection in parallel,
/// so they cannot disturb each other's level or mission.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class TowerTests : StaticsTest
{
    /// <summary>
    /// Levels 1, 2 and 19 fit 200 + 30 × (level - 1), but 20 gives 800 where that would give 770,
    /// so the top level needs its own case. Levels 0 and 21 lie just outside the table on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1, 200f)]
    [InlineData(2, 230f)]
    [InlineData(19, 740f)]
    [InlineData(20, 800f)]
    [InlineData(0, 200f)]
    [InlineData(21, 200f)]
    public void Player_tower_health_follows_the_tower_level_and_keeps_its_scene_value_outside_the_table(int level, float health)
    {
        DataController.tower.level = level;
        var field = new PlayField();
        Assert.Equal((health, health), (field.Tower.totalHealth, field.Tower.realHealth));
        Assert.Equal(1f, field.Gc.towerHp!.FillAmount);
    }

    /// <summary>
    /// Missions count from 0, and these cases come to 500 × (mission + 1): mission 59 gives 60 ×
    /// 500 = 30000.
    /// </summary>
    [Theory]
    [InlineData(0, 500f)]
    [InlineData(1, 1000f)]
    [InlineData(4, 2500f)]
    [InlineData(59, 30000f)]
    public void Rival_health_grows_with_the_mission(int mission, float health)
    {
        DataParam.currentmission = mission;
        var field = new PlayField();
        Assert.Equal((health, health), (field.Rival.maxHealth, field.Rival.realHealth));
        Assert.Equal(1f, field.Gc.rivalHp!.FillAmount);
    }

    /// <summary>
    /// The unrounded figure is baseHealth × (mission + 1) / 2. Mission 0 gives 112.5, which goes
    /// down to 112, and mission 2 gives 337.5, which goes up to 338; in both the even neighbour
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(225f, 0, 112f)]
    [InlineData(225f, 2, 338f)]
    public void Rival_health_rounds_halves_to_even(float baseHealth, int mission, float health) =>
        Assert.Equal(health, RivalController.HealthForMission(baseHealth, mission));

    [Fact]
    public void A_big_hit_lights_every_stage_at_once_and_flashes_white_then_red_then_clear()
    {
        var field = new PlayField();
        var rival = field.Rival;
        Assert.All(rival.efLife, s => Assert.False(s!.ActiveSelf));

        // Leaves 15 percent, below the 60, 40 and 20 percent marks together, so one hit has to
        // light all three stages.
        rival.addRivalHealth(0.85f * rival.maxHealth);
        Assert.All(rival.efLife, s => Assert.True(s!.ActiveSelf));
        Assert.Equal(0.15f, field.Gc.rivalHp!.FillAmount, 3);
        var body = rival.meshRenderer!;
        Assert.Equal((0.4f, Color32.White), (body.FillAlpha, body.FillColor));
        // White shows at once, red by 0.08 s, and the colour is gone by 0.16 s.
        field.Run.RunSeconds(0.08f);
        Assert.Equal((0.4f, TowerBase.FlashRed), (body.FillAlpha, body.FillColor));
        field.Run.RunSeconds(0.08f);
        Assert.Equal(0f, body.FillAlpha);
        Assert.Equal(0, field.Gc.win);
    }

    [Fact]
    public void Stages_light_one_by_one_as_health_passes_sixty_forty_and_twenty_percent()
    {
        var field = new PlayField();
        var tower = field.Tower;
        float full = tower.totalHealth;
        bool[] Lit() => [.. tower.efLife.Select(s => s!.ActiveSelf)];

        // Exactly 60 percent is left, which lights nothing; a stage needs the health to drop below
        // its mark. The next hits leave 59, 39 and 19 percent.
        tower.addTowerHealth(0.4f * full);
        Assert.Equal([false, false, false], Lit());
        tower.addTowerHealth(0.01f * full);
        Assert.Equal([true, false, false], Lit());
        tower.addTowerHealth(0.2f * full);
        Assert.Equal([true, true, false], Lit());
        tower.addTowerHealth(0.2f * full);
        Assert.Equal([true, true, true], Lit());
    }

    [Fact]
    public void A_hit_to_exactly_zero_fells_the_tower_loses_the_battle_in_slow_motion_and_later_hits_are_ignored()
    {
        var field = new PlayField();
        var tower = field.Tower;
        var clock = field.Run.Engine.Clock;
        tower.addTowerHealth(0.5f * tower.totalHealth);
        // Gives the first hit's flash time to run out, so the FillAlpha of 0 checked below shows
        // that neither the felling hit nor the ignored one leaves the tower coloured.
        field.Run.RunSeconds(0.3f);
        // Two halves add up to the full health exactly, so the tower ends at 0 without going below
        // it.
        tower.addTowerHealth(0.5f * tower.totalHealth);

        Assert.Equal(0f, tower.realHealth);
        Assert.Equal(1, field.Gc.lose);
        Assert.False(tower.col!.Enabled);
        Assert.False(tower.gun!.ActiveSelf);
        Assert.All(tower.efLife, s => Assert.False(s!.ActiveSelf));
        Assert.True(tower.efDestroy!.ActiveSelf);
        Assert.Equal(TowerBase.SlowMotion, clock.TimeScale);
        field.Run.Step();
        Assert.Equal(GameState.gameover, field.Gc.gs);

        tower.addTowerHealth(50f);
        Assert.Equal(0f, tower.realHealth);
        Assert.Equal(0f, tower.meshRenderer!.FillAlpha);

        // Read one frame after the fall; the comparisons to one decimal below absorb that frame.
        double start = clock.Time;
        Assert.True(field.Run.RunUntil(() => tower.anmState!.Current!.AnimationName == tower.destroy1, 200));
        Assert.Equal(1.0, clock.Time - start, 1);
        Assert.True(field.Run.RunUntil(() => clock.TimeScale == 1f, 200));
        Assert.Equal(2.0, clock.Time - start, 1);
        field.Run.RunSeconds(3f);
        Assert.True(field.Gc.losePanel!.ActiveSelf);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void The_rival_falling_wins_and_its_idle_places_every_decoration_at_its_bone()
    {
        var field = new PlayField();
        var rival = field.Rival;
        // The idle lasts at most 1.5 s, as the template test checks, so by now each of its events
        // has had its turn to show a decoration.
        field.Run.RunSeconds(1.5f);
        for (int k = 0; k < rival.effect.Length; k++)
        {
            var fx = rival.effect[k]!;
            Assert.True(fx.ActiveSelf, $"decoration {k + 1} never shown");
            var bone = rival.skeleton!.FindBone(rival.pl[k])!.WorldPosition;
            Assert.True(Math.Abs(fx.Transform.Position.Y - bone.Y) < 0.3f && Math.Abs(fx.Transform.Position.X - bone.X) < 0.3f, $"decoration {k + 1} away from {rival.pl[k]}");
            Assert.Equal(0f, fx.Transform.Position.Z);
        }
        // Ten more than the tower has, so the bar must stop at 0 rather than follow the excess.
        rival.addRivalHealth(rival.maxHealth + 10f);
        Assert.Equal(1, field.Gc.win);
        Assert.Equal(0f, field.Gc.rivalHp!.FillAmount);
        Assert.True(field.Run.RunUntil(() => rival.anmState!.Current!.AnimationName == rival.destroy, 200));
    }

    [Fact]
    public void Both_shipped_towers_have_what_their_templates_name()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        foreach (var path in new[] { "Templates/tower", "Templates/rival_tower" })
        {
            var t = TowerTemplate.Load(store, path);
            var rig = RigReader.Load(store, t.Rig);
            Assert.NotNull(rig.FindAnimation(t.Idle));
            Assert.NotNull(rig.FindAnimation(t.Destroy));
            var idleEvents = rig.FindAnimation(t.Idle)!.Events.Select(e => e.Name).ToHashSet();
            foreach (var name in t.Ev) Assert.Contains(name, idleEvents);
            // OfType leaves out nulls, so an unset bone name is skipped instead of being looked
            // up.
            foreach (var bone in t.Pl.Append(t.Bow).OfType<string>()) Assert.True(rig.FindBone(bone) >= 0, $"{path}: no bone {bone}");
            // The upper bound backs the 1.5 s that the decoration test waits for a whole idle; a
            // longer idle would need a longer wait there.
            Assert.InRange(rig.FindAnimation(t.Idle)!.Duration, 1f, 1.5f);
        }
        Assert.Equal(7, TowerTemplate.Load(store, "Templates/tower").Ev.Count);
        Assert.Equal(5, TowerTemplate.Load(store, "Templates/rival_tower").Ev.Count);
    }
}
