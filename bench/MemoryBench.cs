using System.Globalization;
using ShellSiege.Battle;
using ShellSiege.Desktop;
using ShellSiege.Platform;
using ShellSiege.Scenes;
using ShellSiege.Soak;

namespace ShellSiege.Bench;

/// <summary>
/// Peak resident memory of the window at 1280×720: the menu (title, map with the day's gift, shop tabs, briefing),
/// an idle battle entered from the menu, a battle of 300 units, and 40 battles in a row (each entered from the map,
/// won and left for the map again). Each case runs in a process of its own, since the peak never comes down; each
/// reports its peak, the managed heap after a full collection, and the split of what the window holds: the baked
/// textures, the font atlas, the rendered sound clips, and the rest (the runtime, the driver, its copies). Needs a
/// display (run it under xvfb-run).
/// </summary>
internal static class MemoryBench
{
    private const string CaseVariable = "SHELL_SIEGE_MEMORY_CASE";

    private static readonly string[] Cases = ["title", "menu", "idle", "crowd", "battles"];

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable(CaseVariable) is { Length: > 0 } name)
        {
            RunCase(name);
            return;
        }
        if (!Display.Open()) return;
        foreach (var each in Cases) Child(each);
    }

    /// <summary>This benchmark again in a new process, for one case; its lines are passed on.</summary>
    private static void Child(string name) => ChildBench.Run("memory", name, CaseVariable, name);

    private static void RunCase(string name)
    {
        var profile = Directory.CreateTempSubdirectory("shell-siege-memory-");
        try
        {
            long startKb = SoakRun.RssKilobytes();
            switch (name)
            {
                case "title": Title(profile.FullName); break;
                case "menu": Menu(profile.FullName); break;
                case "idle": Idle(profile.FullName); break;
                case "crowd": Crowd(profile.FullName); break;
                case "battles": Battles(profile.FullName); break;
                default: throw new ArgumentException($"no memory case '{name}'");
            }
            Console.WriteLine($"    process before the window: {startKb / 1024.0:F1} MB");
        }
        finally
        {
            profile.Delete(recursive: true);
        }
    }

    private static DesktopHost Host(string profile, int frames, params string[] more) =>
        new(Options.Parse(["--fixed-step", "--seed", "7", "--size", "1280x720", "--profile-dir", profile,
            "--frames", frames.ToString(CultureInfo.InvariantCulture), .. more]));

    private const string GiftClose = "GiftClose";

    /// <summary>The title's first two frames: what the window, the driver and the runtime hold before most art is baked.</summary>
    private static void Title(string profile)
    {
        using var host = Host(profile, 2);
        host.Run();
        Report("the title's first frames", host);
    }

    /// <summary>The title, the map under the day's gift, the shop's three tabs, the briefing.</summary>
    private static void Menu(string profile)
    {
        using var host = Host(profile, 520, "--press", "5:Start", "--press", "250:" + GiftClose, "--press", "260:Shop",
            "--press", "300:ShopSkills", "--press", "340:ShopUpgrades", "--press", "380:ShopClose", "--press", "400:Mission1");
        host.Run();
        Report("menu (title, map, gift, shop, briefing)", host);
    }

    /// <summary>From the title through the map and the briefing into mission 1, then 30 s of its battle untouched.</summary>
    private static void Idle(string profile)
    {
        using var host = Host(profile, 90 + 400 + 1800, "--press", "5:Start", "--press", "60:Mission1", "--press", "90:BriefingPlay");
        host.Run();
        Report("idle battle (mission 1 from the menu, 30 s)", host);
    }

    private const int Crowded = 300;

    /// <summary>The window benchmark's crowded battle, drawn for 25 s.</summary>
    private static void Crowd(string profile)
    {
        int last = WindowCrowd.Start + 1500;
        using var crowd = new WindowCrowd(profile, Crowded, last);
        var host = crowd.Host;
        int live = 0;
        host.BeforeFrame = frame =>
        {
            crowd.Frame(frame);
            if (frame == last) live = crowd.Live;
        };
        host.Run();
        Report($"battle of {live} units (25 s drawn)", host);
    }

    private const int BattleCount = 40;

    /// <summary>
    /// 40 battles of mission 1, each entered from the map through the briefing, won two seconds into play, the win
    /// panel's advert closed and "Menu" pressed; the loop runs unthrottled. RSS and the bakes at each tenth battle's end.
    /// </summary>
    private static void Battles(string profile)
    {
        using var host = Host(profile, 200_000);
        var engine = host.Engine;
        int battles = 0, wait = 0, playFrames = 0;
        GameController? counted = null;
        var series = new List<string>();
        host.BeforeFrame = frame =>
        {
            if (frame == 1) Raylib_cs.Raylib.SetTargetFPS(0);
            if (GameController.gameController is { IsDestroyed: false } gc && engine.Scenes.Current == GameScenes.Play)
            {
                if (gc != counted && gc.gs == GameState.play)
                {
                    counted = gc;
                    playFrames = 0;
                }
                if (gc == counted && ++playFrames == 120) gc.win = 1;
            }
            if (--wait > 0) return;
            // The first of these on screen, a few frames apart: a panel's opening ends before the next click.
            foreach (var name in (string[])["AdClose", GiftClose, "WinMenu", "BriefingPlay", "Mission1", "Start"])
            {
                if (engine.Ui.Find<UiButton>(name) is not { Interactable: true } b || !b.Owner.ActiveInHierarchy) continue;
                if (name == "WinMenu")
                {
                    battles++;
                    if (battles % 10 == 0)
                        series.Add($"{battles}: rss {SoakRun.RssKilobytes() / 1024.0:F1} MB, managed {SoakRun.ManagedBytes() / 1048576.0:F1} MB, {host.Baker.Count} bakes, {host.Baker.Textures().Bytes / 1048576.0:F1} MB of textures");
                    if (battles == BattleCount)
                    {
                        engine.Window.Quit();
                        return;
                    }
                }
                b.Click();
                wait = 20;
                break;
            }
        };
        host.Run();
        Report($"{battles} battles in a row (from the map and back)", host);
        foreach (var line in series) Console.WriteLine("    after battle " + line);
    }

    private static void Report(string what, DesktopHost host)
    {
        long managed = SoakRun.ManagedBytes();
        long committed = SoakRun.CommittedBytes();
        long peak = SoakRun.StatusKilobytes("VmHWM") * 1024, rss = SoakRun.RssKilobytes() * 1024;
        var bakes = host.Baker.Textures();
        long font = host.Fonts.TextureBytes;
        long sound = host.Engine.Audio.Loaded.Sum(c => (long)c.Samples.Length * sizeof(short));
        Console.WriteLine($"  {what}: peak rss {Mb(peak)} MB, rss at the end {Mb(rss)} MB, managed {Mb(managed)} MB (committed {Mb(committed)} MB)");
        Console.WriteLine($"    at the end: {host.Baker.Count} bakes: {bakes.Own} textures of their own {Mb(bakes.OwnBytes)} MB + {bakes.Sheets} sheets {Mb(bakes.SheetBytes)} MB (with mipmaps); font atlas {Mb(font)} MB; sound clips {Mb(sound)} MB (managed); the rest {Mb(rss - bakes.Bytes - font - committed)} MB");
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
}
