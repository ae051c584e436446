using System.Collections;
using System.Collections.Concurrent;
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

    // "N / capacity" for every N of a capacity, made once per capacity for the whole process, so neither the
    // regeneration ticks nor a later battle build strings.
    private static readonly ConcurrentDictionary<int, string[]> Readouts = new();
    private string[] energyReadout = [];
    private int readoutMax = int.MinValue;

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
        SetUpBow();
    }

    /// <summary>Fade step 50: regeneration begins.</summary>
    partial void StartEconomy()
    {
        energy = StartRoutine(Energy());
        mana = StartRoutine(Mana());
    }

    /// <summary>A regeneration level outside 1 … 5 is clamped into the table (the profile never holds one).</summary>
    private int RechargeRow => Math.Clamp(energyGiftLevel, 1, TickPeriodByLevel.Length) - 1;

    // Each regeneration routine is one loop for the whole battle: the tick, then the next tick, under one handle.
    // It ends at the first tick that finds the battle not in play.

    private IEnumerator Energy()
    {
        while (true)
        {
            yield return YielderSc.Get(TickPeriodByLevel[RechargeRow]);
            if (gs != GameState.play) yield break;
            EnergyInfo();
            if (energyReal < energyMax) energyReal = MathF.Min(energyReal + energyGift, energyMax);
            EnergyShow();
        }
    }

    /// <summary>+1 mana every 0.4 s while the bow is idle.</summary>
    private IEnumerator Mana()
    {
        while (true)
        {
            yield return YielderSc.Wait04;
            if (gs != GameState.play) yield break;
            if (shootCheck == 0 && manaReal < manaMax)
            {
                manaReal = MathF.Min(manaReal + 1f, manaMax);
                ManaShow();
            }
        }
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
                upgradeSince = Engine.Clock.Time;
            }
            if (energyReal >= energyUpgrade) return;
        }
        if (upgradeCheck == 1)
        {
            upgradeCheck = 0;
            if (btUpgrade != null) btUpgrade.Color = Color32.White;
        }
    }

    /// <summary>Seconds each face of the upgrade button's blink shows.</summary>
    private const double UpgradeBlink = 0.2;

    // Game time the upgrade became affordable: the blink's phase counts from it (a clock, not a routine per blink).
    private double upgradeSince;

    /// <summary>While <see cref="EnergyShow"/> holds the blink on, the upgrade button turns grey 0.2 s in, white 0.2 s later, and so on.</summary>
    private void UpgradeFill()
    {
        if (upgradeCheck != 1 || btUpgrade == null) return;
        long phase = (long)((Engine.Clock.Time - upgradeSince) / UpgradeBlink);
        btUpgrade.Color = (phase & 1) == 1 ? UpgradeDim : Color32.White;
    }

    /// <summary>"N / max"; from the table for the current capacity, or built once for a value outside it.</summary>
    private string Readout(int now, int max)
    {
        if (max != readoutMax)
        {
            readoutMax = max;
            energyReadout = Readouts.GetOrAdd(max, static m =>
            {
                var table = new string[Math.Max(m, 0) + 1];
                for (int i = 0; i < table.Length; i++) table[i] = string.Create(CultureInfo.InvariantCulture, $"{i} / {m}");
                return table;
            });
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
        energySpent += energyUpgrade;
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
        DataParam.AddCoin(-(int)MathF.Round((energyMax - energyReal) * CoinsPerEnergy));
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
