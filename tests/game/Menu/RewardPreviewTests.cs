/*
 * Reads the reward preview of all missions at three difficulties from the briefing, then wins
 * those same battles and compares the win panel and the balances with it. The promises are
 * gathered first, while the menu is still running, and kept by mission and difficulty. Gifts are
 * random, so a single one is checked against its range and their number against the stated odds,
 * on a fixed seed that keeps the run repeatable.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ShellSiege.Battle;
using ShellSiege.Data;
using ShellSiege.Menu;
using ShellSiege.Platform;
using ShellSiege.Tests.Battle;

namespace ShellSiege.Tests.Menu;

/// <summary>The briefing's reward preview against what the battle pays.</summary>
[Collection(GameStatics.Name)]
public partial class RewardPreviewTests : StaticsTest
{
    /// <summary>A pay as the briefing shows it: the fixed bonus, and the gift's odds and ranges (null for none).</summary>
    private sealed record Promise(int Coins, int Diamonds, int OneIn, (int Min, int Max)? CoinGift, (int Min, int Max)? DiamondGift);

    /// <summary>
    /// Anchored at both ends, so a changed wording fails to match and is reported by Read. "1 win
    /// in 4 brings a gift:" yields 4.
    /// </summary>
    [GeneratedRegex(@"^1 win in (\d+) brings a gift:$")]
    private static partial Regex GiftChance();

    /// <summary>
    /// A sign or a thousands separator makes this throw, so callers strip the leading plus first.
    /// </summary>
    private static int Number(string text) => int.Parse(text, NumberStyles.AllowLeadingWhite, CultureInfo.InvariantCulture);

    private static (int, int) Range(UiText text)
    {
        // Splits at an en dash, not a hyphen: "50–100" becomes (50, 100).
        var ends = text.Text.Split('–');
        return (Number(ends[0]), Number(ends[1]));
    }

    /// <summary>Reads the preview off the briefing's rows, as a player would.</summary>
    private static Promise Read(MissionInfoPanel b)
    {
        // A line can be active itself inside a hidden row, so the row is checked first and a
        // hidden bonus counts as 0.
        bool bonus = b.bonusRow!.ActiveSelf;
        int coins = bonus && b.coinLine!.ActiveSelf ? Number(b.coinText!.Text.TrimStart('+')) : 0;
        int diamonds = bonus && b.diamondLine!.ActiveSelf ? Number(b.diamondText!.Text.TrimStart('+')) : 0;
        if (!b.giftRow!.ActiveSelf) return new(coins, diamonds, 0, null, null);
        var chance = GiftChance().Match(b.giftChanceText!.Text);
        Assert.True(chance.Success, b.giftChanceText.Text);
        return new(coins, diamonds, Number(chance.Groups[1].Value), Range(b.giftCoinText!), Range(b.giftDiamondText!));
    }

    /// <summary>The amount of each win-panel slot on show, or null.</summary>
    private static int?[] Paid(GameController gc) =>
        [.. Enumerable.Range(0, GameController.AwardSlots).Select(i => gc.award[i]!.ActiveSelf ? Number(gc.awardText[i]!.Text.TrimStart('+')) : (int?)null)];

    [Fact]
    public void Every_mission_and_difficulty_pays_on_a_seeded_win_what_its_briefing_promised()
    {
        var game = BattleRun.Menu(seed: 5);
        var briefing = MenuController.mc!.missioninfoPanel!;
        var missions = DataController.missioninfos;
        var promised = new Promise[missions.Count, 3];
        for (int m = 0; m < missions.Count; m++)
        {
            missions[m].star = 2;
            DataParam.currentmission = m;
            DataParam.currentdifficult = 1;
            briefing.DisplayCamPainMode();
            for (int d = 1; d <= 3; d++)
            {
                briefing.BtnSelectDifficult(d);
                promised[m, d - 1] = Read(briefing);
            }
        }

        var gifts = new int[3];
        for (int m = 0; m < missions.Count; m++)
        {
            for (int d = 1; d <= 3; d++)
            {
                game.Play(m, d);
                Assert.True(game.Run.RunUntil(() => game.Gc.gs == GameState.play, 60));
                // The gold differs from mission to mission, so an amount left over from another
                // mission's win panel would be noticed.
                int gold = 7 + m;
                game.Gc.gold = gold;
                var (coin, diamond) = (DataParam.coin, DataParam.diamond);
                game.Win();

                var p = promised[m, d - 1];
                var paid = Paid(game.Gc);
                string where = $"mission {m + 1}, difficulty {d}";
                Assert.True(paid[0] == gold, where);
                // A promise of 0 must leave the slot hidden, which Paid reports as null, and not
                // show a zero.
                Assert.True(paid[1] == (p.Coins > 0 ? p.Coins : null), where);
                Assert.True(paid[2] == (p.Diamonds > 0 ? p.Diamonds : null), where);
                // The pattern does not match a null range, so a gift that was never promised fails
                // as well.
                if (paid[3] is int coinGift) Assert.True(p.CoinGift is var (lo, hi) && coinGift >= lo && coinGift <= hi, where);
                if (paid[4] is int diamondGift) Assert.True(p.DiamondGift is var (lo, hi) && diamondGift >= lo && diamondGift <= hi, where);
                if (paid[3] != null || paid[4] != null) gifts[d - 1]++;
                Assert.Equal((coin + gold + (paid[1] ?? 0) + (paid[3] ?? 0), diamond + (paid[2] ?? 0) + (paid[4] ?? 0)), (DataParam.coin, DataParam.diamond));
            }
        }
        for (int d = 1; d <= 3; d++)
        {
            int oneIn = promised[0, d - 1].OneIn;
            // The bounds are half and double the expected count. With 60 missions and odds of 1 in
            // 4, between 7 and 30 gifts pass.
            if (oneIn == 0) Assert.Equal(0, gifts[d - 1]);
            else Assert.InRange(gifts[d - 1], missions.Count / oneIn / 2, missions.Count * 2 / oneIn);
        }
    }
}
