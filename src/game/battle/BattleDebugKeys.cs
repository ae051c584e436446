using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// Developer keys of the battle, present only when the engine's debug tools are on: W raises the win flag and
/// L the lose flag, as a falling tower would.
/// </summary>
public sealed class BattleDebugKeys : Behaviour
{
    protected override void Update()
    {
        if (GameController.gameController is not { gs: GameState.play } gc) return;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.W)) gc.win = 1;
        if (input.IsKeyPressed(Key.L)) gc.lose = 1;
    }
}
