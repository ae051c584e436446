/*
 * Creates the UI objects of the campaign map in one pass and stores the ones that change later in
 * the menu controller's fields. Build is the entry point: it sets up the scroll view, fills its
 * content with ground, path, buttons and towers, then puts the resource bar and corner buttons on
 * the outer panel, so they stay still while the map scrolls. Positions along the map derive from
 * NodeAt and the spacing constants, which the land borders, path dots, buttons and decoration
 * filter share. Nothing is kept here between calls, and decoration is pseudo-random but
 * repeatable, so the map looks the same on every build.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>
/// Builds the world map: a horizontal scroll of sixty mission buttons on a winding path through five lands, the
/// player's tower at the start and the rival's fortress at the end, the resource bar across the top and the
/// free-coins and settings buttons at the bottom right.
/// </summary>
public static class WorldMap
{
    /// <summary>
    /// Distance in x between neighbouring buttons. Land borders, path dots and the content width
    /// follow from it, but NearPath's three-node search also needs 1.5 times this value to stay at
    /// or above its 120 radius.
    /// </summary>
    public const float Spacing = 150f;
    public const float FirstX = 220f;
    public const float MapHeight = 720f;
    /// <summary>
    /// Times the number of Lands this should equal the mission count (5 × 12 = 60). The last land
    /// runs to the end of the map, so surplus missions would all stand on it.
    /// </summary>
    public const int MissionsPerLand = 12;
    public const string NodeRig = "Rigs/menu_node";

    /// <summary>One step of the map's scroll position (1/60) moves the content one node along.</summary>
    public static float Width => UiSystem.ReferenceSize.X + MenuController.Missions * Spacing;

    /// <summary>
    /// In map order from left to right. Each Deco list needs at least one entry, because its length
    /// is the divisor when a picture is picked.
    /// </summary>
    private static readonly (string Art, string Name, Color32 Ground, string[] Deco)[] Lands =
    [
        ("meadow", "Green Meadow", Color32.Parse("#9CCB86"), ["menu_deco_bush", "menu_deco_flowers"]),
        ("forest", "Whisper Forest", Color32.Parse("#6FAF5E"), ["menu_deco_tree", "menu_deco_bush"]),
        ("desert", "Sunburnt Desert", Color32.Parse("#E6CB8A"), ["menu_deco_cactus", "menu_deco_rock"]),
        ("snow", "Frost Peaks", Color32.Parse("#E4EEF5"), ["menu_deco_pine_snow", "menu_deco_snowrock"]),
        ("volcano", "Ember Volcano", Color32.Parse("#7A625C"), ["menu_deco_volcano", "menu_deco_lava"]),
    ];

    /// <summary>
    /// The centre of mission i's button (0-based) on the map's content. The path winds between y 205 and 485, so the
    /// buttons stay clear of the resource bar and of the corner buttons grown to the largest UI scale.
    /// </summary>
    public static Vector2 NodeAt(int i) =>
        new(FirstX + i * Spacing, 345f + 105f * MathF.Sin(i * 0.9f) + 35f * MathF.Sin(i * 0.37f + 1f));

    /// <summary>
    /// Returns the outer panel, the root of everything built. Buttons are appended to
    /// mc.missionNodes in mission order, so in a list that starts empty, entry i is mission i + 1.
    /// </summary>
    public static SceneObject Build(Engine engine, SceneObject canvas, MenuController mc)
    {
        var panel = UiBuild.Element(canvas, "WorldPanel").Stretch();
        var view = UiBuild.Element(panel.Owner, "WorldMap").Stretch();
        // The last land's colour backs the view and shows wherever the content does not cover it.
        view.Owner.AddComponent<UiImage>().Panel(Lands[^1].Ground, 0f);
        var scroll = view.Owner.AddComponent<UiScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The same number as Spacing but written separately, so a change to one does not carry
        // over to the other.
        scroll.WheelStep = 150f;
        var content = UiBuild.Element(view.Owner, "Content");
        content.Size = new Vector2(Width, MapHeight);
        scroll.Content = content;
        mc.scrollWorldMap = scroll;

        // The ground goes in before buttons and towers, so that its solid fills lie beneath them.
        LandsAndPath(engine, content.Owner);
        for (int i = 0; i < MenuController.Missions; i++) mc.missionNodes.Add(Node(engine, content.Owner, i));
        Tower(content.Owner, "PlayerTower", "Rigs/tower", new Vector2(70f, 470f), 180f, false);
        // NearPath keeps decorations off both towers with limits of its own. Moving or resizing a
        // tower here means changing them too.
        Tower(content.Owner, "RivalFortress", "Rigs/rival_tower", new Vector2(Width - 560f, 470f), 260f, true);

        ResourceBar(engine, panel.Owner, mc);
        var corner = UiBuild.Element(panel.Owner, "CornerButtons");
        // The width is the sum of the two buttons and their gap: 200 + 20 + 68 = 288. The
        // free-coins button is therefore shifted 88 left, past the settings button.
        corner.Place(UiAnchor.BottomRight, new Vector2(-20f, -20f), new Vector2(288f, 68f));
        corner.FollowsUiScale = true;
        var free = UiBuild.Button(corner.Owner, "FreeCoins", "", UiStyle.Info, mc.ShowVideoAds);
        free.Element.Place(UiAnchor.BottomRight, new Vector2(-88f, 0f), new Vector2(200f, 68f));
        var coin = UiBuild.Image(free.Owner, "Coin", engine.Art.Get("coin"));
        coin.Element.Place(UiAnchor.Left, new Vector2(10f, 0f), new Vector2(44f, 44f));
        coin.Element.HitTest = false;
        // The amount is fixed text, not read from the reward, so the two have to be changed
        // together.
        var label = UiBuild.Text(free.Owner, "Label", "Free +300", UiStyle.BodySize).OnDark();
        label.Element.Place(UiAnchor.Left, new Vector2(58f, 0f), new Vector2(134f, 40f));
        mc.videofreeBtn = free;
        var settings = UiBuild.Button(corner.Owner, "Settings", "", UiStyle.Info, () => mc.BtnSetting(0));
        settings.Element.Place(UiAnchor.BottomRight, Vector2.Zero, new Vector2(68f, 68f));
        // Half of the 68 side, which makes the button a circle.
        settings.Target!.CornerRadius = 34f;
        var gear = UiBuild.Image(settings.Owner, "Icon", engine.Art.Get("menu_gear"));
        gear.Element.Stretch(10f);
        gear.Element.HitTest = false;
        return panel.Owner;
    }

    private static void LandsAndPath(Engine engine, SceneObject content)
    {
        var art = engine.Art;
        // A fixed seed instead of a random generator gives the same decorations each time. The
        // multiplication below relies on uint arithmetic wrapping around.
        uint hash = 2166136261;
        for (int land = 0; land < Lands.Length; land++)
        {
            // Borders fall halfway between two buttons. Land 1 starts at 220 + 11.5 × 150 = 1945,
            // between mission 12 at x 1870 and mission 13 at x 2020. The outer lands reach the
            // map's edges instead.
            float left = land == 0 ? 0f : FirstX + (land * MissionsPerLand - 0.5f) * Spacing;
            float right = land == Lands.Length - 1 ? Width : FirstX + ((land + 1) * MissionsPerLand - 0.5f) * Spacing;
            var (_, name, ground, deco) = Lands[land];
            var fill = UiBuild.Panel(content, "Land" + land.ToString(CultureInfo.InvariantCulture), ground, 0f);
            // Deeper than the map, so a window taller than 16:9 still sees land below it.
            fill.Element.Place(UiAnchor.TopLeft, new Vector2(left, 0f), new Vector2(right - left, MapHeight * 2f));
            fill.Element.HitTest = false;
            if (land > 0) Seam(content, left, Lands[land - 1].Ground, ground);
            for (float x = left + 40f; x < right - 40f; x += 64f)
            {
                foreach (float band in (ReadOnlySpan<float>)[150f, 620f, 400f])
                {
                    // The hash advances for every candidate, even one skipped below, so a changed
                    // skip rule leaves the other decorations in place. A changed step, band or
                    // border reshuffles those that follow.
                    hash = (hash ^ (uint)(x * 7f + band)) * 16777619;
                    // Shifts the spot 0 to 39 right and between 55 up and 54 down, which breaks up
                    // the grid.
                    var at = new Vector2(x + (hash % 40), band + (hash >> 8) % 110 - 55f);
                    // Drops about a third of the candidates, then those too close to the path or
                    // towers.
                    if ((hash >> 16) % 3 == 0 || NearPath(at)) continue;
                    float size = 56f + (hash >> 20) % 48;
                    var d = UiBuild.Image(content, "Deco", art.Get(deco[(hash >> 4) % (uint)deco.Length]));
                    d.Element.Place(UiAnchor.TopLeft, at - new Vector2(size * 0.5f), new Vector2(size));
                    d.Element.HitTest = false;
                }
            }
            var sign = UiBuild.Panel(content, "LandSign", UiStyle.Frame, 12f, UiStyle.Outline, UiStyle.OutlineWidth);
            sign.Element.Place(UiAnchor.TopLeft, new Vector2(left + 60f, 86f), new Vector2(300f, 50f));
            sign.Element.HitTest = false;
            UiBuild.Text(sign.Owner, "Name", name, UiStyle.HeaderSize - 4f).OnDark();
        }
        for (int i = 0; i + 1 < MenuController.Missions; i++)
        {
            var a = NodeAt(i);
            var b = NodeAt(i + 1);
            // Dots sit at fifths of the way, leaving out the ends where the buttons are. The first
            // and fourth are only 30 across from a button's centre, so they fall within its
            // 104-wide box.
            for (int k = 1; k <= 4; k++)
            {
                var p = Vector2.Lerp(a, b, k / 5f);
                var dot = UiBuild.Panel(content, "PathDot", UiStyle.Parchment, 7f, UiStyle.Frame, 3f);
                dot.Element.Place(UiAnchor.TopLeft, p - new Vector2(7f), new Vector2(14f));
                dot.Element.HitTest = false;
            }
        }
    }

    /// <summary>
    /// Where two lands meet, round drifts of each reach into the other, so the ground changes along a wavy seam
    /// instead of a straight line.
    /// </summary>
    private static void Seam(SceneObject content, float x, Color32 before, Color32 after)
    {
        // Runs to twice the map height to match the land fills, which gives 26 drifts (k = 0 to
        // 25).
        for (int k = 0; k * 56f < MapHeight * 2f; k++)
        {
            // Even drifts carry the new land's colour left over the border, odd ones the old
            // land's colour right. Sizes repeat every five and reaches every three, so no
            // combination of side, size and reach recurs within one seam.
            bool early = k % 2 == 0;
            float size = 84f + (k * 37 % 5) * 12f;
            float reach = 22f + (k * 53 % 3) * 12f;
            var centre = new Vector2(early ? x - reach : x + reach, k * 56f);
            var drift = UiBuild.Panel(content, "Seam", early ? after : before, size * 0.5f);
            drift.Element.Place(UiAnchor.TopLeft, centre - new Vector2(size * 0.5f), new Vector2(size));
            drift.Element.HitTest = false;
        }
    }

    /// <summary>Keeps decorations off the path and the buttons.</summary>
    private static bool NearPath(Vector2 p)
    {
        // Rounds to the nearest button by x, clamped so that points beyond either end use the
        // first or last. Checking one neighbour on each side is enough: a button two steps away is
        // at least 225 off in x, beyond the 120 limit.
        int i = (int)Math.Clamp(MathF.Round((p.X - FirstX) / Spacing), 0f, MenuController.Missions - 1);
        for (int j = Math.Max(0, i - 1); j <= Math.Min(MenuController.Missions - 1, i + 1); j++)
            if (Vector2.Distance(p, NodeAt(j)) < 120f) return true;
        // Nor on the two towers at the ends.
        return (p.X < FirstX - 60f && p.Y > 240f) || (p.X > Width - 760f && p.X < Width - 360f && p.Y > 180f && p.Y < 540f);
    }

    private static MissionNode Node(Engine engine, SceneObject content, int i)
    {
        var centre = NodeAt(i);
        var size = new Vector2(104f, 116f);
        var button = UiBuild.Element(content, "Mission" + (i + 1).ToString(CultureInfo.InvariantCulture));
        button.Place(UiAnchor.TopLeft, centre - size * 0.5f, size);
        var node = button.Owner.AddComponent<MissionNode>();
        button.Owner.AddComponent<UiButton>().Clicked += node.BtnSelectMission;
        // Missions count from 1 here, while the parameter and NodeAt count from 0.
        node.index = i + 1;
        var graphic = UiBuild.Element(button.Owner, "Graphic").Stretch();
        node.bouderGraphic = graphic.Owner;
        // Both views cover the same area and use the same rig. This method sets no state on
        // either, so whatever uses the node must tell them apart.
        node.unlockobj = NodeRigView(graphic.Owner, "Open");
        node.lockobj = NodeRigView(graphic.Owner, "Locked");
        var number = UiBuild.Text(graphic.Owner, "Number", "", 30f).OnDark();
        number.Element.Place(UiAnchor.Top, new Vector2(0f, 34f), new Vector2(90f, 40f));
        node.missionnameText = number;
        var stars = UiBuild.Image(graphic.Owner, "Stars", engine.Art.Get("menu_stars0"));
        stars.Element.Place(UiAnchor.Bottom, new Vector2(0f, 4f), new Vector2(96f, 32f));
        stars.Element.HitTest = false;
        node.bouderstar = stars;
        return node;
    }

    private static SkeletonAnimator NodeRigView(SceneObject parent, string name)
    {
        var e = UiBuild.Element(parent, name).Stretch();
        var animator = e.Owner.AddComponent<SkeletonAnimator>();
        animator.RigPath = NodeRig;
        var rig = e.Owner.AddComponent<UiSkeleton>();
        rig.UnitHeight = 1.4f;
        rig.Root = new Vector2(0.5f, 0.84f);
        return animator;
    }

    /// <summary>A tower rig standing on the map, facing the campaign.</summary>
    private static void Tower(SceneObject content, string name, string rigPath, Vector2 foot, float height, bool flip)
    {
        var e = UiBuild.Element(content, name);
        // The foot is the bottom centre of a square box and y grows downwards. The player's tower,
        // with foot (70, 470) and height 180, gets its top left corner at (-20, 290), slightly
        // past the map's left edge.
        e.Place(UiAnchor.TopLeft, foot - new Vector2(height * 0.5f, height), new Vector2(height, height));
        var animator = e.Owner.AddComponent<SkeletonAnimator>();
        animator.RigPath = rigPath;
        var rig = e.Owner.AddComponent<UiSkeleton>();
        rig.FlipX = flip;
        rig.UnitHeight = 6f;
        rig.Root = new Vector2(0.5f, 1f);
    }

    private static void ResourceBar(Engine engine, SceneObject panel, MenuController mc)
    {
        var bar = UiBuild.Panel(panel, "ResourceBar", UiStyle.Frame, 0f, UiStyle.Outline, UiStyle.OutlineWidth);
        bar.Element.AnchorMin = UiAnchor.TopLeft;
        bar.Element.AnchorMax = UiAnchor.TopRight;
        bar.Element.Pivot = UiAnchor.Top;
        bar.Element.Position = new Vector2(0f, -3f);
        // With anchors on both top corners, the 6 is added to the panel's width instead of being
        // the whole width. The bar thus overhangs by 3 on each side, and by 3 at the top through
        // its position.
        bar.Element.Size = new Vector2(6f, 70f);
        var avatarBack = UiBuild.Button(bar.Owner, "Avatars", "", UiStyle.Parchment, () => mc.BtnSelectAvatar(0));
        avatarBack.Target!.CornerRadius = 28f;
        avatarBack.Element.Place(UiAnchor.Left, new Vector2(16f, 2f), new Vector2(56f, 56f));
        var avatar = UiBuild.Element(avatarBack.Owner, "Rig").Stretch(3f);
        // No rig is assigned here, so the avatar has to be set through mc.avatarDisplay.
        mc.avatarDisplay = avatar.Owner.AddComponent<SkeletonAnimator>();
        avatar.Owner.AddComponent<UiSkeleton>();
        // The offsets are 200 apart for pills 180 wide, leaving gaps of 20.
        mc.coinText = Amount(engine, bar.Owner, "Coins", "coin", 100f);
        mc.diamondText = Amount(engine, bar.Owner, "Diamonds", "diamond", 300f);
        mc.starText = Amount(engine, bar.Owner, "Stars", "star", 500f);
    }

    private static UiText Amount(Engine engine, SceneObject bar, string name, string icon, float x)
    {
        var pill = UiBuild.Panel(bar, name, UiStyle.Outline.WithAlpha(0.72f), 20f, UiStyle.Outline, 2f);
        pill.Element.Place(UiAnchor.Left, new Vector2(x, 2f), new Vector2(180f, 44f));
        pill.Element.HitTest = false;
        var image = UiBuild.Image(pill.Owner, "Icon", engine.Art.Get(icon));
        // The icon starts 8 left of the pill and ends at 40, which leaves 8 before the number at
        // 48.
        image.Element.Place(UiAnchor.Left, new Vector2(-8f, 0f), new Vector2(48f, 48f));
        image.Element.HitTest = false;
        var text = UiBuild.Text(pill.Owner, "Amount", "0", UiStyle.BodySize + 2f).OnDark();
        text.Element.Place(UiAnchor.Left, new Vector2(48f, 0f), new Vector2(124f, 40f));
        text.Horizontal = UiAlign.Start;
        return text;
    }
}
