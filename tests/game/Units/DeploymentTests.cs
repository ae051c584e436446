/*
 * Drives the army and skill bars of a battle entered from the menu, then checks energy, cooldown
 * flags and the units that left their pools. Battle stops regeneration and sets an exact energy,
 * Button and Deployed read the results back, and SetEnergy changes the amount midway. Changes to
 * the chosen army or unlocked skills go in through beforePlay, ahead of the battle. Some tests
 * click by name through the interface; others call ButtonFunction or ButtonSkill directly, to
 * press twice within a frame or to deploy without a button's limits.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Units;

/// <summary>The army bar as a player uses it: the chosen army, prices, blocking, cooldowns and units sent onto the lanes.</summary>
[Collection(GameStatics.Name)]
public sealed class DeploymentTests : StaticsTest
{
    /// <summary>A battle entered from the menu with the regeneration stopped, so energy changes only by the test's hand.</summary>
    private static BattleRun Battle(float energy, ulong seed = 1, Action? beforePlay = null)
    {
        var run = BattleRun.Playing(seed, beforePlay);
        // Regeneration has to stop before the amount is set, or the exact totals compared later
        // would drift with the frames run.
        run.Gc.StopRoutine(run.Gc.energy);
        SetEnergy(run, energy);
        return run;
    }

    /// <summary>
    /// Refreshes the display and runs one frame after the change, so callers can read a button's
    /// block image straight away.
    /// </summary>
    private static void SetEnergy(BattleRun run, float energy)
    {
        run.Gc.energyReal = energy;
        run.Gc.EnergyShow();
        run.Run.Step();
    }

    /// <summary>
    /// Slots count from zero while the interface names count from one: slot 0 is the button clicked
    /// as "Army1".
    /// </summary>
    private static ButtonController Button(BattleRun run, int slot) => run.Gc.listArmy[slot].GetComponent<ButtonController>()!;

    /// <summary>
    /// Kinds count from one and pools from FirstTurtlePool, hence the minus one. It counts units
    /// active now, not units ever sent, so one that has returned to its pool drops out.
    /// </summary>
    private static int Deployed(int kind) =>
        ObjectPoolerManager.Instance!.Pool(ObjectPoolerManager.FirstTurtlePool + kind - 1).PooledObjects.Count(o => o.ActiveSelf);

    [Fact]
    public void The_army_bar_shows_the_chosen_army_with_portraits_and_prices_and_leaves_empty_slots_out()
    {
        var run = Battle(0f, beforePlay: () =>
        {
            // typeChar holds kinds counted from zero, with -1 for an empty slot, whereas the
            // button's sttFunction counts from one. Slot 0 keeps its default, which gives the
            // visible slots 0 and 3.
            DataController.charselected.typeChar[1] = -1;
            DataController.charselected.typeChar[3] = TurtleController.Paladin - 1;
        });
        var gc = run.Gc;
        Assert.Equal([true, false, false, true, false, false], gc.listArmy.Select(b => b.ActiveSelf).ToArray());
        var paladin = Button(run, 3);
        Assert.Equal((TurtleController.Paladin, 60f), (paladin.sttFunction, paladin.maxprice));
        Assert.Equal("60", paladin.priceText!.Text);
        Assert.Same(gc.listTurtle[TurtleController.Paladin - 1].avata, paladin.avata!.Sprite);
        Assert.NotNull(paladin.avata.Sprite);
        Assert.Same(paladin.avata.Sprite, paladin.imgCooldown!.Sprite);
    }

    [Fact]
    public void First_run_army_is_the_swordman_and_the_archer()
    {
        var run = Battle(0f);
        Assert.Equal([TurtleController.Swordman, TurtleController.Archer], run.Gc.listArmy.Where(b => b.ActiveSelf)
            .Select(b => b.GetComponent<ButtonController>()!.sttFunction).ToArray());
    }

    [Fact]
    public void A_press_with_exactly_the_price_deploys_then_the_button_cools_down_and_works_again_after_its_recharge()
    {
        // 15 is exactly the swordman's price, so this also pins the comparison as "at least the
        // price".
        var run = Battle(15f);
        var button = Button(run, 0);
        Assert.False(button.imgBlock!.Owner.ActiveSelf);
        run.Click("Army1");
        Assert.Equal(0f, run.Gc.energyReal);
        Assert.Equal(1, Deployed(TurtleController.Swordman));
        Assert.Equal(1, button.used);
        Assert.True(run.Played("click"));

        // Energy is plentiful now, so only the cooldown can refuse the second press.
        SetEnergy(run, 100f);
        run.Click("Army1");
        Assert.Equal((100f, 1), (run.Gc.energyReal, Deployed(TurtleController.Swordman)));
        Assert.InRange(button.imgCooldown!.FillAmount, 0.8f, 1f);

        // The full recharge is enough because some of it has already passed since the first press.
        run.Run.RunSeconds(button.maxRecharge);
        Assert.Equal(0, button.used);
        run.Click("Army1");
        Assert.Equal((85f, 2), (run.Gc.energyReal, Deployed(TurtleController.Swordman)));
    }

    [Fact]
    public void A_button_blocks_while_energy_is_short_and_unblocks_when_there_is_enough()
    {
        var run = Battle(14f);
        var button = Button(run, 0);
        Assert.True(button.imgBlock!.Owner.ActiveSelf);
        run.Click("Army1");
        // A press refused for lack of energy must not start the cooldown, so used stays 0.
        Assert.Equal((14f, 0, 0), (run.Gc.energyReal, Deployed(TurtleController.Swordman), button.used));
        SetEnergy(run, 15f);
        Assert.False(button.imgBlock.Owner.ActiveSelf);
    }

    [Fact]
    public void Two_presses_in_one_frame_pay_once_and_never_spend_energy_that_is_gone()
    {
        var run = Battle(25f);
        var swordman = Button(run, 0);
        var archer = Button(run, 1);
        // Direct calls leave no frame between presses, so the block images cannot have caught up
        // and the presses themselves must check. The first leaves 25 - 15 = 10; the second is
        // stopped by the cooldown, and the archer's takes nothing from the 10.
        swordman.ButtonFunction();
        swordman.ButtonFunction();
        archer.ButtonFunction();
        Assert.Equal(10f, run.Gc.energyReal);
        Assert.Equal((1, 0), (Deployed(TurtleController.Swordman), Deployed(TurtleController.Archer)));
        Assert.Equal(0, archer.used);
    }

    [Fact]
    public void A_press_outside_play_spends_nothing_and_sends_no_one_but_the_button_still_cools_down()
    {
        var run = Battle(100f);
        run.Gc.gs = GameState.pause;
        var button = Button(run, 0);
        button.ButtonFunction();
        // Here used becomes 1 though nothing was paid or sent: the cooldown does not depend on the
        // deployment succeeding.
        Assert.Equal((100f, 0, 1), (run.Gc.energyReal, Deployed(TurtleController.Swordman), button.used));
    }

    [Fact]
    public void Over_many_deployments_the_three_lanes_are_used_about_equally_and_lower_lanes_draw_in_front()
    {
        var run = Battle(0f, seed: 11);
        var gc = run.Gc;
        var spawn = gc.armySpawnPlace!.Position;
        var count = new int[3];
        for (int i = 0; i < 300; i++)
        {
            // Bypasses the button, so neither cooldown nor the zero energy limits the 300
            // deployments.
            gc.ButtonSkill(ButtonController.DeployKind, TurtleController.Swordman, 0f, 0f);
            var unit = gc.army!.GetComponent<TurtleController>()!;
            // The sorting order doubles as the lane number and must be 0, 1 or 2, or the count
            // array throws.
            int lane = unit.meshRenderer!.SortingOrder;
            count[lane]++;
            // Lane 0 lies one offset above the marker, lane 1 on it and lane 2 one below; the
            // higher order draws in front.
            Assert.Equal(spawn.Y + (1 - lane) * GameController.LaneOffset, gc.army.Transform.Position.Y, 4);
            Assert.Equal(spawn.X, gc.army.Transform.Position.X);
        }
        // An even split would be 100 a lane; the fixed seed makes the counts repeatable.
        Assert.All(count, c => Assert.InRange(c, 75, 125));
    }

    [Fact]
    public void The_angel_is_placed_on_the_flying_line_above_the_spawn_marker()
    {
        var run = Battle(0f, seed: 3);
        var gc = run.Gc;
        for (int i = 0; i < 30; i++)
        {
            gc.ButtonSkill(ButtonController.DeployKind, TurtleController.Angel, 0f, 0f);
            // The height is 2 give or take 0.1, with 0.001 of slack for float rounding.
            Assert.InRange(gc.army!.Transform.Position.Y - gc.armySpawnPlace!.Position.Y, 1.899f, 2.101f);
            Assert.True(gc.army.ActiveSelf);
        }
    }

    [Fact]
    public void Skill_buttons_take_their_figures_by_function_and_a_press_only_spends_for_now()
    {
        var run = Battle(0f, beforePlay: () =>
        {
            DataController.skills[0].unlock = 1;
            DataController.skills[5].unlock = 1;
        });
        var gc = run.Gc;
        run.Run.Step();
        var rain = gc.listSkill[0].GetComponent<ButtonController>()!;
        // Unlocked skills fill the bar without gaps, so skill 5 sits in slot 1 here, and in slot 0
        // when it is the only one unlocked.
        var refill = gc.listSkill[1].GetComponent<ButtonController>()!;
        Assert.Equal((1, 10f, 50f, 6f), (rain.sttFunction, rain.damage, rain.maxprice, rain.maxRecharge));
        Assert.Equal(("50", true), (rain.priceText!.Text, rain.priceText.Owner.ActiveSelf));
        Assert.Equal((ButtonController.RefillFunction, 8f, false), (refill.sttFunction, refill.maxRecharge, refill.priceText!.Owner.ActiveSelf));

        SetEnergy(run, 60f);
        run.Click("SkillTab");
        run.Click("Skill1");
        Assert.Equal((10f, 1), (gc.energyReal, rain.used));
    }

    [Theory]
    [InlineData(40f, 119, true)]
    [InlineData(40f, 120, false)]
    [InlineData(100f, 0, false)]
    public void The_refill_button_blocks_while_coins_are_short_and_does_nothing_at_full_energy(float energy, int coins, bool blocked)
    {
        var run = Battle(0f, beforePlay: () => DataController.skills[5].unlock = 1);
        // Coins are set before SetEnergy, whose refresh and frame let the button see both values.
        DataParam.coin = coins;
        SetEnergy(run, energy);
        var refill = run.Gc.listSkill[0].GetComponent<ButtonController>()!;
        Assert.Equal(blocked, refill.imgBlock!.Owner.ActiveSelf);
        // Rows below full energy end with the block check. At full energy the press must neither
        // start the cooldown nor change the energy.
        if (energy < run.Gc.energyMax) return;
        refill.ButtonFunction();
        Assert.Equal((0, energy), (refill.used, run.Gc.energyReal));
    }

    [Fact]
    public void The_upgrade_button_upgrades_through_its_controller()
    {
        var run = Battle(60f);
        run.Click("Upgrade");
        // The upgrade takes 60 - 10 = 50 energy and raises the maximum to 150.
        Assert.Equal((2, 10f, 150f), (run.Gc.energyLevel, run.Gc.energyReal, run.Gc.energyMax));
    }

    [Fact]
    public void A_deployed_swordman_walks_the_lane_to_the_rival_tower_and_hits_it()
    {
        var run = Battle(15f);
        // Stopped so that nothing this routine sends can hold up the swordman on its way.
        run.Gc.StopRoutine(run.Gc.autospawn);
        run.Click("Army1");
        var unit = ObjectPoolerManager.Instance!.turtleSwordmanPooler.PooledObjects.Single(o => o.ActiveSelf).GetComponent<TurtleController>()!;
        var rival = run.Engine.Find("Rival")!.GetComponent<RivalController>()!;
        float health = rival.realHealth;
        // The limit is in frames: 3600, a minute at sixty a second.
        Assert.True(run.Run.RunUntil(() => rival.realHealth < health, 60 * 60));
        Assert.Equal(1, unit.status);
        Assert.InRange(unit.Owner.Transform.Position.X, 15.5f, 17.5f);
    }
}
