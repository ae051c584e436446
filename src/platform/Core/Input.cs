using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>Keys the game and its tools listen to.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Minus, Period, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, Shift,
}

/// <summary>
/// A game controller's buttons, by position: A, B, X, Y are the bottom, right, left and top face buttons; LB and RB
/// the shoulder buttons; Back and Start the two small middle buttons; Up … Right the D-pad; None is no button.
/// </summary>
public enum PadButton { None, A, B, X, Y, LB, RB, Back, Start, Up, Down, Left, Right, LeftStick, RightStick }

/// <summary>A controller's analogue inputs: sticks −1 to 1 (y down), triggers LT and RT 0 (rest) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LT, RT }

/// <summary>Where the last input came from: the prompts on screen follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

/// <summary>
/// This frame's input: the primary pointer (mouse or first touch) in window pixels, the wheel, keys and
/// typed characters. The host fills it before each frame; tests fill it by hand.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly List<char> typed = [];
    private readonly bool[] padHeld = new bool[PadButtons.Length];
    private readonly bool[] padPressed = new bool[PadButtons.Length];
    private readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];

    public static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    /// <summary>How far a stick or trigger must move to count as the controller being used.</summary>
    public const float AxisDeadZone = 0.25f;

    public Vector2 PointerPosition { get; set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public IReadOnlyList<char> TypedCharacters => typed;

    /// <summary>A controller is plugged in (the host sets it; scripted controller input works without one).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The device of the last key, button, stick or pointer movement.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public bool IsPadDown(PadButton button) => padHeld[(int)button];
    public bool IsPadPressed(PadButton button) => padPressed[(int)button];

    /// <summary>The axis, with movement inside <see cref="AxisDeadZone"/> read as rest.</summary>
    public float Axis(PadAxis axis)
    {
        float v = axes[(int)axis];
        return MathF.Abs(v) < AxisDeadZone ? 0f : v;
    }

    public void SetPad(PadButton button, bool down)
    {
        int i = (int)button;
        if (down && !padHeld[i])
        {
            padPressed[i] = true;
            LastDevice = InputDevice.Pad;
        }
        padHeld[i] = down;
    }

    public void SetAxis(PadAxis axis, float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, axis >= PadAxis.LT ? 0f : -1f, 1f);
        axes[(int)axis] = v;
        if (MathF.Abs(v) >= AxisDeadZone) LastDevice = InputDevice.Pad;
    }

    /// <summary>Lets go of every controller button and stick (a controller unplugged, or a headless frame ended).</summary>
    public void ReleasePad()
    {
        Array.Clear(padHeld);
        Array.Clear(axes);
    }

    public bool IsKeyDown(Key key) => held.Contains(key);
    public bool IsKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Sets the pointer button state; edges are derived from the previous frame's state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        if (position != PointerPosition || (down && !PointerHeld)) LastDevice = InputDevice.Pointer;
        PointerPosition = position;
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
            {
                pressed.Add(key);
                LastDevice = InputDevice.Keyboard;
            }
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
        Array.Clear(padPressed);
    }
}
