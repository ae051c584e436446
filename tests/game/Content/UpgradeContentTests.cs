/*
 * Holds the upgrade shop to the battle it sells upgrades for. Two tests load price files, the
 * shipped one and deliberately faulty ones, and check list lengths and values against the top
 * level of each line. The third sets all six levels, captures the shop's row texts before play
 * starts, then reads the same figures from the running battle's objects. Shown turns a row text
 * into numbers, and Effect supplies the arrow count while checking the bow's wording. Line levels
 * are reached through static members, so they must be set before the battle is built.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Content;

/// <summary>The upgrade shop's prices and shown values against what the battle applies for the same levels.</summary>
[Collection(GameStatics.Name)]
public sealed partial class UpgradeContentTests : StaticsTest
{
    /// <summary>
    /// Matches a whole signed decimal, so "1.5" is one figure and not two. With Shown, a text such
    /// as "4 → 5 · 120 → 130" gives 4 and 120. Digits inside a label would count as figures too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Numbers();

    /// <summary>The figures a row shows for its current level: each part's value before any "→ next".</summary>
    private static float[] Shown(string text) =>
        [.. text.Split('\n', '·').SelectMany(part => Numbers().Matches(part.Split('→')[0]))
            .Select(m => float.Parse(m.Value, CultureInfo.InvariantCulture))];

    [Fact]
    public void Every_line_has_a_price_for_each_level_below_its_top()
    {
        var prices = UpgradeLines.LoadPrices(new ResourceStore(ResourceStore.DefaultRoot));
        int[] tops = [10, 5, 20, 10, 20, 5];
        for (int i = 0; i < prices.Length; i++)
        {
            Assert.Equal(tops[i], UpgradeLines.TopLevel(i));
            // Level 1 is where a line starts and costs nothing, so a line with top level 10 has 9
            // prices, one for each step up.
            Assert.Equal(tops[i] - 1, prices[i].Count);
            Assert.All(prices[i], p => Assert.True(p > 0));
        }
    }

    /// <summary>
    /// Each case has one fault to find: energymax has 1 price where 9 are needed, then 9 prices of
    /// which the last is a fraction, then a line name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "upgrades", "prices": { "energymax": [1], "energyrecharge": [1, 2, 3, 4], "tower": [], "bowrange": [], "bowpower": [], "bowspeed": [] } }""", "'energymax' needs 9 prices")]
    [InlineData("""{ "type": "upgrades", "prices": { "energymax": [1, 2, 3, 4, 5, 6, 7, 8, 9.5] } }""", "whole numbers above 0")]
    [InlineData("""{ "type": "upgrades", "prices": { "speed": [] } }""", "speed")]
    public void A_price_file_with_a_wrong_list_is_refused_by_name(string json, string fault)
    {
        File.WriteAllText(Path.Combine(Folder, "prices.json"), json);
        var e = Assert.Throws<FormatException>(() => UpgradeLines.LoadPrices(new ResourceStore(Folder), "prices"));
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    // Levels by line: energy capacity, regeneration, tower, range, bow power, bow speed.
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1)]
    [InlineData(4, 2, 7, 4, 5, 2)]
    [InlineData(7, 4, 14, 6, 15, 4)]
    [InlineData(10, 5, 20, 10, 20, 5)]
    [InlineData(9, 3, 19, 9, 19, 3)]
    public void The_values_the_shop_shows_are_the_values_the_battle_applies(int energy, int recharge, int tower, int range, int power, int speed)
    {
        int[] levels = [energy, recharge, tower, range, power, speed];
        var rows = new string[levels.Length];
        var run = BattleRun.Playing(beforePlay: () =>
        {
            // The array order must match the line indexes and the shop's row order, since one
            // index serves all three.
            for (int i = 0; i < levels.Length; i++) UpgradeLines.Line(i).level = levels[i];
            var shop = MenuController.mc!.shopPanel!;
            shop.DisplayTab(ShopPanel.UpgradesTab);
            for (int i = 0; i < rows.Length; i++) rows[i] = shop.towerRows[i].levelText!.Text;
        });
        var gc = run.Gc;
        var field = run.Engine.Find("Tower")!.GetComponent<TowerController>()!;
        var gun = GunController.instance!;
        var camera = CameraController.Instance!;

        Assert.Equal([energy, gc.energyMax], Shown(rows[0]));
        // Levels start at 1 and the table at 0, hence the minus one. Gift divided by tick period
        // is energy per second, rounded to one decimal as the row shows it.
        Assert.Equal([recharge, MathF.Round(gc.energyGift / GameController.TickPeriodByLevel[recharge - 1], 1)], Shown(rows[1]));
        Assert.Equal([tower, field.totalHealth, gc.manaMax], Shown(rows[2]));
        // The row shows the distance from the tower to the camera's right limit in tenths of a
        // unit, so 4.62 would read 46.
        Assert.Equal([range, MathF.Round((camera.rightTargetGun - PlayScene.PlayerTowerGround.X) * 10f)], Shown(rows[3]));
        Assert.Equal(CameraController.RightTargetByLevel[range - 1], camera.rightTargetGun);
        Assert.Equal([power, gun.damage, .. Effect(gun)], Shown(rows[4]));
        Assert.Equal([speed, gc._shootTime!.Seconds], Shown(rows[5]));
    }

    /// <summary>The arrow count the row's volley names, from the bow the battle set up (a single arrow has no effect text).</summary>
    private static float[] Effect(GunController gun)
    {
        string kind = gun.sort switch { 3 => "Rocket", 2 => "Fire Arrow", _ => "Arrow" };
        var text = gun.ArrowCount == 1 && gun.sort == 1 ? "" : gun.ArrowCount.ToString(CultureInfo.InvariantCulture) + " " + kind;
        Assert.Equal(text, UpgradeLines.BowEffect(DataController.bowpower.level));
        // The count is returned even for a single plain arrow, so the row must show 1 as its third
        // figure although the effect text is empty.
        return [gun.ArrowCount];
    }
}
