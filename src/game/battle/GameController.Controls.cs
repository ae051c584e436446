using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// The battle's speed switch (normal or double game time, kept through pause and the tower-fall slow motion) and the
/// battle keys.
/// </summary>
public sealed partial class GameController
{
    public const float NormalSpeed = 1f;
    public const float FastSpeed = 2f;

    /// <summary>The chosen speed; pause sets the time scale to 0 and resume comes back to this.</summary>
    public float speed = NormalSpeed;

    public UiText? speedText;

    /// <summary>The player's battle keys, read from the settings store when the battle is built.</summary>
    public KeyBindings keys = new();

    /// <summary>The player's battle buttons of the controller, read with the keys.</summary>
    public PadBindings pad = new();

    /// <summary>The running battle's chosen speed (normal outside a battle).</summary>
    public static float Speed => gameController is { IsDestroyed: false } gc ? gc.speed : NormalSpeed;

    /// <summary>Switches between normal and double speed while the battle runs.</summary>
    public void ButtonSpeed()
    {
        if (gs != GameState.play) return;
        Click();
        speed = speed == NormalSpeed ? FastSpeed : NormalSpeed;
        Engine.Clock.TimeScale = speed;
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        if (speedText != null) speedText.Text = speed == NormalSpeed ? "1×" : "2×";
    }
}
