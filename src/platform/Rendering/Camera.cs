using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>Orthographic camera looking at the object's position; ViewHeight world units fill the screen's height.</summary>
public sealed class Camera : Component
{
    public float ViewHeight { get; set; } = 10f;
    public Color32 Background { get; set; } = new(0x8F, 0xD3, 0xFF);

    public Vector2 Centre
    {
        get
        {
            var p = Owner.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float ViewWidth(Vector2 screen) => screen.Y <= 0 ? 0 : ViewHeight * screen.X / screen.Y;

    /// <summary>Pixels per world unit on a screen of that size.</summary>
    public float PixelsPerUnit(Vector2 screen) => screen.Y / ViewHeight;

    /// <summary>Screen pixels (origin top-left, y down) to world units (y up).</summary>
    public Vector2 ScreenToWorld(Vector2 point, Vector2 screen)
    {
        float ppu = PixelsPerUnit(screen);
        var c = Centre;
        return new Vector2(c.X + (point.X - screen.X * 0.5f) / ppu, c.Y - (point.Y - screen.Y * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 point, Vector2 screen)
    {
        float ppu = PixelsPerUnit(screen);
        var c = Centre;
        return new Vector2(screen.X * 0.5f + (point.X - c.X) * ppu, screen.Y * 0.5f - (point.Y - c.Y) * ppu);
    }

    protected internal override void OnAttach()
    {
        Engine.MainCamera ??= this;
    }

    protected internal override void OnDetach()
    {
        if (Owner.Engine?.MainCamera == this) Owner.Engine.MainCamera = null;
    }
}
