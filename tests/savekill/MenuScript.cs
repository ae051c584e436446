using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.SaveKill;

/// <summary>
/// The real menu, played headless by clicks on its buttons: every action that changes the profile once
/// (gift, purchase, skill, upgrade, claim, exchange, avatar, slot unlock). Before each action it prints
/// "action NAME". The reference run prints "whole HASH" for each profile that stands at the end of a frame:
/// the only profiles that may ever be on disk, since an action runs within one frame.
/// </summary>
public sealed class MenuScript(string dir, bool reference)
{
    /// <summary>The actions in the order the script takes them.</summary>
    public static readonly string[] Actions = ["gift", "purchase", "skill", "upgrade", "claim", "exchange", "avatar", "slot"];

    /// <summary>
    /// A returning player's profile: a purse that pays for every purchase, and stored achievements, so the
    /// return itself reaches the first one, which the claim takes.
    /// </summary>
    public static void Seed(string dir)
    {
        var store = new SettingsStore(new FileSettingsBackend(dir));
        store.SetInt(DataParam.COIN, 100_000);
        store.SetInt(DataParam.DIAMOND, 1_000);
        store.SetInt(DataParam.TOTALMISSION, 60);
        store.SetString(DataParam.ARCHIVMENTINFO, """[{"done":0,"namereward":"coin","total":1,"numbercurrent":0,"numberget":100,"des":"Return to the siege.","name":"Welcome Back"}]""");
        store.Flush();
    }

    /// <summary>Real milliseconds a killed run spends on each frame, so a kill can land between an action and its write.</summary>
    public const int FrameMilliseconds = 2;

    private readonly Engine engine = new(7) { Settings = new SettingsStore(new FileSettingsBackend(dir)) };
    private HeadlessRunner? runner;
    private string lastWhole = "";

    public int Run()
    {
        GameScenes.Register(engine);
        runner = new HeadlessRunner(engine);
        engine.Scenes.LoadNow(GameScenes.MainMenu);
        Frames(1);
        Click("Start");
        Frames(260);
        Act("gift", "GiftTake");
        Click("GiftClose");
        Click("Shop");
        Click("Unit3");
        Act("purchase", "BuyCoin");
        Click("ShopSkills");
        Act("skill", "BuySkill1");
        Click("ShopUpgrades");
        Act("upgrade", "UpgradeTower");
        Click("ShopClose");
        // The floating message of the last action blocks the reward buttons until it fades.
        Frames(150);
        Click("Achievements");
        int claimable = DataController.archis.FindIndex(static a => a.done == 0 && a.Reached());
        if (claimable < 0) return Fail("no achievement can be claimed");
        Act("claim", "Claim" + (claimable + 1).ToString(CultureInfo.InvariantCulture));
        Click("AchievementsClose");
        Click("Exchange");
        Click("Offer1");
        Act("exchange", "ExchangeConfirm");
        Click("ExchangeClose");
        Click("Avatars");
        Click("Avatar2");
        Act("avatar", "AvatarConfirm");
        Click("Mission1");
        Click("SkillSlot5");
        Act("slot", "UnlockConfirm");
        Frames(60);
        Say("done");
        // A killed run waits for its kill; the reference run has seen every profile.
        while (!reference) Frames(1);
        return 0;
    }

    private static int Fail(string why)
    {
        Say("failed " + why);
        return 3;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private void Act(string action, string button)
    {
        Say("action " + action);
        Click(button);
        // Long enough for the store's delayed write to happen before the next action.
        Frames(45);
    }

    private void Click(string name)
    {
        var ui = engine.Ui;
        if (!RunUntil(() => ui.Find(name) is { Owner.ActiveInHierarchy: true }))
            throw new InvalidOperationException($"'{name}' did not show");
        var at = ui.CanvasToScreen(ui.Find(name)!.Rect.Centre);
        engine.Input.SetPointer(at, true);
        Frames(1);
        engine.Input.SetPointer(at, false);
        Frames(1);
    }

    private bool RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!reference) Thread.Sleep(FrameMilliseconds);
            runner!.Step();
            if (!reference) continue;
            var whole = Hash(engine.Settings.Values);
            if (whole == lastWhole) continue;
            lastWhole = whole;
            Say("whole " + whole);
        }
    }

    /// <summary>One text for a whole profile: every key and value, in key order.</summary>
    public static string Hash(IReadOnlyDictionary<string, SettingsValue> values)
    {
        var text = new StringBuilder();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var v = values[key];
            text.Append(key).Append('\0').Append(v.IsText ? "s" + v.Text : "i" + v.ToString()).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
