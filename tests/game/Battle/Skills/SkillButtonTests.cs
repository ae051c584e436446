/*
 * Clicks the buttons in a headless battle and reads the result from the controller and the pools.
 * Battle sets the unlocks before play and stops the energy routine, so afterwards the stock moves
 * only by SetEnergy and by what a press spends or refills, and can be compared exactly. Started
 * then tells from the battle's state whether a press took effect. Functions are numbered from 1
 * while the lists behind them start at 0, hence the "function - 1" look-ups.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle.Skills;

/// <summary>The skill bar as a player uses it: skills bought in the menu, their buttons, prices and what a press starts.</summary>
[Collection(GameStatics.Name)]
public sealed class SkillButtonTests : StaticsTest
{
    /// <summary>A battle entered with every skill bought, the skill bar in view and the regeneration stopped.</summary>
    private static BattleRun Battle()
    {
        var run = BattleRun.Playing(beforePlay: () =>
        {
            // The unlocks have to be in place before the battle is built, because entering it uses
            // them up: the first test finds them back at 0.
            foreach (var skill in DataController.skills) skill.unlock = 1;
        });
        run.Gc.StopRoutine(run.Gc.energy);
        run.Click("SkillTab");
        return run;
    }

    /// <summary>
    /// Writes the stock, has it shown and steps one frame, so that a button's state, such as its
    /// block image, is read after the change.
    /// </summary>
    private static void SetEnergy(BattleRun run, float energy)
    {
        run.Gc.energyReal = energy;
        run.Gc.EnergyShow();
        run.Run.Step();
    }

    private static ButtonController Button(BattleRun run, int function) => run.Gc.listSkill[function - 1].GetComponent<ButtonController>()!;

    private static bool Out(ObjectPooler pool) => pool.PooledObjects.Any(o => o.ActiveSelf);

    /// <summary>Whether the skill of a function is under way (the refill is checked by its caller).</summary>
    private static bool Started(BattleRun run, int function)
    {
        // Arrow rain and the rocket count as started while their routine runs or a projectile is
        // still out, so the answer also holds before the first launch and after the last.
        var gc = run.Gc;
        var pools = ObjectPoolerManager.Instance!;
        return function switch
        {
            GameController.ArrowRainFunction => gc.skill1.IsRunning || Out(pools.rainbowPooler),
            GameController.ThunderFunction => CameraController.Instance!.rangeLeft!.Owner.GetComponent<SpriteRenderer>()!.Enabled,
            GameController.RocketFunction => gc.skill2.IsRunning || Out(pools.rocketBombPooler),
            GameController.DoubleSpeedFunction => gc.x3energy == 1,
            GameController.MagicGateFunction => gc.leftGate!.ActiveSelf && gc.rightGate!.ActiveSelf,
            _ => throw new ArgumentOutOfRangeException(nameof(function)),
        };
    }

    [Fact]
    public void Bought_skills_are_on_the_skill_bar_in_their_order_with_their_icons_and_prices_and_are_used_up()
    {
        var run = Battle();
        Assert.All(DataController.skills, s => Assert.Equal(0, s.unlock));
        for (int function = 1; function <= 6; function++)
        {
            var button = Button(run, function);
            Assert.True(button.Owner.ActiveInHierarchy);
            Assert.Equal(function, button.sttFunction);
            Assert.Same(run.Engine.Art.Get(Looks.SkillIcons[function - 1]), button.avata!.Sprite);
        }
        Assert.Equal(["50", "200", "350", "200", "350"], Enumerable.Range(1, 5).Select(f => Button(run, f).priceText!.Text));
        // Function 6 is the refill, which takes coins, and its price label is hidden.
        Assert.False(Button(run, 6).priceText!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(GameController.ArrowRainFunction, 50f)]
    [InlineData(GameController.ThunderFunction, 200f)]
    [InlineData(GameController.RocketFunction, 350f)]
    [InlineData(GameController.DoubleSpeedFunction, 200f)]
    [InlineData(GameController.MagicGateFunction, 350f)]
    public void A_skill_button_with_its_price_in_energy_starts_its_skill_and_one_short_of_it_does_nothing(int function, float price)
    {
        var run = Battle();
        string name = "Skill" + function.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var button = Button(run, function);

        SetEnergy(run, price - 1f);
        Assert.True(button.imgBlock!.Owner.ActiveSelf);
        run.Click(name);
        Assert.Equal((price - 1f, 0), (run.Gc.energyReal, button.used));
        Assert.False(Started(run, function));
        // These two lists hold the points that arrow rain and the rocket have yet to serve, so a
        // refused press must leave both empty.
        Assert.Empty(run.Gc.tr1.Concat(run.Gc.tr2));

        SetEnergy(run, price);
        run.Click(name);
        // A stock equal to the price is enough: 50 of 50 is spent down to 0 and counted as one
        // use.
        Assert.Equal((0f, 1), (run.Gc.energyReal, button.used));
        Assert.True(Started(run, function), $"{name} started nothing");
    }

    [Fact]
    public void The_refill_button_fills_the_energy_for_coins_and_at_full_energy_does_nothing()
    {
        var run = Battle();
        DataParam.coin = 500;
        SetEnergy(run, run.Gc.energyMax);
        run.Click("Skill6");
        Assert.Equal((500, 0), (DataParam.coin, Button(run, 6).used));

        SetEnergy(run, run.Gc.energyMax - 40f);
        run.Click("Skill6");
        // Being 40 short costs 80 coins here, leaving 420 of the 500.
        Assert.Equal(500 - 80, DataParam.coin);
        Assert.Equal(run.Gc.energyMax - Button(run, 6).maxprice, run.Gc.energyReal);
    }
}
