using ShellSiege.Battle;
using ShellSiege.Battle.Towers;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

/// <summary>The real "Play" scene, headless, run until the battle is in play.</summary>
internal sealed class PlayField
{
    /// <param name="seed">The engine's random seed.</param>
    /// <param name="before">Runs on the engine before the scene is built (e.g. to store the player's settings).</param>
    public PlayField(ulong seed = 1, Action<Engine>? before = null)
    {
        Run = new HeadlessRunner(new Engine(seed));
        before?.Invoke(Run.Engine);
        GameScenes.Register(Run.Engine);
        Run.Engine.Scenes.LoadNow(GameScenes.Play);
        Run.WaitUntil("the battle in play", () => Gc.gs == GameState.play, 1f);
    }

    public HeadlessRunner Run { get; }

    public GameController Gc => GameController.gameController!;

    public TowerController Tower => Run.Engine.Find("Tower")!.GetComponent<TowerController>()!;

    public RivalController Rival => Run.Engine.Find("Rival")!.GetComponent<RivalController>()!;

    /// <summary>Runs until the fade-in has started energy and mana (50 frames into the battle).</summary>
    public void UntilEconomy() => Run.WaitUntil("energy and mana running", () => Gc.energy.IsRunning && Gc.mana.IsRunning, 2f);
}
