using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>How the menu words money: what a press paid or cost, and what the purse lacks.</summary>
public static class Purse
{
    /// <summary>"150 coins", "1 diamond".</summary>
    public static string Amount(int amount, string kind)
    {
        string noun = kind == DataParam.DIAMOND ? "diamond" : "coin";
        return amount.ToString(CultureInfo.InvariantCulture) + " " + (amount == 1 ? noun : noun + "s");
    }

    /// <summary>What a reward paid: "+100 coins".</summary>
    public static string Paid(int amount, string kind) => "+" + Amount(amount, kind);

    /// <summary>What a purchase cost: "−150 coins".</summary>
    public static string Spent(int amount, string kind) => "−" + Amount(amount, kind);

    public static string Short(string kind) => kind == DataParam.DIAMOND ? "Not enough diamonds" : "Not enough coins";

    /// <summary>The player's coins and diamonds, for a panel that covers the resource bar.</summary>
    public static PurseView Build(Engine engine, SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var row = UiBuild.Element(parent, name);
        var view = row.Owner.AddComponent<PurseView>();
        view.coinText = Pill(engine, row.Owner, "Coins", "coin", 0f);
        view.diamondText = Pill(engine, row.Owner, "Diamonds", "diamond", PillWidth + PillGap);
        return view;
    }

    public const float PillWidth = 170f;
    public const float PillGap = 16f;
    public const float Width = PillWidth * 2f + PillGap;

    private static UiText Pill(Engine engine, SceneObject row, string name, string icon, float x)
    {
        var pill = UiBuild.Panel(row, name, UiStyle.Outline.WithAlpha(0.72f), 20f, UiStyle.Outline, 2f);
        pill.Element.Place(UiAnchor.Left, new Vector2(x + 20f, 0f), new Vector2(PillWidth - 20f, 40f));
        pill.Element.HitTest = false;
        ShopScreen.Icon(pill.Owner, "Icon", engine.Art.Get(icon), UiAnchor.Left, new Vector2(-22f, 0f), 44f);
        var text = UiBuild.Text(pill.Owner, "Amount", "0", UiStyle.BodySize).OnDark();
        text.Element.Place(UiAnchor.Left, new Vector2(28f, 0f), new Vector2(PillWidth - 52f, 36f));
        text.Horizontal = UiAlign.Start;
        return text;
    }
}

/// <summary>Shows the purse while its panel is open; the texts change only when the purse does.</summary>
public sealed class PurseView : Behaviour
{
    public UiText? coinText, diamondText;
    private int coins = -1, diamonds = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (coins != DataParam.coin && coinText != null) coinText.Text = ShopScreen.Number(coins = DataParam.coin);
        if (diamonds != DataParam.diamond && diamondText != null) diamondText.Text = ShopScreen.Number(diamonds = DataParam.diamond);
    }
}
