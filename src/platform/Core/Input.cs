using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>Keys the game and its tools listen to.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Minus, Period, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// This frame's input: the primary pointer (mouse or first touch) in window pixels, the wheel, keys and
/// typed characters. The host fills it before each frame; tests fill it by hand.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly List<char> typed = [];

    public Vector2 PointerPosition { get; set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public IReadOnlyList<char> TypedCharacters => typed;

    public bool IsKeyDown(Key key) => held.Contains(key);
    public bool IsKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Sets the pointer button state; edges are derived from the previous frame's state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressed.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    public void Type(char c) => typed.Add(c);

    /// <summary>Clears the per-frame edges once the frame has run.</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        pressed.Clear();
        typed.Clear();
    }
}
