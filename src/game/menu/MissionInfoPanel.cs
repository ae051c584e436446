using System.Collections;
using System.Globalization;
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
/// </remarks>
public sealed class MissionInfoPanel : Behaviour
{
    public const int SlotPrice = 30;
    public const int FullSlots = 6;
    public const int FirstExtraSlot = 3;
    public const float PlayExtraWait = 0.3f;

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
    public SceneObject? diamondLine;
    public SceneObject? bossPreview;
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

    /// <summary>Reward preview of the mission at the chosen difficulty; diamonds only until the first star.</summary>
    private void ShowReward()
    {
        if (Mission is not { } m) return;
        int d = DataParam.currentdifficult;
        bool boss = m.boss == 1;
        if (coinText != null) coinText.Text = "+" + (d * (boss ? 300 : 100)).ToString(CultureInfo.InvariantCulture);
        if (diamondText != null) diamondText.Text = "+" + (d * (boss ? 3 : 1)).ToString(CultureInfo.InvariantCulture);
        diamondLine?.SetActive(m.star == 0);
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
        playing = true;
        Click();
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
