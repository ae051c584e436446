using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Menu;

/// <summary>The real menu without a window, driven with a player's clicks.</summary>
internal sealed class MenuRun
{
    private MenuRun(BattleRun run) => Game = run;

    public BattleRun Game { get; }
    public HeadlessRunner Run => Game.Run;
    public Engine Engine => Game.Engine;
    public static MenuController Mc => MenuController.mc ?? throw new InvalidOperationException("no menu running");
    public MissionInfoPanel Briefing => Mc.missioninfoPanel!;

    public static MenuRun Open(SettingsStore? store = null) => new(BattleRun.Menu(store: store));

    /// <summary>Start on the title; the loading screen has gone by the time the click is over (a frame more lays out what opened).</summary>
    public MenuRun Map()
    {
        Click(MenuScene.StartButton);
        Run.Step();
        Assert.False(Mc.LoadingPanel!.ActiveSelf);
        // A first arrival offers the day's gift over the map; the player closes it.
        if (Shown(Mc.dailyGiftPanel?.Owner)) Click("GiftClose");
        return this;
    }

    public void Click(string name) => Game.Click(name);

    public T Find<T>(string name) where T : class =>
        Engine.Ui.Find<T>(name) ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}'");

    public int Clicks => Game.Audio.History.Count(p => p.Clip.Name == SoundClips.MenuClick);

    public bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };
}
