using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Tests.Battle;

/// <summary>The real game without a window: the menu, then a battle of mission 1 on easy.</summary>
internal sealed class BattleRun
{
    private BattleRun(HeadlessRunner run) => Run = run;

    public HeadlessRunner Run { get; }
    public Engine Engine => Run.Engine;
    public GameController Gc => GameController.gameController ?? throw new InvalidOperationException("no battle running");
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Engine.Audio.Backend;

    /// <summary>Opens the menu (tables and profile load) without entering a battle.</summary>
    public static BattleRun Menu(ulong seed = 1, SettingsStore? store = null)
    {
        var engine = new Engine(seed) { Settings = store ?? new SettingsStore(new MemorySettingsBackend()) };
        GameScenes.Register(engine);
        var run = new BattleRun(new HeadlessRunner(engine));
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        run.Run.RunFrames(1);
        return run;
    }

    /// <summary>Starts mission 1 on easy from the menu; returns as soon as the battle scene is built (before its first frame).</summary>
    public static BattleRun Enter(ulong seed = 1, Action? beforePlay = null, SettingsStore? store = null)
    {
        var run = Menu(seed, store);
        beforePlay?.Invoke();
        run.PlayMission1();
        return run;
    }

    /// <summary>
    /// Leaves the menu for mission 1 on easy as the briefing's Play does, without its effect and fades (the menu's
    /// own tests walk that path through the map and the briefing).
    /// </summary>
    public void PlayMission1() => Play(0, 1);

    /// <summary>Loads a battle of a mission (from 0) at a difficulty, from the menu or from another battle.</summary>
    public void Play(int mission, int difficulty)
    {
        DataParam.currentmission = mission;
        DataParam.currentdifficult = difficulty;
        Engine.Scenes.Load(GameScenes.Play);
        Run.Step();
        Assert.Equal(GameScenes.Play, Engine.Scenes.Current);
    }

    /// <summary>Past the fade-in: the battle runs and the screen takes presses.</summary>
    public static BattleRun Playing(ulong seed = 1, Action? beforePlay = null) => Playing(seed, null, beforePlay);

    public static BattleRun Playing(ulong seed, SettingsStore? store, Action? beforePlay = null)
    {
        var run = Enter(seed, beforePlay, store);
        run.Run.RunFrames(GameController.FadeSteps + 1);
        Assert.Equal(GameState.play, run.Gc.gs);
        return run;
    }

    /// <summary>A player's click: press and release over the middle of the named element (two frames).</summary>
    public void Click(string name)
    {
        var element = Engine.Ui.Find(name) ?? throw new InvalidOperationException($"no element '{name}'");
        Assert.True(element.Owner.ActiveInHierarchy, $"'{name}' is not on screen");
        var at = Engine.Ui.CanvasToScreen(element.Rect.Centre);
        Engine.Input.SetPointer(at, true);
        Run.Step();
        Engine.Input.SetPointer(at, false);
        Run.Step();
    }

    /// <summary>Sets the win flag and runs until the win panel is up.</summary>
    public void Win()
    {
        Gc.win = 1;
        Run.WaitUntil("the win panel", () => Gc.winPanel!.ActiveSelf, 400 / 60f);
    }

    /// <summary>Waits until the advert on screen can be closed and closes it with its button.</summary>
    public void CloseAdvert(string button = AdvertOverlay.CloseName)
    {
        Run.WaitUntil("an advert that can be closed", () => Engine.Ads.CanClose, 10f);
        Click(button);
        Assert.Null(Engine.Ads.Showing);
    }

    public bool Played(string clip) => Audio.History.Any(p => p.Clip.Name == clip);
}
