using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// Developer keys of the battle, present only when the engine's debug tools are on: W raises the win flag and
/// L the lose flag, as a falling tower would; R damages the rival tower and T the player's by 15 % of full health;
/// E fills the energy, so any unit can be sent at once.
/// </summary>
public sealed class BattleDebugKeys : Behaviour
{
    /// <summary>Share of a tower's full health one debug hit takes.</summary>
    public const float DebugHit = 0.15f;

    protected override void Update()
    {
        if (GameController.gameController is not { gs: GameState.play } gc) return;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.W)) gc.win = 1;
        if (input.IsKeyPressed(Key.L)) gc.lose = 1;
        if (input.IsKeyPressed(Key.R) && Engine.Find("Rival")?.GetComponent<RivalController>() is { } rival)
            rival.addRivalHealth(DebugHit * rival.maxHealth);
        if (input.IsKeyPressed(Key.E)) gc.EnergyGift(gc.energyMax);
        if (input.IsKeyPressed(Key.T) && Engine.Find("Tower")?.GetComponent<TowerController>() is { } tower)
            tower.addTowerHealth(DebugHit * tower.totalHealth);
    }
}
