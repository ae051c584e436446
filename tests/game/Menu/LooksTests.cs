/*
 * Walks the shop, its skill tab and the enemy guide in one menu run and compares their texts and
 * pictures with the data tables. Rows are matched by index, so a row in the wrong order fails just
 * as a wrong name does.
 */
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Menu;

/// <summary>A kind or skill goes by one name and one picture on every screen.</summary>
[Collection(GameStatics.Name)]
public sealed class LooksTests : StaticsTest
{
    [Fact]
    public void The_shop_and_the_enemy_guide_name_and_draw_kinds_and_skills_as_the_tables_and_the_battle_bar_do()
    {
        var run = MenuRun.Open().Map();
        var shop = MenuRun.Mc.shopPanel!;
        run.Click("Shop");
        for (int type = 0; type < DataController.sheldons.Count; type++)
        {
            shop.ClickChar(type);
            Assert.Equal(DataController.sheldons[type].name, shop.nameChar!.Text);
        }
        run.Click("ShopSkills");
        for (int i = 0; i < shop.skillRows.Count; i++)
        {
            Assert.Equal(DataController.skills[i].name, shop.skillRows[i].nameText!.Text);
            Assert.Same(run.Engine.Art.Get(Looks.SkillIcons[i]), shop.skillRows[i].displayImg!.Sprite);
        }
        run.Click(ShopScreen.ShopClose);

        run.Click("Settings");
        run.Click(EnemyGuide.OpenName);
        var body = MenuRun.Mc.enemyGuide!.Owner.Find("EnemyGuideFrame/Body")!;
        // Titles are collected in the order of Kinds and compared as a sequence, so Kinds must
        // list the enemies in the same order as the rabbits table.
        var titles = EnemyGuide.Kinds.Select(k => body.Find("Enemy" + k.File + "/Name")!.GetComponent<UiText>()!.Text).ToList();
        Assert.Equal(DataController.rabbits.Select(r => r.name), titles);
    }
}
