using System.Globalization;
using ShellSiege.Battle.Bow;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>One skill of the shop: bought with coins for the next battle, up to the usable skill slots.</summary>
public sealed class BouderSkillShop : Behaviour
{
    public UiImage? displayImg;
    public UiText? nameText, desText, priceText;
    public int index;
    public SceneObject? btnunlock;

    /// <summary>The "Bought" mark shown instead of the buy button.</summary>
    public SceneObject? boughtObj;

    private Skill? Record => index >= 0 && index < DataController.skills.Count ? DataController.skills[index] : null;

    public void Display()
    {
        if (Record is not { } k) return;
        var mc = MenuController.mc;
        if (displayImg != null && mc != null && index < mc.allskillsp.Count) displayImg.Sprite = mc.allskillsp[index];
        if (desText != null) desText.Text = k.des ?? "";
        if (priceText != null) priceText.Text = k.priceunlock.ToString(CultureInfo.InvariantCulture);
        if (nameText != null) nameText.Text = Looks.SkillName(index);
        btnunlock?.SetActive(k.unlock != 1);
        boughtObj?.SetActive(k.unlock == 1);
    }

    public void BtnUnLock()
    {
        if (Record is not { unlock: not 1 } k || MenuController.mc is not { shopPanel: { } shop } mc) return;
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        var at = Owner.GetComponent<UiElement>();
        if (DataParam.coin < k.priceunlock)
        {
            mc.DisplayWarningText(at, Purse.Short(DataParam.COIN));
            return;
        }
        if (mc.skillselected.Count >= DataParam.countslotskill)
        {
            mc.DisplayWarningText(at, "Full Slot");
            return;
        }
        int price = k.priceunlock;
        shop.Offer(price, 0, "Buy " + Looks.SkillName(index), () => Buy(k, price));
    }

    private void Buy(Skill k, int price)
    {
        if (MenuController.mc is not { } mc) return;
        k.unlock = 1;
        DataParam.AddCoin(-price);
        mc.skillselected.Add(index);
        Display();
        mc.shopPanel?.ShowSlotCount();
        mc.shopPanel?.Bought(price, 0, Looks.SkillName(index) + " ready for the next battle");
        DataController.SaveSoon(Engine.Settings);
    }
}

/// <summary>One upgrade line of the shop: its level and value now, and the price of the next level.</summary>
public sealed class BouderTower : Behaviour
{
    public int index;
    public UiText? nameText, priceText, levelText;
    private string temp = "";
    private string nexttemp = "";

    /// <summary>The coin icon beside the price, hidden with it at the top level.</summary>
    public SceneObject? priceLine;

    /// <summary>The "Max" mark shown in place of the price at the top level.</summary>
    public SceneObject? topObj;

    public int Level => UpgradeLines.Line(index).level;

    public bool AtTop => Level >= UpgradeLines.TopLevel(index);

    /// <summary>The price of the next level (0 at the top).</summary>
    public int Price
    {
        get
        {
            var prices = MenuController.mc?.PriceList(index);
            int l = Level;
            return prices != null && l >= 1 && l - 1 < prices.Count ? prices[l - 1] : 0;
        }
    }

    private static string N(float value) => ShopScreen.Figure(value);

    private static string N(int value) => ShopScreen.Number(value);

    // Entry level − 1 of a value list: the current value (V); entry level: the next level's (N).
    private static float At(List<float>? list, int entry) =>
        list != null && list.Count > 0 ? list[Math.Clamp(entry, 0, list.Count - 1)] : 0f;

    /// <summary>A figure now and at the next level ("Max Energy: 120 → 140"); at the top level, or when the level leaves it as it is, the figure alone.</summary>
    private static string Step(string name, string now, string next, bool top) => name + ": " + Change(now, next, top);

    private static string Change(string now, string next, bool top) => top || now == next ? now : now + " → " + next;

    /// <summary>The volley of a bow power level: its effect, or the single arrow below the first one.</summary>
    private static string Volley(int level) => UpgradeLines.BowEffect(level) is { Length: > 0 } effect ? effect : "1 Arrow";

    public void Display()
    {
        if (MenuController.mc is not { } mc) return;
        int l = Level;
        bool top = AtTop;
        if (nameText != null) nameText.Text = UpgradeLines.Names[index];
        temp = UpgradeLines.BowEffect(l);
        nexttemp = UpgradeLines.BowEffect(l + 1);
        string lv = top ? "Lv." + N(l) + " (max)" : "Lv." + N(l) + " → " + N(l + 1);
        string Figure(string name, List<float> list, string unit = "") =>
            Step(name, N(At(list, l - 1)) + unit, N(At(list, l)) + unit, top);
        string text = index switch
        {
            0 => Figure("Max Energy", mc.maxsheldonenergy),
            1 => Figure("Energy Recharge", mc.energyrecharge, "/s"),
            2 => Figure("Tower HP", mc.hptower) + " · " + Figure("Mana", mc.manabow),
            3 => Figure("Bow Range", mc.bowreach),
            4 => Figure("Bow Damage", mc.bowdamage) + " · " + Change(Volley(l), Volley(l + 1), top),
            _ => Figure("Reload", mc.bowspeed, "s"),
        };
        if (levelText != null) levelText.Text = lv + "\n" + text;
        priceLine?.SetActive(!top);
        topObj?.SetActive(top);
        if (!top && priceText != null) priceText.Text = N(Price);
        if (ShopPanel.bt == this) mc.shopPanel?.ShowUpgradeButton();
    }

    public void DisplayInfoAgain()
    {
        if (MenuController.mc is not { } mc) return;
        int l = Level;
        string next = "Next Level: " + N(l + 1);
        string text = AtTop ? "" : index switch
        {
            0 => next + "\nIncrease Max Energy: " + N(At(mc.maxsheldonenergy, l)),
            1 => next + "\nIncrease Energy Recharge: " + N(At(mc.energyrecharge, l)) + "/s",
            2 => next + "\nIncrease Tower HP: " + N(At(mc.hptower, l)) + " Increase Bow Mana: " + N(At(mc.manabow, l)),
            3 => next + "\nIncrease Bow Range: " + N(At(mc.bowreach, l)),
            4 => next + "\nIncrease Bow Damage: " + N(At(mc.bowdamage, l)) + (nexttemp.Length > 0 ? " Effect: " + nexttemp : ""),
            _ => next + "\nIncrease Bow Speed: " + N(At(mc.bowspeed, l)) + "s",
        };
        mc.shopPanel?.DisplayInfoTown(text);
    }

    public void Click()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        Select();
    }

    /// <summary>Makes this the selected row: its texts, the description of its next level, the marker and the button.</summary>
    public void Select()
    {
        ShopPanel.bt = this;
        Display();
        DisplayInfoAgain();
        var marker = MenuController.mc?.shopPanel?.selecttowerupgradeObj;
        if (marker != null) Owner.AddChild(marker);
        MenuController.mc?.shopPanel?.ShowUpgradeButton();
    }
}
