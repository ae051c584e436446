using System.Collections;
using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// The mission briefing: the reward preview, the army and skill slots, the three difficulty buttons, the boss
/// preview, the extra skill slots for diamonds and Play.
/// </summary>
/// <remarks>
/// The briefing shows the difficulty that will be played: it opens on the kept difficulty (easy from the map),
/// lowered to the hardest one the mission's stars open, and the reward preview follows the difficulty buttons.
/// The preview reads what a win pays from <see cref="WinPay"/>, the table the battle pays by. An empty army does
/// not go into battle: the briefing says so and offers the shop.
/// </remarks>
public sealed class MissionInfoPanel : Behaviour
{
    public const int SlotPrice = 30;
    public const int FullSlots = 6;
    public const int FirstExtraSlot = 3;
    public const float PlayExtraWait = 0.3f;
    public const string EmptyArmy = "Put at least one unit in your army";
    public const string AllSlotsOpen = "All six skill slots are open";

    public SceneObject? UnlockSlotPanel;
    public readonly List<UiImage> skillImgs = [];
    public VectorDrawing? lockslotSp;

    /// <summary>The six army slots: each shows its unit's rig.</summary>
    public readonly List<UiSkeleton> charselectedImgs = [];

    /// <summary>The "Empty" look of each army slot, shown while it holds no unit.</summary>
    public readonly List<SceneObject> emptySlots = [];
    public ClipAnimator? effectplay;

    /// <summary>Difficulty buttons: 0 easy, 1 normal, 2 hard.</summary>
    public readonly List<SkeletonAnimator> selectDifficult = [];
    public UiText? diamondText;
    public UiText? coinText;

    public UiText? titleText;

    /// <summary>The fixed bonus: its row, and its coin and diamond lines, each shown while the win pays it.</summary>
    public SceneObject? bonusRow;
    public SceneObject? coinLine;
    public SceneObject? diamondLine;

    /// <summary>The chance of a gift and its two amounts, shown while a win may bring one.</summary>
    public UiText? giftChanceText;
    public SceneObject? giftRow;
    public UiText? giftCoinText;
    public UiText? giftDiamondText;

    public SceneObject? bossPreview;
    public UiText? bossText;

    /// <summary>Shown over the army slots while the army is empty.</summary>
    public SceneObject? armyNotice;

    /// <summary>The label of the button that opens the shop on the units.</summary>
    public UiText? armyButtonText;
    public UiButton? playButton;
    private bool playing;

    private static MissionInfo? Mission =>
        DataParam.currentmission >= 0 && DataParam.currentmission < DataController.missioninfos.Count
            ? DataController.missioninfos[DataParam.currentmission] : null;

    /// <summary>The hardest difficulty a star count opens: easy always, normal at 1 star, hard at 2.</summary>
    public static int HardestOpen(int star) => star <= 0 ? 1 : star == 1 ? 2 : 3;

    private static void Click() => SoundManager.PlaySound(SoundManager.soundGame.buttonclick);

    public void DisplayCamPainMode()
    {
        if (Mission is not { } m) return;
        DataParam.currentdifficult = Math.Clamp(DataParam.currentdifficult, 1, HardestOpen(m.star));
        if (titleText != null) titleText.Text = "Mission " + m.index.ToString(CultureInfo.InvariantCulture);
        bossPreview?.SetActive(m.boss == 1);
        if (m.boss == 1 && bossText != null) bossText.Text = BossLine();
        DisplayCharSelect();
        DisplaySKill();
        Owner.SetActive(true);
        // Locks first: the selection below reads them back.
        Lock(1, m.star < 1, DataParam.NORMALLOCK);
        Lock(2, m.star < 2, DataParam.HARDLOCK);
        ShowDifficulty(DataParam.currentdifficult);
        ShowReward();
    }

    private void Lock(int button, bool locked, string lockAnimation)
    {
        if (button >= selectDifficult.Count) return;
        var animator = selectDifficult[button];
        if (animator.Owner.GetComponent<UiElement>() is { } e) e.HitTest = !locked;
        if (locked) animator.AnimationState.SetAnimation(lockAnimation, true);
    }

    private bool Open(int button) =>
        button < selectDifficult.Count && selectDifficult[button].Owner.GetComponent<UiElement>() is { HitTest: true };

    /// <summary>What a win at the chosen difficulty pays, besides the coins the battle earns.</summary>
    private void ShowReward()
    {
        var pay = WinPay.Of(DataParam.currentdifficult);
        bonusRow?.SetActive(pay.Coins > 0 || pay.Diamonds > 0);
        coinLine?.SetActive(pay.Coins > 0);
        diamondLine?.SetActive(pay.Diamonds > 0);
        if (coinText != null) coinText.Text = "+" + N(pay.Coins);
        if (diamondText != null) diamondText.Text = "+" + N(pay.Diamonds);
        giftChanceText?.Owner.SetActive(pay.MayGift);
        giftRow?.SetActive(pay.MayGift);
        if (!pay.MayGift) return;
        if (giftChanceText != null) giftChanceText.Text = "1 win in " + N(pay.GiftOneIn) + " brings a gift:";
        if (giftCoinText != null) giftCoinText.Text = Range(pay.CoinGiftCoins);
        if (giftDiamondText != null) giftDiamondText.Text = Range(pay.DiamondGift);
    }

    private static string N(int n) => ShopScreen.Number(n);

    private static string Range(GiftRange r) => N(r.Min) + "–" + N(r.Max);

    /// <summary>The boss mission's line: the trophy its win completes, while that is still to come.</summary>
    private static string BossLine()
    {
        var archis = DataController.archis;
        foreach (int i in Progress.AchievementsOf(ProgressEvent.BossWon))
            if (i < archis.Count && archis[i] is { done: 0 } a && !a.Reached()) return "Boss mission: win it for the " + a.name + " trophy";
        return "Boss mission";
    }

    /// <summary>True when no army slot holds a unit: such an army cannot win, so Play refuses it.</summary>
    public static bool ArmyEmpty()
    {
        var types = DataController.charselected.typeChar;
        for (int i = 0; i < DataController.SlotCount && i < types.Count; i++)
            if (types[i] != -1) return false;
        return true;
    }

    public void DisplayCharSelect()
    {
        var types = DataController.charselected.typeChar;
        var menu = MenuController.mc;
        for (int i = 0; i < charselectedImgs.Count; i++)
        {
            var slot = charselectedImgs[i];
            bool filled = i < DataController.SlotCount && i < types.Count && types[i] != -1;
            slot.Owner.SetActive(filled);
            if (i < emptySlots.Count) emptySlots[i].SetActive(!filled);
            if (!filled || slot.Animator is not { } animator) continue;
            UnitRigs.ShowIdle(animator, RigReader.Load(Engine.Resources, menu?.RigOf(types[i]) ?? UnitRigs.Fallback));
            slot.FitTo(animator.Skeleton);
        }
        bool empty = ArmyEmpty();
        armyNotice?.SetActive(empty);
        if (armyButtonText != null) armyButtonText.Text = empty ? "Add Units" : "Change";
        if (playButton?.Target is { } face) face.Color = empty ? UiStyle.Disabled : UiStyle.Go;
    }

    public void DisplaySKill()
    {
        var chosen = MenuController.mc?.skillselected;
        var pictures = MenuController.mc?.allskillsp;
        for (int i = 0; i < skillImgs.Count; i++)
        {
            var image = skillImgs[i];
            if (i < DataParam.countslotskill)
            {
                image.Element.HitTest = false;
                bool shown = chosen != null && pictures != null && i < chosen.Count && chosen[i] < pictures.Count;
                if (shown) image.Sprite = pictures![chosen![i]];
                image.Owner.SetActive(shown);
            }
            else
            {
                image.Element.HitTest = true;
                image.Sprite = lockslotSp;
                image.Owner.SetActive(true);
            }
        }
    }

    /// <summary>A press on a skill slot: only a locked one offers the extra slots.</summary>
    public void BtnSkillSlot(int i)
    {
        if (i < DataParam.countslotskill) return;
        ShowUnLockPanel(0);
    }

    public void BtnSelectDifficult(int i)
    {
        if (i is < 1 or > 3 || !Open(i - 1)) return;
        Click();
        DataParam.currentdifficult = i;
        ShowDifficulty(i);
        ShowReward();
    }

    /// <summary>The chosen button plays its selected loop; the others their open or locked look.</summary>
    private void ShowDifficulty(int chosen)
    {
        Play(0, chosen == 1 ? DataParam.EASYSELECTED : DataParam.EASYSELECT);
        Play(1, chosen == 2 ? DataParam.NORMALSELECTED : Open(1) ? DataParam.NORMALSELECT : DataParam.NORMALLOCK);
        Play(2, chosen == 3 ? DataParam.HARDSELECTED : Open(2) ? DataParam.HARDSELECT : DataParam.HARDLOCK);
    }

    private void Play(int button, string animation)
    {
        if (button >= selectDifficult.Count) return;
        var state = selectDifficult[button].AnimationState;
        if (state.Current?.AnimationName != animation) state.SetAnimation(animation, true);
    }

    public void BtnPlay()
    {
        if (playing) return;
        Click();
        if (ArmyEmpty())
        {
            MenuController.mc?.DisplayWarningText(armyNotice?.GetComponent<UiElement>(), EmptyArmy);
            return;
        }
        playing = true;
        DataParam.endlessmode = 0;
        effectplay?.Owner.SetActive(true);
        StartRoutine(DelayPlay());
    }

    private IEnumerator DelayPlay()
    {
        yield return YielderSc.Get((effectplay?.CurrentLength ?? 0f) + PlayExtraWait);
        MenuController.mc?.Loading();
    }

    public void CLose()
    {
        if (playing) return;
        Click();
        UnlockSlotPanel?.SetActive(false);
        Owner.SetActive(false);
    }

    public void ShowUnLockPanel(int i)
    {
        Click();
        UnlockSlotPanel?.SetActive(i == 0);
    }

    public void ConFirmUnlock()
    {
        Click();
        var menu = MenuController.mc;
        if (DataParam.countslotskill >= FullSlots)
        {
            menu?.DisplayWarningText(UnlockSlotPanel?.GetComponent<UiElement>(), AllSlotsOpen);
            UnlockSlotPanel?.SetActive(false);
            return;
        }
        if (DataParam.diamond < SlotPrice)
        {
            menu?.DisplayWarningText(UnlockSlotPanel?.GetComponent<UiElement>(), DataParam.NOTENOUGH);
            return;
        }
        for (int i = FirstExtraSlot; i < skillImgs.Count; i++)
        {
            skillImgs[i].Element.HitTest = false;
            skillImgs[i].Owner.SetActive(false);
        }
        DataParam.countslotskill = FullSlots;
        DataParam.AddDiamond(-SlotPrice);
        DataController.SaveSoon(Engine.Settings);
        menu?.DisplayResources();
        UnlockSlotPanel?.SetActive(false);
    }
}
