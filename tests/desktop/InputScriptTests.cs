using ShellSiege.Platform;

namespace ShellSiege.Desktop.Tests;

/// <summary>Scripted clicks wait for a button that cannot be pressed yet, and the entries after it wait with it.</summary>
public class InputScriptTests
{
    [Theory]
    [InlineData(false, true, 6)]
    [InlineData(true, false, 6)]
    [InlineData(true, true, 1)]
    public void A_click_waits_until_its_button_is_on_screen_and_pressable(bool shown, bool pressable, int clickedAt)
    {
        var engine = new Engine();
        var canvas = UiBuild.Canvas(engine, "Test");
        int closed = 0, next = 0;
        var close = UiBuild.Button(canvas, "AdClose", "×", UiStyle.Close, () => closed++);
        UiBuild.Button(canvas, "WinMenu", "Menu", UiStyle.Go, () => next++);
        close.Owner.SetActive(shown);
        close.Interactable = pressable;
        var script = new InputScript();
        script.Add("1:AdClose");
        script.Add("2:WinMenu");

        var clicks = new List<(int, int)>();
        for (int frame = 1; frame <= 8; frame++)
        {
            // The countdown ends, or the panel opens, at frame 6.
            if (frame == 6)
            {
                close.Owner.SetActive(true);
                close.Interactable = true;
            }
            script.Apply(engine, frame);
            clicks.Add((closed, next));
        }

        // Nothing is clicked before AdClose can be; WinMenu, due at frame 2, follows it in the same frame.
        var expected = Enumerable.Range(1, 8).Select(f => (f >= clickedAt ? 1 : 0, f >= Math.Max(clickedAt, 2) ? 1 : 0));
        Assert.Equal(expected, clicks);
    }
}
