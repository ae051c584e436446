/*
 * Overwrites the input state's pointer, wheel and mapped keys from the window on each Sample call
 * and adds the typed characters, using a key table that BuildKeys makes once.
 */
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>Fills the engine's input model from the window: the mouse is the primary pointer.</summary>
internal static class InputMapper
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period),
        };
        // One offset serves both enums, so these loops rely on each enum keeping its letters,
        // digits and function keys consecutive.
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
        // Up is written as well as down, so a key pressed by a script is released here unless it
        // is physically held; InputScript.Apply has to run after this.
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        // Drains the queue until it returns 0, dropping codes below 32 and those from 0xFFFF up,
        // which the cast to one char could cut short.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xFFFF) input.Type((char)c);
    }
}
