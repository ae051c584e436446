/*
 * Lays out the balancing tool in code and wires it to a ToolController, which it returns with the
 * panel closed. Build makes the frame, then the two tables and the free fields, and stores each in
 * the controller, whose Start later fills them. The tables start empty: BuildRow is only handed
 * over as a template, and the controller runs it for each unit. Headings and row fields share the
 * same width constants, so both follow a change to them.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>Builds the balancing tool: a table of player units over a table of enemy units, the two free fields, Save and Quit.</summary>
public static class ToolPanel
{
    /// <summary>
    /// Heading order from left to right; the column numbers in BuildRow must follow it. It has to
    /// stay above Row, because static fields are initialised in textual order and Row reads its
    /// length.
    /// </summary>
    private static readonly string[] Columns = ["Damage", "HP", "Speed", "Cost", "Recharge", "Range", "Cooldown"];
    private const float NameWidth = 190f;
    private const float FieldWidth = 118f;
    private const float FieldGap = 8f;
    /// <summary>
    /// Size of one table row: 190 + 7 * (118 + 8) = 1072 wide and 40 high, which leaves room for
    /// the fields' height of 36.
    /// </summary>
    private static readonly Vector2 Row = new(NameWidth + Columns.Length * (FieldWidth + FieldGap), 40f);

    public static ToolController Build(Engine engine, SceneObject canvas)
    {
        // On the canvas, which stays on, so the tool's key works while the panel is closed.
        var tool = canvas.AddComponent<ToolController>();
        var frame = UiBuild.ParchmentPanel(canvas, "ToolPanel", "Balancing Tool", new Vector2(1240f, 700f), tool.Quit, "ToolQuit");
        // The controller shows and hides this object while itself staying on the canvas.
        tool.ToolPanel = frame.Owner;
        var body = frame.Owner.Find("Body")!;
        // The template and both grids are what the controller's AddRow needs to make a row.
        tool.fu = new ObjectTemplate("FieldUnit", BuildRow);
        // Heights are chosen to stack: this view ends at 6 + 34 + 226 = 266, the second title
        // starts at 286 and its view ends at 520, above the free fields at 548. Enlarging one
        // table means moving what lies below it.
        tool.Grid1 = Table(body, "Grid1", "Player units", 6f, 226f);
        tool.Grid2 = Table(body, "Grid2", "Enemy units", 286f, 200f);

        var types = Labelled(body, "Enemy types", new Vector2(24f, 548f), 160f, 200f);
        // The text equals the list Save uses for an empty field. The numbers are separated by '@',
        // so this is not made an integer field like the next one.
        tool.typeEIF = UiBuild.InputField(types, "TypeEIF", "0@1@2");
        tool.typeEIF.Element.Stretch();
        var certain = Labelled(body, "Certain", new Vector2(420f, 548f), 104f, 110f);
        tool.certainIF = UiBuild.InputField(certain, "CertainIF", "0", UiContentType.Integer);
        tool.certainIF.Element.Stretch();
        var hint = UiBuild.Text(body, "Hint", "F2 opens this tool from the menu. Changes last until the game closes.", UiStyle.SmallSize);
        hint.Element.Place(UiAnchor.TopLeft, new Vector2(700f, 552f), new Vector2(270f, 44f));
        hint.Wrap = true;
        hint.Horizontal = UiAlign.Start;
        var save = UiBuild.Button(body, "ToolSave", "Save", UiStyle.Go, tool.BtnSave, UiStyle.HeaderSize - 2f);
        save.Element.Place(UiAnchor.BottomRight, new Vector2(-24f, -16f), new Vector2(200f, 60f));
        // Hidden last, once everything is in place; the controller opens it only while it is
        // inactive.
        frame.Owner.SetActive(false);
        return tool;
    }

    /// <summary>
    /// Adds a title, the column headings and a scroll view at height y, and returns the view's
    /// content object, because rows must be added there to scroll.
    /// </summary>
    private static SceneObject Table(SceneObject body, string name, string title, float y, float height)
    {
        var heading = UiBuild.Text(body, name + "Title", title, UiStyle.BodySize + 2f);
        heading.Element.Place(UiAnchor.TopLeft, new Vector2(24f, y), new Vector2(NameWidth, 30f));
        heading.Horizontal = UiAlign.Start;
        for (int c = 0; c < Columns.Length; c++)
        {
            // Headings step by 118 + 8 = 126 like the fields below them: the first stands at 32 +
            // 190 = 222, the second at 348.
            var label = UiBuild.Text(body, "Column", Columns[c], UiStyle.SmallSize);
            label.Element.Place(UiAnchor.TopLeft, new Vector2(32f + NameWidth + c * (FieldWidth + FieldGap), y + 6f), new Vector2(FieldWidth, 24f));
        }
        var scroll = UiBuild.ScrollView(body, name + "View", false, Row, 1);
        scroll.Element.AnchorMin = UiAnchor.TopLeft;
        scroll.Element.AnchorMax = UiAnchor.TopRight;
        scroll.Element.Pivot = UiAnchor.TopLeft;
        scroll.Element.Position = new Vector2(16f, y + 34f);
        // The width is relative, as the anchors span the body: 16 in from the left and 32 less in
        // total leaves 16 free on the right.
        scroll.Element.Size = new Vector2(-32f, height);
        var grid = scroll.Content!.Owner.GetComponent<UiGrid>()!;
        grid.Spacing = new Vector2(0f, 4f);
        grid.Padding = new Vector2(8f, 6f);
        return scroll.Content.Owner;
    }

    /// <summary>
    /// Returns an empty holder beside the label, so the caller can put in its own kind of input and
    /// stretch it to fit. For the enemy types it starts at 24 + 160 = 184 and ends at 384, short of
    /// the next label at 420.
    /// </summary>
    private static SceneObject Labelled(SceneObject body, string label, Vector2 at, float labelWidth, float width)
    {
        var text = UiBuild.Text(body, label, label, UiStyle.BodySize);
        text.Element.Place(UiAnchor.TopLeft, at + new Vector2(0f, 6f), new Vector2(labelWidth, 40f));
        text.Horizontal = UiAlign.Start;
        var holder = UiBuild.Element(body, label + "Field");
        holder.Place(UiAnchor.TopLeft, at + new Vector2(labelWidth, 4f), new Vector2(width, 44f));
        return holder.Owner;
    }

    /// <summary>One row: the unit's name and its seven figures.</summary>
    private static SceneObject BuildRow()
    {
        var row = new SceneObject("FieldUnit");
        row.AddComponent<UiElement>().Size = Row;
        // Sits on the row's root object, where AddRow looks for it.
        var f = row.AddComponent<FieldUnit>();
        var name = UiBuild.Text(row, "Name", "", UiStyle.BodySize - 2f);
        name.Element.Place(UiAnchor.Left, new Vector2(8f, 0f), new Vector2(NameWidth - 12f, 36f));
        name.Horizontal = UiAlign.Start;
        f.nameText = name;
        // Each number places the field under the heading of that index in Columns; the controller
        // reads by member, so a wrong number would mislabel a figure without any error.
        f.damageIF = Field(row, 0, "Damage", UiContentType.Integer);
        f.hpIF = Field(row, 1, "HP", UiContentType.Integer);
        f.speedIF = Field(row, 2, "Speed", UiContentType.Integer);
        f.costIF = Field(row, 3, "Cost", UiContentType.Integer);
        f.rechargeIF = Field(row, 4, "Recharge", UiContentType.Integer);
        f.rangeIF = Field(row, 5, "Range", UiContentType.Integer);
        f.cooldownIF = Field(row, 6, "Cooldown", UiContentType.Decimal);
        return row;
    }

    private static UiInputField Field(SceneObject row, int column, string name, UiContentType type)
    {
        var field = UiBuild.InputField(row, name, "", type);
        field.Element.Place(UiAnchor.Left, new Vector2(NameWidth + column * (FieldWidth + FieldGap), 0f), new Vector2(FieldWidth, 36f));
        // Nine digits at most give 999999999, which still fits an int, so typing a long number
        // cannot overflow the parse.
        field.CharacterLimit = 9;
        return field;
    }
}
