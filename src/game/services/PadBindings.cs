using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>What a controller button does in a battle (the triggers aim and the right stick pans, unbound).</summary>
public enum PadAction { Previous, Next, Send, SwitchBar, Bow, Speed, Pause }

/// <summary>The battle's controller buttons, kept in the settings store as "pad" + the action ("padsend" = "A").</summary>
public sealed class PadBindings() : InputBindings<PadAction, PadButton>(StorePrefix, Defaults)
{
    public const string StorePrefix = "pad";

    public static readonly PadButton[] Defaults =
    [
        PadButton.LB, PadButton.RB, PadButton.A, PadButton.Y, PadButton.X, PadButton.Back, PadButton.Start,
    ];

    public static PadBindings Load(SettingsStore? store)
    {
        var b = new PadBindings();
        b.Read(store);
        return b;
    }

    public bool Pressed(InputState input, PadAction action) => input.IsPadPressed(this[action]);

    /// <summary>The generic label a plate shows: "A", "LB", "Start".</summary>
    public static string Label(PadButton button) => button switch
    {
        PadButton.None => "",
        PadButton.Up => "↑",
        PadButton.Down => "↓",
        PadButton.Left => "←",
        PadButton.Right => "→",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    public string Label(PadAction action) => Label(this[action]);
}
