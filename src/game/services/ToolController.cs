using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>
/// The designer's balancing tool: one row of figures per player and enemy unit type, the enemy type list and
/// the "certain" value. Saving changes the in-memory records only; the tables on disk stay as shipped.
/// </summary>
/// <remarks>
/// A save checks every field before it changes anything: one field that is not a number, or a figure outside
/// its span, names its row and field in the floating message and leaves every record as it was, never half of
/// them saved.
/// </remarks>
public sealed class ToolController : Behaviour
{
    /// <summary>Opens the tool from the menu.</summary>
    public const Key ToolKey = Key.F2;

    public SceneObject? ToolPanel;
    public readonly List<FieldUnit> fusheldons = [];
    public readonly List<FieldUnit> furabbits = [];
    public UiInputField? typeEIF;
    public UiInputField? certainIF;

    /// <summary>Row template.</summary>
    public ObjectTemplate? fu;
    /// <summary>
    /// The row AddRow built last; Start hands it straight to Fill.
    /// </summary>
    private FieldUnit? _fu;
    public SceneObject? Grid1;
    public SceneObject? Grid2;

    /// <summary>
    /// One row's parsed values, kept apart from the records until the whole form has passed. Six
    /// neighbours are plain ints, so a swapped pair in Read or Save still compiles. Cooldown is a
    /// double for both sides and is narrowed only for enemies.
    /// </summary>
    private readonly record struct Figures(int Damage, int Hp, int Speed, int Cost, int Recharge, int Range, double Cooldown);

    protected override void Start()
    {
        foreach (var s in DataController.sheldons)
        {
            AddRow(Grid1, fusheldons, s.name);
            // The cooldown goes in as text because the two sides store it in different types: an
            // enemy's float 0.1 prints as "0.1", but widened to double first it would print as
            // "0.10000000149011612".
            Fill(_fu!, s.damage, s.hp, s.speed, s.cost, s.recharge, s.range, s.cooldown.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var r in DataController.rabbits)
        {
            AddRow(Grid2, furabbits, r.name);
            Fill(_fu!, r.damage, r.hp, r.speed, r.cost, r.recharge, r.range, r.cooldown.ToString(CultureInfo.InvariantCulture));
        }
        // The list 0, 1, 2 becomes "0@1@2", the form Save splits again.
        if (typeEIF != null) typeEIF.Text = string.Join('@', DataController.typeEs);
        if (certainIF != null) certainIF.Text = DataParam.certain.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        // The key only opens: while the panel is showing, another press does nothing, and closing
        // goes through Quit.
        if (Engine.Input.IsKeyPressed(ToolKey) && ToolPanel is { ActiveSelf: false }) OpenTool();
    }

    private void AddRow(SceneObject? grid, List<FieldUnit> rows, string? name)
    {
        if (fu == null || grid == null) return;
        var row = fu.Build();
        grid.AddChild(row);
        row.Transform.LocalScale = System.Numerics.Vector2.One;
        // Throws on a template without the component; otherwise the figures would land in the row
        // before.
        _fu = row.GetComponent<FieldUnit>() ?? throw new InvalidOperationException($"row template '{fu.Name}' has no FieldUnit");
        if (_fu.nameText != null) _fu.nameText.Text = name ?? "";
        rows.Add(_fu);
    }

    private static void Fill(FieldUnit row, int damage, int hp, int speed, int cost, int recharge, int range, string cooldown)
    {
        // The invariant culture matches the parsing in Read and TryInt, so a text that was not
        // edited reads back on any system language.
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        Set(row.damageIF, N(damage));
        Set(row.hpIF, N(hp));
        Set(row.speedIF, N(speed));
        Set(row.costIF, N(cost));
        Set(row.rechargeIF, N(recharge));
        Set(row.rangeIF, N(range));
        Set(row.cooldownIF, cooldown);
    }

    private static void Set(UiInputField? field, string text)
    {
        if (field != null) field.Text = text;
    }

    public void OpenTool()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        ToolPanel?.SetActive(true);
    }

    /// <summary>
    /// Closes without saving or undoing. Edited texts stay in their fields, since only Start fills
    /// them, so a later save still picks them up.
    /// </summary>
    public void Quit()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        Engine.Ui.Focus(null);
        ToolPanel?.SetActive(false);
    }

    public void BtnSave()
    {
        SoundManager.PlaySound(SoundManager.soundGame.buttonclick);
        // Ends an edit in progress, so the text being typed is the one saved.
        Engine.Ui.Focus(null);
        // Null means saved. A message is shown only if a menu exists, but a failure is logged
        // either way.
        string? error = Save();
        var menu = MenuController.mc;
        menu?.DisplayWarningText(ToolPanel?.GetComponent<UiElement>(), error ?? DataParam.SUCCESS);
        if (error != null) Log.Warning("balancing tool: " + error);
    }

    /// <summary>Checks every field, then copies them all; returns what is wrong (and changes nothing) or null.</summary>
    public string? Save()
    {
        // First half: everything is parsed into local arrays and lists, so each early return
        // leaves the records untouched.
        var players = new Figures[fusheldons.Count];
        var enemies = new Figures[furabbits.Count];
        for (int i = 0; i < players.Length; i++)
            if (Read(fusheldons[i], out players[i]) is { } bad) return $"{RowName(fusheldons[i])}: {bad}";
        for (int i = 0; i < enemies.Length; i++)
            if (Read(furabbits[i], out enemies[i]) is { } bad) return $"{RowName(furabbits[i])}: {bad}";
        var types = new List<int>();
        string typeText = typeEIF?.Text ?? "";
        // An empty field stands for the types 0, 1 and 2, not for an empty list.
        if (typeText.Length == 0) types.AddRange([0, 1, 2]);
        else
            foreach (var piece in typeText.Split('@'))
            {
                if (piece.Length == 0) continue;
                if (!TryInt(piece, out int type)) return $"enemy types: '{piece}' is not a whole number";
                types.Add(type);
            }
        // Unlike the type list, this has no fallback: an empty or missing field fails the save.
        if (!TryInt(certainIF?.Text ?? "", out int certain)) return "certain: not a whole number";

        var sheldons = DataController.sheldons;
        // Second half: nothing from here on can be rejected. Both counts bound the loop, so a
        // surplus row or record is passed over.
        for (int i = 0; i < players.Length && i < sheldons.Count; i++)
        {
            var (s, f) = (sheldons[i], players[i]);
            (s.damage, s.hp, s.speed, s.cost, s.recharge, s.range, s.cooldown) = (f.Damage, f.Hp, f.Speed, f.Cost, f.Recharge, f.Range, f.Cooldown);
        }
        var rabbits = DataController.rabbits;
        for (int i = 0; i < enemies.Length && i < rabbits.Count; i++)
        {
            var (r, f) = (rabbits[i], enemies[i]);
            (r.damage, r.hp, r.speed, r.cost, r.recharge, r.range, r.cooldown) = (f.Damage, f.Hp, f.Speed, f.Cost, f.Recharge, f.Range, (float)f.Cooldown);
        }
        // The list is refilled, not replaced, so code that holds a reference to it sees the new
        // types.
        DataController.typeEs.Clear();
        DataController.typeEs.AddRange(types);
        DataParam.certain = certain;
        return null;
    }

    /// <summary>
    /// Falls back to the scene object's name when the label is missing or empty, so an error still
    /// points at something.
    /// </summary>
    private static string RowName(FieldUnit row) => row.nameText?.Text is { Length: > 0 } name ? name : row.Owner.Name;

    /// <summary>Null when every field of the row reads and lies in its span; else which field does not and why.</summary>
    private static string? Read(FieldUnit row, out Figures figures)
    {
        figures = default;
        UiInputField?[] fields = [row.damageIF, row.hpIF, row.speedIF, row.costIF, row.rechargeIF, row.rangeIF];
        var whole = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            if (Whole(fields[i], WholeSpans[i], out whole[i]) is { } bad) return bad;
        string text = row.cooldownIF?.Text ?? "";
        // The field shows a number as it is written out; one with an exponent it cannot show is refused, not bent.
        if (text.AsSpan().IndexOfAny('e', 'E') >= 0) return $"cooldown '{text}' has an exponent; write the number out";
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double cooldown))
            return "cooldown is not a number";
        if (!UnitFigures.Cooldown.Holds(cooldown)) return UnitFigures.Cooldown.Outside(cooldown);
        figures = new Figures(whole[0], whole[1], whole[2], whole[3], whole[4], whole[5], cooldown);
        return null;
    }

    // The spans of a row's whole-number fields, in the order of its columns.
    private static readonly FigureRange[] WholeSpans =
        [UnitFigures.Damage, UnitFigures.Hp, UnitFigures.Speed, UnitFigures.Cost, UnitFigures.Recharge, UnitFigures.Range];

    private static string? Whole(UiInputField? field, FigureRange span, out int value)
    {
        if (!Int(field, out value)) return $"{span.Name} is not a whole number";
        return span.Holds(value) ? null : span.Outside(value);
    }

    /// <summary>
    /// A missing field counts as empty text and so fails, which means a row needs all its fields
    /// before anything can be saved.
    /// </summary>
    private static bool Int(UiInputField? field, out int value) => TryInt(field?.Text ?? "", out value);

    /// <summary>
    /// Only digits with an optional leading sign pass: "-5" reads, while "1,000", " 5", "2.0" and
    /// anything beyond the int range do not.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
