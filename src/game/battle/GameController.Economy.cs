using System.Collections;
using System.Globalization;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Battle;

/// <summary>
/// Energy and mana: their set-up from the upgrade levels, the regeneration routines, the in-battle energy
/// upgrade, gifts from dying enemies, the coin refill and the displays. Texts change only when their value does.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Energy capacity at battle start by energy-capacity level 1 … 10.</summary>
    public static readonly float[] EnergyMaxByLevel = [100, 150, 200, 250, 350, 450, 550, 650, 750, 900];

    /// <summary>Seconds between regeneration ticks by regeneration level 1 … 5.</summary>
    public static readonly float[] TickPeriodByLevel = [1.0f, 0.9f, 0.8f, 0.7f, 0.6f];

    /// <summary>Energy per tick by regeneration level 1 … 5 (tripled while the double-speed skill runs).</summary>
    public static readonly float[] EnergyPerTickByLevel = [3, 4, 5, 7, 10];

    /// <summary>Mana capacity by tower level 1 … 20.</summary>
    public static readonly float[] ManaMaxByLevel = [80, 80, 86, 86, 86, 92, 92, 92, 98, 98, 98, 104, 104, 104, 110, 110, 110, 120, 120, 120];

    /// <summary>The in-battle energy level tops out here.</summary>
    public const int LEVELENERYGYMAX = 5;

    /// <summary>Coins per missing energy point of a refill.</summary>
    public const int CoinsPerEnergy = 2;

    public const float ManaTick = 0.4f;

    private static readonly Color32 UpgradeDim = new(128, 128, 128);

    // What the texts show now, so a refresh that changes nothing sets nothing.
    private int shownEnergy = int.MinValue;
    private int shownLevel = int.MinValue;
    private int shownUpgrade = int.MinValue;

    // "N / capacity" for every N, built when the capacity changes (set-up and the four upgrades), so the
    // regeneration ticks build no strings.
    private string[] energyReadout = [];
    private int readoutMax = int.MinValue;

    // The repeating routines take turns between two reusable copies each: a tick starts the next one before it ends.
    private RepeatingTick[]? energyTicks, manaTicks, blinkTicks;
    private int energyTurn, manaTurn, blinkTurn;

    /// <summary>First frame: capacities, the upgrade price and the readouts from the upgrade levels.</summary>
    partial void SetUpEconomy()
    {
        energyLevel = 1;
        int capacityLevel = DataController.energymax.level;
        if (capacityLevel is >= 1 and <= 10) energyMax = EnergyMaxByLevel[capacityLevel - 1];
        energyUpgrade = MathF.Round(energyMax * 0.5f);
        // Energy per tick follows the regeneration level, so it is taken before the first EnergyInfo.
        energyGiftLevel = DataController.energyrecharge.level;
        EnergyInfo();
        EnergyShow();
        ShowLevelAndPrice();
        int towerLevel = DataController.tower.level;
        if (towerLevel is >= 1 and <= 20) manaMax = manaReal = ManaMaxByLevel[towerLevel - 1];
        ManaShow();
    }

    /// <summary>Fade step 50: regeneration begins.</summary>
    partial void StartEconomy()
    {
        energy = StartRoutine(Energy());
        mana = StartRoutine(Mana());
    }

    /// <summary>A regeneration level outside 1 … 5 is clamped into the table (the profile never holds one).</summary>
    private int RechargeRow => Math.Clamp(energyGiftLevel, 1, TickPeriodByLevel.Length) - 1;

    /// <summary>One regeneration tick: wait the level's period, then <see cref="EnergyStep"/>.</summary>
    private IEnumerator Energy()
    {
        energyTicks ??= RepeatingTick.Pair(() => YielderSc.Get(TickPeriodByLevel[RechargeRow]), EnergyStep);
        return energyTicks[energyTurn ^= 1].Fresh();
    }

    /// <summary>While the battle is in play: regenerate up to capacity, refresh, and start the next tick.</summary>
    private void EnergyStep()
    {
        if (gs != GameState.play) return;
        EnergyInfo();
        if (energyReal < energyMax) energyReal = MathF.Min(energyReal + energyGift, energyMax);
        EnergyShow();
        energy = StartRoutine(Energy());
    }

    /// <summary>One mana tick: wait 0.4 s, then <see cref="ManaStep"/>.</summary>
    private IEnumerator Mana()
    {
        manaTicks ??= RepeatingTick.Pair(static () => YielderSc.Wait04, ManaStep);
        return manaTicks[manaTurn ^= 1].Fresh();
    }

    /// <summary>While the battle is in play: +1 mana while the bow is idle, and the next tick.</summary>
    private void ManaStep()
    {
        if (gs != GameState.play) return;
        if (shootCheck == 0 && manaReal < manaMax)
        {
            manaReal = MathF.Min(manaReal + 1f, manaMax);
            ManaShow();
        }
        mana = StartRoutine(Mana());
    }

    /// <summary>Energy per tick for the regeneration level, tripled during the double-speed skill.</summary>
    public void EnergyInfo() => energyGift = EnergyPerTickByLevel[RechargeRow] * (x3energy == 1 ? 3f : 1f);

    /// <summary>The energy bar and readout, and the blinking of the upgrade button while the upgrade is affordable.</summary>
    public void EnergyShow()
    {
        int now = (int)MathF.Round(energyReal), max = (int)energyMax;
        if (energyText != null && (now != shownEnergy || max != readoutMax))
        {
            shownEnergy = now;
            energyText.Text = Readout(now, max);
        }
        if (energyFill != null) energyFill.FillAmount = energyMax > 0f ? energyReal / energyMax : 0f;
        if (energyLevel <= LEVELENERYGYMAX - 1)
        {
            if (energyReal >= energyUpgrade && upgradeCheck == 0)
            {
                upgradeCheck = 1;
                upgradeFill = StartRoutine(UpgradeFill());
            }
            if (energyReal >= energyUpgrade) return;
        }
        if (upgradeCheck == 1)
        {
            upgradeCheck = 0;
            StopRoutine(upgradeFill);
            if (btUpgrade != null) btUpgrade.Color = Color32.White;
        }
    }

    /// <summary>The upgrade button alternates grey and white every 0.2 s until <see cref="EnergyShow"/> stops it.</summary>
    private IEnumerator UpgradeFill()
    {
        blinkTicks ??= RepeatingTick.Pair(static () => YielderSc.Wait02, BlinkStep, static () => YielderSc.Wait02, BlinkBack);
        return blinkTicks[blinkTurn ^= 1].Fresh();
    }

    private void BlinkStep()
    {
        if (btUpgrade != null) btUpgrade.Color = UpgradeDim;
    }

    private void BlinkBack()
    {
        if (btUpgrade != null) btUpgrade.Color = Color32.White;
        upgradeFill = StartRoutine(UpgradeFill());
    }

    /// <summary>"N / max"; from the table for the current capacity, or built once for a value outside it.</summary>
    private string Readout(int now, int max)
    {
        if (max != readoutMax)
        {
            readoutMax = max;
            energyReadout = new string[Math.Max(max, 0) + 1];
            for (int i = 0; i < energyReadout.Length; i++)
                energyReadout[i] = string.Create(CultureInfo.InvariantCulture, $"{i} / {max}");
        }
        return (uint)now < (uint)energyReadout.Length ? energyReadout[now] : string.Create(CultureInfo.InvariantCulture, $"{now} / {max}");
    }

    /// <summary>The in-battle upgrade: capacity grows by the price, which is half the new capacity. Four times at most.</summary>
    public void ButtonUpgradeEnergy()
    {
        Click();
        if (energyLevel > LEVELENERYGYMAX - 1 || energyUpgrade > energyReal) return;
        energyLevel++;
        energyReal -= energyUpgrade;
        energyMax += energyUpgrade;
        energyUpgrade = MathF.Round(energyMax * 0.5f);
        EnergyInfo();
        EnergyShow();
        ShowLevelAndPrice();
    }

    /// <summary>Energy from a dying enemy, up to capacity.</summary>
    public void EnergyGift(float gf)
    {
        if (energyReal < energyMax) energyReal = MathF.Min(energyMax, energyReal + gf);
        EnergyShow();
    }

    /// <summary>Refills energy for two coins per missing point.</summary>
    public void CoinChange()
    {
        DataParam.coin -= (int)MathF.Round((energyMax - energyReal) * CoinsPerEnergy);
        ShowCoin();
        if (energyReal < energyMax) energyReal = energyMax;
        EnergyShow();
    }

    public void ManaShow()
    {
        if (manaImg != null) manaImg.FillAmount = manaMax > 0f ? manaReal / manaMax : 0f;
    }

    private void ShowLevelAndPrice()
    {
        if (energyLevelText != null && energyLevel != shownLevel)
        {
            shownLevel = energyLevel;
            energyLevelText.Text = energyLevel.ToString(CultureInfo.InvariantCulture);
        }
        int price = energyLevel > LEVELENERYGYMAX - 1 ? -1 : (int)energyUpgrade;
        if (upgradeText != null && price != shownUpgrade)
        {
            shownUpgrade = price;
            upgradeText.Text = price < 0 ? "Max" : price.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// One pass of a repeating routine without an iterator allocation: wait, act, and optionally wait and act again.
/// Two copies take turns (<see cref="Pair"/>), because a pass starts the next before it has ended itself.
/// </summary>
internal sealed class RepeatingTick(Func<Wait> firstWait, Action first, Func<Wait>? secondWait, Action? second) : IEnumerator
{
    private int step;

    public static RepeatingTick[] Pair(Func<Wait> wait, Action act, Func<Wait>? secondWait = null, Action? second = null) =>
        [new(wait, act, secondWait, second), new(wait, act, secondWait, second)];

    public object? Current { get; private set; }

    public RepeatingTick Fresh()
    {
        step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (step++)
        {
            case 0:
                Current = firstWait();
                return true;
            case 1:
                if (secondWait == null || second == null)
                {
                    first();
                    return false;
                }
                first();
                Current = secondWait();
                return true;
            case 2:
                second!();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Fresh();
}
