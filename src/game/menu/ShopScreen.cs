/*
 * Builds the shop's object tree in code and hands its parts to a ShopPanel, which later fills,
 * switches and hides them. Build makes the frame, tab buttons, purse, three pages and purchase
 * question, and leaves the whole hidden until ShopPanel.DisplayTab shows it. Unit entries and
 * skill cards depend on the data tables, so their builders are only queued in shop.buildRows and
 * run when ShopPanel.InitRows is called; the upgrade rows are made at once from
 * UpgradeLines.Names. ShopPanel matches its lists by position, so the order in which pages,
 * entries, rows and slots are added must be kept.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Menu;

/// <summary>Builds the shop panel: the unit, skill and upgrade tabs under one parchment frame.</summary>
public static class ShopScreen
{
    public const string ShopClose = "ShopClose";
    public const string RemoveUnit = "RemoveUnit";
    public const string BuyConfirm = "BuyConfirm";
    public const string BuyCancel = "BuyCancel";
    /// <summary>
    /// The position is the tab number that ShopPanel uses (units 0, skills 1, upgrades 2).
    /// TabLabels runs parallel to it, so a change of order has to be made in both and in the order
    /// Build adds the pages.
    /// </summary>
    public static readonly string[] TabNames = ["ShopUnits", "ShopSkills", "ShopUpgrades"];
    private static readonly string[] TabLabels = ["Units", "Skills", "Upgrades"];
    /// <summary>
    /// UnitsTab makes one value text per name and then assigns them to ShopPanel's fields by
    /// position: 0 is damageText, 5 is rechargeText, 7 is typeText. Reordering the names alone
    /// would put figures beside the wrong labels.
    /// </summary>
    private static readonly string[] FigureNames = ["Damage", "HP", "Speed", "Range", "Cost", "Recharge", "Cooldown", "Type"];

    public static readonly Color32 Card = Color32.Parse("#EAD6B0");
    public static readonly Color32 Marker = Color32.Parse("#FFD84A");

    /// <summary>The portrait of a unit type (the swordman's for a type without one).</summary>
    public static VectorDrawing Portrait(Engine engine, int type)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // A type outside UnitRigs.Kinds gives an empty name, and a known type whose drawing is
        // missing fails the Exists check; both end at the swordman's portrait, so an unknown type
        // doesn't index past the array.
        string own = type >= 0 && type < UnitRigs.Kinds.Length ? "portrait_" + UnitRigs.Kinds[type] : "";
        return engine.Art.Get(own.Length > 0 && engine.Resources.Exists("Art/" + own) ? own : "portrait_swordman");
    }

    /// <summary>
    /// The invariant culture matters here because the result also goes into object names such as
    /// "Unit1" and "ShopSlot1", not only into shown text.
    /// </summary>
    internal static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>A figure to two decimals at most ("1.5", "0.85", "3").</summary>
    internal static string Figure(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the hidden panel and stores it in mc.shopPanel, through which the skill and upgrade
    /// rows reach it later. The unit list and the skill list are still empty on return; they fill
    /// when InitRows runs the queued builders.
    /// </summary>
    public static ShopPanel Build(Engine engine, SceneObject canvas, MenuController mc)
    {
        var dim = Briefing.Dimmer(canvas, "ShopPanel");
        var shop = dim.AddComponent<ShopPanel>();
        mc.shopPanel = shop;
        var frame = UiBuild.ParchmentPanel(dim, "Shop", "Shop", new Vector2(1200f, 680f), mc.ExitShop, ShopClose);
        shop.frame = frame.Element;
        // Relies on ParchmentPanel having made a child named "Body"; the tab buttons, the purse
        // and the pages all hang under it.
        var body = frame.Owner.Find("Body")!;
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A for loop has one variable for all its passes, so the handler captures a copy. With
            // i itself each button would open tab 3, which matches no page, and DisplayTab would
            // hide all three. The unit entries and army slots copy their index for the same
            // reason.
            int tab = i;
            var b = UiBuild.Button(body, TabNames[i], TabLabels[i], UiStyle.Frame, () => OpenTab(shop, tab), UiStyle.HeaderSize - 4f);
            // The step of 196 is the button's 186 plus a gap of 10, so the buttons start at 16,
            // 212 and 408.
            b.Element.Place(UiAnchor.TopLeft, new Vector2(16f + i * 196f, 10f), new Vector2(186f, 52f));
            // DisplayTab recolours this image by tab index to mark the open tab.
            shop.tabButtons.Add(b.Target!);
        }
        // The frame covers the resource bar: the purse shows beside the tabs on every tab.
        var purse = Purse.Build(engine, body, "ShopPurse");
        purse.Owner.GetComponent<UiElement>()!.Place(UiAnchor.TopRight, new Vector2(-16f, 16f), new Vector2(Purse.Width, 40f));
        // Pages are added in tab order. Each page method also adds its scroll view to shop.scs, so
        // the same number finds the page, its button and the list that DisplayTab scrolls back to
        // its start.
        shop.Tabs.Add(UnitsTab(engine, Area(body, "UnitsTab"), shop));
        shop.Tabs.Add(SkillsTab(engine, Area(body, "SkillsTab"), shop, mc));
        shop.Tabs.Add(UpgradesTab(engine, Area(body, "UpgradesTab"), shop));
        ConfirmDialog(dim, shop);
        // The panel starts hidden; DisplayTab switches it on, and its first call also fills the
        // texts through Prepare.
        dim.SetActive(false);
        return shop;
    }

    /// <summary>The question before a large purchase: the price, the purse before and after, Cancel or Buy.</summary>
    private static void ConfirmDialog(SceneObject dim, ShopPanel shop) =>
        (shop.confirmPanel, shop.confirmText) = Briefing.ConfirmDialog(dim, "BuyConfirm", "Confirm", new Vector2(600f, 320f),
            BuyCancel, shop.BuyCancel, BuyConfirm, "Buy", shop.BuyConfirm);

    /// <summary>
    /// The click sound is played here because DisplayTab makes none itself, so opening the shop
    /// from code stays silent.
    /// </summary>
    private static void OpenTab(ShopPanel shop, int tab)
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        shop.DisplayTab(tab);
    }

    /// <summary>A tab's page: the body below the tab buttons.</summary>
    private static SceneObject Area(SceneObject body, string name)
    {
        // The anchors span the whole body and the size is relative to that span, so -72 makes the
        // page 72 shorter. The bottom pivot keeps the lower edge in place and leaves the gap at
        // the top, where the tab buttons reach from 10 down to 62.
        var e = UiBuild.Element(body, name);
        e.AnchorMin = UiAnchor.TopLeft;
        e.AnchorMax = UiAnchor.BottomRight;
        e.Pivot = UiAnchor.Bottom;
        e.Position = Vector2.Zero;
        e.Size = new Vector2(0f, -72f);
        return e.Owner;
    }

    /// <summary>
    /// The position is measured from the parent's top left corner with y growing downwards,
    /// whatever the text alignment; align only moves the text inside its box.
    /// </summary>
    internal static UiText Label(SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, UiAlign align = UiAlign.Start)
    {
        var t = UiBuild.Text(parent, name, text, size);
        t.Element.Place(UiAnchor.TopLeft, at, box);
        t.Horizontal = align;
        return t;
    }

    internal static UiImage Icon(SceneObject parent, string name, VectorDrawing art, Vector2 anchor, Vector2 at, float size)
    {
        var i = UiBuild.Image(parent, name, art);
        i.Element.Place(anchor, at, new Vector2(size));
        // Icons lie on buttons and cards, so they let the pointer through to what is under them.
        i.Element.HitTest = false;
        return i;
    }

    /// <summary>A button showing a currency icon and an amount.</summary>
    internal static (UiButton Button, UiText Amount) PriceButton(Engine engine, SceneObject parent, string name, string icon, Color32 colour, Action click)
    {
        // The button gets no text of its own. The icon covers 14 to 54 from the left edge and the
        // amount starts at 62. The "0" is a placeholder until ShopPanel or the skill row writes
        // the price.
        var b = UiBuild.Button(parent, name, "", colour, click);
        Icon(b.Owner, "Icon", engine.Art.Get(icon), UiAnchor.Left, new Vector2(14f, 0f), 40f);
        var amount = UiBuild.Text(b.Owner, "Amount", "0", UiStyle.HeaderSize - 2f).OnDark();
        amount.Element.Place(UiAnchor.Left, new Vector2(62f, 0f), new Vector2(180f, 44f));
        amount.Horizontal = UiAlign.Start;
        return (b, amount);
    }

    /// <summary>A yellow outline laid over whatever it is attached to.</summary>
    internal static SceneObject MarkerFrame(SceneObject parent, string name)
    {
        // The negative inset makes the outline reach 3 units past its parent on each side. Because
        // it stretches, it takes the size of a new parent when ShopPanel moves the unit or upgrade
        // marker with AddChild.
        var m = UiBuild.Element(parent, name).Stretch(-3f);
        m.HitTest = false;
        // Four bars: an outlined panel would also fill its inside.
        foreach (var (anchor, size) in (ReadOnlySpan<(Vector2, Vector2)>)[
            (UiAnchor.Top, new Vector2(0f, 6f)), (UiAnchor.Bottom, new Vector2(0f, 6f)),
            (UiAnchor.Left, new Vector2(6f, 0f)), (UiAnchor.Right, new Vector2(6f, 0f))])
        {
            var bar = UiBuild.Panel(m.Owner, "Edge", Marker, 3f);
            // The zero in a bar's size marks the direction it stretches. Top has size (0, 6): its
            // anchors run from x 0 to 1 at the same y, giving full width and 6 high. Left has (6,
            // 0) and runs from y 0 to 1, 6 wide. The pivot equals the anchor, so the bar sits
            // against its edge.
            bar.Element.AnchorMin = size.X == 0f ? new Vector2(0f, anchor.Y) : new Vector2(anchor.X, 0f);
            bar.Element.AnchorMax = size.X == 0f ? new Vector2(1f, anchor.Y) : new Vector2(anchor.X, 1f);
            bar.Element.Pivot = anchor;
            bar.Element.Size = size;
            bar.Element.HitTest = false;
        }
        return m.Owner;
    }

    /// <summary>One entry per unit type, made once the tables are read.</summary>
    private static void UnitEntries(Engine engine, UiScrollView list, ShopPanel shop)
    {
        // Entries are added in type order because ShopPanel uses the type id as the index into
        // chars, for the lock overlay and for the marker.
        for (int type = 0; type < DataController.sheldons.Count; type++)
        {
            int t = type;
            var entry = UiBuild.Button(list.Content!.Owner, "Unit" + Number(type + 1), "", Card, () => shop.ClickChar(t));
            entry.Target!.OutlineColor = UiStyle.Frame;
            // The portrait has to be added before the cover: ShopPanel.ShowLock switches
            // Children[1], so another child placed ahead of the cover would be hidden or shown in
            // its place.
            UiBuild.Image(entry.Owner, "Portrait", Portrait(engine, type)).Element.Stretch(8f);
            var cover = UiBuild.Panel(entry.Owner, "Lock", UiStyle.Outline.WithAlpha(0.55f), 12f);
            cover.Element.Stretch(2f);
            // Clicks pass through the cover, so a locked type can still be selected to see its
            // figures and price.
            cover.Element.HitTest = false;
            Icon(cover.Owner, "LockIcon", engine.Art.Get("menu_slot_lock"), UiAnchor.BottomRight, new Vector2(-4f, -4f), 36f);
            shop.chars.Add(entry.Owner);
        }
    }

    private static SceneObject UnitsTab(Engine engine, SceneObject page, ShopPanel shop)
    {
        var list = UiBuild.ScrollView(page, "UnitList", horizontal: true, new Vector2(100f, 100f), 0);
        list.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 0f), new Vector2(1140f, 118f));
        shop.scs.Add(list);
        // Queued with += because SkillsTab adds its own builder to the same delegate. InitRows
        // runs them together and then clears it, so a second call adds no duplicate entries.
        shop.buildRows += () => UnitEntries(engine, list, shop);
        // It starts under the page; DisplayChar moves it onto the entry of the current type.
        shop.selectObj = MarkerFrame(page, "UnitMarker");

        var stand = UiBuild.Panel(page, "Showcase", Card, 14f, UiStyle.Frame, 2f);
        stand.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 130f), new Vector2(300f, 296f));
        stand.Element.HitTest = false;
        shop.nameChar = UiBuild.Text(stand.Owner, "Name", "", UiStyle.HeaderSize);
        shop.nameChar.Element.Place(UiAnchor.Top, new Vector2(0f, 8f), new Vector2(280f, 40f));
        var ground = UiBuild.Panel(stand.Owner, "Ground", Color32.Parse("#9CCB86"), 40f, UiStyle.Outline, 2f);
        ground.Element.Place(UiAnchor.Bottom, new Vector2(0f, -22f), new Vector2(220f, 40f));
        ground.Element.HitTest = false;
        var rig = UiBuild.Element(stand.Owner, "Rig");
        // The rig's box begins 36 above the stand's bottom, within the ground strip that covers 22
        // to 62, so the unit appears to stand on it.
        rig.Place(UiAnchor.Bottom, new Vector2(0f, -36f), new Vector2(240f, 200f));
        // ShowShowcase reaches the animator through the UiSkeleton on the same object and shows no
        // rig when there is none. The army slots below are built as the same pair.
        rig.Owner.AddComponent<SkeletonAnimator>();
        shop.sda = rig.Owner.AddComponent<UiSkeleton>();

        var figures = UiBuild.Panel(page, "Figures", Card, 14f, UiStyle.Frame, 2f);
        figures.Element.Place(UiAnchor.TopLeft, new Vector2(330f, 130f), new Vector2(520f, 296f));
        figures.Element.HitTest = false;
        var values = new UiText[FigureNames.Length];
        for (int i = 0; i < FigureNames.Length; i++)
        {
            // Fills two columns row by row: i % 2 picks the column and the whole-number i / 2 the
            // row. Recharge, i = 5, lands at (18 + 226, 12 + 2 * 36) = (244, 84), with its value
            // 122 further right. The fourth row ends at 152, above the description at 162.
            var at = new Vector2(18f + i % 2 * 226f, 12f + i / 2 * 36f);
            Label(figures.Owner, FigureNames[i] + "Label", FigureNames[i], UiStyle.BodySize, at, new Vector2(120f, 32f));
            values[i] = Label(figures.Owner, "Figure" + FigureNames[i], "", UiStyle.BodySize, at + new Vector2(122f, 0f), new Vector2(150f, 32f));
            values[i].Color = UiStyle.Frame;
        }
        (shop.damageText, shop.hpText, shop.speedText, shop.rangeText) = (values[0], values[1], values[2], values[3]);
        (shop.costText, shop.rechargeText, shop.cooldownText, shop.typeText) = (values[4], values[5], values[6], values[7]);
        shop.infoText = Label(figures.Owner, "Info", "", UiStyle.BodySize - 2f, new Vector2(18f, 162f), new Vector2(484f, 70f));
        shop.infoText.Wrap = true;
        shop.infoText.Vertical = UiAlign.Start;
        // The mission banner; DisplayChar shows it only for a type that is still for sale and
        // whose required missions are not yet won.
        var needs = UiBuild.Panel(figures.Owner, "PassMission", Color32.Parse("#D64545"), 12f, UiStyle.Outline, 2f);
        needs.Element.Place(UiAnchor.Bottom, new Vector2(0f, -12f), new Vector2(484f, 46f));
        needs.Element.HitTest = false;
        Icon(needs.Owner, "LockIcon", engine.Art.Get("menu_slot_lock"), UiAnchor.Left, new Vector2(8f, 0f), 36f);
        shop.levelunlockText = UiBuild.Text(needs.Owner, "Text", "", UiStyle.BodySize).OnDark();
        shop.levelunlockText.Element.Stretch(4f);
        shop.bouderUnlock = needs.Owner;

        var owned = UiBuild.Element(page, "Owned");
        // Shares its place with the coin button below. DisplayChar shows this mark for unlock 1
        // and the coin button for unlock 0, so the two don't overlap on screen.
        owned.Place(UiAnchor.TopLeft, new Vector2(866f, 180f), new Vector2(280f, 66f));
        Icon(owned.Owner, "Check", engine.Art.Get("menu_check"), UiAnchor.Left, Vector2.Zero, 56f);
        var ownedText = UiBuild.Text(owned.Owner, "Text", ShopPanel.Owned, UiStyle.HeaderSize, UiStyle.Go);
        ownedText.Element.Place(UiAnchor.Left, new Vector2(68f, 0f), new Vector2(200f, 44f));
        ownedText.Horizontal = UiAlign.Start;
        shop.ownedObj = owned.Owner;
        shop.ownedText = ownedText;
        // The argument of BtnUnlock picks the currency: 0 pays coins, any other value pays
        // diamonds.
        var (coin, coinPrice) = PriceButton(engine, page, "BuyCoin", "coin", UiStyle.Go, () => shop.BtnUnlock(0));
        coin.Element.Place(UiAnchor.TopLeft, new Vector2(866f, 180f), new Vector2(280f, 66f));
        shop.btnCoin = coin.Owner;
        shop.pricecoinText = coinPrice;
        var (diamond, diamondPrice) = PriceButton(engine, page, "BuyDiamond", "diamond", UiStyle.Info, () => shop.BtnUnlock(1));
        diamond.Element.Place(UiAnchor.TopLeft, new Vector2(866f, 262f), new Vector2(280f, 66f));
        shop.btnDiamond = diamond.Owner;
        shop.pricediamondText = diamondPrice;
        // Shown with the diamond price only, while the missions hold the coin price back.
        var now = UiBuild.Text(diamond.Owner, "Note", "or unlock it now with diamonds", UiStyle.SmallSize + 2f, UiStyle.Frame);
        // As a child of the diamond button the note hides with it. The positive offset drops it
        // below the button, from 8 to 38 under the lower edge.
        now.Element.Place(UiAnchor.Bottom, new Vector2(0f, 38f), new Vector2(300f, 30f));
        now.Element.HitTest = false;

        Label(page, "ArmyLabel", "Army", UiStyle.HeaderSize - 2f, new Vector2(16f, 462f), new Vector2(90f, 40f));
        // Loaded once and handed to the animator of each slot. ShopPanel starts the clips by name,
        // SelectedClip while a slot is being chosen and WaitClip otherwise.
        var highlight = MenuScene.LoadClips(engine, "Templates/Clips/menu_slot_highlight");
        // The loop index is the slot's index in DataController.charselected. emptySlots,
        // charSelectedImgs and animcharselected each get one item per pass, which lets
        // DisplayCharSelected switch a slot's rig and its "Empty" text by one number.
        for (int i = 0; i < DataController.SlotCount; i++)
        {
            int slot = i;
            var b = UiBuild.Button(page, "ShopSlot" + Number(i + 1), "", Card, () => shop.ClickSlot(slot));
            b.Target!.OutlineColor = UiStyle.Frame;
            // Slots are 88 wide with a step of 96, leaving gaps of 8. With six slots the last
            // covers 584 to 672, just left of the hint at 692; more slots would run into it.
            b.Element.Place(UiAnchor.TopLeft, new Vector2(104f + i * 96f, 440f), new Vector2(88f, 88f));
            var empty = UiBuild.Text(b.Owner, "Empty", "Empty", UiStyle.SmallSize, UiStyle.Ink.WithAlpha(0.45f));
            empty.Element.Stretch(4f);
            shop.emptySlots.Add(empty.Owner);
            var view = UiBuild.Element(b.Owner, "Rig").Stretch(4f);
            view.Owner.AddComponent<SkeletonAnimator>();
            shop.charSelectedImgs.Add(view.Owner.AddComponent<UiSkeleton>());
            var glow = MarkerFrame(b.Owner, "Highlight");
            var clip = glow.AddComponent<ClipAnimator>();
            clip.Clips = highlight;
            glow.AddComponent<UiClipLook>();
            shop.animcharselected.Add(clip);
        }
        var select = UiBuild.Button(page, "SelectUnit", "", ShopPanel.selectSp, shop.BtnSelect, UiStyle.HeaderSize);
        select.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -16f), new Vector2(240f, 70f));
        shop.btnselectLabel = UiBuild.Text(select.Owner, "Label", "Select", UiStyle.HeaderSize).OnDark();
        shop.btnselect = select;
        var remove = UiBuild.Button(page, RemoveUnit, "Remove", UiStyle.Close, shop.BtnRemove, UiStyle.HeaderSize);
        // The same place and size as the select button. ShowSelect shows exactly one of the two
        // for an owned type, and DisplayChar hides both for a type that isn't owned.
        remove.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -16f), new Vector2(240f, 70f));
        remove.Owner.SetActive(false);
        shop.btnRemove = remove;
        // The text and colour here last only until DisplayCharSelected, which swaps in the
        // empty-army warning when no slot is filled.
        shop.slotHint = Label(page, "SlotHint", ShopPanel.SlotHelp, UiStyle.SmallSize + 2f, new Vector2(692f, 462f), new Vector2(200f, 76f));
        shop.slotHint.Wrap = true;
        return page;
    }

    private static SceneObject SkillsTab(Engine engine, SceneObject page, ShopPanel shop, MenuController mc)
    {
        shop.slotsText = Label(page, "SkillSlots", "", UiStyle.BodySize + 2f, new Vector2(20f, 0f), new Vector2(600f, 36f));
        // Aligned to the end so that it finishes at 1156, the right edge of the list below (16 +
        // 1140), clear of the slot count at the left.
        var hint = Label(page, "SkillHint", "A bought skill waits on the skill bar of your next battle.", UiStyle.BodySize - 2f, new Vector2(560f, 0f), new Vector2(596f, 36f), UiAlign.End);
        hint.Color = UiStyle.Frame;
        var list = UiBuild.ScrollView(page, "SkillList", horizontal: true, new Vector2(262f, 438f), 0);
        list.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 44f), new Vector2(1140f, 464f));
        shop.scs.Add(list);
        // mc is captured, not read, here: its skill pictures are looked up only when the cards are
        // built.
        shop.buildRows += () => SkillCards(engine, list, shop, mc);
        return page;
    }

    /// <summary>One card per skill, made once the tables are read.</summary>
    private static void SkillCards(Engine engine, UiScrollView list, ShopPanel shop, MenuController mc)
    {
        for (int i = 0; i < DataController.skills.Count; i++)
        {
            var card = UiBuild.Panel(list.Content!.Owner, "Skill" + Number(i + 1), UiStyle.Parchment, 14f, UiStyle.Frame, 2f);
            var row = card.Owner.AddComponent<BouderSkillShop>();
            // Picks the skill's record, name and picture in BouderSkillShop, so it has to equal
            // the position in DataController.skills.
            row.index = i;
            // A skill without a picture gets the lock drawing and keeps it, since Display replaces
            // the image only when allskillsp has an entry for the index.
            row.displayImg = Icon(card.Owner, "Icon", i < mc.allskillsp.Count ? mc.allskillsp[i] : engine.Art.Get("menu_slot_lock"), UiAnchor.Top, new Vector2(0f, 16f), 120f);
            row.nameText = UiBuild.Text(card.Owner, "Name", "", UiStyle.HeaderSize - 2f);
            row.nameText.Element.Place(UiAnchor.Top, new Vector2(0f, 146f), new Vector2(240f, 40f));
            row.desText = UiBuild.Text(card.Owner, "Description", "", UiStyle.BodySize - 2f);
            row.desText.Element.Place(UiAnchor.Top, new Vector2(0f, 192f), new Vector2(232f, 120f));
            row.desText.Wrap = true;
            row.desText.Vertical = UiAlign.Start;
            var (buy, price) = PriceButton(engine, card.Owner, "BuySkill" + Number(i + 1), "coin", UiStyle.Go, row.BtnUnLock);
            buy.Element.Place(UiAnchor.Bottom, new Vector2(0f, -18f), new Vector2(200f, 64f));
            row.priceText = price;
            row.btnunlock = buy.Owner;
            var bought = UiBuild.Panel(card.Owner, "Bought", Color32.Parse("#DCEFD4"), 12f, UiStyle.Go, 3f);
            // Covers the same spot as the buy button; Display shows this mark when unlock is 1 and
            // the button otherwise.
            bought.Element.Place(UiAnchor.Bottom, new Vector2(0f, -18f), new Vector2(200f, 64f));
            bought.Element.HitTest = false;
            Icon(bought.Owner, "Check", engine.Art.Get("menu_check"), UiAnchor.Left, new Vector2(12f, 0f), 40f);
            var label = UiBuild.Text(bought.Owner, "Text", "Bought", UiStyle.BodySize + 2f, UiStyle.Go);
            label.Element.Place(UiAnchor.Left, new Vector2(60f, 0f), new Vector2(130f, 40f));
            row.boughtObj = bought.Owner;
            // DisplayTab calls Display on these rows each time a tab opens, which fills the texts
            // left empty here and brings back the buy button once a skill is no longer marked as
            // bought.
            shop.skillRows.Add(row);
        }
    }

    /// <summary>
    /// The rows need only UpgradeLines.Names, so they are made now and not queued. Their levels and
    /// prices stay blank until Prepare calls Display on each and selects the first.
    /// </summary>
    private static SceneObject UpgradesTab(Engine engine, SceneObject page, ShopPanel shop)
    {
        var list = UiBuild.ScrollView(page, "UpgradeList", horizontal: false, new Vector2(640f, 100f), 1);
        list.Element.Place(UiAnchor.TopLeft, new Vector2(16f, 0f), new Vector2(672f, 508f));
        shop.scs.Add(list);
        for (int i = 0; i < UpgradeLines.Names.Length; i++)
        {
            // Built without a handler because the handler belongs to the BouderTower that is added
            // to this button next; it is attached once that component and its index exist.
            var b = UiBuild.Button(list.Content!.Owner, "Upgrade" + Number(i + 1), "", UiStyle.Parchment, null);
            b.Target!.OutlineColor = UiStyle.Frame;
            var row = b.Owner.AddComponent<BouderTower>();
            // Chooses the name, level and price list of the line and the case in
            // BouderTower.Display, so the order of UpgradeLines.Names has to agree with those
            // cases.
            row.index = i;
            b.Clicked += row.Click;
            row.nameText = Label(b.Owner, "Name", "", UiStyle.HeaderSize - 2f, new Vector2(18f, 8f), new Vector2(420f, 36f));
            row.levelText = Label(b.Owner, "Level", "", UiStyle.BodySize - 2f, new Vector2(18f, 44f), new Vector2(470f, 50f));
            row.levelText.Vertical = UiAlign.Start;
            row.levelText.Color = UiStyle.Frame;
            // The coin and the amount share this parent so that Display can hide both at the top
            // level with one switch and show the "Top" panel instead.
            var price = UiBuild.Element(b.Owner, "Price");
            price.Place(UiAnchor.Right, new Vector2(-14f, 0f), new Vector2(130f, 44f));
            Icon(price.Owner, "Coin", engine.Art.Get("coin"), UiAnchor.Left, Vector2.Zero, 40f);
            row.priceText = UiBuild.Text(price.Owner, "Amount", "", UiStyle.HeaderSize - 4f);
            row.priceText.Element.Place(UiAnchor.Left, new Vector2(44f, 0f), new Vector2(86f, 40f));
            row.priceText.Horizontal = UiAlign.Start;
            row.priceLine = price.Owner;
            var top = UiBuild.Panel(b.Owner, "Top", UiStyle.Go, 12f, UiStyle.Outline, 2f);
            top.Element.Place(UiAnchor.Right, new Vector2(-18f, 0f), new Vector2(110f, 44f));
            top.Element.HitTest = false;
            UiBuild.Text(top.Owner, "Label", DataParam.MAX, UiStyle.BodySize + 2f).OnDark();
            row.topObj = top.Owner;
            shop.towerRows.Add(row);
        }
        // BouderTower.Select moves it onto the chosen row; Prepare does so for the first row when
        // the shop is first shown.
        shop.selecttowerupgradeObj = MarkerFrame(page, "UpgradeMarker");

        var info = UiBuild.Panel(page, "UpgradeInfo", Card, 14f, UiStyle.Frame, 2f);
        info.Element.Place(UiAnchor.TopLeft, new Vector2(704f, 0f), new Vector2(452f, 410f));
        info.Element.HitTest = false;
        Icon(info.Owner, "Tower", engine.Art.Get("tower_player_icon"), UiAnchor.Top, new Vector2(0f, 18f), 110f);
        // Holds the next level's gain of the selected row, written by
        // BouderTower.DisplayInfoAgain, and is empty when that row is at its top level.
        shop.desTownerText = UiBuild.Text(info.Owner, "Description", "", UiStyle.BodySize + 2f);
        shop.desTownerText.Element.Place(UiAnchor.Top, new Vector2(0f, 150f), new Vector2(420f, 180f));
        shop.desTownerText.Wrap = true;
        shop.desTownerText.Vertical = UiAlign.Start;
        // One button serves all the rows: BtnUpgradeTower acts on ShopPanel.bt, the row selected
        // last, and ShowUpgradeButton hides the button when that row has no further level.
        var up = UiBuild.Button(page, "UpgradeTower", "Upgrade", UiStyle.Go, shop.BtnUpgradeTower, UiStyle.HeaderSize);
        up.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -16f), new Vector2(240f, 70f));
        shop.btnUpgradeTower = up.Owner;
        return page;
    }
}
