/*
 * Lays out the reward panels and the map buttons that open them, and wires their presses to
 * MenuController, the panel components and IAPController. Build puts the buttons on the map and
 * the panels on the canvas, and hands the finished parts to the MenuController's fields. The gift,
 * achievement and avatar lists start empty: only a grid and a delegate that builds one cell are
 * stored, and the cells come when that delegate is called. The exchange offers, in contrast, are
 * built at once. Each panel is switched off as the last step of its layout, so it starts hidden.
 * In placements, x grows to the right and y grows downwards from the anchor.
 */
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// Builds the daily-gift, achievement, avatar and exchange panels, and the world map's buttons that open them
/// (with the gift and achievement badges).
/// </summary>
public static class RewardScreens
{
    /// <summary>Diamond prices and the coins each exchange offer pays.</summary>
    public static readonly (int Diamonds, int Coins)[] Offers = [(10, 1000), (50, 5500), (100, 12000)];

    private static string N(int i) => ShopScreen.Number(i);

    public static void Build(Engine engine, SceneObject canvas, SceneObject map, MenuController mc)
    {
        // The buttons can come before the panels, because their handlers reach into mc only when
        // pressed.
        MapButtons(engine, map, mc);
        mc.dailyGiftPanel = DailyGifts(engine, canvas, mc);
        mc.archivmentPanel = Achievements(engine, canvas, mc);
        Avatars(engine, canvas, mc);
        // Exchange needs no mc: its buttons talk to the IAPController it creates on the panel.
        mc.iapPanel = Exchange(engine, canvas);
    }

    /// <summary>
    /// Builds the buttons from one table, so a new entry widens the row by itself. The handlers
    /// pass 0 to open a panel; the close buttons of the gift and achievement panels pass 1 to the
    /// same methods.
    /// </summary>
    private static void MapButtons(Engine engine, SceneObject map, MenuController mc)
    {
        var items = new (string Name, string Label, string Icon, Action Click)[]
        {
            ("Shop", "Shop", "menu_shop", mc.BtnShowShop),
            ("DailyGift", "Gift", "menu_gift", () => mc.BtnDailyGift(0)),
            ("Achievements", "Trophies", "menu_trophy", () => mc.BtnArchivment(0)),
            ("Exchange", "Exchange", "menu_exchange", () => mc.BtnShowIAP(0)),
        };
        // One row, so the UI scale grows the buttons together.
        var row = UiBuild.Element(map, "MapButtons");
        // Each button takes 96 and a gap of 12, and the last needs no gap: 4 * 108 - 12 = 420,
        // which is where the fourth button ends (3 * 108 + 96).
        row.Place(UiAnchor.BottomLeft, new Vector2(20f, -20f), new Vector2(items.Length * 108f - 12f, 96f));
        row.FollowsUiScale = true;
        for (int i = 0; i < items.Length; i++)
        {
            var (name, label, icon, click) = items[i];
            var b = UiBuild.Button(row.Owner, name, "", UiStyle.Frame, click);
            b.Element.Place(UiAnchor.BottomLeft, new Vector2(i * 108f, 0f), new Vector2(96f, 96f));
            b.Target!.Color = UiStyle.Header;
            ShopScreen.Icon(b.Owner, "Icon", engine.Art.Get(icon), UiAnchor.Top, new Vector2(0f, 6f), 60f);
            var text = UiBuild.Text(b.Owner, "Label", label, UiStyle.SmallSize).OnDark();
            text.Element.Place(UiAnchor.Bottom, new Vector2(0f, -4f), new Vector2(92f, 24f));
            // The badges are matched by the entry's Name, so a renamed entry loses its badge and
            // leaves the mc field unset.
            if (name == "DailyGift") mc.warningDailygift = Badge(b.Owner);
            if (name == "Achievements") mc.warningArchivment = Badge(b.Owner);
        }
    }

    /// <summary>A red "!" at a button's top-right corner; hidden until something waits there.</summary>
    private static SceneObject Badge(SceneObject button)
    {
        var dot = UiBuild.Panel(button, "Badge", UiStyle.Close, 15f, UiStyle.Outline, 2f);
        // Pushed 8 out to the right and 8 up, so the badge overhangs the corner instead of
        // covering the icon.
        dot.Element.Place(UiAnchor.TopRight, new Vector2(8f, -8f), new Vector2(30f, 30f));
        // The badge lies over part of the button; without this it would take presses meant for the
        // button.
        dot.Element.HitTest = false;
        UiBuild.Text(dot.Owner, "Mark", "!", UiStyle.BodySize).OnDark();
        dot.Owner.SetActive(false);
        return dot.Owner;
    }

    /// <summary>
    /// Builds the gift panel around a DailyGiftPanel on the dimmer itself, so showing the dimmer
    /// runs the panel's OnEnable. The same object is returned to become mc.dailyGiftPanel.
    /// </summary>
    private static DailyGiftPanel DailyGifts(Engine engine, SceneObject canvas, MenuController mc)
    {
        var dim = Briefing.Dimmer(canvas, "DailyGiftPanel");
        var frame = UiBuild.ParchmentPanel(dim, "DailyGiftFrame", "Daily Gift", new Vector2(1000f, 640f), () => mc.BtnDailyGift(1), "GiftClose");
        var panel = dim.AddComponent<DailyGiftPanel>();
        var body = frame.Owner.Find("Body")!;
        var hint = ShopScreen.Label(body, "Hint", "A gift every day: come back each day for the next one.", UiStyle.BodySize, new Vector2(24f, 8f), new Vector2(700f, 34f));
        hint.Color = UiStyle.Frame;
        var list = UiBuild.ScrollView(body, "GiftList", horizontal: false, new Vector2(122f, 150f), 7);
        // A month of cells is higher than the view: at 150 each, only two whole rows fit in 388.
        // That is why the panel scrolls to the current day when it opens.
        list.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 48f), new Vector2(940f, 388f));
        panel.sr = list;
        // Grid and bdg are what InitDailyGift waits for; it returns without building while either
        // is null.
        panel.Grid = list.Content!.Owner;
        panel.bdg = (grid, i) => GiftCell(engine, grid, i);
        var take = UiBuild.Button(body, "GiftTake", "Take Gift", UiStyle.Go, panel.BtnGetReward, UiStyle.HeaderSize);
        take.FocusStart = true;
        take.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -14f), new Vector2(240f, 66f));
        panel.takeButton = take;
        var purse = Purse.Build(engine, body, "GiftPurse");
        // Lined up with the take button: 27 plus half of 40 puts the purse's middle 47 above the
        // bottom edge, as does 14 plus half of 66 for the button. The purse keeps its own numbers
        // current through PurseView.
        purse.Owner.GetComponent<UiElement>()!.Place(UiAnchor.BottomLeft, new Vector2(24f, -27f), new Vector2(Purse.Width, 40f));
        dim.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the look of one day and fills in the parts BouderDailyGift switches. Here i only
    /// serves the name and the "Day" label; InitDailyGift sets the row's index, amount and picture
    /// afterwards.
    /// </summary>
    private static BouderDailyGift GiftCell(Engine engine, SceneObject grid, int i)
    {
        var cell = UiBuild.Panel(grid, "Day" + N(i + 1), UiStyle.Parchment, 12f, UiStyle.Frame, 2f);
        var row = cell.Owner.AddComponent<BouderDailyGift>();
        var day = UiBuild.Text(cell.Owner, "Day", "Day " + N(i + 1), UiStyle.BodySize - 2f);
        day.Element.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(116f, 28f));
        // The coin is a starting picture, replaced when the menu has one for the gift's reward.
        row.rewardisplayImg = ShopScreen.Icon(cell.Owner, "Reward", engine.Art.Get("coin"), UiAnchor.Centre, new Vector2(0f, 2f), 58f);
        row.numbergetText = UiBuild.Text(cell.Owner, "Amount", "", UiStyle.BodySize + 2f);
        row.numbergetText.Element.Place(UiAnchor.Bottom, new Vector2(0f, -6f), new Vector2(116f, 30f));
        var cover = UiBuild.Panel(cell.Owner, "Lock", UiStyle.Outline.WithAlpha(0.5f), 12f);
        cover.Element.Stretch();
        cover.Element.HitTest = false;
        row.lockObj = cover.Owner;
        // Built after the cover so that it lies above it: a taken day shows both, and the tick
        // must not be dimmed.
        var done = ShopScreen.Icon(cell.Owner, "Done", engine.Art.Get("menu_check"), UiAnchor.Centre, new Vector2(0f, 2f), 64f);
        row.doneObj = done.Owner;
        return row;
    }

    private static ArchivmentPanel Achievements(Engine engine, SceneObject canvas, MenuController mc)
    {
        var dim = Briefing.Dimmer(canvas, "ArchivmentPanel");
        var frame = UiBuild.ParchmentPanel(dim, "AchievementsFrame", "Achievements", new Vector2(1000f, 640f), () => mc.BtnArchivment(1), "AchievementsClose");
        var panel = dim.AddComponent<ArchivmentPanel>();
        var body = frame.Owner.Find("Body")!;
        var list = UiBuild.ScrollView(body, "AchievementList", horizontal: false, new Vector2(920f, 100f), 1);
        list.Element.Stretch(14f);
        panel.sr = list;
        panel.Grid = list.Content!.Owner;
        // Called by InitArchivment once per achievement, which then writes the texts and the index
        // into the row.
        panel.ba = (grid, i) => AchievementRow(engine, grid, i);
        dim.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one card, 920 wide by the list's cell size. The texts on the left end at 564 (404 +
    /// 160), and the reward icon on the right begins at 584 (920 - 292 - 44), so widening either
    /// side soon makes them meet.
    /// </summary>
    private static BouderArchivment AchievementRow(Engine engine, SceneObject grid, int i)
    {
        var card = UiBuild.Panel(grid, "Achievement" + N(i + 1), UiStyle.Parchment, 12f, UiStyle.Frame, 2f);
        var row = card.Owner.AddComponent<BouderArchivment>();
        ShopScreen.Icon(card.Owner, "Trophy", engine.Art.Get("menu_trophy"), UiAnchor.Left, new Vector2(12f, 0f), 70f);
        row.nameText = ShopScreen.Label(card.Owner, "Name", "", UiStyle.HeaderSize - 4f, new Vector2(96f, 8f), new Vector2(440f, 34f));
        row.desText = ShopScreen.Label(card.Owner, "Description", "", UiStyle.BodySize - 2f, new Vector2(96f, 40f), new Vector2(460f, 28f));
        row.desText.Color = UiStyle.Frame;
        var bar = UiBuild.Bar(card.Owner, "Progress", UiStyle.Go);
        // Bar returns the fill, whose FillAmount the row drives. The parent is placed instead, as
        // the fill sits inside it.
        bar.Owner.Parent!.GetComponent<UiElement>()!.Place(UiAnchor.TopLeft, new Vector2(96f, 70f), new Vector2(300f, 20f));
        row.progressFill = bar;
        row.progressText = ShopScreen.Label(card.Owner, "Count", "", UiStyle.SmallSize, new Vector2(404f, 68f), new Vector2(160f, 24f));
        row.displayrewardImg = ShopScreen.Icon(card.Owner, "Reward", engine.Art.Get("coin"), UiAnchor.Right, new Vector2(-292f, 0f), 44f);
        row.getText = UiBuild.Text(card.Owner, "Amount", "", UiStyle.HeaderSize - 4f);
        row.getText.Element.Place(UiAnchor.Right, new Vector2(-184f, 0f), new Vector2(104f, 40f));
        row.getText.Horizontal = UiAlign.Start;
        // The handler belongs to the row, so the component must exist before this button is made.
        var claim = UiBuild.Button(card.Owner, "Claim" + N(i + 1), "Claim", UiStyle.Go, row.BtnGet, UiStyle.BodySize + 2f);
        claim.Element.Place(UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(150f, 60f));
        row.btnGet = claim.Owner;
        row.claimButton = claim;
        // Shares the right end with the claim button. Display turns one off whenever it turns the
        // other on, so they do not overlap.
        var done = UiBuild.Element(card.Owner, "Done");
        done.Place(UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(200f, 60f));
        ShopScreen.Icon(done.Owner, "Check", engine.Art.Get("menu_check"), UiAnchor.Left, Vector2.Zero, 50f);
        var text = UiBuild.Text(done.Owner, "Text", "Claimed", UiStyle.BodySize + 2f, UiStyle.Go);
        text.Element.Place(UiAnchor.Left, new Vector2(58f, 0f), new Vector2(140f, 40f));
        row.doneObj = done.Owner;
        return row;
    }

    /// <summary>
    /// Hands the avatar list to mc rather than to a panel component: mc gets the scroll view, the
    /// grid, the cell builder, the marker frame and both panels, and its methods answer the
    /// presses.
    /// </summary>
    private static void Avatars(Engine engine, SceneObject canvas, MenuController mc)
    {
        var dim = Briefing.Dimmer(canvas, "AvatarPanel");
        var frame = UiBuild.ParchmentPanel(dim, "AvatarFrame", "Choose Avatar", new Vector2(840f, 600f), () => mc.BtnSelectAvatar(1), "AvatarsClose");
        var body = frame.Owner.Find("Body")!;
        var list = UiBuild.ScrollView(body, "AvatarList", horizontal: false, new Vector2(118f, 118f), 6);
        list.Element.Stretch(14f);
        mc.scrollAvatar = list;
        mc.GridAvatar = list.Content!.Owner;
        mc.avatarRow = (grid, type) => AvatarCell(engine, grid, type, mc);
        mc.selectAvatarObj = ShopScreen.MarkerFrame(dim, "AvatarMarker");
        mc.selectavatarPanel = dim;

        // The dialog hangs on the canvas, not on the avatar panel, so hiding the panel does not
        // hide it too. Its buttons pass 0 to use the avatar and 1 to cancel.
        var (confirm, question) = Briefing.ConfirmDialog(canvas, "AvatarConfirm", "Avatar", new Vector2(520f, 300f),
            "AvatarCancel", () => mc.BtnConfirmSelectAvatar(1), "AvatarConfirm", "Use It", () => mc.BtnConfirmSelectAvatar(0));
        question.Text = "Show this unit as your avatar?";
        mc.selectavatarconfirmPanel = confirm;
        dim.SetActive(false);
    }

    private static BouderAvatar AvatarCell(Engine engine, SceneObject grid, int type, MenuController mc)
    {
        // Made without a handler, because the component that answers the press is added to the
        // button's own object; Click is attached right after that.
        var b = UiBuild.Button(grid, "Avatar" + N(type + 1), "", ShopScreen.Card, null);
        b.Target!.OutlineColor = UiStyle.Frame;
        var row = b.Owner.AddComponent<BouderAvatar>();
        b.Clicked += row.Click;
        row.avatarImg = UiBuild.Image(b.Owner, "Portrait", ShopScreen.Portrait(engine, type));
        row.avatarImg.Element.Stretch(8f);
        row.avatarImg.Element.HitTest = false;
        var cover = UiBuild.Panel(b.Owner, "Lock", UiStyle.Outline.WithAlpha(0.55f), 12f);
        cover.Element.Stretch(2f);
        // The cover takes no presses itself, so it does not keep them from the button on a locked
        // avatar.
        cover.Element.HitTest = false;
        ShopScreen.Icon(cover.Owner, "LockIcon", engine.Art.Get("menu_slot_lock"), UiAnchor.BottomRight, new Vector2(-4f, -4f), 36f);
        row.lockObj = cover.Owner;
        return row;
    }

    /// <summary>
    /// Builds both exchange tabs and the trade dialog around one IAPController. The controller
    /// comes before the frame because the close button, the tabs and the offers all refer to it.
    /// </summary>
    private static IAPController Exchange(Engine engine, SceneObject canvas)
    {
        var dim = Briefing.Dimmer(canvas, "ExchangePanel");
        var iap = dim.AddComponent<IAPController>();
        var frame = UiBuild.ParchmentPanel(dim, "ExchangeFrame", "Exchange", new Vector2(960f, 600f), iap.CloseIAP, "ExchangeClose");
        var body = frame.Owner.Find("Body")!;
        var tabs = new[] { ("ExchangeCoins", "Coins"), ("ExchangeDiamonds", "Diamonds") };
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one i shared by its lambdas. Without this copy both buttons would
            // pass its final value, 2, to ChangeTab.
            int tab = i;
            var b = UiBuild.Button(body, tabs[i].Item1, tabs[i].Item2, UiStyle.Frame, () => iap.ChangeTab(tab), UiStyle.HeaderSize - 4f);
            b.Element.Place(UiAnchor.TopLeft, new Vector2(16f + i * 196f, 10f), new Vector2(186f, 52f));
            // The look of the open tab, laid over the whole button with its own label because it
            // hides the one beneath. It lets presses through, and btn1 and btn2 give the
            // controller the two overlays to switch.
            var on = UiBuild.Panel(b.Owner, "Open", UiStyle.Header, 12f, UiStyle.Outline, UiStyle.OutlineWidth);
            on.Element.Stretch();
            on.Element.HitTest = false;
            UiBuild.Text(on.Owner, "Label", tabs[i].Item2, UiStyle.HeaderSize - 4f).OnDark();
            if (i == 0) iap.btn1 = on.Owner;
            else iap.btn2 = on.Owner;
        }
        var coins = UiBuild.Element(body, "CoinOffers");
        coins.Place(UiAnchor.TopLeft, new Vector2(0f, 72f), new Vector2(932f, 430f));
        for (int i = 0; i < Offers.Length; i++)
        {
            var card = UiBuild.Panel(coins.Owner, "Offer" + N(i + 1) + "Card", UiStyle.Parchment, 14f, UiStyle.Frame, 2f);
            // Cards are 262 wide at steps of 290, leaving gaps of 28. The third ends at 40 + 2 *
            // 290 + 262 = 882, inside the 932 of the tab, so a fourth offer would not fit in this
            // row.
            card.Element.Place(UiAnchor.TopLeft, new Vector2(40f + i * 290f, 16f), new Vector2(262f, 380f));
            var offer = card.Owner.AddComponent<IAPBouder>();
            (offer.price, offer.number) = Offers[i];
            // Draws one coin more on each card, spread evenly about the middle and stepping down
            // by 10. The third card has i = 2, so its coins sit at x = -44, 0 and 44 and y = 30,
            // 40 and 50.
            for (int k = 0; k <= i; k++)
                ShopScreen.Icon(card.Owner, "Coin", engine.Art.Get("coin"), UiAnchor.Top, new Vector2((k - i * 0.5f) * 44f, 30f + k * 10f), 92f);
            offer.numberText = UiBuild.Text(card.Owner, "Coins", "", UiStyle.TitleSize - 8f);
            offer.numberText.Element.Place(UiAnchor.Top, new Vector2(0f, 150f), new Vector2(240f, 60f));
            UiBuild.Text(card.Owner, "Unit", "coins", UiStyle.BodySize).Element.Place(UiAnchor.Top, new Vector2(0f, 208f), new Vector2(240f, 30f));
            // offer is declared inside the loop, so each button keeps its own card and needs no
            // copy as the tab index did.
            var (buy, price) = ShopScreen.PriceButton(engine, card.Owner, "Offer" + N(i + 1), "diamond", UiStyle.Info, () => iap.Select(offer, DataParam.COIN));
            buy.Element.Place(UiAnchor.Bottom, new Vector2(0f, -22f), new Vector2(200f, 66f));
            offer.priceText = price;
            iap.offers.Add(offer);
        }
        var diamonds = UiBuild.Element(body, "DiamondInfo");
        // The same place and size as the coin offers, so only one of the two should be active at a
        // time.
        diamonds.Place(UiAnchor.TopLeft, new Vector2(0f, 72f), new Vector2(932f, 430f));
        ShopScreen.Icon(diamonds.Owner, "Diamond", engine.Art.Get("diamond"), UiAnchor.Top, new Vector2(0f, 30f), 120f);
        var how = UiBuild.Text(diamonds.Owner, "HowTo", "Diamonds are won, never sold: first wins of a mission, the hard difficulties, "
            + "every seventh daily gift and the great achievements pay them.", UiStyle.BodySize + 2f);
        how.Element.Place(UiAnchor.Top, new Vector2(0f, 180f), new Vector2(700f, 120f));
        how.Wrap = true;
        var purse = Purse.Build(engine, body, "ExchangePurse");
        purse.Owner.GetComponent<UiElement>()!.Place(UiAnchor.TopRight, new Vector2(-16f, 16f), new Vector2(Purse.Width, 40f));
        // Added in the order of the tab buttons, whose index goes to ChangeTab: 0 for coins, 1 for
        // diamonds.
        iap.Tabs.Add(coins.Owner);
        iap.Tabs.Add(diamonds.Owner);

        (iap.confirmPanel, iap.confirmText) = Briefing.ConfirmDialog(dim, "ExchangeConfirm", "Exchange", new Vector2(560f, 300f),
            "ExchangeCancel", iap.CloseConfirmPanel, "ExchangeConfirm", "Trade", iap.ConfirmBtn);
        dim.SetActive(false);
        return iap;
    }
}
