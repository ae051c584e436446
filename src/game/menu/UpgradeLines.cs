using System.Text.Json;
using ShellSiege.Battle;
using ShellSiege.Battle.Bow;
using ShellSiege.Battle.Towers;
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Menu;

/// <summary>
/// The six upgrade lines of the shop. Their top levels and the values the shop shows come from the battle's own
/// tables, so the shop cannot promise what the battle does not apply; only the coin prices are content
/// (Templates/upgrades.json, one price per level below the top).
/// </summary>
public static class UpgradeLines
{
    public const string PricesPath = "Templates/upgrades";

    /// <summary>Row names by line index.</summary>
    public static readonly string[] Names = ["Energy Max", "Energy Recharge", "Tower & Bow Mana", "Bow Range", "Bow Power", "Bow Speed"];

    /// <summary>Price keys of the content file by line index (the profile's names of the lines).</summary>
    public static readonly string[] Keys = ["energymax", "energyrecharge", "tower", "bowrange", "bowpower", "bowspeed"];

    /// <summary>The level each line index raises.</summary>
    public static UpgradeTowerInfo Line(int index) => index switch
    {
        0 => DataController.energymax,
        1 => DataController.energyrecharge,
        2 => DataController.tower,
        3 => DataController.bowrange,
        4 => DataController.bowpower,
        _ => DataController.bowspeed,
    };

    /// <summary>The top level of a line: as many levels as the battle has values for.</summary>
    public static int TopLevel(int index) => index switch
    {
        0 => GameController.EnergyMaxByLevel.Length,
        1 => GameController.TickPeriodByLevel.Length,
        2 => GameController.ManaMaxByLevel.Length,
        3 => CameraController.RightTargetByLevel.Length,
        4 => GunController.DamageByLevel.Length,
        _ => GameController.ShootTimeByLevel.Length,
    };

    /// <summary>Energy capacity at battle start, by level 1 … top (entry level − 1).</summary>
    public static List<float> MaxEnergy() => [.. GameController.EnergyMaxByLevel];

    /// <summary>Energy regained per second, by level: energy per tick over the tick's period, to a tenth.</summary>
    public static List<float> EnergyPerSecond()
    {
        var list = new List<float>();
        for (int i = 0; i < GameController.TickPeriodByLevel.Length; i++)
            list.Add(MathF.Round(GameController.EnergyPerTickByLevel[i] / GameController.TickPeriodByLevel[i], 1));
        return list;
    }

    public static List<float> TowerHealth()
    {
        var list = new List<float>();
        for (int level = 1; level <= GameController.ManaMaxByLevel.Length; level++) list.Add(TowerController.HealthForLevel(level));
        return list;
    }

    public static List<float> BowMana() => [.. GameController.ManaMaxByLevel];

    /// <summary>How far the bow reaches from the tower, by level, in tenths of a unit as the shop gives unit ranges.</summary>
    public static List<float> BowReach()
    {
        var list = new List<float>();
        foreach (float x in CameraController.RightTargetByLevel) list.Add(MathF.Round((x - PlayScene.PlayerTowerGround.X) * 10f));
        return list;
    }

    public static List<float> BowDamage() => [.. GunController.DamageByLevel];

    /// <summary>Seconds between two volleys, by level.</summary>
    public static List<float> BowInterval() => [.. GameController.ShootTimeByLevel];

    /// <summary>What a bow power level adds to the volley, as the row and the description name it.</summary>
    public static string BowEffect(int level)
    {
        int k = Math.Clamp(level, 1, GunController.SortByLevel.Length) - 1;
        // Fire arrows and rockets always fly three to a volley, whatever the level's plain count.
        return GunController.SortByLevel[k] switch
        {
            3 => "3 Rocket",
            2 => "3 Fire Arrow",
            _ => GunController.NumberByLevel[k] > 1 ? $"{GunController.NumberByLevel[k]} Arrow" : "",
        };
    }

    /// <summary>Reads the price lists, by line index; each must hold one positive price per level below the top.</summary>
    public static List<int>[] LoadPrices(ResourceStore store, string path = PricesPath) =>
        store.Load(path, "upgrade prices", static (path, text, _) =>
        {
            using var doc = ContentJson.Parse(path, text);
            var root = doc.RootElement;
            ContentJson.Only(root, path, "type", "prices");
            if (ContentJson.String(root, "type", path) != "upgrades") throw new FormatException($"{path}: 'type' must be \"upgrades\"");
            if (!root.TryGetProperty("prices", out var prices) || prices.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{path}: 'prices' must be an object");
            ContentJson.Only(prices, path + " prices", Keys);
            var lists = new List<int>[Keys.Length];
            for (int i = 0; i < Keys.Length; i++)
            {
                var list = new List<int>();
                foreach (var v in ContentJson.Array(prices, Keys[i], path).EnumerateArray())
                {
                    float value = ContentJson.NumberValue(v, path, Keys[i]);
                    int price = (int)value;
                    if (price <= 0 || price != value)
                        throw new FormatException($"{path}: '{Keys[i]}' prices must be whole numbers above 0");
                    list.Add(price);
                }
                if (list.Count != TopLevel(i) - 1)
                    throw new FormatException($"{path}: '{Keys[i]}' needs {TopLevel(i) - 1} prices (levels 1 to {TopLevel(i) - 1}), has {list.Count}");
                lists[i] = list;
            }
            return lists;
        });
}
