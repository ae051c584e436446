using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>
/// Orthographic camera looking at the object's position; ViewHeight world units fill the screen's height, unless the
/// screen is narrower than <see cref="MinAspect"/>: then the view keeps that width and shows more height instead.
/// </summary>
public sealed class Camera : Component
{
    public float ViewHeight { get; set; } = 10f;
    public Color32 Background { get; set; } = new(0x8F, 0xD3, 0xFF);

    /// <summary>With <see cref="Floor"/>, the background below this world height (the earth under a field).</summary>
    public float FloorY { get; set; }

    /// <summary>The background's colour below <see cref="FloorY"/>, if it has one.</summary>
    public Color32? Floor { get; set; }

    /// <summary>The narrowest width to height the view keeps (0: none), so that what a wide view was laid out to show
    /// stays in it on a squarer window.</summary>
    public float MinAspect { get; set; }

    /// <summary>World units the screen's height shows.</summary>
    public float ShownHeight(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return ViewHeight;
        float aspect = screen.X / screen.Y;
        return aspect < MinAspect ? ViewHeight * MinAspect / aspect : ViewHeight;
    }

    public Vector2 Centre
    {
        get
        {
            var p = Owner.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float ViewWidth(Vector2 screen) => screen.Y <= 0 ? 0 : ShownHeight(screen) * screen.X / screen.Y;

    /// <summary>Pixels per world unit on a screen of that size.</summary>
    public float PixelsPerUnit(Vector2 screen) => screen.Y / ShownHeight(screen);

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
