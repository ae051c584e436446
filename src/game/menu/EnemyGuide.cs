/*
 * Shows a card for each enemy kind and keeps it covered until a battle has reported that kind.
 * Build makes the cards once, with figures read from the enemy templates, and leaves the panel
 * hidden. Meet records kinds as bits in the settings store, and Open reads them back through Met
 * to lift the covers before it shows the panel. Kinds, covers and titles share one index, which is
 * the card's place in the grid.
 */
using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Menu;

/// <summary>
/// The enemy guide: a card per enemy kind with its portrait and figures, once a battle has shown the kind; kinds not
/// met yet keep a covered card. The kinds met are one bit each in the settings store's "enemiesmet".
/// </summary>
public sealed class EnemyGuide : Behaviour
{
    /// <summary>
    /// Meet and Met both use this key; under a new name the bits already stored would be left
    /// behind.
    /// </summary>
    public const string StoreKey = "enemiesmet";
    public const string PanelName = "EnemyGuidePanel";
    public const string OpenName = "EnemyGuide";
    public const string CloseName = "EnemyGuideClose";

    /// <summary>
    /// Kind is a bit position in the stored int, so kinds must differ and stay within 0 to 31: a
    /// shift by 32 would wrap round to bit 0. File completes both the template's and the portrait's
    /// name. The order here is the order of the cards.
    /// </summary>
    public static readonly (int Kind, string File)[] Kinds =
    [
        (RabbitController.Sword, "sword"), (RabbitController.Stone, "stone"), (RabbitController.Spear, "spear"),
        (RabbitController.Archer, "archer"), (RabbitController.Fighter, "fighter"), (RabbitController.Ninja, "ninja"),
        (RabbitController.Gun, "gun"), (RabbitController.Poison, "poison"), (RabbitController.Knight, "knight"),
        (RabbitController.Flyer, "flyer"),
    ];

    /// <summary>
    /// The order must match the values array in Build, which is read with the same index.
    /// </summary>
    public static readonly string[] Rows = ["Health", "Damage", "Range", "Speed", "Attack every"];

    private readonly SceneObject?[] covers = new SceneObject?[Kinds.Length];
    private readonly UiText?[] titles = new UiText?[Kinds.Length];

    /// <summary>The kinds a battle has shown (one bit each): the guide opens their cards from now on.</summary>
    public static void Meet(SettingsStore? store, int kinds)
    {
        // Takes a mask, not a kind number: kind 3 arrives as 8. With 5 stored, a mask of 4 adds
        // nothing and is not written, while 8 stores 13. Bits are only added.
        if (store == null || kinds == 0) return;
        int met = store.GetInt(StoreKey);
        if ((met | kinds) != met) store.SetInt(StoreKey, met | kinds);
    }

    /// <summary>
    /// Takes a kind number, unlike Meet. Without a store, no kind counts as met.
    /// </summary>
    public static bool Met(SettingsStore? store, int kind) => store != null && (store.GetInt(StoreKey) & (1 << kind)) != 0;

    public static EnemyGuide Build(Engine engine, SceneObject canvas)
    {
        var shade = Briefing.Dimmer(canvas, PanelName);
        var guide = shade.AddComponent<EnemyGuide>();
        var frame = UiBuild.ParchmentPanel(shade, "EnemyGuideFrame", "Enemy guide", new Vector2(1180f, 660f), guide.Close, CloseName);
        var body = frame.Owner.Find("Body")!;
        for (int i = 0; i < Kinds.Length; i++)
        {
            var (_, file) = Kinds[i];
            var t = RabbitTemplate.Load(engine.Resources, "Templates/rabbit_" + file);
            var card = UiBuild.Panel(body, "Enemy" + file, Color32.Parse("#EAD6B0"), 12f, UiStyle.Frame, 2f);
            // Five cards to a row. Card 7 is in column 2 of row 1, at 14 + 2 * 226 = 466 across
            // and 12 + 282 = 294 down.
            card.Element.Place(UiAnchor.TopLeft, new Vector2(14f + (i % 5) * 226f, 12f + (i / 5) * 282f), new Vector2(214f, 270f));
            var portrait = UiBuild.Image(card.Owner, "Portrait", engine.Art.Get("portrait_rabbit_" + file));
            portrait.Element.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(96f, 96f));
            // Named from the enemy table when opened: the table is read after the scene is built.
            var title = UiBuild.Text(card.Owner, "Name", "", UiStyle.BodySize);
            title.Element.Place(UiAnchor.Top, new Vector2(0f, 102f), new Vector2(200f, 30f));
            guide.titles[i] = title;
            // Range and speed are shown in tenths of a world unit, as in the unit tables, so a
            // range of 1.5 reads 15.
            string[] values =
            [
                Whole(t.TotalHealth), Whole(t.TotalDamage), Whole(t.Range * 10f), Whole(t.Speed * 10f), Tenths(t.Cooldown) + " s",
            ];
            for (int r = 0; r < Rows.Length; r++)
            {
                // The fifth row starts at 136 + 4 * 25 = 236 and ends at 260 of the card's 270, so
                // another row needs a taller card.
                var at = new Vector2(12f, 136f + r * 25f);
                var label = UiBuild.Text(card.Owner, "Row" + r.ToString(CultureInfo.InvariantCulture), Rows[r], UiStyle.SmallSize);
                label.Element.Place(UiAnchor.TopLeft, at, new Vector2(110f, 24f));
                label.Horizontal = UiAlign.Start;
                var value = UiBuild.Text(card.Owner, "Value" + r.ToString(CultureInfo.InvariantCulture), values[r], UiStyle.SmallSize);
                value.Element.Place(UiAnchor.TopLeft, at + new Vector2(100f, 0f), new Vector2(90f, 24f));
                value.Horizontal = UiAlign.End;
            }
            // Opaque: a met enemy's figures are the guide's reward, not to be read through the cover.
            var cover = UiBuild.Panel(card.Owner, "Unknown", UiStyle.Outline, 12f);
            cover.Element.Stretch();
            var mark = UiBuild.Text(cover.Owner, "Mark", "?", UiStyle.TitleSize).OnDark();
            mark.Element.Place(UiAnchor.Centre, new Vector2(0f, -30f), new Vector2(200f, 80f));
            var note = UiBuild.Text(cover.Owner, "Label", "Not met yet", UiStyle.BodySize).OnDark();
            note.Element.Place(UiAnchor.Centre, new Vector2(0f, 40f), new Vector2(200f, 30f));
            guide.covers[i] = cover.Owner;
        }
        shade.SetActive(false);
        return guide;
    }

    public void Open()
    {
        // Covers are set afresh at each opening, so kinds met since the last one are revealed.
        for (int i = 0; i < Kinds.Length; i++)
        {
            covers[i]?.SetActive(!Met(Engine.Settings, Kinds[i].Kind));
            if (titles[i] is { } title) title.Text = Looks.EnemyName(Kinds[i].Kind);
        }
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 and 13.5 gives 14.
    /// </summary>
    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The decimal shows only when it is needed: 2 gives "2" and 1.5 gives "1.5".
    /// </summary>
    private static string Tenths(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
