using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.UI;

/// <summary>A headless game with one canvas, and a pointer that acts frame by frame like a player's.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Run = new HeadlessRunner();
        Engine.Ui.ScreenSize = new Vector2(width, height);
        Canvas = UiBuild.Canvas(Engine, "Canvas");
    }

    public HeadlessRunner Run { get; }
    public Engine Engine => Run.Engine;
    public SceneObject Canvas { get; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; private set; }

    public void Frame(Vector2 screen, bool down)
    {
        Pointer = screen;
        Engine.Input.SetPointer(screen, down);
        Run.Step();
    }

    public void Press(Vector2 at) => Frame(at, true);
    public void Release() => Frame(Pointer, false);

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Frame(Vector2.Lerp(from, to, i / (float)steps), true);
        Release();
    }

    public UiButton Button(string name, Vector2 topLeft, Vector2 size, List<string> log, SceneObject? parent = null)
    {
        var b = UiBuild.Button(parent ?? Canvas, name, name, UiStyle.Go, () => log.Add(name));
        b.Element.Place(UiAnchor.TopLeft, topLeft, size);
        return b;
    }
}
