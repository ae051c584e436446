/*
 * Plays battles against the hint system and watches two things: the hint on screen, through
 * BattleHints.Instance, and the seen hints, kept in the settings as one bit each. Ordinary hints
 * follow one another and set their bit when done or closed. The reminder to send a unit stands
 * apart: it depends on idle full energy and sets no bit. Store prepares both settings up front, so
 * that a test can begin in the middle of a player's progress.
 */
using ShellSiege.Battle;
using ShellSiege.Battle.Hud;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Battle.Hud;

/// <summary>The guidance of a new player's battles: hints in turn, each until done or dismissed and then kept as seen; the send hint that returns; the switch.</summary>
[Collection(GameStatics.Name)]
public sealed class HintTests : StaticsTest
{
    /// <summary>
    /// Looked up at each use, so it stays right when a test starts a second battle.
    /// </summary>
    private static BattleHints Hints => BattleHints.Instance!;

    /// <summary>
    /// Hints come after a pause, so this waits up to 600 frames instead of checking at once; on
    /// failure it reports what was shown.
    /// </summary>
    private static void Until(BattleRun run, int hint, string why) =>
        Assert.True(run.Run.RunUntil(() => Hints.Current == hint, 600), $"{why}: the hint shown is '{Hints.Shown}'");

    private static SettingsStore Store(int seen, int hints = 1)
    {
        var store = new SettingsStore(new MemorySettingsBackend());
        store.SetInt(BattleOptions.HintsSeenKey, seen);
        store.SetInt(BattleOptions.HintsKey, hints);
        return store;
    }

    [Fact]
    public void A_first_battle_shows_each_hint_in_turn_until_it_is_done_or_dismissed_and_keeps_them_as_seen()
    {
        var run = BattleRun.Playing();
        var gc = run.Gc;
        Until(run, BattleHints.Deploy, "no first hint");
        Assert.Equal("Send a unit: press a unit button below (key 1). It walks the lane and fights what it meets.", Hints.Shown);
        var pointer = run.Engine.Ui.Find("HintPointer")!;
        var deploy = run.Engine.Ui.Find("Army1")!.Rect;
        Assert.True(pointer.Owner.ActiveInHierarchy, "the hint points at nothing");
        Assert.Equal(deploy.Centre.X, pointer.Rect.Centre.X, 1f);
        // The pointer sits centred above the button, its bottom edge touching the button's top.
        Assert.Equal(deploy.Y, pointer.Rect.Bottom, 1f);
        // Energy is filled so that the click can pay for the unit; the hint ends by a unit sent,
        // and a refused click would not do. The bow further down gets its mana for the same
        // reason.
        gc.energyReal = gc.energyMax;
        run.Click("Army1");
        Assert.Null(Hints.Shown);

        Until(run, BattleHints.Energy, "sending a unit did not lead on");
        run.Click(BattleHints.CloseName);
        Assert.Null(Hints.Shown);
        Until(run, BattleHints.Bow, "dismissing did not lead on");
        gc.manaReal = gc.manaMax;
        run.Click("Bow");
        Until(run, BattleHints.Look, "the bow did not lead on");
        var right = gc.keys[KeyAction.PanRight];
        run.Engine.Input.SetKey(right, true);
        run.Run.Step();
        run.Engine.Input.SetKey(right, false);
        run.Run.Step();
        Assert.Null(Hints.Shown);

        // No skill in this battle: its hint waits for a battle that has one.
        run.Run.RunSeconds(5f);
        Assert.Null(Hints.Shown);
        // Four hints were completed or closed, so four bits are set; the fifth, for skills, is
        // still open.
        Assert.Equal(0b1111, run.Engine.Settings.GetInt(BattleOptions.HintsSeenKey));
    }

    [Fact]
    public void Seen_hints_stay_away_in_the_next_battle_and_one_on_screen_at_the_end_goes_unseen()
    {
        // The same four bits are set beforehand, and this battle has no skill, so nothing is left
        // to show.
        var run = BattleRun.Playing(1, Store(0b1111));
        run.Run.RunSeconds(5f);
        Assert.Null(Hints.Shown);

        run = BattleRun.Playing();
        Until(run, BattleHints.Deploy, "no first hint");
        // The battle ends with the first hint neither done nor closed, so it disappears but its
        // bit stays 0 and it will come again.
        run.Win();
        Assert.Null(Hints.Shown);
        Assert.Equal(0, run.Engine.Settings.GetInt(BattleOptions.HintsSeenKey));
    }

    [Theory]
    [InlineData(1, BattleHints.SendAgain)]
    [InlineData(0, -1)]
    public void Energy_full_for_ten_seconds_with_an_enemy_on_the_field_brings_back_the_send_hint_unless_hints_are_off(int hints, int shown)
    {
        // With all five bits set, no ordinary hint can get in the way of the reminder.
        var run = BattleRun.Playing(1, Store(0b11111, hints));
        var gc = run.Gc;
        var rabbits = new FieldUnits(FieldUnits.Rabbits);
        // The reminder needs an enemy on the field, so energy is filled after one has come.
        Assert.True(run.Run.RunUntil(() => rabbits.Refresh().Count > 0, 1200), "no enemy came");
        gc.energyReal = gc.energyMax;
        // The two runs straddle the limit: nothing half a second before it, the reminder half a
        // second after. With hints switched off, Current stays at -1, which means no hint.
        run.Run.RunSeconds(BattleHints.IdleFullTime - 0.5f);
        Assert.Null(Hints.Shown);
        run.Run.RunSeconds(1f);
        Assert.Equal(shown, Hints.Current);
        if (shown < 0) return;
        Assert.Equal("Send a unit! Your energy is full and the enemy is coming.", Hints.Shown);

        run.Click("Army1");
        Assert.Null(Hints.Shown);
        // Full again, and for as long: it comes back; it is never kept as seen.
        gc.energyReal = gc.energyMax;
        run.Run.RunSeconds(BattleHints.IdleFullTime + 0.5f);
        Assert.Equal(shown, Hints.Current);
        Assert.Equal(0b11111, run.Engine.Settings.GetInt(BattleOptions.HintsSeenKey));
    }
}
