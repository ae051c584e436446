using System.Diagnostics;
using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.SaveKill;

/// <summary>
/// The child of the kill test: saves through the real store and file backend until it is killed.
/// <c>loop DIR</c> writes profile generations as fast as it can and prints "saved N" after each;
/// <c>battle DIR</c> plays the real game headless to a won battle, prints "won COINS" and runs on at
/// wall-clock pace so the store's delayed write can happen; <c>menu DIR</c> and <c>menu-reference DIR</c>
/// play every profile-changing menu action (<see cref="MenuScript"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2) return 2;
        return args[0] switch
        {
            "loop" => SaveLoop(args[1]),
            "battle" => Battle(args[1]),
            "menu" => new MenuScript(args[1], reference: false).Run(),
            "menu-reference" => new MenuScript(args[1], reference: true).Run(),
            _ => 2,
        };
    }

    private static int SaveLoop(string dir)
    {
        var store = new SettingsStore(new FileSettingsBackend(dir));
        int generation = Generation.Read(store) ?? 0;
        while (true)
        {
            generation++;
            Generation.Write(store, generation);
            store.Flush();
            Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    private static int Battle(string dir)
    {
        var engine = new Engine(7) { Settings = new SettingsStore(new FileSettingsBackend(dir)) };
        GameScenes.Register(engine);
        var run = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        run.RunFrames(1);
        DataParam.currentdifficult = 1;
        engine.Scenes.LoadNow(GameScenes.Play);
        run.RunFrames(GameController.FadeSteps + 1);
        var gc = GameController.gameController ?? throw new InvalidOperationException("no battle");
        gc.gold = 40;
        gc.win = 1;
        if (!run.RunUntil(() => gc.winPanel is { ActiveSelf: true }, 600)) return 3;
        Console.Out.WriteLine("won " + DataParam.coin.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            engine.Frame((float)(now - last));
            last = now;
        }
    }
}

/// <summary>A profile generation: every key is a function of its number, so a mix of two writes is seen at once.</summary>
public static class Generation
{
    public static void Write(SettingsStore store, int n)
    {
        store.SetInt(DataParam.COIN, n);
        store.SetInt(DataParam.DIAMOND, n * 7 % 1000);
        // The text's length changes with the generation, so files differ in size from one write to the next.
        store.SetString(DataParam.MISSIONINFO, n.ToString(CultureInfo.InvariantCulture) + new string('#', n * 37 % 5000));
    }

    /// <summary>The generation the store holds, null when it holds none; throws when its keys disagree.</summary>
    public static int? Read(SettingsStore store)
    {
        if (!store.TryGetInt(DataParam.COIN, out int n)) return null;
        var text = n.ToString(CultureInfo.InvariantCulture) + new string('#', n * 37 % 5000);
        if (store.GetInt(DataParam.DIAMOND, -1) != n * 7 % 1000 || store.GetString(DataParam.MISSIONINFO) != text)
            throw new InvalidDataException($"generation {n} is not whole");
        return n;
    }
}
