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
    /// <summary>
    /// These values index Tabs, tabButtons and scs alike, so the three lists must be filled in this
    /// order.
    /// </summary>
    public const int UnitsTab = 0;
    public const int SkillsTab = 1;
    public const int UpgradesTab = 2;
    public const string SelectedClip = "charselected";
    public const string WaitClip = "charselectedwait";

    public SceneObject? selecttowerupgradeObj;
    public SceneObject? btnUpgradeTower;
    /// <summary>
    /// Set by BouderTower.Select and read here by the shared upgrade button. Being static, it
    /// outlives the panel unless OnDestroy clears it.
    /// </summary>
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

    /// <summary>The "Owned" mark in place of the buy buttons; it reads "In Army" while the type is in a slot.</summary>
    public SceneObject? ownedObj;
    public UiText? ownedText;

    /// <summary>Takes the current type out of the army (shown instead of the select button while it is in).</summary>
    public UiButton? btnRemove;

    /// <summary>The line under the army: how to fill a slot, or what an empty army means.</summary>
    public UiText? slotHint;

    /// <summary>The question before a purchase that costs diamonds or a large share of the coins.</summary>
    public SceneObject? confirmPanel;
    public UiText? confirmText;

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
    private Action? pending;

    /// <summary>A coin purchase above this share of the coins asks first (any diamond purchase always does).</summary>
    public const float AskShare = 0.25f;
    public const string InArmy = "In Army";
    public const string Owned = "Owned";
    public const string SlotHelp = "Select a unit, then tap a slot.";

    /// <summary>The select button's look; the in-army look (once <c>selectedSp</c>) is the "In Army" mark with its Remove button.</summary>
    public static readonly Color32 selectSp = UiStyle.Info;

    /// <summary>1 while the player is choosing a slot for <see cref="currentChar"/>.</summary>
    public int ReadySelect => readySelect;

    protected override void OnDestroy()
    {
        bt = null;
    }

    private static void Click() => SoundManager.PlaySound(SoundManager.soundGame.buttonclick);

    /// <summary>
    /// Gives null for an index outside the table, which callers take as nothing to do.
    /// </summary>
    private static Sheldon? Current(int type) =>
        type >= 0 && type < DataController.sheldons.Count ? DataController.sheldons[type] : null;

    private void Message(string text) => MenuController.mc?.DisplayWarningText(frame, text);

    private static string Number(double value) => ShopScreen.Figure(value);

    /// <summary>
    /// The callback is dropped after use, so a second call can't build the rows twice.
    /// </summary>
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
            // Resets the scroll position on opening; the upgrade list scrolls vertically, the
            // other two horizontally.
            if (i == UpgradesTab) scs[i].VerticalPosition = 1f;
            else scs[i].HorizontalPosition = 0f;
        }
        Owner.SetActive(true);
        if (!prepared) Prepare();
        // Skill cards and the slot count are redrawn on each call, whereas upgrade rows are drawn
        // in Prepare and then only when selected or bought.
        foreach (var row in skillRows) row.Display();
        ShowSlotCount();
        // Changing tabs abandons a slot choice that was begun but not finished.
        readySelect = 0;
        StopHighlights();
    }

    /// <summary>The first showing: lock overlays, the first type, the army, the upgrade rows with the first one selected.</summary>
    private void Prepare()
    {
        prepared = true;
        var types = DataController.sheldons;
        // Stops at the shorter of the two lists. Any unlock value but 1 counts as locked, so types
        // that aren't on sale yet keep their overlay too.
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
        // The overlay is found by position, so a child inserted before it in a unit entry would be
        // switched in its place.
        if (type < chars.Count && chars[type].Children.Count > 1) chars[type].Children[1].SetActive(locked);
    }

    public void ClickChar(int i)
    {
        if (Current(i) == null) return;
        Click();
        // Ends a pending slot choice before the type changes; otherwise the next ClickSlot, which
        // reads currentChar, would place the newly shown type.
        readySelect = 0;
        StopHighlights();
        currentChar = i;
        DisplayChar();
    }

    public void DisplayChar()
    {
        if (Current(currentChar) is not { } s) return;
        if (selectObj != null && currentChar < chars.Count) chars[currentChar].AddChild(selectObj);
        Set(levelunlockText, MissionNeeded(s));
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
        Set(nameChar, Looks.UnitName(currentChar));
        ShowShowcase();
        ownedObj?.SetActive(s.unlock == 1);
        if (s.unlock is not (0 or 1))
        {
            btnselect?.Owner.SetActive(false);
            btnRemove?.Owner.SetActive(false);
            btnCoin?.SetActive(false);
            btnDiamond?.SetActive(false);
            bouderUnlock?.SetActive(false);
            Set(infoText, "Coming Soon");
        }
        else if (s.unlock == 1)
        {
            ShowSelect(InTheArmy(currentChar));
            btnCoin?.SetActive(false);
            btnDiamond?.SetActive(false);
            bouderUnlock?.SetActive(false);
        }
        else
        {
            btnselect?.Owner.SetActive(false);
            btnRemove?.Owner.SetActive(false);
            btnCoin?.SetActive(true);
            bool needsMissions = DataParam.totalmission < s.levelunlock;
            // Coins wait for the missions; diamonds buy a locked type at once.
            if (btnCoin?.GetComponent<UiButton>() is { } coin) coin.Interactable = !needsMissions;
            btnDiamond?.SetActive(needsMissions);
            bouderUnlock?.SetActive(needsMissions);
        }
    }

    /// <summary>"Win mission 12 to unlock": coins buy a type once that many missions are won, and missions are won in order.</summary>
    private static string MissionNeeded(Sheldon s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return "Win mission " + Number(s.levelunlock) + " to unlock";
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

    /// <summary>An owned type: the mark says whether it is in the army; select puts it in, remove takes it out.</summary>
    private void ShowSelect(bool selected)
    {
        Set(ownedText, selected ? InArmy : Owned);
        btnselect?.Owner.SetActive(!selected);
        btnRemove?.Owner.SetActive(selected);
    }

    /// <summary>True while the current type's mark reads "In Army".</summary>
    public bool ShowsInArmy => ownedText?.Text == InArmy;

    private static bool InTheArmy(int type)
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
        bool empty = MissionInfoPanel.ArmyEmpty();
        Set(slotHint, empty ? MissionInfoPanel.EmptyArmy : SlotHelp);
        if (slotHint != null) slotHint.Color = empty ? UiStyle.Close : UiStyle.Ink;
    }

    /// <summary>Starts choosing a slot for the current type (a type already in the army is taken out with <see cref="BtnRemove"/>).</summary>
    public void BtnSelect()
    {
        if (readySelect != 0 || InTheArmy(currentChar)) return;
        Click();
        readySelect = 1;
        foreach (var a in animcharselected) a.Play(SelectedClip);
    }

    /// <summary>Takes the current type out of every slot holding it; an army left empty says what that means.</summary>
    public void BtnRemove()
    {
        if (!InTheArmy(currentChar)) return;
        Click();
        readySelect = 0;
        StopHighlights();
        var army = DataController.charselected;
        for (int i = 0; i < army.typeChar.Count; i++)
        {
            if (army.typeChar[i] != currentChar) continue;
            army.typeChar[i] = -1;
            army.indexSlot[i] = -1;
        }
        ShowSelect(false);
        DisplayCharSelected();
        if (MissionInfoPanel.ArmyEmpty()) Message(MissionInfoPanel.EmptyArmy + " to play.");
        DataController.SaveSoon(Engine.Settings);
    }

    public void ClickSlot(int i)
    {
        var army = DataController.charselected;
        if (readySelect != 1 || i < 0 || i >= army.typeChar.Count) return;
        Click();
        // Overwrites whatever the slot held, so a unit already there leaves the army. The type
        // can't end up in two slots this way, because a choice starts only for a type outside the
        // army.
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
        string name = Looks.UnitName(currentChar);
        int type = currentChar;
        if (i != 0)
        {
            int price = s.pricediamondunlock;
            if (DataParam.diamond < price) Message(Purse.Short(DataParam.DIAMOND));
            else Offer(0, price, "Unlock " + name, () => Unlock(type, 0, price));
        }
        else if (DataParam.totalmission < s.levelunlock)
        {
            Message(MissionNeeded(s));
        }
        else if (DataParam.coin < s.pricecoinunlock)
        {
            Message(Purse.Short(DataParam.COIN));
        }
        else
        {
            int price = s.pricecoinunlock;
            Offer(price, 0, "Unlock " + name, () => Unlock(type, price, 0));
        }
    }

    private void Unlock(int type, int coins, int diamonds)
    {
        if (Current(type) is not { unlock: 0 } s) return;
        DataParam.AddCoin(-coins);
        DataParam.AddDiamond(-diamonds);
        s.unlock = 1;
        ShowLock(type, false);
        Bought(coins, diamonds, Looks.UnitName(type) + " unlocked");
        if (type == currentChar) DisplayChar();
        Progress.Count(ProgressEvent.UnitKindUnlocked);
        MenuController.mc?.CheckWarningArchivment();
        DataController.SaveSoon(Engine.Settings);
    }

    /// <summary>True when a purchase asks first: it costs diamonds, or more than <see cref="AskShare"/> of the coins.</summary>
    private static bool Asks(int coins, int diamonds) => diamonds > 0 || coins > DataParam.coin * AskShare;

    /// <summary>Buys at once, or asks first ("Unlock Spear for 20 diamonds?") and buys on <see cref="BuyConfirm"/>.</summary>
    public void Offer(int coins, int diamonds, string what, Action buy)
    {
        ArgumentNullException.ThrowIfNull(buy);
        if (!Asks(coins, diamonds))
        {
            buy();
            return;
        }
        string kind = diamonds > 0 ? DataParam.DIAMOND : DataParam.COIN;
        int price = diamonds > 0 ? diamonds : coins;
        int have = diamonds > 0 ? DataParam.diamond : DataParam.coin;
        Set(confirmText, what + " for " + Purse.Amount(price, kind) + "?\nYou have " + Purse.Amount(have, kind)
            + ", " + ShopScreen.Number(have - price) + " after.");
        pending = buy;
        confirmPanel?.SetActive(true);
    }

    /// <summary>True while a purchase waits for the player's answer.</summary>
    public bool Asking => confirmPanel is { ActiveSelf: true };

    public void BuyConfirm()
    {
        var buy = pending;
        if (buy == null) return;
        Click();
        CancelPurchase();
        buy();
    }

    public void BuyCancel()
    {
        Click();
        CancelPurchase();
    }

    private void CancelPurchase()
    {
        pending = null;
        confirmPanel?.SetActive(false);
    }

    /// <summary>After a purchase: what it cost and what it gave ("−150 coins · Spear unlocked").</summary>
    public void Bought(int coins, int diamonds, string gained)
    {
        string cost = coins > 0 ? Purse.Spent(coins, DataParam.COIN) : Purse.Spent(diamonds, DataParam.DIAMOND);
        Message(cost + " · " + gained);
        MenuController.mc?.DisplayResources();
    }

    /// <summary>"Skill slots: bought / usable".</summary>
    public void ShowSlotCount()
    {
        // BouderSkillShop adds to this same list when a skill is bought and then calls this
        // method; without a controller the count shows as 0.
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
            Message(Purse.Short(DataParam.COIN));
            return;
        }
        int index = row.index, next = row.Level + 1;
        Offer(price, 0, "Raise " + UpgradeLines.Names[index] + " to level " + Number(next), () => Upgrade(row, price));
    }

    private void Upgrade(BouderTower row, int price)
    {
        DataParam.AddCoin(-price);
        UpgradeLines.Line(row.index).level++;
        row.Display();
        row.DisplayInfoAgain();
        Bought(price, 0, UpgradeLines.Names[row.index] + " level " + Number(row.Level));
        Progress.Count(ProgressEvent.UpgradeBought);
        MenuController.mc?.CheckWarningArchivment();
        DataController.SaveSoon(Engine.Settings);
    }
}
