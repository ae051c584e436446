using ShellSiege.Battle.Towers;
using ShellSiege.Platform;

namespace ShellSiege.Battle.Hud;

/// <summary>
/// Developer keys of the battle, present only when the engine's debug tools are on, on F-keys so that they never
/// meet the player's keys: F5 raises the win flag and F6 the lose flag, as a falling tower would; F7 damages the
/// rival tower and F8 the player's by 15 % of full health; F9 fills the energy, so any unit can be sent at once.
/// </summary>
public sealed class BattleDebugKeys : Behaviour
{
    /// <summary>Share of a tower's full health one debug hit takes.</summary>
    public const float DebugHit = 0.15f;

    protected override void Update()
    {
        if (GameController.gameController is not { gs: GameState.play } gc) return;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.F5)) gc.win = 1;
        if (input.IsKeyPressed(Key.F6)) gc.lose = 1;
        if (input.IsKeyPressed(Key.F7) && Engine.Find("Rival")?.GetComponent<RivalController>() is { } rival)
            rival.addRivalHealth(DebugHit * rival.maxHealth, DamageSource.Other);
        if (input.IsKeyPressed(Key.F9)) gc.EnergyGift(gc.energyMax);
        if (input.IsKeyPressed(Key.F8) && Engine.Find("Tower")?.GetComponent<TowerController>() is { } tower)
            tower.addTowerHealth(DebugHit * tower.totalHealth);
    }
}
