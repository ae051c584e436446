/*
 * Drives the keyboard and controller focus through a headless game and checks which widget holds
 * it after each input. Most tests start from Panel, which lays out four buttons and runs one
 * frame, then send input through Press or Pad and read the result with Focused. Input only counts
 * once a frame has stepped, so the helpers set a key, step, release it and step again. Every test
 * builds its own UiFixture, so no focus or click log carries over from one to the next.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.UI;

/// <summary>The focus for play without a pointer: where it starts, how keys and buttons move it, what presses it.</summary>
public class UiFocusTests
{
    // Three in a row over one wide button, as a panel's buttons stand: A B C / D.
    private static (UiFixture Ui, List<string> Log) Panel()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("A", new Vector2(100f, 100f), new Vector2(100f, 50f), log);
        ui.Button("B", new Vector2(300f, 100f), new Vector2(100f, 50f), log);
        ui.Button("C", new Vector2(500f, 110f), new Vector2(100f, 50f), log);
        ui.Button("D", new Vector2(100f, 300f), new Vector2(500f, 50f), log);
        // Rects and the starting focus come from a frame, so one runs before a test looks at
        // either. D's centre, x = 350, is also B's, which is what makes B the button straight
        // above D.
        ui.Run.Step();
        return (ui, log);
    }

    /// <summary>
    /// Keys given together go down before the same frame, so Shift and Tab act as a chord. The
    /// second frame sees them up, so the next call with the same key is a new press and not a held
    /// one.
    /// </summary>
    private static void Press(UiFixture ui, params Key[] keys)
    {
        foreach (var k in keys) ui.Engine.Input.SetKey(k, true);
        ui.Run.Step();
        foreach (var k in keys) ui.Engine.Input.SetKey(k, false);
        ui.Run.Step();
    }

    private static void Pad(UiFixture ui, PadButton b)
    {
        ui.Engine.Input.SetPad(b, true);
        ui.Run.Step();
        ui.Engine.Input.SetPad(b, false);
        ui.Run.Step();
    }

    /// <summary>
    /// The name of the focused widget's object, or null when nothing has the focus.
    /// </summary>
    private static string? Focused(UiFixture ui) => ui.Engine.Ui.FocusedWidget?.Owner.Name;

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "A")] // wraps along its row
    [InlineData("A", Key.Left, "C")]
    [InlineData("A", Key.Down, "D")]
    [InlineData("C", Key.Down, "D")]
    [InlineData("D", Key.Down, "B")] // wraps back up, to the one straight above
    [InlineData("D", Key.Up, "B")] // of those above, the one straight above
    [InlineData("B", Key.Up, "D")]
    [InlineData("C", Key.Tab, "D")] // reading order: a row is the buttons beside each other, even a little lower
    [InlineData("D", Key.Tab, "A")]
    public void Arrows_move_by_layout_and_tab_in_reading_order(string from, Key key, string to)
    {
        var (ui, _) = Panel();
        // Starting from a set focus keeps each case independent of where the panel's focus begins.
        ui.Engine.Ui.SetFocus(ui.Engine.Ui.Find<UiButton>(from));
        Press(ui, key);
        Assert.Equal(to, Focused(ui));
    }

    [Fact]
    public void Shift_tab_goes_back_and_the_controller_moves_and_presses_like_the_keys()
    {
        var (ui, log) = Panel();
        Assert.Equal(["A", "B", "C", "D"], ui.Engine.Ui.FocusOrder.Select(b => b.Owner.Name));
        Assert.Equal("A", Focused(ui));
        Press(ui, Key.Shift, Key.Tab);
        Assert.Equal("D", Focused(ui));
        Pad(ui, PadButton.Up);
        Assert.Equal("B", Focused(ui));
        // The stick is left pushed over, unlike Pad's buttons: its first frame moves the focus at
        // once, from B to C.
        ui.Engine.Input.SetAxis(PadAxis.LeftX, 0.9f);
        ui.Run.Step();
        Assert.Equal("C", Focused(ui));
        // Held, the stick repeats only after a pause.
        for (int i = 0; i < 10; i++) ui.Run.Step();
        Assert.Equal("C", Focused(ui));
        // These make 24 held frames after the first move. A proves exactly one repeat by then: a
        // second would have gone on to B.
        for (int i = 0; i < 14; i++) ui.Run.Step();
        Assert.Equal("A", Focused(ui)); // 0.4 s on, wrapped along the row
        // The stick is centred first, or it could carry the focus off C before the presses below.
        ui.Engine.Input.SetAxis(PadAxis.LeftX, 0f);
        ui.Engine.Ui.SetFocus(ui.Engine.Ui.Find<UiButton>("C"));
        Pad(ui, PadButton.A);
        Press(ui, Key.Enter);
        Press(ui, Key.Space);
        // One entry for each of A, Enter and Space: a press held for a frame and let go clicks
        // once.
        Assert.Equal(["C", "C", "C"], log);
    }

    [Fact]
    public void A_panel_over_the_screen_holds_the_focus_from_its_main_action_and_back_closes_it_and_returns_the_focus()
    {
        var (ui, log) = Panel();
        // Moves off A, so that the return of the focus at the end can't be mistaken for a fresh
        // start on the first button.
        Press(ui, Key.Right);
        Assert.Equal("B", Focused(ui));
        var dim = UiBuild.Panel(ui.Canvas, "Dim", UiStyle.Outline.WithAlpha(0.5f), 0f);
        // The panel fills the canvas, so its children's positions read as screen positions, and A
        // to D drop out of the focus order while it is up.
        dim.Element.Stretch();
        var ok = ui.Button("Ok", new Vector2(500f, 400f), new Vector2(100f, 50f), log, dim.Owner);
        // Close stands higher and comes first in reading order, so without this mark the focus
        // would not be expected on Ok.
        ok.FocusStart = true;
        var close = ui.Button("Close", new Vector2(700f, 300f), new Vector2(50f, 50f), log, dim.Owner);
        close.IsBack = true;
        close.Clicked += () => dim.Owner.SetActive(false);
        ui.Run.Step();
        Assert.Equal(["Close", "Ok"], ui.Engine.Ui.FocusOrder.Select(b => b.Owner.Name));
        Assert.Equal("Ok", Focused(ui));
        Press(ui, Key.Left);
        Assert.Equal("Ok", Focused(ui)); // Close stands above and to the right: wrapping finds none in line
        // Back clicks Close although Ok has the focus. The click logs the name, then its second
        // handler switches the panel off, and the focus goes back to B.
        Pad(ui, PadButton.B);
        Assert.Equal(["Close"], log);
        Assert.Equal("B", Focused(ui));
        // Without a back button, back presses nothing.
        Press(ui, Key.Escape);
        Assert.False(ui.Engine.Ui.BackTaken);
        Assert.Equal(["Close"], log);
    }

    [Fact]
    public void The_pointer_hides_the_highlight_until_a_key_and_greyed_or_waiting_states_take_no_keys()
    {
        var (ui, log) = Panel();
        Assert.False(ui.Engine.Ui.FocusShown);
        Press(ui, Key.Right);
        Assert.True(ui.Engine.Ui.FocusShown);
        // Pointer movement hides only the highlight. The focus itself stays on B, and the next
        // Right sets out from there.
        ui.Frame(new Vector2(5f, 5f), false);
        Assert.False(ui.Engine.Ui.FocusShown);
        // A greyed button is passed over.
        ui.Engine.Ui.Find<UiButton>("C")!.Interactable = false;
        // From B, Right skips the greyed C and wraps along the row to A.
        Press(ui, Key.Right);
        Assert.Equal("A", Focused(ui));
        // With the keys taken, neither press may act: Enter would have logged A, and Right would
        // have moved to B.
        ui.Engine.Ui.KeysTaken = true;
        Press(ui, Key.Enter);
        Press(ui, Key.Right);
        Assert.Equal(("A", 0), (Focused(ui), log.Count));
    }

    [Fact]
    public void Focus_moved_onto_a_button_out_of_a_list_view_scrolls_it_in()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var view = UiBuild.ScrollView(ui.Canvas, "List", horizontal: false, new Vector2(300f, 90f), 1);
        view.Element.Place(UiAnchor.TopLeft, new Vector2(100f, 100f), new Vector2(300f, 200f));
        var content = view.Content!;
        for (int i = 0; i < 10; i++) ui.Button("Row" + i, new Vector2(0f, i * 100f), new Vector2(300f, 90f), log, content.Owner);
        ui.Run.Step();
        // Row5 starts at least 5 × 90 = 450 down the content, well past the 200 the view shows.
        Assert.False(ui.Engine.Ui.Find("Row5")!.InView);
        for (int i = 0; i < 5; i++) Press(ui, Key.Down);
        Assert.Equal("Row5", Focused(ui));
        var row = ui.Engine.Ui.Find("Row5")!.Rect;
        // The whole row must lie within the view's 100 to 300, with 0.01 allowed for float
        // rounding.
        Assert.True(row.Y >= 100f - 0.01f && row.Bottom <= 300.01f, $"Row5 at {row}");
    }

    /// <summary>
    /// Kept in a static array so that the measured walk creates none. From A the first four keys
    /// lead to B, D, A and C.
    /// </summary>
    private static readonly Key[] WalkKeys = [Key.Right, Key.Down, Key.Tab, Key.Left, Key.Up];

    [Fact]
    public void Moving_the_focus_about_a_panel_allocates_nothing_once_warm()
    {
        var (ui, _) = Panel();
        void Walk()
        {
            // Sets the keys directly because each call of Press allocates an array for its params.
            foreach (var k in WalkKeys)
            {
                ui.Engine.Input.SetKey(k, true);
                ui.Run.Step();
                ui.Engine.Input.SetKey(k, false);
                ui.Run.Step();
            }
        }
        // The first rounds let one-time costs, such as compiling methods and growing buffers, fall
        // outside the measurement.
        for (int i = 0; i < 3; i++) Walk();
        // Counts this thread's allocations only, so tests running on other threads don't disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_focused_slider_takes_the_arrows_along_it_and_passes_the_focus_on_across_it()
    {
        var (ui, _) = Panel();
        var slider = UiBuild.Slider(ui.Canvas, "Volume", UiStyle.Mana);
        slider.Element.Place(UiAnchor.TopLeft, new Vector2(700f, 300f), new Vector2(200f, 40f));
        var moved = new List<float>();
        slider.ValueChanged += moved.Add;
        ui.Run.Step();
        ui.Engine.Ui.SetFocus(slider);
        Press(ui, Key.Right);
        Press(ui, Key.Right);
        Press(ui, Key.Left);
        // Each arrow moves the value by 0.1. The values are rounded because repeated float steps
        // don't land exactly on tenths.
        Assert.Equal([0.1f, 0.2f, 0.1f], moved.Select(v => MathF.Round(v, 3)));
        // Up runs across a horizontal slider, so it moves the focus instead of the value; C is the
        // nearest of the row above.
        Press(ui, Key.Up);
        Assert.Equal("C", Focused(ui));
    }
}
