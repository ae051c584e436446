using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>One avatar of the list: an owned unit type's portrait; a locked one ignores presses.</summary>
public sealed class BouderAvatar : Behaviour
{
    public UiImage? avatarImg;
    public SceneObject? lockObj;
    public int index;

    /// <summary>
    /// Only an unlock of exactly 1 counts as owned, and an index outside the unit list shows as
    /// locked. The menu has one selection marker, which goes under whichever avatar matches the
    /// current index.
    /// </summary>
    public void Display()
    {
        bool owned = index >= 0 && index < DataController.sheldons.Count && DataController.sheldons[index].unlock == 1;
        lockObj?.SetActive(!owned);
        if (index == DataParam.currentavatar && MenuController.mc?.selectAvatarObj is { } marker) Owner.AddChild(marker);
    }

    public void Click()
    {
        // The lock set by Display is the ownership test here, so a newly bought unit can be picked
        // only after Display has run again.
        if (lockObj is { ActiveSelf: true } || MenuController.mc is not { } mc) return;
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        mc.bava = this;
        mc.selectavatarconfirmPanel?.SetActive(true);
    }
}

/// <summary>The currency exchange: offers that trade diamonds for coins, behind a confirmation.</summary>
public sealed class IAPController : Behaviour
{
    public int currentTab;
    public readonly List<SceneObject> Tabs = [];
    public SceneObject? confirmPanel;

    /// <summary>The two tab-button looks: btn1 marks the first tab open, btn2 the second.</summary>
    public SceneObject? btn1, btn2;
    public int number;
    public int price;
    public string name = "";

    /// <summary>The confirmation's question, naming the offer.</summary>
    public UiText? confirmText;
    public readonly List<IAPBouder> offers = [];

    private static void Click() => SoundManager.PlaySound(SoundManager.soundGame.buttonclick);

    /// <summary>
    /// Reopening lands on the tab last shown, because currentTab outlives CloseIAP.
    /// </summary>
    protected override void OnEnable() => ShowTab();

    public void ChangeTab(int i)
    {
        currentTab = i;
        ShowTab();
    }

    private void ShowTab()
    {
        Click();
        foreach (var tab in Tabs) tab.SetActive(false);
        btn2?.SetActive(currentTab == 1);
        btn1?.SetActive(currentTab != 1);
        // A tab number outside the list leaves all tabs hidden, with btn1 still lit.
        if (currentTab >= 0 && currentTab < Tabs.Count) Tabs[currentTab].SetActive(true);
        foreach (var offer in offers) offer.Display();
    }

    public void Select(IAPBouder offer, string what)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Click();
        price = offer.price;
        number = offer.number;
        name = what;
        if (confirmText != null)
            confirmText.Text = string.Create(CultureInfo.InvariantCulture, $"Trade {price} diamonds for {number} coins?");
        confirmPanel?.SetActive(true);
    }

    public const string NotSold = "This offer is not available";

    /// <summary>Only coins are sold for diamonds; an offer of anything else, or of nothing, is refused unpaid.</summary>
    private bool Sells => name == DataParam.COIN && number > 0;

    /// <summary>The trade: the diamonds are taken only in the step that pays the coins.</summary>
    public void ConfirmBtn()
    {
        Click();
        var mc = MenuController.mc;
        var at = Owner.GetComponent<UiElement>();
        if (!Sells)
        {
            mc?.DisplayWarningText(at, NotSold);
        }
        else if (DataParam.diamond < price)
        {
            mc?.DisplayWarningText(at, Purse.Short(DataParam.DIAMOND));
        }
        else
        {
            DataParam.AddDiamond(-price);
            DataParam.AddCoin(number);
            mc?.DisplayWarningText(at, Purse.Spent(price, DataParam.DIAMOND) + " · " + Purse.Paid(number, DataParam.COIN));
            mc?.DisplayResources();
            DataController.SaveSoon(Engine.Settings);
        }
        confirmPanel?.SetActive(false);
    }

    public void CloseConfirmPanel()
    {
        Click();
        confirmPanel?.SetActive(false);
    }

    public void CloseIAP()
    {
        Click();
        confirmPanel?.SetActive(false);
        Owner.SetActive(false);
    }
}

/// <summary>One exchange offer: a diamond price and the coins it pays.</summary>
public sealed class IAPBouder : Behaviour
{
    public int price;
    public int number;
    public UiText? numberText, priceText;

    public void Display()
    {
        if (numberText != null) numberText.Text = number.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.Text = price.ToString(CultureInfo.InvariantCulture);
    }
}
