/*
 * Checks the slider, scroll view, grid, input field, fill bar and text by playing them in a
 * headless game. Helpers build a slider or a list and run one frame, so that rects exist before a
 * test aims the pointer at them. Tests then press, drag or type through UiFixture, or set values
 * from code, and compare the events raised and the rects laid out. A value set from code shows in
 * the rects only after another frame. Each test has its own fixture and event lists.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.UI;

/// <summary>
/// Positions are in window pixels with y growing downwards, and the expected numbers follow from
/// the rects each test places.
/// </summary>
public class WidgetTests
{
    private static (UiFixture Ui, UiSlider Slider, List<float> Moves) Slider()
    {
        var ui = new UiFixture();
        var slider = UiBuild.Slider(ui.Canvas, "MiniMap", UiStyle.Mana);
        // Spans x = 100 to 500, so a pointer at x stands for the value (x - 100) / 400.
        slider.Element.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 40));
        var moves = new List<float>();
        slider.ValueChanged += moves.Add;
        ui.Run.Step();
        return (ui, slider, moves);
    }

    [Fact]
    public void Slider_reports_player_moves_and_code_values_but_not_silent_sets()
    {
        var (ui, slider, moves) = Slider();

        // Starts at a value the drag doesn't touch, so that the press itself already counts as a
        // change.
        slider.SetValueWithoutNotify(0.3f);
        Assert.Empty(moves);
        Assert.Equal(0.3f, slider.Value);

        // The press at 200 gives 0.25, the two steps at 300 and 400 give 0.5 and 0.75, and the
        // release reports nothing more.
        ui.Drag(new Vector2(200, 120), new Vector2(400, 120), steps: 2);
        Assert.Equal([0.25f, 0.5f, 0.75f], moves);
        Assert.False(slider.IsHeld);

        moves.Clear();
        // Setting the value it already has raises no event; only a real change does.
        slider.Value = 0.75f;
        Assert.Empty(moves);
        slider.Value = 0.5f;
        Assert.Equal([0.5f], moves);
    }

    [Fact]
    public void Slider_clamps_and_moves_its_fill_and_handle()
    {
        var (ui, slider, moves) = Slider();

        // 900 lies far past the right end and would give 2, which is held to 1.
        ui.Drag(new Vector2(300, 120), new Vector2(900, 120), steps: 1);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, moves[^1]);
        slider.SetValueWithoutNotify(-3f);
        Assert.Equal(0f, slider.Value);
        slider.SetValueWithoutNotify(float.NaN);
        Assert.Equal(0f, slider.Value);

        slider.SetValueWithoutNotify(0.25f);
        // The fill and handle follow in the next layout: 0.25 of 400 puts the handle at 100 + 100
        // = 200 and makes the fill 100 wide.
        ui.Run.Step();
        Assert.Equal(200f, slider.Handle!.Rect.Centre.X, 3);
        Assert.Equal(new UiRect(100, 100, 100, 40), slider.FillArea!.Rect);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_player()
    {
        var (ui, slider, moves) = Slider();
        slider.Interactable = false;
        ui.Drag(new Vector2(200, 120), new Vector2(400, 120));
        Assert.Empty(moves);
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>A 300-high list of rows 50 high: 60 rows, so 3000 of content plus padding.</summary>
    private static (UiFixture Ui, UiScrollView View, List<UiButton> Rows, List<string> Clicks) List(int rows = 60)
    {
        var ui = new UiFixture();
        var view = UiBuild.ScrollView(ui.Canvas, "List", horizontal: false, new Vector2(400, 50), columns: 1);
        view.Element.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(420, 300));
        var grid = view.Content!.Owner.GetComponent<UiGrid>()!;
        // Without padding and spacing, row i starts at exactly i × 50 in the content, which the
        // tests' arithmetic relies on.
        grid.Padding = Vector2.Zero;
        grid.Spacing = Vector2.Zero;
        var clicks = new List<string>();
        var template = new ObjectTemplate("Row", () =>
        {
            var row = new SceneObject("Row");
            row.AddComponent<UiElement>();
            var b = row.AddComponent<UiButton>();
            row.AddComponent<UiImage>();
            // Reads the name when clicked, not when built, so the log shows the "Row" + i given
            // after Instantiate.
            b.Clicked += () => clicks.Add(row.Name);
            return row;
        });
        var list = new List<UiButton>();
        for (int i = 0; i < rows; i++)
        {
            var row = ui.Engine.Instantiate(template, view.Content.Owner);
            row.Name = "Row" + i;
            list.Add(row.GetComponent<UiButton>()!);
        }
        ui.Run.Step();
        return (ui, view, list, clicks);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0f, 54)]
    [InlineData(0.5f, 27)]
    public void Scroll_position_is_normalised_over_the_content_beyond_the_view(float position, int topRow)
    {
        var (ui, view, rows, _) = List();
        // 60 rows of 50 make 3000, less the 300 in view.
        Assert.Equal(2700f, view.Range.Y);

        view.VerticalPosition = position;
        ui.Run.Step();

        // Position 1 is the top and 0 the bottom. At 0.5 the content moves up 1350, so row 1350 /
        // 50 = 27 stands at the view's top edge, just above the point tested at y = 101.
        float contentTop = 100 - (1 - position) * 2700;
        Assert.Equal(contentTop, view.Content!.Rect.Y, 2);
        Assert.Same(rows[topRow].Element, ui.Engine.Ui.HitTest(new Vector2(300, 101)));
    }

    // Each end's cue shows exactly while the content goes on past it; a list that fits shows neither.
    [Theory]
    [InlineData(60, 1f, false, true)]
    [InlineData(60, 0.5f, true, true)]
    [InlineData(60, 0f, true, false)]
    [InlineData(6, 1f, false, false)]
    public void A_list_cues_the_ends_its_content_goes_on_past_and_the_cue_takes_no_press(int count, float position, bool start, bool end)
    {
        // Six rows are exactly 300 high, the edge case of a list that just fits.
        var (ui, view, rows, clicks) = List(count);
        view.VerticalPosition = position;
        ui.Run.Step();
        var cue = view.Owner.GetComponent<UiScrollCue>()!;
        Assert.Equal((start, end), (cue.StartCue!.ActiveSelf, cue.EndCue!.ActiveSelf));
        // The arrow sits over the bottom row, which still takes the click.
        ui.Click(new Vector2(310, 380));
        // Which row is hit depends on the position: at 0.5 it is Row32, since (1350 + 280) / 50 =
        // 32.6. So only a single click on some row is asked for.
        Assert.Single(clicks);
        Assert.Contains(rows, r => r.Owner.Name == clicks[0]);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_the_row_under_the_finger()
    {
        var (ui, view, _, clicks) = List();

        // The finger goes up 270, and the content follows it one to one.
        ui.Drag(new Vector2(300, 350), new Vector2(300, 80));

        Assert.Empty(clicks);
        Assert.Equal(1f - 270f / 2700f, view.VerticalPosition, 4);
        // The same button clicks again once the drag is over: y = 110 is now 270 + 10 = 280 down
        // the content, inside Row5 (250 to 300).
        ui.Click(new Vector2(300, 110));
        Assert.Equal(["Row5"], clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_the_ends()
    {
        var (ui, view, _, _) = List();
        ui.Frame(new Vector2(300, 200), false);
        // The wheel is set before the frame that reads it; a negative turn moves towards the end
        // of the list.
        ui.Engine.Input.Wheel = -1f;
        ui.Frame(new Vector2(300, 200), false);
        Assert.Equal(1f - view.WheelStep / 2700f, view.VerticalPosition, 4);
        ui.Engine.Input.Wheel = 100f;
        ui.Frame(new Vector2(300, 200), false);
        Assert.Equal(1f, view.VerticalPosition);
        // The view ends at x = 520, so the pointer at 800 is off it. The turn is downwards because
        // an upward one could not move a list already at its top.
        ui.Engine.Input.Wheel = -1f;
        ui.Frame(new Vector2(800, 200), false);
        Assert.Equal(1f, view.VerticalPosition);
    }

    [Fact]
    public void Rows_clipped_by_the_view_cannot_be_pressed_and_report_their_visibility()
    {
        var (ui, view, rows, clicks) = List();
        var seen = new List<bool>();
        // Added after the first layout, so the list holds only later changes.
        rows[10].Element.VisibilityChanged += seen.Add;
        Assert.True(rows[5].Element.InView);
        // Row 6 starts at y = 400, exactly where the view ends: touching the edge is not being in
        // view.
        Assert.False(rows[6].Element.InView);

        // Row 6 lies just under the view, where nothing else is: the press is not the UI's.
        ui.Press(new Vector2(300, 410));
        // Read while the pointer is still down, since it is about the current press.
        Assert.False(ui.Engine.Ui.TookPress);
        ui.Release();
        Assert.Empty(clicks);

        // Scrolls by 500, which brings row 10 to the top of the view and leaves row 0 above it.
        view.VerticalPosition = 1f - 500f / 2700f;
        ui.Run.Step();
        Assert.Equal([true], seen);
        Assert.False(rows[0].Element.InView);
        view.VerticalPosition = 1f;
        ui.Run.Step();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Layout_and_pointer_dispatch_allocate_nothing_once_warm()
    {
        var (ui, view, _, _) = List();
        int scrolls = 0;
        // Two handlers, so that raising the event to several listeners is measured too.
        view.Scrolled += _ => scrolls++;
        view.Scrolled += _ => scrolls++;
        void Wiggle(int frames)
        {
            // The pointer rises a pixel each frame and is down for 20 frames of every 40, so 80
            // frames hold two drags as well as plain hovering.
            for (int i = 0; i < frames; i++) ui.Frame(new Vector2(300, 380 - i % 200), i % 40 < 20);
        }
        Wiggle(80);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Wiggle(80);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: without any scrolling, the zero above would prove little.
        Assert.True(scrolls > 0);
    }

    [Fact]
    public void Content_smaller_than_the_view_does_not_move()
    {
        var (ui, view, rows, _) = List(rows: 3);
        // Three rows make 150, less than the view's 300, and the range stops at 0 instead of going
        // negative.
        Assert.Equal(0f, view.Range.Y);
        ui.Drag(new Vector2(300, 350), new Vector2(300, 80));
        Assert.Equal(100f, rows[0].Element.Rect.Y);
    }

    [Fact]
    public void Grid_places_active_children_in_rows_and_fits_the_content()
    {
        var ui = new UiFixture();
        var holder = UiBuild.Element(ui.Canvas, "Grid");
        holder.Place(UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero);
        var grid = holder.Owner.AddComponent<UiGrid>();
        grid.Cell = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new Vector2(20, 8);
        grid.Columns = 3;
        var cells = new List<UiElement>();
        for (int i = 0; i < 6; i++) cells.Add(UiBuild.Element(holder.Owner, "Cell" + i));
        // An inactive child takes no slot, so cells 2 and 3 move up one and cell 4 opens the
        // second row at y = 8 + 50 + 5 = 63.
        cells[1].Owner.SetActive(false);
        ui.Run.Step();

        Assert.Equal(new UiRect(20, 8, 100, 50), cells[0].Rect);
        Assert.Equal(new UiRect(130, 8, 100, 50), cells[2].Rect);
        Assert.Equal(new UiRect(240, 8, 100, 50), cells[3].Rect);
        Assert.Equal(new UiRect(20, 63, 100, 50), cells[4].Rect);
        // Five active cells in three columns need two rows, giving 360 × 121; the holder began at
        // zero size, so this comes from the grid alone.
        Assert.Equal(new Vector2(20 + 3 * 100 + 2 * 10 + 20, 8 + 2 * 50 + 5 + 8), holder.Size);
    }

    [Theory]
    [InlineData(UiContentType.Standard, "a1-.b", "a1-.", "a1-.b")]
    [InlineData(UiContentType.Integer, "-12a3-", "-123", "-123-")]
    [InlineData(UiContentType.Decimal, "1.5.2x", "1.5.", "1.5.2")]
    [InlineData(UiContentType.Decimal, "1e-300 ", "1e-30", "1e-300")]
    public void Input_field_takes_typing_by_its_content_type(UiContentType type, string typed, string afterBackspace, string beforeBackspace)
    {
        // Characters are filtered one by one, not by whether the whole text is a number: Integer
        // drops the "a" but keeps a second "-", and Decimal lets "e" and "-" through for
        // exponents.
        var ui = new UiFixture();
        var field = UiBuild.InputField(ui.Canvas, "Hp", "health", type);
        field.Element.Place(UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(300, 50));
        var ended = new List<string>();
        field.EditEnded += ended.Add;
        ui.Run.Step();
        // An empty field shows its placeholder in the label.
        Assert.Equal("health", field.Label!.Text);

        ui.Click(new Vector2(100, 25));
        Assert.True(field.IsFocused);
        // All the characters arrive within one frame and must be taken in the order typed.
        foreach (char c in typed) ui.Engine.Input.Type(c);
        ui.Run.Step();
        Assert.Equal(beforeBackspace, field.Text);
        ui.Engine.Input.SetKey(Key.Backspace, true);
        ui.Run.Step();
        ui.Engine.Input.SetKey(Key.Backspace, false);
        Assert.Equal(afterBackspace, field.Text);
        Assert.Equal(afterBackspace, field.Label.Text);

        // A press elsewhere ends the edit.
        ui.Click(new Vector2(900, 600));
        Assert.False(field.IsFocused);
        // The edit ends once, with the text as it stood after the backspace.
        Assert.Equal([afterBackspace], ended);
    }

    [Fact]
    public void A_text_longer_than_its_field_is_clipped_to_the_field()
    {
        var ui = new UiFixture();
        var field = UiBuild.InputField(ui.Canvas, "Types", "");
        field.Element.Place(UiAnchor.TopLeft, new Vector2(10, 20), new Vector2(120, 40));
        var after = UiBuild.Text(ui.Canvas, "Next", "Next");
        after.Element.Place(UiAnchor.TopLeft, new Vector2(140, 20), new Vector2(120, 40));
        field.Text = new string('7', 200);
        ui.Run.Step();

        // The label may be drawn only within its own rect, however long the text.
        Assert.Equal(field.Label!.Element.Rect, field.Label.Element.ClipRect);
        Assert.True(field.Element.Rect.Contains(new Vector2(field.Label.Element.Rect.X, field.Label.Element.Rect.Y)));
        // The clip must not carry over to the next sibling, which is still bounded by the canvas
        // alone.
        Assert.Equal(ui.Canvas.GetComponent<UiElement>()!.Rect, after.Element.ClipRect);
    }

    [Fact]
    public void Enter_ends_the_edit_and_code_can_set_the_text()
    {
        var ui = new UiFixture();
        var field = UiBuild.InputField(ui.Canvas, "Cooldown", "", UiContentType.Decimal);
        field.Element.Place(UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(300, 50));
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        // Text set from code shows in the label at once and raises no ValueChanged; only the
        // player's typing does.
        field.Text = "1.5";
        Assert.Empty(changes);
        Assert.Equal("1.5", field.Label!.Text);

        ui.Click(new Vector2(100, 25));
        ui.Engine.Input.Type('0');
        // The "0" and Enter come in the same frame, so the character has to be taken before Enter
        // ends the edit.
        ui.Engine.Input.SetKey(Key.Enter, true);
        ui.Run.Step();

        Assert.Equal(["1.50"], changes);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Engine.Ui.Focused);
    }

    [Theory]
    [InlineData(0.45f, 0.45f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_empty_and_full(float set, float expected)
    {
        var ui = new UiFixture();
        var fill = UiBuild.Bar(ui.Canvas, "Energy", UiStyle.Energy);
        // NaN compares false with both bounds, so a plain clamp would let it through; here it has
        // to come out as empty.
        fill.FillAmount = set;
        Assert.Equal(expected, fill.FillAmount);
        Assert.Equal(UiFill.Horizontal, fill.Fill);
    }

    [Fact]
    public void Setting_an_unchanged_text_leaves_it_untouched()
    {
        var ui = new UiFixture();
        var text = UiBuild.Text(ui.Canvas, "Coins", "45 / 100");
        int version = text.Version;
        // Concat builds a new string with equal characters, so this shows that the text is
        // compared by content and not by reference.
        text.Text = string.Concat("45", " / 100");
        Assert.Equal(version, text.Version);
        text.Text = "46 / 100";
        Assert.Equal(version + 1, text.Version);
    }
}
