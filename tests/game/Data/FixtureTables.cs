/*
 * Supplies small, valid XML tables for tests that need known content instead of the shipped files.
 * Write puts all six into an XML folder, applies the caller's replacements by table name, and
 * returns a ResourceStore rooted at the folder above it. A test can therefore swap in a single
 * faulty table, or remove one, and leave the rest as they are.
 */
using ShellSiege.Battle.Bow;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>Small hand-made tables in a folder, any of which a test can replace.</summary>
internal static class FixtureTables
{
    /// <summary>
    /// The third row has no des attribute and is the only one locked, with a level and both prices
    /// set, so one table covers open and locked rows.
    /// </summary>
    public const string Sheldon = """
        <SHELDON>
          <Sheldon damage="10" hp="100" speed="10" cost="15" recharge="3" range="10" cooldown="1.5" type="1" levelunlock="0" unlock="1" pricecoinunlock="0" pricediamondunlock="0" des="first">One</Sheldon>
          <Sheldon damage="8" hp="60" speed="10" cost="20" recharge="4" range="60" cooldown="1.2" type="2" levelunlock="0" unlock="1" pricecoinunlock="0" pricediamondunlock="0" des="second">Two</Sheldon>
          <Sheldon damage="14" hp="110" speed="10" cost="30" recharge="5" range="18" cooldown="1.1" type="1" levelunlock="2" unlock="0" pricecoinunlock="300" pricediamondunlock="20">Three</Sheldon>
        </SHELDON>
        """;

    public const string Rabbit = """
        <RABBIT>
          <Rabbit damage="8" hp="80" speed="10" recharge="3" range="10" coin="5" cost="10" cooldown="1.25">Sword</Rabbit>
          <Rabbit damage="7" hp="60" speed="9" recharge="4" range="50" coin="6" cost="12" cooldown="1.5">Stone</Rabbit>
        </RABBIT>
        """;

    /// <summary>
    /// The enemy lists grow from 3 to 5 kinds, and only the first mission is unlocked.
    /// </summary>
    public const string Mission = """
        <MISSION>
          <Mission index="1" unlock="1" star="0" nameunit="1@2@3" />
          <Mission index="2" unlock="0" star="0" nameunit="1@3@2@4" />
          <Mission index="3" unlock="0" star="0" nameunit="2@3@4@5@6" />
        </MISSION>
        """;

    /// <summary>
    /// The second row leaves out done and numbercurrent, so readers also meet a row without its
    /// progress attributes.
    /// </summary>
    public const string Achievment = """
        <ACHIEVMENT>
          <Achievment name="Back" des="Come back" total="1" namereward="coin" numberget="100" done="1" numbercurrent="5" />
          <Achievment name="Win" des="Win a battle" total="3" namereward="diamond" numberget="10" />
        </ACHIEVMENT>
        """;

    /// <summary>
    /// Here too the second row omits done.
    /// </summary>
    public const string DailyGift = """
        <DAILYGIFT>
          <DailyGift namereward="coin" numberreward="50" done="1" />
          <DailyGift namereward="diamond" numberreward="5" />
        </DAILYGIFT>
        """;

    public const string Skill = """
        <SKILL>
          <Skill name="Arrow Rain" type="0" unlock="0" priceunlock="60">Arrows fall.</Skill>
          <Skill name="Thunder" type="1" unlock="0" priceunlock="120">Lightning strikes.</Skill>
        </SKILL>
        """;

    /// <summary>Writes the six tables under folder/XML, with the given ones ("Rabbit" → text) replaced or left out (null).</summary>
    public static ResourceStore Write(string folder, params (string Name, string? Xml)[] replaced)
    {
        var tables = new Dictionary<string, string?>
        {
            ["Sheldon"] = Sheldon,
            ["Rabbit"] = Rabbit,
            ["Mission"] = Mission,
            ["Achievment"] = Achievment,
            ["DailyGift"] = DailyGift,
            ["Skill"] = Skill,
        };
        // The names are dictionary keys and case-sensitive: a misspelled one replaces nothing and
        // writes an extra file beside the six. If a name is given twice, the last one wins.
        foreach (var (name, xml) in replaced) tables[name] = xml;
        var dir = Path.Combine(folder, "XML");
        Directory.CreateDirectory(dir);
        foreach (var (name, xml) in tables)
        {
            var file = Path.Combine(dir, name + ".xml");
            // A null table must be missing on disk, so a file left by an earlier call on the same
            // folder is deleted. Deleting a file that is not there does nothing.
            if (xml != null) File.WriteAllText(file, xml);
            else File.Delete(file);
        }
        return new ResourceStore(folder);
    }
}
