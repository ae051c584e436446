/*
 * Creates the battle screen's UI objects in code and hands the ones that change to the
 * GameController, whose own methods serve as the click handlers. Build is the entry point and runs
 * once per battle: it fetches the switch pictures, then calls one private builder per region, each
 * of which creates elements, places them and stores references in the controller's fields or
 * lists. No state lives here beyond constants and colours; after Build returns, updates go through
 * those stored references. The order of the calls matters, since later elements lie over earlier
 * ones and some builders read fields that earlier steps have set. Element names matter too:
 * BattleHints finds its targets by name.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// Builds the battle screen on a canvas and binds it to the controller: tower bars, minimap, coin counter, pause
/// and switches along the top; the wooden bottom strip with the energy block, the army and skill bars with their
/// tabs, the bow button with its mana bar and the aim slider; the pause, win and lose panels over a dimmed field;
/// and the black fade overlay on top of everything.
/// </summary>
public static class BattleHud
{
    /// <summary>
    /// These names are public so that other code can find the elements, as neither slider is stored
    /// in the controller here. BattleHints.Targets uses MiniMapName, and holds "Army1",
    /// "EnergyBar", "Bow" and "SkillTab" as plain strings, so renaming one of those elements means
    /// changing that table too.
    /// </summary>
    public const string CanvasName = "Hud";
    public const string MiniMapName = "MiniMap";
    public const string AimName = "AimSlider";
    public const string SpeedName = "Speed";
    /// <summary>
    /// Buttons per bar. It also sets the bar's width and how many consecutive KeyAction values are
    /// read from Army1 and from Skill1, so raising it needs that many actions in both runs.
    /// </summary>
    public const int Slots = 6;

    public static readonly Color32 PlayerHealth = Color32.Parse("#4CD964");
    public static readonly Color32 RivalHealth = Color32.Parse("#FF5A5A");
    private static readonly Color32 Socket = Color32.Parse("#5C3A20");
    private static readonly Color32 SlotFace = Color32.Parse("#EAD6B0");
    private static readonly Color32 Plate = Color32.Parse("#2B2233").WithAlpha(0.72f);
    /// <summary>
    /// Drawn over a button's picture. At 0.9 alpha the block cover nearly hides the picture, while
    /// the cooldown tint below, at 0.7, lets more of it show through.
    /// </summary>
    private static readonly Color32 BlockTint = Color32.Parse("#6E6E6E").WithAlpha(0.9f);
    private static readonly Color32 CooldownTint = Color32.Parse("#2B2233").WithAlpha(0.7f);

    /// <summary>Battlefield x span the minimap draws, and the camera's x span inside it.</summary>
    private const float FieldWidth = 2f * MiniMapMarkers.FieldHalfWidth;
    /// <summary>
    /// The stretch of the field the camera's x can move over. Times the minimap scale it gives the
    /// slider's width, so changing either scene bound also changes how far the handle can travel.
    /// </summary>
    private const float CameraSpan = Scenes.PlayScene.RightBound - Scenes.PlayScene.LeftBound;

    /// <summary>The view's width at 16:9, until the markers give the frame the camera's own.</summary>
    private const float ViewWidth = 17.8f;
    /// <summary>
    /// Shared by the group, the track picture and the markers. The three must agree, or the marks
    /// would no longer sit over the places they stand for on the picture.
    /// </summary>
    private const float MiniMapWidth = 560f;

    /// <summary>
    /// Offsets from the bottom centre of the strip, with y growing downward. Shown, a bar ends 14
    /// above the strip's lower edge. Hidden, its lower edge is 300 below, so its top is 300 − 92 =
    /// 208 below the strip and thus off the canvas. The controller gets both as barShown and
    /// barHidden.
    /// </summary>
    private static readonly Vector2 BarShown = new(0f, -14f);
    private static readonly Vector2 BarHidden = new(0f, 300f);

    /// <summary>
    /// Returns the canvas that holds the whole screen. It needs gc.keys to be set, because key
    /// labels are read while building, and the controller's lists to be empty: the builders append
    /// to listArmy, listSkill, gunimg, retryButtons, statsViews and seedTexts without clearing
    /// them, so a second call on the same controller would double their entries.
    /// </summary>
    public static SceneObject Build(Engine engine, GameController gc)
    {
        var art = engine.Art;
        var canvas = UiBuild.Canvas(engine, CanvasName);
        // Set before TopButtons runs, which passes gc.yes on as the starting picture of both
        // switches.
        gc.yes = art.Get("switch_yes");
        gc.no = art.Get("switch_no");

        // The top row in three groups that the UI scale grows together: your bar, the minimap with the coins under it,
        // and the rival's bar with the buttons under it.
        TowerBar(canvas, "PlayerHp", art.Get("tower_player_icon"), PlayerHealth, left: true, new Vector2(12f, 12f), out gc.towerHp).FollowsUiScale = true;
        // The height of 96 is the minimap's 48, a gap of 8 and the coin pill's 40. The corner
        // group's 116 is likewise the bar's 52, a gap of 8 and the buttons' 56. A change to one of
        // those sizes has to be carried over here.
        var centre = Group(canvas, "TopCentre", UiAnchor.Top, new Vector2(0f, 12f), new Vector2(MiniMapWidth, 96f));
        var corner = Group(canvas, "TopCorner", UiAnchor.TopRight, new Vector2(-12f, 12f), new Vector2(320f, 116f));
        TowerBar(corner, "RivalHp", art.Get("tower_rival_icon"), RivalHealth, left: false, Vector2.Zero, out gc.rivalHp);
        MiniMap(engine, centre);
        Coins(engine, centre, gc);
        TopButtons(engine, corner, gc);
        BottomStrip(engine, canvas, gc);
        DeployCardPanel(canvas);
        // Built after the bars, so the hint plate and pointers lie over them, but before the
        // result and pause panels, which therefore cover the hints.
        BattleHints.Build(engine, canvas);
        PausePanel(canvas, gc);
        WinPanel(engine, canvas, gc);
        LosePanel(engine, canvas, gc);
        EndlessResult(canvas, gc);

        // Added last so that it covers the panels too, and left active, unlike the panels, which
        // start hidden. BattleHints.Update does nothing while this object is active, so the first
        // hint's pause only starts to run once the fade has been switched off.
        var fade = UiBuild.Panel(canvas, "StartPanel", Color32.Black, 0f);
        fade.Element.Stretch();
        gc.startPanel = fade.Owner;
        return canvas;
    }

    /// <summary>
    /// The scale flag is set on the group alone, so its children keep their distances to each other
    /// and need no flag of their own. That is why only the player's bar, which sits directly on the
    /// canvas, gets the flag from Build.
    /// </summary>
    private static SceneObject Group(SceneObject canvas, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var group = UiBuild.Element(canvas, name);
        group.Place(anchor, at, size);
        group.FollowsUiScale = true;
        return group.Owner;
    }

    /// <summary>A tower's health bar at a top corner of <paramref name="parent"/>, <paramref name="at"/> in from it.</summary>
    private static UiElement TowerBar(SceneObject parent, string name, VectorDrawing icon, Color32 colour, bool left, Vector2 at, out UiImage? fill)
    {
        // The side is mirrored by choosing the anchor and flipping the sign of the x offsets. The
        // player's bar brings its own margin of 12, while the rival's passes zero because its
        // group already stands 12 in from the corner.
        var anchor = left ? UiAnchor.TopLeft : UiAnchor.TopRight;
        var holder = UiBuild.Element(parent, name);
        holder.Place(anchor, at, new Vector2(320f, 52f));
        var image = UiBuild.Image(holder.Owner, "Icon", icon);
        image.Element.Place(left ? UiAnchor.Left : UiAnchor.Right, Vector2.Zero, new Vector2(52f, 52f));
        image.Element.HitTest = false;
        fill = UiBuild.Bar(holder.Owner, "Bar", colour);
        // UiBuild.Bar returns the fill, so the bar as a whole is placed through the fill's parent.
        // The widths add up to the holder's 320: the icon's 52, a gap of 6 (hence the 58) and the
        // bar's 262.
        fill.Element.ParentElement!.Place(left ? UiAnchor.Left : UiAnchor.Right, new Vector2(left ? 58f : -58f, 2f), new Vector2(262f, 30f));
        fill.Element.ParentElement.HitTest = false;
        // Both bars drain toward their own tower.
        fill.FillReversed = !left;
        // The side is written on the bar, so telling them apart never rests on green and red alone.
        var side = UiBuild.Text(fill.Element.ParentElement.Owner, "Side", left ? "YOU" : "ENEMY", UiStyle.SmallSize).OnDark();
        side.Element.Stretch(10f);
        side.Horizontal = left ? UiAlign.Start : UiAlign.End;
        return holder;
    }

    /// <summary>The minimap at the top of its group, which spans the whole picture.</summary>
    private static void MiniMap(Engine engine, SceneObject group)
    {
        var slider = UiBuild.Element(group, MiniMapName).Owner.AddComponent<UiSlider>();
        // The slider's own width is the camera's travel; the picture of the whole field sticks out on both sides.
        float scale = MiniMapWidth / FieldWidth;
        // Only this narrower width belongs to the slider, so its two ends stand for the camera's
        // bounds and not for the ends of the field. This is also the rectangle at which
        // BattleHints points for its look-around hint.
        slider.Element.Place(UiAnchor.Top, Vector2.Zero, new Vector2(CameraSpan * scale, 48f));
        var track = UiBuild.Image(slider.Owner, "Track", engine.Art.Get("minimap"));
        track.Element.Place(UiAnchor.Centre, Vector2.Zero, new Vector2(MiniMapWidth, 48f));
        // The field is stretched to the given size, so that a field x times the scale lands on the
        // right pixel whatever the proportions of the drawing. The handle does the same so that
        // its width shows the view's width.
        track.PreserveAspect = false;
        var markers = MiniMapMarkers.Build(engine, track.Owner, MiniMapWidth);
        var handle = UiBuild.Image(slider.Owner, "Handle", engine.Art.Get("minimap_view"));
        handle.Element.Size = new Vector2(ViewWidth * scale, 48f);
        // Hands the frame to the markers, which replace the provisional width set above with the
        // camera's own.
        markers.View = handle.Element;
        handle.Element.HitTest = false;
        handle.PreserveAspect = false;
        slider.Handle = handle.Element;
        // The starting value is set without a notification, so building the screen does not count
        // as the player moving the view.
        slider.SetValueWithoutNotify(0f);
    }

    private static void Coins(Engine engine, SceneObject group, GameController gc)
    {
        // Starts at 56, which is 8 below the 48-high minimap. BattleHints.UpAlong moves its upward
        // pointer off the middle to stay clear of this pill, so a wider or shifted pill may call
        // for a new value there.
        var pill = UiBuild.Panel(group, "Coins", Plate, 20f, UiStyle.Outline, 2f);
        pill.Element.Place(UiAnchor.Top, new Vector2(0f, 56f), new Vector2(168f, 40f));
        pill.Element.HitTest = false;
        var icon = UiBuild.Image(pill.Owner, "Icon", engine.Art.Get("coin"));
        icon.Element.Place(UiAnchor.Left, new Vector2(6f, 0f), new Vector2(34f, 34f));
        icon.Element.HitTest = false;
        var text = UiBuild.Text(pill.Owner, "CoinText", "0", UiStyle.BodySize + 2f).OnDark();
        text.Element.Place(UiAnchor.Left, new Vector2(46f, 0f), new Vector2(112f, 36f));
        text.Horizontal = UiAlign.Start;
        gc.coinText = text;
    }

    /// <summary>Pause, then the switches and the speed leftward, under the rival's bar in their group.</summary>
    private static void TopButtons(Engine engine, SceneObject group, GameController gc)
    {
        // Offsets run leftward in steps of 64, a button's 56 plus a gap of 8: pause at 0, music at
        // −64, sound at −128 and speed at −192. A further button would go to −256 and end at 312,
        // still inside the group's 320.
        var pause = RoundButton(engine, group, "Pause", "icon_pause", 0f, gc.ButtonPause);
        pause.Target!.Color = UiStyle.Header;
        Hint(pause.Owner, gc.keys.Label(KeyAction.Pause));
        // Built by hand and not through RoundButton because its face is a text that changes with
        // the speed, which the controller writes through speedText, and not a fixed icon.
        var speed = UiBuild.Button(group, SpeedName, "", UiStyle.Header, gc.ButtonSpeed);
        speed.Element.Place(UiAnchor.TopRight, new Vector2(-192f, ButtonsTop), new Vector2(56f, 56f));
        speed.Target!.CornerRadius = 28f;
        gc.speedText = UiBuild.Text(speed.Owner, "Label", "1×", UiStyle.BodySize).OnDark();
        Hint(speed.Owner, gc.keys.Label(KeyAction.Speed));
        gc.btnMusic = Switch(engine, group, "Music", "icon_music", -64f, gc.ButtonMusic, gc.yes);
        gc.btnSound = Switch(engine, group, "Sound", "icon_sound", -128f, gc.ButtonSound, gc.yes);
    }

    /// <summary>The round buttons' top in their group, 8 under the rival's bar.</summary>
    private const float ButtonsTop = 60f;

    /// <summary>The key of a button as a small plate on its top-left corner.</summary>
    private static void Hint(SceneObject button, string key)
    {
        // The plate grows by 10 per character with a least width of 24: a one-letter key gives 20
        // and is raised to 24, a three-letter one gives 40. The text is passed in as a finished
        // string, so a key bound anew later does not show here until the screen is built again.
        var plate = UiBuild.Panel(button, "KeyHint", Plate, 6f, UiStyle.Outline, 1f);
        plate.Element.Place(UiAnchor.TopLeft, new Vector2(-6f, -6f), new Vector2(Math.Max(24f, 10f + 10f * key.Length), 22f));
        // With hit testing off, a press on the plate's corner still reaches the button beneath it.
        plate.Element.HitTest = false;
        UiBuild.Text(plate.Owner, "Key", key, UiStyle.SmallSize - 2f).OnDark();
    }

    private static UiButton RoundButton(Engine engine, SceneObject parent, string name, string icon, float x, Action click)
    {
        var b = UiBuild.Button(parent, name, "", UiStyle.Info, click);
        b.Element.Place(UiAnchor.TopRight, new Vector2(x, ButtonsTop), new Vector2(56f, 56f));
        // Half of the 56 side, which turns the square into a circle. The two numbers have to
        // change together.
        b.Target!.CornerRadius = 28f;
        var face = UiBuild.Image(b.Owner, "Icon", engine.Art.Get(icon));
        face.Element.Stretch(10f);
        face.Element.HitTest = false;
        return b;
    }

    /// <summary>A switch: its "State" child is the image the controller paints on or off.</summary>
    private static SceneObject Switch(Engine engine, SceneObject parent, string name, string icon, float x, Action click, VectorDrawing? on)
    {
        // The button itself is not returned. What the controller stores as btnMusic or btnSound is
        // the State child, so hiding that object would hide the picture and leave the button in
        // place.
        var b = RoundButton(engine, parent, name, icon, x, click);
        // The picture must not be null despite the nullable parameter; the callers pass gc.yes,
        // which Build has set by then. Both switches start as on, and the controller repaints them
        // if the setting says otherwise.
        var state = UiBuild.Image(b.Owner, "State", on!);
        state.Element.Stretch(4f);
        state.Element.HitTest = false;
        return state.Owner;
    }

    private static void BottomStrip(Engine engine, SceneObject canvas, GameController gc)
    {
        var bar = UiBuild.Panel(canvas, "BottomBar", UiStyle.Frame, 18f, UiStyle.Outline, UiStyle.OutlineWidth);
        // Anchored to both lower corners, the strip follows the canvas width. Its size is then
        // relative in x: −16 leaves 8 free at each side, matching the 8 below it from the
        // position. The height of 140 is absolute, as both anchors share the same y. The rim above
        // it uses the same scheme at the top edge.
        bar.Element.AnchorMin = UiAnchor.BottomLeft;
        bar.Element.AnchorMax = UiAnchor.BottomRight;
        bar.Element.Pivot = UiAnchor.Bottom;
        bar.Element.Position = new Vector2(0f, -8f);
        bar.Element.Size = new Vector2(-16f, 140f);
        var rim = UiBuild.Panel(bar.Owner, "Rim", UiStyle.Header.WithAlpha(0.55f), 4f);
        rim.Element.AnchorMin = UiAnchor.TopLeft;
        rim.Element.AnchorMax = UiAnchor.TopRight;
        rim.Element.Pivot = UiAnchor.Top;
        rim.Element.Position = new Vector2(0f, 6f);
        rim.Element.Size = new Vector2(-36f, 6f);
        rim.Element.HitTest = false;
        EnergyBlock(engine, bar.Owner, gc);
        ArmyAndSkills(engine, bar.Owner, gc);
        BowBlock(engine, bar.Owner, gc);
    }

    private static void EnergyBlock(Engine engine, SceneObject bar, GameController gc)
    {
        var icon = UiBuild.Image(bar, "EnergyIcon", engine.Art.Get("energy"));
        icon.Element.Place(UiAnchor.TopLeft, new Vector2(14f, 18f), new Vector2(44f, 44f));
        icon.Element.HitTest = false;
        gc.energyFill = UiBuild.Bar(bar, "EnergyBar", UiStyle.Energy);
        // The fill is what the controller changes, but placement and the text go on its parent.
        // Text put on the fill would belong to the part that is drawn shorter or longer.
        var back = gc.energyFill.Element.ParentElement!;
        back.Place(UiAnchor.TopLeft, new Vector2(64f, 22f), new Vector2(232f, 36f));
        back.HitTest = false;
        gc.energyFill.FillAmount = 0f;
        gc.energyText = UiBuild.Text(back.Owner, "EnergyText", "0 / 100", UiStyle.BodySize).OnDark();

        var caption = UiBuild.Text(bar, "LevelCaption", "LEVEL", UiStyle.SmallSize).OnDark();
        caption.Element.Place(UiAnchor.TopLeft, new Vector2(14f, 70f), new Vector2(72f, 20f));
        gc.energyLevelText = UiBuild.Text(bar, "EnergyLevel", "1", UiStyle.HeaderSize).OnDark();
        gc.energyLevelText.Element.Place(UiAnchor.TopLeft, new Vector2(14f, 90f), new Vector2(72f, 36f));

        // Made from an image with a button added, and not through UiBuild.Button, because the face
        // is a drawing. The button then needs its Target set by hand.
        var upgrade = UiBuild.Image(bar, "Upgrade", engine.Art.Get("upgrade_button"));
        upgrade.Element.Place(UiAnchor.TopLeft, new Vector2(96f, 72f), new Vector2(200f, 56f));
        upgrade.PreserveAspect = false;
        var upgradeButton = upgrade.Owner.AddComponent<UiButton>();
        upgradeButton.Target = upgrade;
        // The same component as on the army and skill buttons, but only its block cover is filled
        // in here. Its kind, picture, cooldown and price fields are left unset, so code that walks
        // over ButtonControllers must not count on them for this one.
        var upgradeControl = upgrade.Owner.AddComponent<ButtonController>();
        upgradeButton.Clicked += upgradeControl.ButtonUpgrade;
        upgradeControl.imgBlock = UiBuild.Panel(upgrade.Owner, "Block", BlockTint, 12f);
        upgradeControl.imgBlock.Element.Stretch();
        // The grey cover does not take presses, so a blocked button still receives the click and
        // ButtonUpgrade itself has to decide whether the upgrade goes through.
        upgradeControl.imgBlock.Element.HitTest = false;
        upgradeControl.imgBlock.Owner.SetActive(false);
        // The controller gets the image here, not the button or its ButtonController; those are
        // reached through the image's owner.
        gc.btUpgrade = upgrade;
        var label = UiBuild.Text(upgrade.Owner, "Label", "Upgrade", UiStyle.SmallSize + 2f).OnDark();
        label.Element.Place(UiAnchor.Left, new Vector2(50f, -9f), new Vector2(140f, 22f));
        label.Horizontal = UiAlign.Start;
        var costIcon = UiBuild.Image(upgrade.Owner, "CostIcon", engine.Art.Get("energy"));
        costIcon.Element.Place(UiAnchor.Left, new Vector2(50f, 12f), new Vector2(20f, 20f));
        costIcon.Element.HitTest = false;
        gc.upgradeText = UiBuild.Text(upgrade.Owner, "UpgradeText", "50", UiStyle.SmallSize + 2f).OnDark();
        gc.upgradeText.Element.Place(UiAnchor.Left, new Vector2(74f, 12f), new Vector2(110f, 22f));
        gc.upgradeText.Horizontal = UiAlign.Start;
    }

    private static void ArmyAndSkills(Engine engine, SceneObject bar, GameController gc)
    {
        // The two positions are given to the controller so that it can swap the bars when a tab is
        // pressed. The bars are built in the matching state: army shown and its tab on, skills
        // hidden and their tab off. A different start must change the positions and the tab
        // pictures together.
        gc.barShown = BarShown;
        gc.barHidden = BarHidden;
        gc.cbArmy = ButtonBar(engine, bar, "ArmyBar", "Army", ButtonController.DeployKind, gc.listArmy, BarShown, gc.keys, KeyAction.Army1);
        gc.cbSkill = ButtonBar(engine, bar, "SkillBar", "Skill", ButtonController.SkillKind, gc.listSkill, BarHidden, gc.keys, KeyAction.Skill1);
        // Fetched before the tabs are made, since two of these pictures are read back just below
        // as the tabs' first faces.
        gc.armyYes = engine.Art.Get("tab_army_on");
        gc.armyNo = engine.Art.Get("tab_army_off");
        gc.skillYes = engine.Art.Get("tab_skill_on");
        gc.skillNo = engine.Art.Get("tab_skill_off");
        gc.btArmy = Tab(bar, "ArmyTab", "Army", gc.armyYes, -68f, gc.ButtonChange1);
        gc.btSkill = Tab(bar, "SkillTab", "Skills", gc.skillNo, 68f, gc.ButtonChange2);
    }

    /// <summary>
    /// Six sockets; each holds its button (named "Army1" … or "Skill1" …), hidden until the battle gives it a unit
    /// or a skill: the picture, the grey block cover, the radial cooldown cover and the price.
    /// </summary>
    private static SceneObject ButtonBar(Engine engine, SceneObject bar, string name, string prefix, int kind, List<SceneObject> buttons, Vector2 at,
        KeyBindings keys, KeyAction first)
    {
        var holder = UiBuild.Element(bar, name);
        // Wide enough for exactly the six cells and the five gaps between them: 6 × 92 + 5 × 10 =
        // 602. The grid is told not to fit its content, so this width stands, and the bar stays
        // centred.
        holder.Place(UiAnchor.Bottom, at, new Vector2(Slots * 92f + (Slots - 1) * 10f, 92f));
        var grid = holder.Owner.AddComponent<UiGrid>();
        grid.Cell = new Vector2(92f, 92f);
        grid.Spacing = new Vector2(10f, 0f);
        grid.Padding = Vector2.Zero;
        grid.Columns = 0;
        grid.FitContent = false;
        for (int i = 0; i < Slots; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var socket = UiBuild.Panel(holder.Owner, prefix + "Slot" + n, Socket, 14f, UiStyle.Outline, 2f);
            var button = UiBuild.Button(socket.Owner, prefix + n, "", SlotFace);
            button.Element.Stretch(4f);
            // Declared inside the loop, so each button's handler is bound to its own
            // ButtonController. The kind stored in sort is what tells a deploy button from a skill
            // button, as both bars share this code and the same handler.
            var bc = button.Owner.AddComponent<ButtonController>();
            bc.sort = kind;
            button.Clicked += bc.ButtonFunction;
            // The covers are added in the order they must lie: picture, grey block, cooldown, then
            // price and key hint, which so stay readable while the button is blocked or cooling
            // down.
            bc.avata = Cover(button.Owner, "Picture", Color32.White);
            bc.imgBlock = Cover(button.Owner, "Block", BlockTint);
            bc.imgBlock.Owner.SetActive(false);
            bc.imgCooldown = Cover(button.Owner, "Cooldown", CooldownTint);
            bc.imgCooldown.Fill = UiFill.Radial;
            // Zero means no cooldown is running. The cover itself stays active, so from here on
            // only the amount has to change.
            bc.imgCooldown.FillAmount = 0f;
            var price = UiBuild.Panel(button.Owner, "Price", Plate, 9f);
            price.Element.Place(UiAnchor.Bottom, new Vector2(0f, -3f), new Vector2(70f, 24f));
            price.Element.HitTest = false;
            var icon = UiBuild.Image(price.Owner, "Icon", engine.Art.Get("energy"));
            icon.Element.Place(UiAnchor.Left, new Vector2(3f, 0f), new Vector2(18f, 18f));
            icon.Element.HitTest = false;
            bc.priceText = UiBuild.Text(price.Owner, "PriceText", "", UiStyle.SmallSize).OnDark();
            bc.priceText.Element.Place(UiAnchor.Left, new Vector2(22f, 0f), new Vector2(46f, 22f));
            // Adds the slot's index to the first action, so Army1 and Skill1 must each be followed
            // in the KeyAction enum by the other five in order. An action inserted between them
            // would put wrong labels on the buttons after it.
            Hint(button.Owner, keys.Label(first + i));
            // Only the button is hidden; its socket stays visible, so a slot without a unit or
            // skill shows as an empty frame. Hidden buttons are still added to the list, which
            // keeps index i at slot i + 1. Readers must check for activity, as
            // BattleHints.HasSkill does.
            button.Owner.SetActive(false);
            buttons.Add(button.Owner);
        }
        return holder.Owner;
    }

    /// <summary>A picture over the whole face of a button that lets presses through to it.</summary>
    private static UiImage Cover(SceneObject button, string name, Color32 tint)
    {
        // Created without a drawing. The block and cooldown covers work by their tint alone, while
        // the picture gets its drawing later and is tinted white so that its colours stay
        // unchanged.
        var image = UiBuild.Element(button, name).Owner.AddComponent<UiImage>();
        image.Element.Stretch(8f);
        image.Element.HitTest = false;
        image.Color = tint;
        return image;
    }

    private static UiButton Tab(SceneObject bar, string name, string label, VectorDrawing picture, float x, Action click)
    {
        var image = UiBuild.Image(bar, name, picture);
        // The negative y lifts the tab above the strip: it starts 44 over the upper edge and,
        // being 50 high, overlaps it by 6 so that it looks attached. At x −68 and 68 the two tabs,
        // each 120 wide, leave a gap of 16 between them.
        image.Element.Place(UiAnchor.Top, new Vector2(x, -44f), new Vector2(120f, 50f));
        image.PreserveAspect = false;
        var tab = image.Owner.AddComponent<UiButton>();
        tab.Target = image;
        tab.Clicked += click;
        var text = UiBuild.Text(image.Owner, "Label", label, UiStyle.SmallSize + 2f).OnDark();
        text.Element.Place(UiAnchor.Right, new Vector2(-10f, -2f), new Vector2(72f, 30f));
        return tab;
    }

    private static void BowBlock(Engine engine, SceneObject bar, GameController gc)
    {
        // The order is a contract with the controller: 0 and 1 are the bow face and mana bar at
        // rest, 2 and 3 the same pair while firing, so adding 2 to an index gives the firing
        // picture. The first two are read back below, which also relies on the list being empty on
        // entry.
        gc.gunimg.Add(engine.Art.Get("bow_face_idle"));
        gc.gunimg.Add(engine.Art.Get("mana_bar_idle"));
        gc.gunimg.Add(engine.Art.Get("bow_face_firing"));
        gc.gunimg.Add(engine.Art.Get("mana_bar_firing"));

        var bow = UiBuild.Image(bar, "Bow", gc.gunimg[0]);
        bow.Element.Place(UiAnchor.TopRight, new Vector2(-18f, 18f), new Vector2(104f, 104f));
        var bowButton = bow.Owner.AddComponent<UiButton>();
        bowButton.Target = bow;
        bowButton.Clicked += gc.ButtonShoot;
        gc.fontgun = bow;
        Hint(bow.Owner, gc.keys.Label(KeyAction.Bow));

        var caption = UiBuild.Text(bar, "ManaCaption", "MANA", UiStyle.SmallSize).OnDark();
        // Starts 134 in from the right edge: the bow's margin of 18, its width of 104 and a gap of
        // 12. The mana bar below uses the same offset, so both have to move if the bow is resized.
        caption.Element.Place(UiAnchor.TopRight, new Vector2(-134f, 40f), new Vector2(180f, 20f));
        caption.Horizontal = UiAlign.Start;
        var back = UiBuild.Panel(bar, "ManaBar", UiStyle.BarBack, 10f, UiStyle.Outline, 2f);
        back.Element.Place(UiAnchor.TopRight, new Vector2(-134f, 64f), new Vector2(180f, 28f));
        back.Element.HitTest = false;
        var mana = UiBuild.Image(back.Owner, "Fill", gc.gunimg[1]);
        mana.Element.Stretch(3f);
        mana.PreserveAspect = false;
        mana.Fill = UiFill.Horizontal;
        gc.manaImg = mana;

        var plate = UiBuild.Panel(bar, "AimPlate", UiStyle.Frame, 14f, UiStyle.Outline, UiStyle.OutlineWidth);
        // Sits above the strip like the tabs but without touching it: it starts 58 over the upper
        // edge and is 52 high, which leaves 6 between them.
        plate.Element.Place(UiAnchor.TopRight, new Vector2(-8f, -58f), new Vector2(300f, 52f));
        var aimLabel = UiBuild.Text(plate.Owner, "Label", "AIM", UiStyle.SmallSize + 2f).OnDark();
        aimLabel.Element.Place(UiAnchor.Left, new Vector2(12f, 0f), new Vector2(50f, 30f));
        var aim = UiBuild.Slider(plate.Owner, AimName, UiStyle.Mana, 0.5f);
        aim.Element.Place(UiAnchor.Right, new Vector2(-16f, 0f), new Vector2(214f, 36f));
        // The aim rests at the centre like a stick: no fill from the left end, a notch where it rests.
        aim.FillImage!.Owner.SetActive(false);
        // Hiding the fill's object would not be enough if the slider still held it; clearing the
        // reference leaves the slider with no fill to drive.
        aim.FillImage = null;
        // Looks up the slider's child by the name "Track". A slider built without a child of that
        // name would break this line, as the result is used unchecked.
        var notch = UiBuild.Panel(aim.Owner.Find("Track")!, "Centre", UiStyle.Mana, 2f, UiStyle.Outline, 1f);
        notch.Element.Place(UiAnchor.Centre, Vector2.Zero, new Vector2(6f, 24f));
        notch.Element.HitTest = false;
    }

    /// <summary>The hover card of the deploy buttons: a holder over the whole canvas, the card placed by its bottom centre.</summary>
    private static void DeployCardPanel(SceneObject canvas)
    {
        var holder = UiBuild.Element(canvas, DeployCard.CardName + "Holder").Stretch();
        holder.HitTest = false;
        var dc = holder.Owner.AddComponent<DeployCard>();
        var card = UiBuild.Panel(holder.Owner, DeployCard.CardName, UiStyle.Parchment, 12f, UiStyle.Frame, UiStyle.OutlineWidth);
        // With both anchors at the top left, the card's position is measured from the canvas
        // corner, so a canvas point can be assigned to it directly. The bottom pivot then makes
        // the card grow upward from that point.
        card.Element.AnchorMin = card.Element.AnchorMax = UiAnchor.TopLeft;
        card.Element.Pivot = UiAnchor.Bottom;
        // The rows start at 48 and take 26 each, so the extra 60 leaves 12 below the last one.
        // With four rows, for example, the last ends at 48 + 104 = 152 and the card is 164 high.
        card.Element.Size = new Vector2(280f, 60f + DeployCard.Rows.Length * 26f);
        card.Element.HitTest = false;
        card.Element.FollowsUiScale = true;
        dc.card = card.Element;
        dc.title = UiBuild.Text(card.Owner, "Title", "", UiStyle.BodySize + 2f);
        dc.title.Element.Place(UiAnchor.Top, new Vector2(0f, 8f), new Vector2(260f, 36f));
        for (int r = 0; r < DeployCard.Rows.Length; r++)
        {
            string n = r.ToString(CultureInfo.InvariantCulture);
            var at = new Vector2(16f, 48f + r * 26f);
            var label = UiBuild.Text(card.Owner, "Row" + n, DeployCard.Rows[r], UiStyle.SmallSize + 1f);
            label.Element.Place(UiAnchor.TopLeft, at, new Vector2(130f, 26f));
            label.Horizontal = UiAlign.Start;
            var value = UiBuild.Text(card.Owner, "Value" + n, "", UiStyle.SmallSize + 1f);
            // Values begin at 136 and end at 264, leaving the same margin of 16 on the right as
            // the labels have on the left. The label boxes end at 146, so the two overlap by 10;
            // this works as labels start at the left and values end at the right.
            value.Element.Place(UiAnchor.TopLeft, at + new Vector2(120f, 0f), new Vector2(128f, 26f));
            value.Horizontal = UiAlign.End;
            dc.values[r] = value;
        }
    }

    /// <summary>A dimmed full-screen layer with a centred parchment panel; the layer is the panel the controller shows.</summary>
    private static (SceneObject Layer, SceneObject Body) Modal(SceneObject canvas, string name, string title, Vector2 size, Action? onClose)
    {
        var dim = UiBuild.Panel(canvas, name, UiStyle.Outline.WithAlpha(0.55f), 0f);
        // Stretched over the whole canvas and left open to hit tests, unlike the decorative
        // panels. Hiding this layer hides the frame and all that is built into the body, so the
        // controller only needs to switch one object.
        dim.Element.Stretch();
        var panel = UiBuild.ParchmentPanel(dim.Owner, name + "Frame", title, size, onClose);
        dim.Owner.SetActive(false);
        // Callers add their content to the body, not to the layer. The body is found by the name
        // "Body", which UiBuild.ParchmentPanel has to supply.
        return (dim.Owner, panel.Owner.Find("Body")!);
    }

    private static UiButton PanelButton(SceneObject body, string name, string label, Color32 colour, Action click, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var b = UiBuild.Button(body, name, label, colour, click, UiStyle.BodySize + 2f);
        b.Element.Place(anchor, at, size);
        return b;
    }

    public const string LeaveConfirmName = "LeaveConfirm";
    public const string LeaveCancelName = "LeaveCancel";

    /// <summary>
    /// Resume, restart and the way out; the way out first asks, over the pause panel, since leaving gives up the battle
    /// under way. The question goes away with the pause panel (so it is never there when the pause opens again).
    /// </summary>
    private static void PausePanel(SceneObject canvas, GameController gc)
    {
        // Built at its greatest height, with the retry button and earlier marks counted in. The
        // frame is handed over as pauseFrame, so that it can be resized with PauseHeight once it
        // is known which of them are offered.
        var (layer, body) = Modal(canvas, "PausePanel", "Paused", new Vector2(620f, PauseHeight(true, true)), gc.ButtonResume);
        gc.pausePanel = layer;
        gc.pauseFrame = body.Parent!.GetComponent<UiElement>();
        var size = new Vector2(300f, PauseButtonHeight);
        // The question is a child of the pause layer, added after the pause frame, so it lies over
        // the frame and cannot be seen without it. Its own active flag would survive the parent
        // being hidden, which is why HideWithParent is added.
        var (ask, askBody) = Modal(layer, "LeavePanel", "Leave the battle?", new Vector2(560f, 300f), null);
        ask.AddComponent<HideWithParent>();
        var note = UiBuild.Text(askBody, "Message", "This battle will be lost: its coins and progress are not kept.", UiStyle.BodySize);
        note.Element.Place(UiAnchor.Top, new Vector2(0f, 16f), new Vector2(480f, 64f));
        note.Wrap = true;
        var answer = new Vector2(200f, 60f);
        PanelButton(askBody, LeaveCancelName, "Stay", UiStyle.Go, () => ask.SetActive(false), UiAnchor.Bottom, new Vector2(-110f, -18f), answer);
        PanelButton(askBody, LeaveConfirmName, "Leave", UiStyle.Close, gc.ButtonMainMenu, UiAnchor.Bottom, new Vector2(110f, -18f), answer);
        PanelButton(body, "Resume", "Resume", UiStyle.Go, gc.ButtonResume, UiAnchor.Top, new Vector2(0f, PauseRow(0)), size);
        PanelButton(body, "PauseRestart", "Restart", UiStyle.Info, gc.ButtonRestart, UiAnchor.Top, new Vector2(0f, PauseRow(1)), size);
        // Only opens the question. The battle is left by the confirm button above, the one control
        // on this panel that calls ButtonMainMenu.
        PanelButton(body, "PauseMenu", "Main menu", UiStyle.Close, () => ask.SetActive(true), UiAnchor.Top, new Vector2(0f, PauseRow(2)), size);
        RetryRow(body, gc, "Pause", new Vector2(0f, PauseRow(3)), size, new Vector2(0f, PauseMarksAt));
    }

    // The pause panel's rows: big buttons from the top, a step apart; the earlier marks below the retry button.
    private const float PauseTop = 26f, PauseStep = 84f, PauseButtonHeight = 64f, PauseMarksAt = 356f;

    /// <summary>
    /// Gives the top of a row counted from 0: 26, 110, 194 and 278 for resume, restart, main menu
    /// and retry. The retry button thus ends at 342, and PauseMarksAt puts the earlier marks 14
    /// below it. Beyond the frame's chrome, PauseHeight comes to 284 with neither, 368 with the
    /// retry button alone and 422 with the marks, in which case its first argument no longer
    /// matters.
    /// </summary>
    private static float PauseRow(int row) => PauseTop + row * PauseStep;

    /// <summary>
    /// The pause panel's height for what it shows, so no empty parchment is left below its last button: the frame
    /// around the body, the three buttons, then the retry button and the row of earlier marks once they are offered,
    /// with as much room below the last as above the first.
    /// </summary>
    public static float PauseHeight(bool retry, bool earlier) => UiBuild.ParchmentChrome + PauseTop +
        (earlier ? PauseMarksAt + RetryMarkSize.Y : PauseRow(retry ? 3 : 2) + PauseButtonHeight);

    /// <summary>The small buttons of the earlier retry marks.</summary>
    private static readonly Vector2 RetryMarkSize = new(104f, 40f);

    /// <summary>"Retry from 30 s ago" (PREFIXRetry) and, small below it, each earlier 30 s mark (PREFIXRetry2 …).</summary>
    private static void RetryRow(SceneObject body, GameController gc, string prefix, Vector2 at, Vector2 size, Vector2 listAt)
    {
        // Slot k holds the button that goes back k + 1 marks, so the main button is slot 0 and
        // calls ButtonRetry(1). Its label is fixed text and does not follow
        // GameController.RetryStep, so a new step length needs a new label here.
        var row = new UiButton?[GameController.RetryMarks];
        row[0] = PanelButton(body, prefix + "Retry", "Retry from 30 s ago", UiStyle.Info, () => gc.ButtonRetry(1), UiAnchor.Top, at, size);
        for (int k = 1; k < row.Length; k++)
        {
            // A copy made afresh in each pass, which the click handler captures. Capturing k
            // instead would make all of these handlers share the one loop variable and, after the
            // loop, see its final value.
            int marks = k + 1;
            int seconds = GameController.RetryStep * marks;
            string label = GameController.TimeText(seconds) + " ago";
            var b = UiBuild.Button(body, prefix + "Retry" + marks.ToString(CultureInfo.InvariantCulture), label, UiStyle.Info, () => gc.ButtonRetry(marks), UiStyle.BodySize - 4f);
            // The earlier marks are all placed at the same point; spreading them out is left to
            // whoever shows them, through the row stored in retryButtons. That list holds the
            // pause panel's row first and the defeat panel's second, following the order of the
            // calls in Build.
            b.Element.Place(UiAnchor.Top, listAt, RetryMarkSize);
            row[k] = b;
        }
        gc.retryButtons.Add(row);
    }

    private static void WinPanel(Engine engine, SceneObject canvas, GameController gc)
    {
        var (layer, body) = Modal(canvas, "WinPanel", "Victory!", new Vector2(1000f, 640f), null);
        gc.winPanel = layer;
        Stars(engine, body, gc);
        var row = UiBuild.Grid(body, "AwardRow", new Vector2(140f, 104f), new Vector2(10f, 0f), 0).Element;
        // The panel is laid out by fixed offsets from the top: stars from 6 to 50, awards from 58
        // to 162, the video button from 172 to 224, statistics from 236 to 408 and the seed row
        // from 414 to 454. Making one part taller means moving those below it.
        row.Place(UiAnchor.Top, new Vector2(0f, 58f), new Vector2(0f, 104f));
        // Icons and labels run side by side and are indexed by award slot, so both need at least
        // GameController.AwardSlots entries. The controller has to fill in amounts in this order:
        // battle coins, bonus coins, bonus diamonds, gift coins, gift diamonds.
        string[] icons = ["coin", "coin", "diamond", "coin", "diamond"];
        string[] labels = ["Battle coins", "Victory bonus", "Victory bonus", "Gift", "Gift"];
        for (int i = 0; i < GameController.AwardSlots; i++)
        {
            var slot = UiBuild.Panel(row.Owner, "Award" + i.ToString(CultureInfo.InvariantCulture), SlotFace, 12f, UiStyle.Frame, 2f);
            var label = UiBuild.Text(slot.Owner, "Label", labels[i], UiStyle.SmallSize, UiStyle.Frame);
            label.Element.Place(UiAnchor.Top, new Vector2(0f, 4f), new Vector2(136f, 22f));
            var icon = UiBuild.Image(slot.Owner, "Icon", engine.Art.Get(icons[i]));
            icon.Element.Place(UiAnchor.Top, new Vector2(0f, 28f), new Vector2(38f, 38f));
            var amount = UiBuild.Text(slot.Owner, "Amount", "", UiStyle.BodySize + 2f);
            amount.Element.Place(UiAnchor.Bottom, new Vector2(0f, -4f), new Vector2(136f, 32f));
            // Each slot starts hidden with an empty amount, so an award that was not earned leaves
            // nothing on the panel unless its slot is switched on.
            slot.Owner.SetActive(false);
            gc.award[i] = slot.Owner;
            gc.awardText[i] = amount;
        }
        var video = PanelButton(body, "X2Video", "Watch a video", UiStyle.Info, gc.ButtonX2Video, UiAnchor.Top, new Vector2(0f, 172f), new Vector2(360f, 52f));
        var badge = UiBuild.Panel(video.Owner, "Badge", UiStyle.Energy, 16f, UiStyle.Outline, 2f);
        badge.Element.Place(UiAnchor.Left, new Vector2(12f, 0f), new Vector2(52f, 36f));
        badge.Element.HitTest = false;
        UiBuild.Text(badge.Owner, "Label", "×2", UiStyle.BodySize, UiStyle.Ink);
        gc.btnVideo = video.Owner;
        StatsBlock(body, gc, "Win", 236f);
        SeedRow(body, gc, "Win", new Vector2(0f, 414f));
        var size = new Vector2(170f, 56f);
        PanelButton(body, "WinMenu", "Menu", UiStyle.Close, gc.ButtonMainMenu, UiAnchor.Bottom, new Vector2(-190f, -18f), size);
        PanelButton(body, "WinRestart", "Replay", UiStyle.Info, gc.ButtonRestart, UiAnchor.Bottom, new Vector2(0f, -18f), size);
        // Marks the button that takes the focus first when the panel opens, so a keyboard player
        // can go straight on. The defeat panel marks its restart button in the same way.
        PanelButton(body, "WinNext", "Next", UiStyle.Go, gc.ButtonNext, UiAnchor.Bottom, new Vector2(190f, -18f), size).FocusStart = true;
    }

    /// <summary>The mission's three stars over the rewards, with the line that says what this win earned.</summary>
    private static void Stars(Engine engine, SceneObject body, GameController gc)
    {
        var row = UiBuild.Element(body, "WinStars");
        row.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(640f, 44f));
        // Runs over the controller's array, whose length sets the number of stars. Three of them,
        // 46 apart and 42 wide, end at 134, and the text starts at 150; a fourth would end at 180
        // and run into it.
        for (int i = 0; i < gc.winStars.Length; i++)
        {
            var star = UiBuild.Image(row.Owner, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), engine.Art.Get("star"));
            star.Element.Place(UiAnchor.Left, new Vector2(i * 46f, 0f), new Vector2(42f, 42f));
            gc.winStars[i] = star;
        }
        gc.starText = UiBuild.Text(row.Owner, "StarText", "", UiStyle.BodySize);
        gc.starText.Element.Place(UiAnchor.Left, new Vector2(150f, 0f), new Vector2(490f, 40f));
        gc.starText.Horizontal = UiAlign.Start;
    }

    /// <summary>
    /// Indexed by damage source, in the same order as StatsView.Sources. A new source in
    /// GameController.DamageSources needs a colour here, or the loop in StatsBlock would run past
    /// the end of the array.
    /// </summary>
    private static readonly Color32[] SourceColours = [UiStyle.Go, UiStyle.Mana, UiStyle.Energy];

    /// <summary>
    /// The battle's numbers on a result panel: a row per figure on the left, and on the right a bar per damage source,
    /// each named and with its figure, the longest bar for the largest source.
    /// </summary>
    private static void StatsBlock(SceneObject body, GameController gc, string prefix, float y)
    {
        // One view per result panel, each with its own texts and bars. As the views are collected
        // in statsViews, the controller can fill them all in the same way without knowing which
        // panel will be shown.
        var view = new StatsView();
        var block = UiBuild.Panel(body, prefix + "Stats", SlotFace, 12f, UiStyle.Frame, 2f);
        block.Element.Place(UiAnchor.Top, new Vector2(0f, y), new Vector2(880f, 172f));
        block.Element.HitTest = false;
        var owner = block.Owner;
        for (int r = 0; r < StatsView.Rows.Length; r++)
        {
            // Rows are 31 apart from 8 down. Five of them end at 8 + 4 × 31 + 30 = 162 inside the
            // block's 172, while a sixth would end at 193 and stick out, so the block's height and
            // the offsets below it would have to grow.
            var at = new Vector2(20f, 8f + r * 31f);
            var label = UiBuild.Text(owner, "Row" + r.ToString(CultureInfo.InvariantCulture), StatsView.Rows[r], UiStyle.BodySize - 2f);
            label.Element.Place(UiAnchor.TopLeft, at, new Vector2(230f, 30f));
            label.Horizontal = UiAlign.Start;
            view.values[r] = UiBuild.Text(owner, "Value" + r.ToString(CultureInfo.InvariantCulture), "", UiStyle.BodySize - 2f);
            view.values[r]!.Element.Place(UiAnchor.TopLeft, at + new Vector2(230f, 0f), new Vector2(140f, 30f));
            view.values[r]!.Horizontal = UiAlign.End;
        }
        var title = UiBuild.Text(owner, "DamageTitle", "Damage dealt", UiStyle.BodySize - 2f);
        title.Element.Place(UiAnchor.TopLeft, new Vector2(430f, 8f), new Vector2(420f, 30f));
        for (int s = 0; s < GameController.DamageSources; s++)
        {
            string n = StatsView.Sources[s];
            // The sources start below the title and are 40 apart; the third ends at 46 + 80 + 30 =
            // 156. Across, the label, bar and figure fill 430 to 860, clear of the number columns,
            // which end at 390.
            var at = new Vector2(430f, 46f + s * 40f);
            var label = UiBuild.Text(owner, "Source" + n, n, UiStyle.BodySize - 2f);
            label.Element.Place(UiAnchor.TopLeft, at, new Vector2(80f, 30f));
            label.Horizontal = UiAlign.Start;
            view.bars[s] = UiBuild.Bar(owner, "Bar" + n, SourceColours[s]);
            view.bars[s]!.Element.ParentElement!.Place(UiAnchor.TopLeft, at + new Vector2(84f, 2f), new Vector2(250f, 26f));
            // Bars start empty; their lengths are relative to the largest source and can only be
            // set once the battle's figures are known.
            view.bars[s]!.FillAmount = 0f;
            view.damage[s] = UiBuild.Text(owner, "Damage" + n, "0", UiStyle.BodySize - 2f);
            view.damage[s]!.Element.Place(UiAnchor.TopLeft, at + new Vector2(340f, 0f), new Vector2(90f, 30f));
            view.damage[s]!.Horizontal = UiAlign.End;
        }
        gc.statsViews.Add(view);
    }

    /// <summary>The battle's seed and the button that plays it again ("WinSeedReplay" or "LoseSeedReplay").</summary>
    private static void SeedRow(SceneObject body, GameController gc, string prefix, Vector2 at)
    {
        var text = UiBuild.Text(body, prefix + "Seed", "Seed", UiStyle.BodySize);
        // The text's box reaches from 232 left of the row's centre to 8 right of it, and the
        // button from 25 to 195. Aligning the text to its end keeps the seed beside its button
        // however many digits it has.
        text.Element.Place(UiAnchor.Top, at + new Vector2(-112f, 0f), new Vector2(240f, 40f));
        text.Horizontal = UiAlign.End;
        gc.seedTexts.Add(text);
        PanelButton(body, prefix + "SeedReplay", "Same seed", UiStyle.Info, gc.ButtonReplaySeed, UiAnchor.Top, at + new Vector2(110f, 0f), new Vector2(170f, 40f));
    }

    private static void LosePanel(Engine engine, SceneObject canvas, GameController gc)
    {
        var (layer, body) = Modal(canvas, "LosePanel", "Defeat", new Vector2(1000f, 660f), null);
        gc.losePanel = layer;
        var tower = UiBuild.Image(body, "Tower", engine.Art.Get("tower_player_icon"));
        tower.Element.Place(UiAnchor.Top, new Vector2(0f, 8f), new Vector2(72f, 72f));
        tower.Color = Color32.Parse("#B8B0A8");
        var text = UiBuild.Text(body, "Message", "Your tower has fallen. Gather your turtles and try again!", UiStyle.BodySize);
        text.Element.Place(UiAnchor.Top, new Vector2(0f, 82f), new Vector2(700f, 40f));
        text.Wrap = true;
        StatsBlock(body, gc, "Lose", 136f);
        SeedRow(body, gc, "Lose", new Vector2(0f, 320f));
        var size = new Vector2(190f, 56f);
        PanelButton(body, "LoseMenu", "Menu", UiStyle.Close, gc.ButtonMainMenu, UiAnchor.Bottom, new Vector2(-110f, -20f), size);
        // Labelled "Retry", yet it starts the battle over through ButtonRestart. The button that
        // goes back to a stored mark is "LoseRetry", made by RetryRow just below.
        PanelButton(body, "LoseRestart", "Retry", UiStyle.Info, gc.ButtonRestart, UiAnchor.Bottom, new Vector2(110f, -20f), size).FocusStart = true;
        RetryRow(body, gc, "Lose", new Vector2(0f, 372f), new Vector2(300f, 48f), new Vector2(0f, 432f));
    }

    /// <summary>The endless siege's result: the time held and enemies defeated, the score and its place, the numbers and the seed.</summary>
    private static void EndlessResult(SceneObject canvas, GameController gc)
    {
        // This panel has no retry row, so a finished siege can only be left, begun again or
        // replayed from its seed. The name "EndlessRetry" further down follows the pattern of
        // RetryRow's buttons, but that button calls ButtonRestart and is not part of retryButtons.
        var (layer, body) = Modal(canvas, "EndlessResultPanel", "Siege over", new Vector2(1000f, 620f), null);
        gc.endlessPanel = layer;
        // The three lines are created empty and stored in the controller, which writes them when
        // the siege ends. They stand one below the other at 6, 46 and 94, and the last ends at
        // 126, 10 above the statistics block.
        gc.heldText = UiBuild.Text(body, "EndlessHeld", "", UiStyle.BodySize + 2f);
        gc.heldText.Element.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(800f, 36f));
        gc.scoreText = UiBuild.Text(body, "EndlessScore", "", UiStyle.HeaderSize);
        gc.scoreText.Element.Place(UiAnchor.Top, new Vector2(0f, 46f), new Vector2(800f, 44f));
        gc.rankText = UiBuild.Text(body, "EndlessRank", "", UiStyle.BodySize);
        gc.rankText.Element.Place(UiAnchor.Top, new Vector2(0f, 94f), new Vector2(800f, 32f));
        StatsBlock(body, gc, "Endless", 136f);
        SeedRow(body, gc, "Endless", new Vector2(0f, 320f));
        var size = new Vector2(190f, 56f);
        PanelButton(body, "EndlessMenu", "Menu", UiStyle.Close, gc.ButtonMainMenu, UiAnchor.Bottom, new Vector2(-110f, -20f), size);
        PanelButton(body, "EndlessRetry", "Again", UiStyle.Info, gc.ButtonRestart, UiAnchor.Bottom, new Vector2(110f, -20f), size);
    }
}
