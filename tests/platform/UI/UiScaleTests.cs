using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.UI;

/// <summary>The player's UI scale: elements that follow it grow about their pivots as far as they fit.</summary>
public class UiScaleTests
{
    private static UiElement Box(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, bool follows = true)
    {
        var e = UiBuild.Panel(parent, name, UiStyle.Parchment).Element;
        e.Place(anchor, at, size);
        e.FollowsUiScale = follows;
        return e;
    }

    public enum Layout { Alone, TooTall, BesideAnother, OverlappingAnother, NotFollowing }

    [Theory]
    [InlineData(Layout.Alone, 1.5f, 1.5f)]
    [InlineData(Layout.Alone, 1f, 1f)]
    // 600 tall grows until 24 units short of the canvas's edges: (720 - 48) / 600.
    [InlineData(Layout.TooTall, 1.5f, 1.12f)]
    // A bar from x = 12, 320 wide, and a 560-wide one centred on 640 keep 12 apart: (640 - 12 - 12) / (320 + 280).
    [InlineData(Layout.BesideAnother, 1.5f, 616f / 600f)]
    // Siblings that already overlap at 100 % do not hold each other back.
    [InlineData(Layout.OverlappingAnother, 1.5f, 1.5f)]
    [InlineData(Layout.NotFollowing, 1.5f, 1f)]
    public void An_element_grows_by_the_scale_as_far_as_it_fits_its_parent_and_stays_clear_of_its_growing_siblings(Layout layout, float scale, float expected)
    {
        var ui = new UiFixture();
        ui.Engine.Ui.UiScale = scale;
        var (anchor, at, size) = layout switch
        {
            Layout.TooTall => (UiAnchor.Centre, Vector2.Zero, new Vector2(400f, 600f)),
            Layout.BesideAnother => (UiAnchor.TopLeft, new Vector2(12f, 12f), new Vector2(320f, 52f)),
            _ => (UiAnchor.Centre, Vector2.Zero, new Vector2(400f, 300f)),
        };
        var e = Box(ui.Canvas, "E", anchor, at, size, layout != Layout.NotFollowing);
        if (layout == Layout.BesideAnother) Box(ui.Canvas, "Other", UiAnchor.Top, new Vector2(0f, 12f), new Vector2(560f, 48f));
        if (layout == Layout.OverlappingAnother) Box(ui.Canvas, "Other", UiAnchor.Centre, new Vector2(100f, 0f), new Vector2(400f, 300f));
        ui.Run.Step();

        Assert.Equal(expected, e.Zoom, 3);
        Assert.Equal(size.X * expected, e.Rect.W, 2);
        // It grows about its pivot: that point stays where it was.
        var pivot = layout == Layout.BesideAnother ? new Vector2(12f, 12f) : new Vector2(640f, 360f);
        Assert.Equal(pivot, new Vector2(e.Rect.X + e.Rect.W * e.Pivot.X, e.Rect.Y + e.Rect.H * e.Pivot.Y));
    }

    [Fact]
    public void What_is_inside_a_grown_panel_grows_with_it_and_is_hit_where_it_is_drawn()
    {
        var ui = new UiFixture();
        ui.Engine.Ui.UiScale = 1.5f;
        var panel = Box(ui.Canvas, "Panel", UiAnchor.Centre, Vector2.Zero, new Vector2(400f, 300f));
        var log = new List<string>();
        // 100 right of the panel's left edge and 50 below its top, 100 × 40.
        var b = ui.Button("Inside", new Vector2(100f, 50f), new Vector2(100f, 40f), log, panel.Owner);
        ui.Run.Step();

        // The panel now spans 600 × 450 from (340, 135).
        Assert.Equal(new UiRect(340f + 150f, 135f + 75f, 150f, 60f), b.Element.Rect);
        Assert.Equal(1.5f, b.Owner.Find("Label")!.GetComponent<UiElement>()!.Zoom);
        // Outside where it would be at 100 %, inside where it is drawn.
        ui.Click(new Vector2(630f, 260f));
        Assert.Equal(["Inside"], log);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_scroll_view_in_a_grown_panel_scrolls_its_content_exactly_to_either_end(float scale)
    {
        var ui = new UiFixture();
        ui.Engine.Ui.UiScale = scale;
        var panel = Box(ui.Canvas, "Panel", UiAnchor.Centre, Vector2.Zero, new Vector2(400f, 300f));
        var scroll = UiBuild.ScrollView(panel.Owner, "List", horizontal: false, new Vector2(380f, 100f), 1);
        scroll.Element.Stretch(10f);
        for (int i = 0; i < 6; i++) UiBuild.Panel(scroll.Content!.Owner, "Row" + i, UiStyle.Info);
        ui.Run.Step();
        var view = scroll.Element.Rect;
        var content = scroll.Content!;
        Assert.Equal(view.Y, content.Rect.Y, 2);

        scroll.VerticalPosition = 0f;
        ui.Run.Step();

        Assert.Equal(view.Bottom, content.Rect.Bottom, 2);
        Assert.Equal(content.Rect.H - view.H, scroll.Range.Y, 2);
    }
}
