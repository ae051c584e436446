using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// The shop: tab 0 the unit types (showcase, figures, buying, the army slots), tab 1 the battle skills, tab 2 the
/// tower upgrades. Messages appear over the shop's frame.
/// </summary>
/// <remarks>
/// The shared upgrade button follows the selected upgrade row only: it shows exactly while that row is below its
/// top level, whichever row was drawn last.
/// </remarks>
public sealed class ShopPanel : Behaviour
{
    public const int UnitsTab = 0;
    public const int SkillsTab = 1;
    public const int UpgradesTab = 2;
    public const string SelectedClip = "charselected";
    public const string WaitClip = "charselectedwait";

    public SceneObject? selecttowerupgradeObj;
    public SceneObject? btnUpgradeTower;
    public static BouderTower? bt;
    public UiText? desTownerText;

    /// <summary>The current type's name, drawn as text from the unit table in place of the name pictures <c>nameSp</c>.</summary>
    public UiText? nameChar;
    public UiButton? btnselect;
    public UiText? btnselectLabel;
    public readonly List<ClipAnimator> animcharselected = [];

    /// <summary>The six army slots: each shows its unit's rig.</summary>
    public readonly List<UiSkeleton> charSelectedImgs = [];
    public SceneObject? bouderUnlock;

    /// <summary>The "Owned" mark in place of the buy buttons.</summary>
    public SceneObject? ownedObj;

    /// <summary>The "Empty" look of each army slot.</summary>
    public readonly List<SceneObject> emptySlots = [];
    public SceneObject? selectObj;
    public SceneObject? btnDiamond;
    public SceneObject? btnCoin;
    public UiText? damageText, rechargeText, costText, speedText, rangeText, typeText, hpText, levelunlockText, infoText, cooldownText, pricecoinText, pricediamondText;
    public readonly List<SceneObject> Tabs = [];

    /// <summary>Tab buttons, coloured to show the open tab.</summary>
    public readonly List<UiImage> tabButtons = [];

    /// <summary>The showcase: one stand whose rig is the current type's, breathing, in place of one showcase per type.</summary>
    public UiSkeleton? sda;

    /// <summary>Unit entries by type id; each entry's second child is its lock overlay.</summary>
    public readonly List<SceneObject> chars = [];
    public readonly List<UiScrollView> scs = [];
    public readonly List<BouderSkillShop> skillRows = [];
    public readonly List<BouderTower> towerRows = [];
    public UiText? slotsText;
    public UiElement? frame;
    public int currentChar;

    /// <summary>Makes the unit entries and skill cards; run once, after the tables are read.</summary>
    public Action? buildRows;
    private int readySelect;
    private bool prepared;

    /// <summary>The select button's looks: not in the army, and in the army.</summary>
    public static readonly Color32 selectSp = UiStyle.Info;
    public static readonly Color32 selectedSp = UiStyle.Go;

    /// <summary>1 while the player is choosing a slot for <see cref="currentChar"/>.</summary>
    public int ReadySelect => readySelect;

    protected override void OnDestroy()
    {
        bt = null;
    }

    private static void Click() => SoundManager.PlaySound(SoundManager.soundGame.buttonclick);

    private static Sheldon? Current(int type) =>
        type >= 0 && type < DataController.sheldons.Count ? DataController.sheldons[type] : null;

    private void Message(string text) => MenuController.mc?.DisplayWarningText(frame, text);

    private static string Number(double value) => ShopScreen.Figure(value);

    public void InitRows()
    {
        buildRows?.Invoke();
        buildRows = null;
    }

    public void DisplayTab(int i)
    {
        for (int t = 0; t < Tabs.Count; t++) Tabs[t].SetActive(t == i);
        for (int t = 0; t < tabButtons.Count; t++) tabButtons[t].Color = t == i ? UiStyle.Header : UiStyle.Frame;
        if (i >= 0 && i < scs.Count)
        {
            if (i == UpgradesTab) scs[i].VerticalPosition = 1f;
            else scs[i].HorizontalPosition = 0f;
        }
        Owner.SetActive(true);
        if (!prepared) Prepare();
        foreach (var row in skillRows) row.Display();
        ShowSlotCount();
        readySelect = 0;
        StopHighlights();
    }

    /// <summary>The first showing: lock overlays, the first type, the army, the upgrade rows with the first one selected.</summary>
    private void Prepare()
    {
        prepared = true;
        var types = DataController.sheldons;
        for (int i = 0; i < chars.Count && i < types.Count; i++) ShowLock(i, types[i].unlock != 1);
        currentChar = 0;
        readySelect = 0;
        DisplayChar();
        DisplayCharSelected();
        foreach (var row in towerRows) row.Display();
        if (towerRows.Count > 0) towerRows[0].Select();
    }

    private void ShowLock(int type, bool locked)
    {
        if (type < chars.Count && chars[type].Children.Count > 1) chars[type].Children[1].SetActive(locked);
    }

    public void ClickChar(int i)
    {
        if (Current(i) == null) return;
        Click();
        readySelect = 0;
        StopHighlights();
        currentChar = i;
        DisplayChar();
    }

    public void DisplayChar()
    {
        if (Current(currentChar) is not { } s) return;
        if (selectObj != null && currentChar < chars.Count) chars[currentChar].AddChild(selectObj);
        Set(levelunlockText, "Pass Mission " + Number(s.levelunlock));
        Set(damageText, Number(s.damage));
        Set(hpText, Number(s.hp));
        Set(speedText, Number(s.speed));
        Set(cooldownText, Number(s.cooldown) + "s");
        Set(costText, Number(s.cost));
        Set(rechargeText, Number(s.recharge) + "s");
        Set(rangeText, Number(s.range));
        Set(pricecoinText, Number(s.pricecoinunlock));
        Set(pricediamondText, Number(s.pricediamondunlock));
        Set(infoText, s.des ?? "");
        Set(typeText, s.type == 1 ? "Ground" : "Ground + Air");
        Set(nameChar, s.name ?? "");
        ShowShowcase();
        ownedObj?.SetActive(s.unlock == 1);
        if (s.unlock is not (0 or 1))
        {
            btnselect?.Owner.SetActive(false);
            btnCoin?.SetActive(false);
            btnDiamond?.SetActive(false);
            bouderUnlock?.SetActive(false);
            Set(infoText, "Coming Soon");
        }
        else if (s.unlock == 1)
        {
            ShowSelect(InArmy(currentChar));
            btnCoin?.SetActive(false);
            btnDiamond?.SetActive(false);
            bouderUnlock?.SetActive(false);
        }
        else
        {
            btnselect?.Owner.SetActive(false);
            btnCoin?.SetActive(true);
            bool needsMissions = DataParam.totalmission < s.levelunlock;
            btnDiamond?.SetActive(needsMissions);
            bouderUnlock?.SetActive(needsMissions);
        }
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    private void ShowShowcase()
    {
        if (sda?.Animator is not { } animator) return;
        var path = MenuController.mc?.RigOf(currentChar) ?? UnitRigs.Fallback;
        UnitRigs.ShowIdle(animator, RigReader.Load(Engine.Resources, path));
        sda.FitTo(animator.Skeleton);
    }

    /// <summary>The select button: "Select" while the type is out of the army, "In Army" (press to remove) while in it.</summary>
    private void ShowSelect(bool selected)
    {
        if (btnselect == null) return;
        btnselect.Owner.SetActive(true);
        if (btnselect.Target != null) btnselect.Target.Color = selected ? selectedSp : selectSp;
        if (btnselectLabel != null) btnselectLabel.Text = selected ? "In Army" : "Select";
    }

    public bool SelectShowsSelected => btnselectLabel?.Text == "In Army";

    private static bool InArmy(int type)
    {
        var army = DataController.charselected;
        for (int i = 0; i < army.typeChar.Count; i++)
            if (army.typeChar[i] == type && army.indexSlot[i] == 1) return true;
        return false;
    }

    public void DisplayCharSelected()
    {
        var army = DataController.charselected;
        for (int i = 0; i < charSelectedImgs.Count; i++)
        {
            var slot = charSelectedImgs[i];
            bool filled = i < army.indexSlot.Count && army.indexSlot[i] == 1 && army.typeChar[i] >= 0;
            slot.Owner.SetActive(filled);
            if (i < emptySlots.Count) emptySlots[i].SetActive(!filled);
            if (!filled || slot.Animator is not { } animator) continue;
            UnitRigs.ShowIdle(animator, RigReader.Load(Engine.Resources, MenuController.mc?.RigOf(army.typeChar[i]) ?? UnitRigs.Fallback));
            slot.FitTo(animator.Skeleton);
        }
    }

    public void BtnSelect()
    {
        if (readySelect != 0) return;
        Click();
        if (InArmy(currentChar))
        {
            ShowSelect(false);
            var army = DataController.charselected;
            for (int i = 0; i < army.typeChar.Count; i++)
            {
                if (army.typeChar[i] != currentChar) continue;
                army.typeChar[i] = -1;
                army.indexSlot[i] = -1;
            }
            DisplayCharSelected();
            DataController.SaveSoon(Engine.Settings);
            return;
        }
        readySelect = 1;
        foreach (var a in animcharselected) a.Play(SelectedClip);
    }

    public void ClickSlot(int i)
    {
        var army = DataController.charselected;
        if (readySelect != 1 || i < 0 || i >= army.typeChar.Count) return;
        Click();
        army.indexSlot[i] = 1;
        army.typeChar[i] = currentChar;
        readySelect = 0;
        DisplayCharSelected();
        ShowSelect(true);
        StopHighlights();
        DataController.SaveSoon(Engine.Settings);
    }

    private void StopHighlights()
    {
        foreach (var a in animcharselected)
            if (a.Current != null && a.Current.Name != WaitClip) a.Play(WaitClip);
    }

    /// <summary>Buys the current type: 0 pays coins (after its passed missions), any other value diamonds.</summary>
    public void BtnUnlock(int i)
    {
        if (Current(currentChar) is not { unlock: 0 } s) return;
        Click();
        if (i != 0)
        {
            if (DataParam.diamond < s.pricediamondunlock)
            {
                Message(DataParam.NOTENOUGH);
                return;
            }
            DataParam.AddDiamond(-s.pricediamondunlock);
        }
        else if (DataParam.coin < s.pricecoinunlock)
        {
            Message(DataParam.NOTENOUGH);
            return;
        }
        else if (DataParam.totalmission >= s.levelunlock)
        {
            DataParam.AddCoin(-s.pricecoinunlock);
        }
        else
        {
            Message(DataParam.WARNINGPASSMISSION);
            return;
        }
        s.unlock = 1;
        ShowLock(currentChar, false);
        Message(DataParam.SUCCESS);
        bouderUnlock?.SetActive(false);
        btnDiamond?.SetActive(false);
        btnCoin?.SetActive(false);
        ShowSelect(false);
        ownedObj?.SetActive(true);
        MenuController.mc?.DisplayResources();
        Progress.Count(ProgressEvent.UnitKindUnlocked);
        MenuController.mc?.CheckWarningArchivment();
        DataController.SaveSoon(Engine.Settings);
    }

    /// <summary>"Skill slots: bought / usable".</summary>
    public void ShowSlotCount()
    {
        int bought = MenuController.mc?.skillselected.Count ?? 0;
        Set(slotsText, string.Create(CultureInfo.InvariantCulture, $"Skill slots: {bought} / {DataParam.countslotskill}"));
    }

    public void DisplayInfoTown(string des) => Set(desTownerText, des);

    /// <summary>The upgrade button shows while the selected row's line is below its top level.</summary>
    public void ShowUpgradeButton() => btnUpgradeTower?.SetActive(bt is { AtTop: false });

    public void BtnUpgradeTower()
    {
        Click();
        if (bt is not { AtTop: false } row) return;
        int price = row.Price;
        if (DataParam.coin < price)
        {
            Message(DataParam.NOTENOUGH);
            return;
        }
        DataParam.AddCoin(-price);
        UpgradeLines.Line(row.index).level++;
        row.Display();
        row.DisplayInfoAgain();
        Message(DataParam.SUCCESS);
        MenuController.mc?.DisplayResources();
        Progress.Count(ProgressEvent.UpgradeBought);
        MenuController.mc?.CheckWarningArchivment();
        DataController.SaveSoon(Engine.Settings);
    }
}
