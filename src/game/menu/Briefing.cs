/*
 * Builds the object tree of the mission briefing and hands its changeable parts to a
 * MissionInfoPanel, which receives the presses. Build adds that component first, fills its fields
 * and lists while it lays out army, skills, rewards, difficulty and Play, and hides the whole tree
 * at the end. The lists are filled in loop order, so an entry's index is its slot, or its
 * difficulty less one. The class keeps no state between calls. Dimmer and ConfirmDialog also stand
 * on their own for other screens, whose code decides when the result is shown.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Menu;

/// <summary>Builds the mission briefing panel: army and skills on the left, rewards and difficulty on the right, Play below.</summary>
public static class Briefing
{
    /// <summary>
    /// One rig serves all three difficulty medals; each medal gets its own animator, so they can
    /// play different animations.
    /// </summary>
    public const string MedalRig = "Rigs/menu_medal";
    private static readonly Color32 Warning = Color32.Parse("#D64545");

    /// <summary>
    /// Returns the panel hidden. The shop links hold on to the given controller and call it at each
    /// press.
    /// </summary>
    public static MissionInfoPanel Build(Engine engine, SceneObject canvas, MenuController mc)
    {
        var art = engine.Art;
        var dim = Dimmer(canvas, "MissionInfoPanel");
        // The component has to exist before the frame and the buttons, since their callbacks are
        // bound to it as they are made.
        var info = dim.AddComponent<MissionInfoPanel>();
        var frame = UiBuild.ParchmentPanel(dim, "Briefing", "Mission", new Vector2(980f, 540f), info.CLose, "BriefingClose");
        // The title is found by position, as the first child of the frame's header. A change to
        // how ParchmentPanel orders that header would put another object here.
        info.titleText = frame.Owner.Find("Header")!.Children[0].GetComponent<UiText>();
        var body = frame.Owner.Find("Body")!;

        Header(body, "ArmyHeader", "Army", new Vector2(28f, 12f));
        // The label is kept because the panel may need to reword this link; the skills link below
        // drops its label and so keeps its wording.
        info.armyButtonText = ShopLink(body, "BriefingArmy", "Change", new Vector2(470f, 10f), () => mc.BtnChange(ShopPanel.UnitsTab));
        // Each pass adds one entry to emptySlots and one to charselectedImgs, so index i means the
        // same slot in both. The slots step by 94: the last starts at 28 + 5 * 94 = 498 and ends
        // at 584.
        for (int i = 0; i < 6; i++)
        {
            var slot = UiBuild.Panel(body, "ArmySlot" + (i + 1).ToString(CultureInfo.InvariantCulture), Color32.Parse("#EAD6B0"), 12f, UiStyle.Frame, 2f);
            slot.Element.Place(UiAnchor.TopLeft, new Vector2(28f + i * 94f, 52f), new Vector2(86f, 112f));
            var empty = UiBuild.Text(slot.Owner, "Empty", "Empty", UiStyle.SmallSize, UiStyle.Ink.WithAlpha(0.45f));
            empty.Element.Stretch(4f);
            info.emptySlots.Add(empty.Owner);
            var rigView = UiBuild.Element(slot.Owner, "Rig").Stretch(4f);
            // No rig path is set here, unlike on the medals below: what a slot shows depends on
            // the army, which this builder does not read.
            rigView.Owner.AddComponent<SkeletonAnimator>();
            info.charselectedImgs.Add(rigView.Owner.AddComponent<UiSkeleton>());
        }
        var notice = UiBuild.Panel(body, "EmptyArmy", Warning, 12f, UiStyle.Outline, UiStyle.OutlineWidth);
        // The notice spans the row of slots, from 28 to 584, and is centred on its height: 84 + 24
        // and 52 + 56 both give 108.
        notice.Element.Place(UiAnchor.TopLeft, new Vector2(28f, 84f), new Vector2(556f, 48f));
        // The notice lies over the slots, so it must let presses through.
        notice.Element.HitTest = false;
        UiBuild.Text(notice.Owner, "Text", MissionInfoPanel.EmptyArmy, UiStyle.BodySize - 2f).OnDark().Element.Stretch(6f);
        notice.Owner.SetActive(false);
        info.armyNotice = notice.Owner;

        Header(body, "SkillHeader", "Skills", new Vector2(28f, 178f));
        ShopLink(body, "BriefingSkills", "Buy Skills", new Vector2(470f, 176f), () => mc.BtnChange(ShopPanel.SkillsTab));
        // The lock drawing is kept on the panel as well as put in each socket, so that a slot can
        // be set back to it without another look-up.
        info.lockslotSp = art.Get("menu_slot_lock");
        for (int i = 0; i < 6; i++)
        {
            var socket = UiBuild.Panel(body, "SkillSocket", Color32.Parse("#EAD6B0"), 12f, UiStyle.Frame, 2f);
            socket.Element.Place(UiAnchor.TopLeft, new Vector2(28f + i * 94f, 218f), new Vector2(78f, 78f));
            var image = UiBuild.Image(socket.Owner, "SkillSlot" + (i + 1).ToString(CultureInfo.InvariantCulture), info.lockslotSp);
            image.Element.Stretch(6f);
            // The press handler needs its own copy. A for loop has a single i, which all the
            // handlers would share and read as 6 after the loop.
            int slot = i;
            image.Owner.AddComponent<UiButton>().Clicked += () => info.BtnSkillSlot(slot);
            info.skillImgs.Add(image);
        }
        // The price in this sentence is plain text, while the unlock dialog reads
        // MissionInfoPanel.SlotPrice. A change of price has to be made in both places.
        var hint = UiBuild.Text(body, "SlotHint", "Bought skills fill the open slots. Locked slots open for 30 diamonds.", UiStyle.SmallSize + 2f);
        hint.Element.Place(UiAnchor.TopLeft, new Vector2(28f, 308f), new Vector2(560f, 56f));
        hint.Horizontal = UiAlign.Start;
        hint.Vertical = UiAlign.Start;
        hint.Wrap = true;

        Header(body, "RewardHeader", "Rewards", new Vector2(630f, 12f));
        Rewards(engine, body, info);
        // The whole box is handed over as bossPreview and its text as bossText, so the panel can
        // hide the one and reword the other.
        var boss = UiBuild.Panel(body, "BossPreview", Warning, 12f, UiStyle.Outline, UiStyle.OutlineWidth);
        boss.Element.Place(UiAnchor.TopLeft, new Vector2(28f, 376f), new Vector2(560f, 50f));
        info.bossText = UiBuild.Text(boss.Owner, "Text", "Boss mission", UiStyle.BodySize - 2f).OnDark();
        info.bossText.Element.Stretch(6f);
        info.bossPreview = boss.Owner;

        Header(body, "DifficultyHeader", "Difficulty", new Vector2(630f, 188f));
        for (int i = 0; i < 3; i++)
        {
            // The same name serves as the object's name and as its label below. The loop reads
            // entries 0 to 2, so Difficulty.Names needs at least three.
            var button = UiBuild.Element(body, Difficulty.Names[i]);
            button.Place(UiAnchor.TopLeft, new Vector2(630f + i * 102f, 226f), new Vector2(96f, 104f));
            // Difficulty levels count from 1, so the first button passes 1 and the last 3. The
            // copy also keeps each handler from reading the loop's final i.
            int level = i + 1;
            button.Owner.AddComponent<UiButton>().Clicked += () => info.BtnSelectDifficult(level);
            var medal = UiBuild.Element(button.Owner, "Medal");
            medal.Place(UiAnchor.Top, Vector2.Zero, new Vector2(96f, 80f));
            var animator = medal.Owner.AddComponent<SkeletonAnimator>();
            animator.RigPath = MedalRig;
            var view = medal.Owner.AddComponent<UiSkeleton>();
            view.UnitHeight = 1.2f;
            view.Root = new Vector2(0.5f, 0.5f);
            // The animators go in by index, so level 1 is entry 0 here.
            info.selectDifficult.Add(animator);
            var label = UiBuild.Text(button.Owner, "Label", Difficulty.Names[i], UiStyle.BodySize - 2f);
            label.Element.Place(UiAnchor.Bottom, Vector2.Zero, new Vector2(96f, 26f));
        }

        var glow = UiBuild.Image(body, "PlayEffect", art.Get("menu_play_glow"));
        // The glow frames the Play button evenly. Its box is 16 wider and 12 higher, and its
        // offsets are 8 and 6 nearer the corner, which leaves 8 at each side and 6 above and
        // below. Move or resize the two together.
        glow.Element.Place(UiAnchor.BottomRight, new Vector2(-18f, -14f), new Vector2(236f, 84f));
        // The glow covers the whole button, so it must not take the button's presses.
        glow.Element.HitTest = false;
        var clip = glow.Owner.AddComponent<ClipAnimator>();
        clip.Clips = MenuScene.LoadClips(engine, "Templates/Clips/menu_play_burst");
        glow.Owner.AddComponent<UiClipLook>();
        glow.Owner.SetActive(false);
        info.effectplay = clip;
        var play = UiBuild.Button(body, "BriefingPlay", "Play", UiStyle.Go, info.BtnPlay, UiStyle.HeaderSize + 2f);
        play.FocusStart = true;
        info.playButton = play;
        play.Element.Place(UiAnchor.BottomRight, new Vector2(-26f, -20f), new Vector2(220f, 72f));

        // The dialog is a child of the briefing's shade, so hiding the briefing hides it too.
        info.UnlockSlotPanel = UnlockDialog(engine, dim, info);
        dim.SetActive(false);
        return info;
    }

    /// <summary>A full-screen shade that dims the map under a panel and keeps presses from reaching it.</summary>
    public static SceneObject Dimmer(SceneObject canvas, string name)
    {
        // Callers hide the shade themselves once its content is built. It fills its parent, so the
        // parent should be the canvas or another full-screen object.
        var dim = UiBuild.Panel(canvas, name, UiStyle.Outline.WithAlpha(0.55f), 0f);
        dim.Element.Stretch();
        return dim.Owner;
    }

    /// <summary>
    /// A question over a screen, asked the same way everywhere: the text, Cancel on the left (Esc presses it too) and
    /// the action on the right. The shade is NAME + "Panel", hidden until the question is asked.
    /// </summary>
    public static (SceneObject Shade, UiText Question) ConfirmDialog(SceneObject parent, string name, string title, Vector2 size,
        string cancelName, Action cancel, string yesName, string yesLabel, Action yes)
    {
        // A name of "Reset" gives a shade "ResetPanel" and a frame "ResetDialog". Closing is left
        // to the two callbacks, as nothing here hides the shade after a press.
        var shade = Dimmer(parent, name + "Panel");
        var body = UiBuild.ParchmentPanel(shade, name + "Dialog", title, size).Owner.Find("Body")!;
        var question = UiBuild.Text(body, "Question", "", UiStyle.BodySize + 2f);
        // The margins take 80 from the width and 200 from the height, which leaves room for the
        // buttons: a size of 540 by 320 gives the question 460 by 120. A height of 200 or less
        // would leave it no space.
        question.Element.Place(UiAnchor.Top, new Vector2(0f, 20f), new Vector2(size.X - 80f, size.Y - 200f));
        question.Wrap = true;
        var no = UiBuild.Button(body, cancelName, "Cancel", UiStyle.Close, cancel, UiStyle.HeaderSize - 2f);
        no.IsBack = true;
        no.Element.Place(UiAnchor.BottomLeft, new Vector2(16f, -14f), new Vector2(200f, 64f));
        var go = UiBuild.Button(body, yesName, yesLabel, UiStyle.Go, yes, UiStyle.HeaderSize - 2f);
        go.Element.Place(UiAnchor.BottomRight, new Vector2(-16f, -14f), new Vector2(200f, 64f));
        shade.SetActive(false);
        // The question is returned empty, so the caller sets its text before it shows the shade.
        return (shade, question);
    }

    /// <summary>A small button that opens the shop on a tab; returns its label.</summary>
    private static UiText ShopLink(SceneObject body, string name, string label, Vector2 at, Action click)
    {
        var b = UiBuild.Button(body, name, label, UiStyle.Info, click, UiStyle.SmallSize + 2f);
        b.Element.Place(UiAnchor.TopLeft, at, new Vector2(120f, 38f));
        // This relies on UiBuild.Button naming its text child "Label"; without that child the
        // look-up fails here, while the menu is built.
        return b.Owner.Find("Label")!.GetComponent<UiText>()!;
    }

    private static void Header(SceneObject body, string name, string text, Vector2 at)
    {
        var t = UiBuild.Text(body, name, text, UiStyle.HeaderSize - 2f);
        t.Element.Place(UiAnchor.TopLeft, at, new Vector2(280f, 36f));
        t.Horizontal = UiAlign.Start;
    }

    /// <summary>
    /// The reward preview, a column of rows of which only those the chosen difficulty pays are shown: the fixed bonus,
    /// the gift's chance and amounts, and the battle's own coins.
    /// </summary>
    private static void Rewards(Engine engine, SceneObject body, MissionInfoPanel info)
    {
        // One column of rows 30 high with gaps of 4. All four rows together take 4 * 30 + 3 * 4 =
        // 132 of the 136 available, so a fifth would run into the difficulty header.
        var list = UiBuild.Grid(body, "RewardList", new Vector2(320f, 30f), new Vector2(0f, 4f), 1).Element;
        list.Place(UiAnchor.TopLeft, new Vector2(630f, 50f), new Vector2(320f, 136f));
        var coin = engine.Art.Get("coin");
        var diamond = engine.Art.Get("diamond");

        // Coins and diamonds share this row, and each line is handed over with its text, so the
        // panel can hide one amount without the other.
        var bonus = UiBuild.Element(list.Owner, "BonusReward").Owner;
        (info.coinText, info.coinLine) = RewardLine(bonus, "CoinReward", coin, 0f);
        (info.diamondText, info.diamondLine) = RewardLine(bonus, "DiamondReward", diamond, 150f);
        info.bonusRow = bonus;

        info.giftChanceText = RowText(list.Owner, "GiftChance", UiStyle.BodySize - 2f);
        var gift = UiBuild.Element(list.Owner, "GiftReward").Owner;
        info.giftCoinText = RewardLine(gift, "GiftCoins", coin, 0f).Text;
        // The word is not handed over: it comes and goes with the whole gift row.
        var or = UiBuild.Text(gift, "Or", "or", UiStyle.BodySize - 2f);
        or.Element.Place(UiAnchor.Left, new Vector2(136f, 0f), new Vector2(34f, 30f));
        info.giftDiamondText = RewardLine(gift, "GiftDiamonds", diamond, 176f).Text;
        info.giftRow = gift;

        // This row is not handed to the panel either, because battle coins are paid at every
        // difficulty.
        var battle = RowText(list.Owner, "BattleCoins", UiStyle.SmallSize + 2f);
        battle.Text = "Plus the coins won in battle";
        battle.Color = UiStyle.Frame;
    }

    /// <summary>A row of the list that is a text itself, so that hiding the text closes its gap.</summary>
    private static UiText RowText(SceneObject list, string name, float size)
    {
        // No Place call here, since the grid gives its children their position and size.
        var text = UiBuild.Text(list, name, "", size);
        text.Horizontal = UiAlign.Start;
        return text;
    }

    /// <summary>An icon and an amount, at <paramref name="x"/> along a reward row.</summary>
    private static (UiText Text, SceneObject Line) RewardLine(SceneObject row, string name, VectorDrawing icon, float x)
    {
        var line = UiBuild.Element(row, name);
        line.Place(UiAnchor.Left, new Vector2(x, 0f), new Vector2(150f, 30f));
        var image = UiBuild.Image(line.Owner, "Icon", icon);
        image.Element.Place(UiAnchor.Left, Vector2.Zero, new Vector2(30f, 30f));
        image.Element.HitTest = false;
        var text = UiBuild.Text(line.Owner, "Amount", "+0", UiStyle.BodySize + 2f);
        // The amount starts 6 after the icon and ends at 146, inside the line's 150.
        text.Element.Place(UiAnchor.Left, new Vector2(36f, 0f), new Vector2(110f, 30f));
        text.Horizontal = UiAlign.Start;
        return (text, line.Owner);
    }

    private static SceneObject UnlockDialog(Engine engine, SceneObject briefing, MissionInfoPanel info)
    {
        var shade = Dimmer(briefing, "UnlockSlotPanel");
        // The close button goes through ShowUnLockPanel, so the panel component stays in charge of
        // hiding the dialog.
        var dialog = UiBuild.ParchmentPanel(shade, "UnlockDialog", "More Skill Slots", new Vector2(540f, 320f), () => info.ShowUnLockPanel(1), "UnlockClose");
        var body = dialog.Owner.Find("Body")!;
        var text = UiBuild.Text(body, "Offer", "Open three more skill slots for every battle from now on.", UiStyle.BodySize);
        text.Element.Place(UiAnchor.Top, new Vector2(0f, 20f), new Vector2(440f, 90f));
        text.Wrap = true;
        // The button's own label is empty because an icon and a price are laid on it. They run
        // from 40 to 182 of its 220, which looks centred.
        var buy = UiBuild.Button(body, "UnlockConfirm", "", UiStyle.Go, info.ConFirmUnlock);
        buy.Element.Place(UiAnchor.Bottom, new Vector2(0f, -22f), new Vector2(220f, 66f));
        var icon = UiBuild.Image(buy.Owner, "Diamond", engine.Art.Get("diamond"));
        icon.Element.Place(UiAnchor.Left, new Vector2(40f, 0f), new Vector2(44f, 44f));
        icon.Element.HitTest = false;
        var price = UiBuild.Text(buy.Owner, "Price", MissionInfoPanel.SlotPrice.ToString(CultureInfo.InvariantCulture), UiStyle.HeaderSize).OnDark();
        price.Element.Place(UiAnchor.Left, new Vector2(92f, 0f), new Vector2(90f, 44f));
        shade.SetActive(false);
        return shade;
    }
}
