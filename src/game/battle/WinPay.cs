namespace ShellSiege.Battle;

/// <summary>An inclusive range of a gift's draw.</summary>
public readonly record struct GiftRange(int Min, int Max);

/// <summary>
/// What a win at one difficulty pays besides the coins the battle itself earned: a fixed bonus, and the chance of a
/// random gift of coins or diamonds (even odds between the two). The battle pays through it and the briefing
/// previews it, so the two cannot disagree.
/// </summary>
/// <param name="Coins">Fixed bonus coins.</param>
/// <param name="Diamonds">Fixed bonus diamonds.</param>
/// <param name="GiftOneIn">A gift comes with one win in this many; 0 for never.</param>
/// <param name="CoinGift">The coin gift's draw; it pays <see cref="CoinsPerGift"/> coins a point.</param>
/// <param name="DiamondGift">The diamond gift's draw, in diamonds.</param>
public readonly record struct WinPay(int Coins, int Diamonds, int GiftOneIn, GiftRange CoinGift, GiftRange DiamondGift)
{
    /// <summary>Coins a point of the coin gift pays.</summary>
    public const int CoinsPerGift = 10;

    /// <summary>A win that pays nothing at all (a difficulty outside 1 … 3).</summary>
    public bool PaysNothing => this == default;

    public bool MayGift => GiftOneIn > 0;

    /// <summary>The coins a coin gift can pay, least and most.</summary>
    public GiftRange CoinGiftCoins => new(CoinsPerGift * CoinGift.Min, CoinsPerGift * CoinGift.Max);

    /// <summary>Easy pays a fixed bonus; normal and hard pay a gift now and then. The boss mission pays the same.</summary>
    public static WinPay Of(int difficulty) => difficulty switch
    {
        1 => new(100, 5, 0, default, default),
        2 => new(0, 0, 3, new(1, 5), new(1, 3)),
        3 => new(0, 0, 2, new(5, 10), new(3, 5)),
        _ => default,
    };
}
