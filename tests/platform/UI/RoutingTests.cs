/*
 * Checks which element a pointer press reaches, what buttons and the game behind the UI see of it,
 * and how canvas scale and anchors turn into rectangles. The tests build elements through
 * UiFixture and UiBuild, run frames with a pointer position and button state, and read the result
 * from Engine.Ui, from a button or from a list that click handlers append to. The layout tests
 * step a frame before they read rectangles.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.UI;

public class RoutingTests
{
    public enum Upper { Normal, HitTestOff, Inactive, NotInteractable, ParentInactive }

    [Theory]
    [InlineData(Upper.Normal, "upper")]
    [InlineData(Upper.HitTestOff, "lower")]
    [InlineData(Upper.Inactive, "lower")]
    [InlineData(Upper.ParentInactive, "lower")]
    [InlineData(Upper.NotInteractable, "")]
    public void A_press_goes_to_the_topmost_element_that_catches_it(Upper state, string clicked)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        // lower covers (100, 100) to (300, 200) and upper (150, 120) to (350, 220), so the press
        // at (200, 150) lies in both. holder spans the whole canvas above lower, yet as a plain
        // element it catches nothing itself.
        ui.Button("lower", new Vector2(100, 100), new Vector2(200, 100), log);
        var holder = UiBuild.Element(ui.Canvas, "Holder").Stretch();
        var upper = ui.Button("upper", new Vector2(150, 120), new Vector2(200, 100), log, holder.Owner);
        switch (state)
        {
            case Upper.HitTestOff: upper.Element.HitTest = false; break;
            case Upper.Inactive: upper.Owner.SetActive(false); break;
            case Upper.ParentInactive: holder.Owner.SetActive(false); break;
            case Upper.NotInteractable: upper.Interactable = false; break;
        }

        ui.Press(new Vector2(200, 150));
        // A button that cannot be used still covers what lies below it.
        Assert.True(ui.Engine.Ui.TookPress);
        // A click needs the release too, so the list is read after it. For NotInteractable it
        // stays empty although the press was taken.
        ui.Release();

        Assert.Equal(clicked, string.Join(",", log));
    }

    [Fact]
    public void A_label_on_a_button_does_not_take_the_press_from_it()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var b = ui.Button("b", new Vector2(0, 0), new Vector2(200, 80), log);
        Assert.NotNull(b.Owner.Find("Label")!.GetComponent<UiText>());

        ui.Click(new Vector2(100, 40));

        Assert.Equal(["b"], log);
        Assert.Same(b.Element, ui.Engine.Ui.HitTest(new Vector2(100, 40)));
    }

    [Fact]
    public void Press_on_the_ui_is_taken_and_the_battlefield_sees_the_rest()
    {
        var ui = new UiFixture();
        var panel = UiBuild.Panel(ui.Canvas, "Panel", UiStyle.Parchment);
        panel.Element.Place(UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(300, 300));
        var textOnly = UiBuild.Text(ui.Canvas, "Caption", "coins 120");
        textOnly.Element.Place(UiAnchor.TopLeft, new Vector2(600, 0), new Vector2(300, 60));

        ui.Press(new Vector2(100, 100));
        Assert.True(ui.Engine.Ui.TookPress);
        Assert.True(ui.Engine.Ui.HasPointer);
        // The pointer leaves the panel with the button still down. TookPress belongs to the frame
        // of the press, while HasPointer and PointerOverUi hold on.
        ui.Frame(new Vector2(900, 500), true);
        Assert.False(ui.Engine.Ui.TookPress);
        Assert.True(ui.Engine.Ui.HasPointer);
        Assert.True(ui.Engine.Ui.PointerOverUi);
        ui.Release();
        // The frame of the release still counts as the UI's; the next one with the button up gives
        // the pointer back.
        Assert.True(ui.Engine.Ui.HasPointer);
        ui.Frame(new Vector2(900, 500), false);
        Assert.False(ui.Engine.Ui.HasPointer);
        Assert.False(ui.Engine.Ui.PointerOverUi);

        // Texts never catch the pointer, so a press on the coin counter reaches the battlefield.
        ui.Press(new Vector2(700, 30));
        Assert.False(ui.Engine.Ui.TookPress);
        Assert.False(ui.Engine.Ui.HasPointer);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("a", new Vector2(0, 0), new Vector2(100, 100), log);
        ui.Button("b", new Vector2(200, 0), new Vector2(100, 100), log);

        // Releasing over b clicks neither button. The second drag moves 10 units each way but
        // stays inside a, so it still clicks.
        ui.Drag(new Vector2(50, 50), new Vector2(250, 50));
        Assert.Empty(log);
        ui.Drag(new Vector2(50, 50), new Vector2(60, 60));
        Assert.Equal(["a"], log);
    }

    [Fact]
    public void A_button_shows_its_state_and_a_disabled_panel_turns_grey()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", new Vector2(0, 0), new Vector2(100, 100), []);
        var image = b.Target!;
        ui.Frame(new Vector2(50, 50), false);
        Assert.Equal(UiButtonState.Hover, b.State);
        ui.Press(new Vector2(50, 50));
        Assert.Equal(UiButtonState.Pressed, b.State);
        Assert.True(b.Tint(image).G < image.Color.G);
        // Sliding off with the button held shows Normal, not Pressed.
        ui.Frame(new Vector2(500, 500), true);
        Assert.Equal(UiButtonState.Normal, b.State);
        ui.Release();
        b.Interactable = false;
        Assert.Equal(UiButtonState.Disabled, b.State);
        Assert.Equal(b.DisabledColor, b.Tint(image));
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_other_handlers_still_run()
    {
        var ui = new UiFixture();
        // Off here so that the handler's exception ends in the log rather than stopping the test.
        ui.Engine.RethrowExceptions = false;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var log = new List<string>();
            var b = ui.Button("b", new Vector2(0, 0), new Vector2(100, 100), log);
            b.Clicked += () => throw new InvalidOperationException("boom");
            // Handlers run in order of subscription, the one from ui.Button first. A plain
            // multicast call would stop at the exception, so "after" shows that one handler's
            // failure is kept from the next.
            b.Clicked += () => log.Add("after");

            ui.Click(new Vector2(50, 50));

            Assert.Equal(["b", "after"], log);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, so the canvas may exceed 1280 × 720 along
    /// the other axis. 1024 × 768 gives min(0.8, 1.067) = 0.8 and a canvas of 1024 / 0.8 = 1280 by
    /// 768 / 0.8 = 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 1280, 720)]
    [InlineData(1600, 900, 1.25, 1280, 720)]
    [InlineData(1024, 768, 0.8, 1280, 960)]
    [InlineData(2560, 1080, 1.5, 1706.6666, 720)]
    public void The_canvas_scales_to_the_window_and_corners_stay_in_corners(int w, int h, double scale, double canvasW, double canvasH)
    {
        var ui = new UiFixture(w, h);
        var log = new List<string>();
        var pause = UiBuild.Button(ui.Canvas, "Pause", "II", UiStyle.Info, () => log.Add("pause"));
        pause.Element.Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(60, 60));
        ui.Run.Step();

        Assert.Equal(scale, ui.Engine.Ui.Scale, 3);
        Assert.Equal(canvasW, ui.Engine.Ui.CanvasSize.X, 2);
        Assert.Equal(canvasH, ui.Engine.Ui.CanvasSize.Y, 2);
        var r = pause.Element.Rect;
        Assert.Equal(canvasW - 20, r.Right, 2);
        Assert.Equal(20, r.Y, 3);

        // The window pixel at the button's centre clicks it.
        ui.Click(ui.Engine.Ui.CanvasToScreen(r.Centre));
        Assert.Equal(["pause"], log);
        // The centre lies 50 canvas units from the right and the top: 20 of margin and half of 60.
        // At 1600 × 900 that is 50 × 1.25 = 62.5 pixels, so (1537.5, 62.5).
        Assert.Equal(new Vector2(w - 50 * (float)scale, 50 * (float)scale), ui.Engine.Ui.CanvasToScreen(r.Centre));
    }

    [Fact]
    public void Anchors_stretch_inset_and_pivot_place_children_in_their_parent()
    {
        var ui = new UiFixture();
        var panel = UiBuild.Panel(ui.Canvas, "Panel", UiStyle.Parchment);
        panel.Element.Place(UiAnchor.Centre, new Vector2(0, 0), new Vector2(560, 400));
        var header = UiBuild.Panel(panel.Owner, "Header", UiStyle.Header);
        header.Element.AnchorMin = UiAnchor.TopLeft;
        header.Element.AnchorMax = UiAnchor.TopRight;
        header.Element.Pivot = UiAnchor.Top;
        // Where the anchors are apart, Size is added to the span between them: 560 − 40 = 520
        // wide. The Top pivot centres that on the panel, so the header starts at x = 360 + 20 =
        // 380.
        header.Element.Size = new Vector2(-40, 50);
        var body = UiBuild.Element(panel.Owner, "Body").Stretch(10);
        ui.Run.Step();

        Assert.Equal(new UiRect(360, 160, 560, 400), panel.Element.Rect);
        Assert.Equal(new UiRect(380, 160, 520, 50), header.Element.Rect);
        Assert.Equal(new UiRect(370, 170, 540, 380), body.Rect);
        Assert.Same(header.Element, ui.Engine.Ui.Find("Header"));
    }
}
