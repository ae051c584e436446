using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>The shop, the daily gifts, the achievements, the avatars and the currency exchange, as the menu opens them.</summary>
public sealed partial class MenuController
{
    public ShopPanel? shopPanel;
    public DailyGiftPanel? dailyGiftPanel;
    public ArchivmentPanel? archivmentPanel;
    public IAPController? iapPanel;
    public SceneObject? warningArchivment;

    public SceneObject? GridAvatar;
    public SceneObject? selectAvatarObj;
    /// <summary>The avatar row last pressed, which the confirmation takes; rows are built by <see cref="avatarRow"/>.</summary>
    public BouderAvatar? bava;
    public SceneObject? selectavatarPanel;
    public SceneObject? selectavatarconfirmPanel;
    public UiScrollView? scrollAvatar;

    /// <summary>Builds an avatar row for a unit type: the row template, which is kept apart from the pressed row <see cref="bava"/>.</summary>
    public Func<SceneObject, int, BouderAvatar>? avatarRow;
    private readonly List<BouderAvatar> avatarRows = [];

    // The upgrade shop's price lists (content) and value lists (the battle's own tables), by level.
    public readonly List<int> priceupgradeSheldonEnergy = [], priceupgradeenergyrecharge = [], priceupgradetower = [];
    public readonly List<int> priceupgradebowrange = [], priceupgradebowpower = [], priceupgradebowspeed = [];
    public List<float> maxsheldonenergy = UpgradeLines.MaxEnergy();
    public List<float> energyrecharge = UpgradeLines.EnergyPerSecond();
    public List<float> hptower = UpgradeLines.TowerHealth();
    public List<float> manabow = UpgradeLines.BowMana();
    public List<float> bowreach = UpgradeLines.BowReach();
    public List<float> bowdamage = UpgradeLines.BowDamage();
    public List<float> bowspeed = UpgradeLines.BowInterval();

    /// <summary>Fills the six price lists from the shipped prices.</summary>
    public void LoadUpgradePrices(ResourceStore resources)
    {
        var prices = UpgradeLines.LoadPrices(resources);
        for (int i = 0; i < prices.Length; i++)
        {
            var list = PriceList(i);
            list.Clear();
            list.AddRange(prices[i]);
        }
    }

    /// <summary>The price list of an upgrade line by its row index.</summary>
    public List<int> PriceList(int index) => index switch
    {
        0 => priceupgradeSheldonEnergy,
        1 => priceupgradeenergyrecharge,
        2 => priceupgradetower,
        3 => priceupgradebowrange,
        4 => priceupgradebowpower,
        _ => priceupgradebowspeed,
    };

    /// <summary>The picture of a reward kind: entry 0 for "coin", 1 for "diamond", none for anything else.</summary>
    public VectorDrawing? RewardPicture(string? kind) => kind switch
    {
        DataParam.COIN when resourcessp.Count > 0 => resourcessp[0],
        DataParam.DIAMOND when resourcessp.Count > 1 => resourcessp[1],
        _ => null,
    };

    /// <summary>Pays a reward into the purse its kind names; an unknown kind pays nothing.</summary>
    public static void Pay(string? kind, int amount)
    {
        if (kind == DataParam.DIAMOND) DataParam.AddDiamond(amount);
        else if (kind == DataParam.COIN) DataParam.AddCoin(amount);
    }

    public void BtnShowShop()
    {
        Click();
        DataParam.openshop = 0;
        shopPanel?.DisplayTab(ShopPanel.UnitsTab);
    }

    /// <summary>Opens the shop on a tab from the briefing; closing it returns to the briefing.</summary>
    public void BtnChange(int tab)
    {
        Click();
        DataParam.openshop = 1;
        missioninfoPanel?.Owner.SetActive(false);
        shopPanel?.DisplayTab(tab);
    }

    public void ExitShop()
    {
        Click();
        if (DataParam.openshop == 1) missioninfoPanel?.DisplayCamPainMode();
        shopPanel?.Owner.SetActive(false);
    }

    public void BtnDailyGift(int i)
    {
        Click();
        dailyGiftPanel?.Owner.SetActive(i == 0);
    }

    public void BtnArchivment(int i)
    {
        Click();
        archivmentPanel?.Owner.SetActive(i == 0);
        if (i == 0 && archivmentPanel?.sr is { } sr) sr.VerticalPosition = 1f;
    }

    public void BtnShowIAP(int i)
    {
        if (iapPanel == null) return;
        iapPanel.currentTab = i;
        iapPanel.Owner.SetActive(true);
    }

    /// <summary>Restarts the gift cycle once day 28's gift was taken.</summary>
    public static void ResetDailyGift()
    {
        if (DataParam.currentday != DailyGiftPanel.Days + 1) return;
        foreach (var gift in DataController.dailygifts) gift.done = 0;
        DataParam.currentday = 1;
    }

    /// <summary>The achievement badge shows while a reward can be claimed.</summary>
    public void CheckWarningArchivment() => warningArchivment?.SetActive(Progress.AnyClaimable());

    public void InitAvatar()
    {
        if (GridAvatar != null && avatarRow != null && avatarRows.Count == 0)
        {
            for (int type = 0; type < DataController.sheldons.Count; type++)
            {
                var row = avatarRow(GridAvatar, type);
                row.index = type;
                avatarRows.Add(row);
            }
        }
        DisplayAvatar();
    }

    public void BtnSelectAvatar(int i)
    {
        Click();
        selectavatarPanel?.SetActive(i == 0);
        if (i != 0) return;
        if (scrollAvatar != null) scrollAvatar.VerticalPosition = 1f;
        foreach (var row in avatarRows) row.Display();
    }

    public void BtnConfirmSelectAvatar(int i)
    {
        Click();
        if (i == 0 && bava != null)
        {
            DataParam.currentavatar = bava.index;
            DisplayAvatar();
            foreach (var row in avatarRows) row.Display();
            selectavatarPanel?.SetActive(false);
            DataController.SaveSoon(Engine.Settings);
        }
        selectavatarconfirmPanel?.SetActive(false);
    }
}
