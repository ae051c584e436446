/*
 * Buys in the shop, starts a mission from the map and compares the running battle with what the
 * shop showed. Each test sets its coins on DataParam after the menu opens and before the map is
 * shown, then presses buttons by name. PlayFromMap carries the run into battle, and Tower and
 * SkillBar read the result from the live scene. The last test goes the other way and checks what a
 * win adds to the stored counters.
 */
using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>What the shop sells reaches the next battle as shown.</summary>
[Collection(GameStatics.Name)]
public class ShopBattleTests : StaticsTest
{
    /// <summary>
    /// Needs the map on screen with no shop over it. It waits up to 600 frames for the play state,
    /// then runs the whole fade so that the skill bar is filled on return.
    /// </summary>
    private static void PlayFromMap(MenuRun run)
    {
        run.Click("Mission1");
        run.Click("BriefingPlay");
        Assert.True(run.Run.RunUntil(() => GameController.gameController is { gs: GameState.play }, 60 * 10), "no battle");
        // Skills are handed out halfway through the fade-in.
        run.Run.RunFrames(GameController.FadeSteps);
    }

    private static TowerController Tower(MenuRun run) => run.Engine.Find("Tower")!.GetComponent<TowerController>()!;

    /// <summary>
    /// Lists the functions of the visible skill buttons in bar order; a button whose function is 0
    /// counts as empty and is dropped.
    /// </summary>
    private static int[] SkillBar() =>
        [.. GameController.gameController!.listSkill
            .Where(b => b.ActiveSelf)
            .Select(b => b.GetComponent<ButtonController>()!.sttFunction)
            .Where(f => f != 0)];

    [Fact]
    public void A_bought_tower_level_gives_the_next_battle_the_health_the_shop_promised()
    {
        var run = MenuRun.Open();
        DataParam.coin = 150;
        run.Map();
        run.Click("Shop");
        run.Click("ShopUpgrades");
        run.Click("Upgrade3");
        // Read before buying, because the description moves on to the following level once the
        // upgrade is paid.
        var promised = MenuRun.Mc.shopPanel!.desTownerText!.Text;
        run.Click("UpgradeTower");
        run.Click(ShopScreen.BuyConfirm);
        Assert.Equal(2, DataController.tower.level);
        var row = MenuRun.Mc.shopPanel.towerRows[2].levelText!.Text;
        // The space after 230 keeps a longer figure that starts with the same digits from
        // matching.
        Assert.Contains("Tower HP: 230 ", row, StringComparison.Ordinal);
        Assert.Contains("Increase Tower HP: 230 ", promised, StringComparison.Ordinal);
        run.Click(ShopScreen.ShopClose);
        PlayFromMap(run);
        var tower = Tower(run);
        Assert.Equal(230f, tower.totalHealth);
        Assert.Equal(230f, tower.realHealth);
        // The table is indexed from zero, so tower level 2 reads entry 1.
        Assert.Equal(GameController.ManaMaxByLevel[1], GameController.gameController!.manaMax);
    }

    [Fact]
    public void A_bought_skill_is_on_the_skill_bar_of_the_next_battle_only()
    {
        var run = MenuRun.Open();
        DataParam.coin = 120;
        run.Map();
        run.Click("Shop");
        run.Click("ShopSkills");
        run.Click("BuySkill2");
        run.Click(ShopScreen.BuyConfirm);
        Assert.Equal(0, DataParam.coin);
        run.Click(ShopScreen.ShopClose);
        PlayFromMap(run);
        // Button functions are the skill type plus one, which leaves 0 free to mean an empty
        // button.
        Assert.Equal([DataController.skills[1].type + 1], SkillBar());
        // The purchase is used up as the battle begins: the record is already back to 0, so the
        // second battle must start with an empty bar.
        Assert.Equal(0, DataController.skills[1].unlock);

        run.Engine.Scenes.Load(GameScenes.MainMenu);
        // The menu is rebuilt over several frames, so the shop panel is awaited before it is
        // touched.
        Assert.True(run.Run.RunUntil(() => MenuController.mc is { shopPanel: not null }, 30));
        run.Run.RunFrames(2);
        run.Map();
        run.Click("Shop");
        run.Click("ShopSkills");
        Assert.True(MenuRun.Mc.shopPanel!.skillRows[1].btnunlock!.ActiveSelf);
        Assert.Empty(MenuRun.Mc.skillselected);
        run.Click(ShopScreen.ShopClose);
        PlayFromMap(run);
        Assert.Empty(SkillBar());
    }

    [Fact]
    public void A_won_battle_counts_the_win_its_star_and_the_mission()
    {
        var run = MenuRun.Open().Map();
        PlayFromMap(run);
        run.Game.Win();
        var archis = DataController.archis;
        // One win at the first mission raises each of these three achievement counters from 0 to
        // 1.
        Assert.Equal((1, 1, 1), (archis[1].numbercurrent, archis[7].numbercurrent, archis[15].numbercurrent));
        Assert.Equal(1, DataParam.totalmission);
        Assert.Equal("1", DataParam.totalstar.ToString(CultureInfo.InvariantCulture));
    }
}
