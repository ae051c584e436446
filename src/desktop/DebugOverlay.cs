using System.Globalization;
using System.Numerics;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>F3: frames per second, frame time (and how much of it the game step and the drawing took), active objects.</summary>
internal sealed class DebugOverlay(Fonts fonts)
{
    private string text = "";
    private Vector2 size;
    private float refresh;

    public bool Visible { get; set; }

    public void Draw(Engine engine, TimeSpan step, TimeSpan draw)
    {
        if (engine.Input.IsKeyPressed(Key.F3)) Visible = !Visible;
        if (!Visible) return;
        // Refreshed a few times a second: readable, and no string per frame.
        refresh -= engine.Clock.UnscaledDeltaTime;
        if (refresh <= 0f || text.Length == 0)
        {
            refresh = 0.25f;
            text = string.Format(CultureInfo.InvariantCulture, "{0} fps  {1:0.0} ms (step {2:0.0}, draw {3:0.0})  {4} objects",
                Raylib.GetFPS(), engine.Clock.UnscaledDeltaTime * 1000f, step.TotalMilliseconds, draw.TotalMilliseconds, engine.ActiveObjectCount);
            size = fonts.Measure(text, 18);
        }
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, size.X + 16, size.Y + 10), 0.3f, 6, new Color(0x2B, 0x22, 0x33, 200));
        fonts.Draw(text, new Vector2(16, 13), 18, Color.White);
    }
}
