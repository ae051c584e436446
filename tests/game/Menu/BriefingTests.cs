/*
 * Drives the mission map and the briefing panel through a running menu, mostly by clicking named
 * buttons and sometimes by calling a handler directly. MenuRun opens the menu with the shipped
 * data, and Map goes on to the mission buttons. Tests then set up a situation by writing to the
 * static state in DataController and DataParam, open the briefing, and compare sprites, animation
 * names, texts and the same static state. That state has to be changed before the click that opens
 * the briefing, since the panel reads it when it is shown.
 */
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Menu;

/// <summary>Mission buttons and the briefing: locks, difficulty by stars, rewards, the boss, the extra skill slots, the army.</summary>
[Collection(GameStatics.Name)]
public class BriefingTests : StaticsTest
{
    /// <summary>
    /// A medal with no animation playing has no Current, so the test fails here with a null
    /// reference.
    /// </summary>
    private static string Playing(SkeletonAnimator medal) => medal.AnimationState.Current!.AnimationName;

    [Fact]
    public void Open_and_locked_buttons_show_their_look_and_a_locked_one_ignores_presses()
    {
        var run = MenuRun.Open().Map();
        var open = MenuRun.Mc.missionNodes[0];
        var locked = MenuRun.Mc.missionNodes[1];
        Assert.Equal("1", open.missionnameText!.Text);
        Assert.Equal((true, false), (open.unlockobj!.Owner.ActiveSelf, open.lockobj!.Owner.ActiveSelf));
        Assert.Equal(DataParam.ACTIVE, open.unlockobj.AnimationState.Current!.AnimationName);
        // The frame sprites are indexed by star count, so an unplayed mission uses entry 0.
        Assert.Same(MenuRun.Mc.bouderstarmissions[0], open.bouderstar!.Sprite);
        Assert.Equal((false, true, false), (locked.unlockobj!.Owner.ActiveSelf, locked.lockobj!.Owner.ActiveSelf, locked.bouderstar!.Owner.ActiveSelf));

        // A marker that belongs to neither button: if the locked press selected mission 2, this
        // value would change. The click count shows in the same way that the press was not taken.
        DataParam.currentmission = 7;
        int clicks = run.Clicks;
        run.Click("Mission2");
        Assert.False(run.Briefing.Owner.ActiveSelf);
        Assert.Equal((7, clicks), (DataParam.currentmission, run.Clicks));
    }

    [Fact]
    public void A_starred_mission_shows_its_frame_and_the_played_look()
    {
        // The store is kept across the reset below, which wipes the static state, so the stars
        // seen after the second Open can only have come from the saved profile.
        var store = new SettingsStore(new MemorySettingsBackend());
        MenuRun.Open(store);
        DataController.missioninfos[0].star = 2;
        DataController.dc!.SaveData(store);
        ResetProcessState();
        MenuRun.Open(store);
        var node = MenuRun.Mc.missionNodes[0];
        Assert.Same(MenuRun.Mc.bouderstarmissions[2], node.bouderstar!.Sprite);
        Assert.Equal(DataParam.ACTIVED, node.unlockobj!.AnimationState.Current!.AnimationName);
    }

    /// <summary>
    /// The hardest open difficulty is the star count plus one, capped at 3: no stars open 1, one
    /// star opens 2, two or three stars open 3.
    /// </summary>
    [Theory]
    [InlineData(0, "silver_pass", "gold_pass", 1)]
    [InlineData(1, "silver_active", "gold_pass", 2)]
    [InlineData(2, "silver_active", "gold_active", 3)]
    [InlineData(3, "silver_active", "gold_active", 3)]
    public void Difficulty_opens_by_stars_and_a_locked_one_does_nothing(int star, string normal, string hard, int hardest)
    {
        var run = MenuRun.Open().Map();
        DataController.missioninfos[0].star = star;
        run.Click("Mission1");
        var medals = run.Briefing.selectDifficult;
        Assert.Equal((DataParam.EASYSELECTED, normal, hard), (Playing(medals[0]), Playing(medals[1]), Playing(medals[2])));

        // With no stars both presses are ignored and the difficulty stays 1. With one star only
        // Normal takes, giving 2. With two or more, Hard gives 3 and Normal brings it back to 2.
        // All three results equal the smaller of hardest and 2.
        run.Click("Hard");
        run.Click("Normal");
        Assert.Equal(Math.Min(hardest, 2), DataParam.currentdifficult);
        run.Click("Hard");
        Assert.Equal(hardest, DataParam.currentdifficult);
        var expected = hardest switch
        {
            1 => (DataParam.EASYSELECTED, DataParam.NORMALLOCK, DataParam.HARDLOCK),
            2 => (DataParam.EASYSELECT, DataParam.NORMALSELECTED, DataParam.HARDLOCK),
            _ => (DataParam.EASYSELECT, DataParam.NORMALSELECT, DataParam.HARDSELECTED),
        };
        Assert.Equal(expected, (Playing(medals[0]), Playing(medals[1]), Playing(medals[2])));
        // Hard was pressed last, so the selected difficulty equals hardest: the bonus row belongs
        // to difficulty 1 and the gift row to those above it.
        Assert.Equal((hardest == 1, hardest > 1), (run.Briefing.bonusRow!.ActiveSelf, run.Briefing.giftRow!.ActiveSelf));
    }

    [Fact]
    public void Briefing_opens_on_the_kept_difficulty_lowered_to_what_the_mission_opens()
    {
        var run = MenuRun.Open();
        DataController.missioninfos[4].star = 1;
        // currentmission is a 0-based position, so 4 means the mission whose star was set above.
        // One star opens difficulties up to 2, so the kept 3 has to come down to 2.
        DataParam.currentmission = 4;
        DataParam.currentdifficult = 3;
        run.Briefing.DisplayCamPainMode();
        Assert.Equal(2, DataParam.currentdifficult);
        Assert.Equal(DataParam.NORMALSELECTED, Playing(run.Briefing.selectDifficult[1]));
        Assert.Equal("1 win in 3 brings a gift:", run.Briefing.giftChanceText!.Text);
    }

    /// <summary>
    /// Position 13 is the mission with index 14, the boss. One recorded win completes the trophy
    /// and shortens the text, and a null banner means that the preview must be hidden.
    /// </summary>
    [Theory]
    [InlineData(13, 0, "Boss mission: win it for the Boss Breaker trophy")]
    [InlineData(13, 1, "Boss mission")]
    [InlineData(0, 0, null)]
    public void The_boss_banner_names_the_trophy_its_win_completes_until_that_is_done(int mission, int bossWins, string? banner)
    {
        var run = MenuRun.Open();
        // The mission is locked in a fresh profile and a locked button ignores presses, so it is
        // opened and its button redrawn before the selection.
        DataController.missioninfos[mission].unlock = 1;
        DataController.archis[Progress.AchievementsOf(ProgressEvent.BossWon)[0]].numbercurrent = bossWins;
        MenuRun.Mc.missionNodes[mission].Display();
        MenuRun.Mc.missionNodes[mission].BtnSelectMission();
        var b = run.Briefing;
        Assert.Equal(banner, b.bossPreview!.ActiveSelf ? b.bossText!.Text : null);
    }

    /// <summary>
    /// Exactly 30 diamonds is enough: one payment leaves 0 and opens all three extra slots, from 3
    /// to 6. With 29 nothing is taken, a warning appears and the panel stays open.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 6, false)]
    [InlineData(29, 29, 3, true)]
    public void Extra_skill_slots_cost_30_diamonds(int diamonds, int left, int slots, bool refused)
    {
        var run = MenuRun.Open().Map();
        DataParam.diamond = diamonds;
        MenuRun.Mc.DisplayResources();
        run.Click("Mission1");
        var b = run.Briefing;
        // Only locked slots take clicks. Slot 0 is open and lets them through, so the handler for
        // an open slot is called directly below to show that it offers no purchase.
        Assert.True(b.skillImgs[3].Element.HitTest);
        Assert.False(b.skillImgs[0].Element.HitTest);
        b.BtnSkillSlot(1);
        Assert.False(b.UnlockSlotPanel!.ActiveSelf);
        run.Click("SkillSlot5");
        Assert.True(b.UnlockSlotPanel.ActiveSelf);
        run.Click("UnlockConfirm");
        Assert.Equal((left, slots), (DataParam.diamond, DataParam.countslotskill));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuRun.Mc.diamondText!.Text);
        Assert.Equal(refused, MenuRun.Mc.WarningShown);
        Assert.Equal(refused, b.UnlockSlotPanel.ActiveSelf);
        if (refused) Assert.Equal(DataParam.NOTENOUGH, MenuRun.Mc.warningText!.Text);
        else Assert.All(b.skillImgs.Skip(3), i => Assert.False(i.Owner.ActiveSelf || i.Element.HitTest));
    }

    [Fact]
    public void Opening_the_slots_when_all_six_are_open_takes_nothing()
    {
        var run = MenuRun.Open().Map();
        // More than the price of 30, so an unchanged amount shows that the purchase was refused
        // because the slots are full, not for lack of diamonds.
        DataParam.diamond = 40;
        DataParam.countslotskill = MissionInfoPanel.FullSlots;
        run.Click("Mission1");
        var b = run.Briefing;
        Assert.DoesNotContain(b.skillImgs, i => i.Element.HitTest);
        // No slot image takes clicks once all are open, so the panel can only be brought up by a
        // direct call.
        b.ShowUnLockPanel(0);
        run.Run.Step();
        run.Click("UnlockConfirm");
        Assert.Equal((40, MissionInfoPanel.AllSlotsOpen), (DataParam.diamond, MenuRun.Mc.warningText!.Text));
        Assert.False(b.UnlockSlotPanel!.ActiveSelf);
    }

    [Fact]
    public void An_empty_army_does_not_go_into_battle_and_the_briefing_offers_the_shop()
    {
        var run = MenuRun.Open().Map();
        var army = DataController.charselected;
        // A slot is empty when both lists hold -1, and clearing all of them overrides the units a
        // fresh profile starts with.
        for (int i = 0; i < army.typeChar.Count; i++) (army.typeChar[i], army.indexSlot[i]) = (-1, -1);
        run.Click("Mission1");
        var b = run.Briefing;
        Assert.True(b.armyNotice!.ActiveSelf);
        run.Click("BriefingPlay");
        Assert.Equal((true, MissionInfoPanel.EmptyArmy), (MenuRun.Mc.WarningShown, MenuRun.Mc.warningText!.Text));
        // Going into battle takes some time, as the wait at the end of this test shows, so the
        // scene is checked after a pause and not right after the press.
        run.Run.RunSeconds(3f);
        Assert.Equal(GameScenes.MainMenu, run.Engine.Scenes.Current);
        Assert.False(b.effectplay!.Owner.ActiveSelf);

        run.Click("BriefingArmy");
        Assert.True(run.Shown(MenuRun.Mc.shopPanel!.Tabs[ShopPanel.UnitsTab]));
        (army.typeChar[0], army.indexSlot[0]) = (0, 1);
        run.Click(ShopScreen.ShopClose);
        // Closing the shop must refresh the briefing beneath it, because the army was changed
        // while the shop was open.
        Assert.False(b.armyNotice.ActiveSelf);
        run.Click("BriefingPlay");
        // The limit of 360 keeps a battle that never starts from hanging the test.
        Assert.True(run.Run.RunUntil(() => run.Engine.Scenes.Current == GameScenes.Play, 60 * 6));
    }

    [Fact]
    public void The_floating_message_hides_itself()
    {
        var run = MenuRun.Open();
        MenuRun.Mc.DisplayWarningText(400f, 300f, 0f, DataParam.SUCCESS);
        Assert.True(MenuRun.Mc.WarningShown);
        // The message must last longer than one second and be gone after two.
        run.Run.RunSeconds(1f);
        Assert.True(MenuRun.Mc.WarningShown);
        run.Run.RunSeconds(1f);
        Assert.False(MenuRun.Mc.WarningShown);
    }

    [Fact]
    public void Army_slots_draw_each_unit_rig_and_leave_empty_slots_plain()
    {
        var run = MenuRun.Open().Map();
        // Unit types are 0-based here, so 13 is the fourteenth unit, the Giant. Slots 0 and 1 are
        // already filled by the fresh profile.
        DataController.charselected.typeChar[3] = 13;
        run.Click("Mission1");
        var b = run.Briefing;
        Assert.Equal([true, true, false, true, false, false], b.charselectedImgs.Select(s => s.Owner.ActiveSelf));
        Assert.Equal([false, false, true, false, true, true], b.emptySlots.Select(s => s.ActiveSelf));
        var giant = b.charselectedImgs[3].Animator!;
        Assert.Equal(UnitRigs.Idle, giant.AnimationState.Current!.AnimationName);
        // Either outcome is valid: the Giant's own rig when the resources have it, or the shared
        // fallback when they don't.
        string expected = run.Engine.Resources.Exists("Rigs/turtle_giant") ? "Rigs/turtle_giant" : UnitRigs.Fallback;
        // Comparing by reference works only while RigReader.Load returns the same object for
        // repeated loads of one path.
        Assert.Same(RigReader.Load(run.Engine.Resources, expected), giant.Rig);
    }

    [Fact]
    public void Every_unit_type_has_a_menu_rig_with_an_idle_loop()
    {
        var run = MenuRun.Open();
        var paths = UnitRigs.Paths(run.Engine.Resources, DataController.sheldons.Count);
        Assert.Equal(DataController.sheldons.Count, paths.Count);
        Assert.All(paths, p => Assert.NotNull(RigReader.Load(run.Engine.Resources, p).FindAnimation(UnitRigs.Idle)));
        // The scratch folder holds no rigs, so even the third type has to resolve to the fallback
        // path.
        Assert.Equal(UnitRigs.Fallback, UnitRigs.Paths(new ResourceStore(Folder), 3)[2]);
    }
}
