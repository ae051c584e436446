/*
 * Drives InputScript frame by frame against an engine in the test process, with no game started.
 * Entries are added as text, Apply is called once per frame with the frame number, and the effect
 * is read straight after it from click counters or the engine's input state.
 */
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
                // Set before Apply, so the click can land in frame 6 itself.
                close.Owner.SetActive(true);
                close.Interactable = true;
            }
            script.Apply(engine, frame);
            // The counts are running totals, so a click repeated in a later frame would show as 2.
            clicks.Add((closed, next));
        }

        // Nothing is clicked before AdClose can be; WinMenu, due at frame 2, follows it in the same frame.
        var expected = Enumerable.Range(1, 8).Select(f => (f >= clickedAt ? 1 : 0, f >= Math.Max(clickedAt, 2) ? 1 : 0));
        // For clickedAt 6 this is five times (0, 0), then (1, 1); for 1 it is (1, 0), then (1, 1).
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Controller_entries_press_a_button_for_their_frames_and_hold_an_axis_over_their_range()
    {
        var engine = new Engine();
        var script = new InputScript();
        // Ranges include both ends and the number after the slash is the step, so A goes down in
        // frames 2, 4 and 6. Axis names ignore case, as leftx shows.
        script.Add("2-6/2:pad:A");
        script.Add("3-4:pad:RT:0.5");
        script.Add("4-4:pad:leftx:-1");
        var seen = new List<(bool, float, float)>();
        for (int frame = 1; frame <= 7; frame++)
        {
            script.Apply(engine, frame);
            // Read before the frame ends and the pad is released, so each tuple holds what Apply
            // set for that frame.
            seen.Add((engine.Input.IsPadPressed(PadButton.A), engine.Input.Axis(PadAxis.RT), engine.Input.Axis(PadAxis.LeftX)));
            engine.EndFrame();
            engine.Input.ReleasePad();
        }
        Assert.Equal([(false, 0f, 0f), (true, 0f, 0f), (false, 0.5f, 0f), (true, 0.5f, -1f), (false, 0f, 0f), (true, 0f, 0f), (false, 0f, 0f)], seen);
        Assert.Equal(InputDevice.Pad, engine.Input.LastDevice);
    }

    /// <summary>
    /// In order: an unknown button, the None button, an axis without a frame range, a trigger below
    /// 0, a stick beyond 1 and an unknown axis. Add itself must throw, before any frame runs.
    /// </summary>
    [Theory]
    [InlineData("5:pad:Z")]
    [InlineData("5:pad:None")]
    [InlineData("5:pad:RT:0.5")]
    [InlineData("5-9:pad:RT:-0.5")]
    [InlineData("5-9:pad:LeftY:1.5")]
    [InlineData("5-9:pad:Wheel:1")]
    public void A_bad_controller_entry_is_refused(string entry)
    {
        Assert.Throws<FormatException>(() => new InputScript().Add(entry));
    }
}
