using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>What a key can do in a battle.</summary>
public enum KeyAction
{
    Army1, Army2, Army3, Army4, Army5, Army6,
    Skill1, Skill2, Skill3, Skill4, Skill5, Skill6,
    Bow, Speed, Pause, AimLeft, AimRight, PanLeft, PanRight,
}

/// <summary>The battle keys, kept in the settings store as "key" + the action ("keyarmy1" = "Num1").</summary>
public sealed class KeyBindings() : InputBindings<KeyAction, Key>(StorePrefix, Defaults)
{
    public const string StorePrefix = "key";

    public static readonly Key[] Defaults =
    [
        Key.Num1, Key.Num2, Key.Num3, Key.Num4, Key.Num5, Key.Num6,
        Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y,
        Key.Space, Key.S, Key.Escape, Key.A, Key.D, Key.Left, Key.Right,
    ];

    public static KeyBindings Load(SettingsStore? store)
    {
        var b = new KeyBindings();
        b.Read(store);
        return b;
    }

    public bool Pressed(InputState input, KeyAction action) => input.IsKeyPressed(this[action]);

    public bool Held(InputState input, KeyAction action) => input.IsKeyDown(this[action]);

    /// <summary>The short name shown on a button: "1", "Q", "Space", "Esc", "←".</summary>
    public static string Label(Key key) => key switch
    {
        >= Key.Num0 and <= Key.Num9 => ((char)('0' + (key - Key.Num0))).ToString(),
        Key.None => "",
        Key.Escape => "Esc",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.Minus => "-",
        Key.Period => ".",
        _ => key.ToString(),
    };

    public string Label(KeyAction action) => Label(this[action]);
}
