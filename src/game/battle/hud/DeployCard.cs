using System.Globalization;
using System.Numerics;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// The card over a deploy button the pointer rests on: the unit's exact figures (health, damage, range, speed, time
/// between attacks, recharge, price) and what it can hit. It is filled once per button change, not every frame.
/// </summary>
public sealed class DeployCard : Behaviour
{
    public const string CardName = "DeployCard";

    public static readonly string[] Rows = ["Health", "Damage", "Range", "Speed", "Attack every", "Recharge", "Price", "Hits"];

    /// <summary>The card itself, a child of this always-active holder.</summary>
    public UiElement? card;
    public UiText? title;
    public readonly UiText?[] values = new UiText?[Rows.Length];
    private readonly List<UiButton> buttons = [];
    private ButtonController? shown;

    protected override void Start()
    {
        if (GameController.gameController is not { } gc) return;
        foreach (var o in gc.listArmy)
            if (o.GetComponent<UiButton>() is { } b) buttons.Add(b);
        card?.Owner.SetActive(false);
    }

    /// <summary>Shows, moves or hides the card as the pointer goes.</summary>
    protected override void Update()
    {
        if (card == null) return;
        ButtonController? over = null;
        foreach (var b in buttons)
        {
            if (!b.IsHovered || !b.Owner.ActiveInHierarchy) continue;
            over = b.Owner.GetComponent<ButtonController>();
            break;
        }
        if (over == shown) return;
        shown = over;
        if (over?.turtle is not { } unit)
        {
            card.Owner.SetActive(false);
            return;
        }
        Fill(unit);
        var rect = over.Owner.GetComponent<UiElement>()!.Rect;
        card.Position = new Vector2(rect.Centre.X, rect.Y - 12f);
        card.Owner.SetActive(true);
    }

    public void Fill(TurtleController unit)
    {
        int kind = unit.sortTurtle;
        if (title != null) title.Text = Looks.UnitName(kind - 1);
        Set(0, Whole(unit.totalHealth));
        Set(1, Whole(unit.totalDamage));
        // Range and speed in the tables' tenths of a unit, as the shop shows them.
        Set(2, Whole(unit.range * 10f));
        Set(3, Whole(unit.speed * 10f));
        Set(4, Tenths(unit.totalCooldown) + " s");
        Set(5, Tenths(unit.recharge) + " s");
        Set(6, Whole(unit.totalPrice) + " energy");
        Set(7, TurtleController.SensesAir(kind) ? "Ground + air" : "Ground");
    }

    private void Set(int row, string text)
    {
        if (values[row] is { } t) t.Text = text;
    }

    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static string Tenths(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
