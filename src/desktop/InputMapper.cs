using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Fills the engine's input model from the window: the mouse is the primary pointer, and the first controller
/// connected is the controller (one plugged in or out is noticed at the next frame).
/// </summary>
internal static class InputMapper
{
    private const int PadSlots = 4;

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LB, GamepadButton.LeftTrigger1), (PadButton.RB, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private static readonly (PadAxis Axis, GamepadAxis Raylib)[] Sticks =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX), (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX), (PadAxis.RightY, GamepadAxis.RightY),
    ];

    private static int pad = -1;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period),
            (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }

    /// <summary>Samples the window; a scripted pointer, when given, stands in for the mouse.</summary>
    public static void Sample(InputState input, (System.Numerics.Vector2 At, bool Down)? scripted = null)
    {
        if (scripted is var (at, down)) input.SetPointer(at, down);
        else input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.Wheel = Raylib.GetMouseWheelMove();
        bool shift = false;
        foreach (var (key, rl) in Keys)
        {
            bool isDown = Raylib.IsKeyDown(rl);
            // Either shift key holds Shift.
            if (key == Key.Shift) shift |= isDown;
            else input.SetKey(key, isDown);
        }
        input.SetKey(Key.Shift, shift);
        SamplePad(input);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xFFFF) input.Type((char)c);
    }

    private static void SamplePad(InputState input)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            int was = pad;
            pad = -1;
            for (int i = 0; i < PadSlots && pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) pad = i;
            if (pad != was) Log.Info(pad < 0 ? "controller unplugged" : $"controller {pad + 1} in use");
        }
        input.PadConnected = pad >= 0;
        if (pad < 0)
        {
            // Nothing held without a controller (a scripted press lasts its frame, a scripted stick its range).
            input.ReleasePad();
            return;
        }
        foreach (var (button, rl) in PadButtons) input.SetPad(button, Raylib.IsGamepadButtonDown(pad, rl));
        foreach (var (axis, rl) in Sticks) input.SetAxis(axis, Raylib.GetGamepadAxisMovement(pad, rl));
        input.SetAxis(PadAxis.LT, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        input.SetAxis(PadAxis.RT, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    // A trigger reads −1 at rest to 1 pulled; one never touched reads 0 on some drivers, which is rest too.
    private static float Trigger(float raw) => raw == 0f ? 0f : (raw + 1f) * 0.5f;
}
