using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using ShellSiege.Platform;

namespace ShellSiege.Data;

/// <summary>A table row that cannot be read; loading stops there.</summary>
public sealed class TableException(string message) : Exception(message);

/// <summary>How one shipped table is read: where it lives, its element names and how a row is filled.</summary>
public sealed record TableSpec<T>(string Path, string Root, string Element, Func<TableRow, T> Read);

/// <summary>Reads the six XML tables. Each root child of the row element becomes one record, in document order.</summary>
public static class GameTables
{
    /// <summary>
    /// The name is the element's text and des an attribute; SkillTable has these two the other way
    /// round. Each number is required, so a row lacking one stops the load.
    /// </summary>
    public static readonly TableSpec<Sheldon> SheldonTable = new("XML/Sheldon", "SHELDON", "Sheldon", static r => new Sheldon
    {
        damage = r.Int("damage"),
        hp = r.Int("hp"),
        speed = r.Int("speed"),
        cost = r.Int("cost"),
        recharge = r.Int("recharge"),
        range = r.Int("range"),
        cooldown = r.Double("cooldown"),
        levelunlock = r.Int("levelunlock"),
        unlock = r.Int("unlock"),
        type = r.Int("type"),
        pricecoinunlock = r.Int("pricecoinunlock"),
        pricediamondunlock = r.Int("pricediamondunlock"),
        des = r.Text("des"),
        name = r.Content,
    });

    public static readonly TableSpec<Rabbit> RabbitTable = new("XML/Rabbit", "RABBIT", "Rabbit", static r => new Rabbit
    {
        damage = r.Int("damage"),
        hp = r.Int("hp"),
        speed = r.Int("speed"),
        cost = r.Int("cost"),
        recharge = r.Int("recharge"),
        range = r.Int("range"),
        cooldown = (float)r.Double("cooldown"),
        coin = r.Int("coin"),
        name = r.Content,
    });

    /// <summary>The one mission whose index marks it as the boss mission.</summary>
    public const int BossIndex = 14;

    public static readonly TableSpec<MissionInfo> MissionTable = new("XML/Mission", "MISSION", "Mission", static r =>
    {
        var m = new MissionInfo
        {
            unlock = r.Int("unlock"),
            star = r.Int("star"),
            index = r.Int("index"),
            enemyHealth = r.Int("enemyhp", 100),
            enemyDamage = r.Int("enemydamage", 100),
            firstTurn = r.Int("firstturn", 0),
        };
        r.IntList("nameunit", m.nameUnit);
        if (m.index == BossIndex) m.boss = 1;
        return m;
    });

    /// <summary>
    /// numbercurrent is not set here and done starts at 0; both are among the members ProfileJson
    /// writes to the stored list.
    /// </summary>
    public static readonly TableSpec<Archivment> ArchivmentTable = new("XML/Achievment", "ACHIEVMENT", "Achievment", static r => new Archivment
    {
        name = r.Text("name"),
        namereward = r.Text("namereward"),
        numberget = r.Int("numberget"),
        total = r.Int("total"),
        des = r.Text("des"),
        done = 0,
    });

    public static readonly TableSpec<DailyGift> DailyGiftTable = new("XML/DailyGift", "DAILYGIFT", "DailyGift", static r => new DailyGift
    {
        namereward = r.Text("namereward"),
        numberreward = r.Int("numberreward"),
        done = 0,
    });

    public static readonly TableSpec<Skill> SkillTable = new("XML/Skill", "SKILL", "Skill", static r => new Skill
    {
        name = r.Text("name"),
        unlock = r.Int("unlock"),
        type = r.Int("type"),
        priceunlock = r.Int("priceunlock"),
        des = r.Content,
    });

    /// <summary>Appends the table's rows to the list; throws <see cref="TableException"/> at the first bad row.</summary>
    public static void Load<T>(ResourceStore resources, TableSpec<T> table, List<T> into)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(into);
        XDocument doc;
        try
        {
            doc = XDocument.Parse(resources.ReadText(table.Path));
        }
        catch (Exception e) when (e is XmlException or IOException)
        {
            // Malformed XML and I/O failures become the one exception type LoadTables catches;
            // other exceptions pass through unchanged.
            throw new TableException($"{table.Path}: cannot be read: {e.Message}");
        }
        if (doc.Root == null || doc.Root.Name.LocalName != table.Root)
        {
            // A wrong root is a warning, not a failure: the list stays as it was and the caller
            // goes on to its next table.
            Log.Warning($"{table.Path}: root element is '{doc.Root?.Name.LocalName}', not '{table.Root}'; no rows read");
            return;
        }
        int number = 0;
        // A row is built before Add runs, so one that throws leaves no half-filled record in the
        // list. Only matching elements are counted, from 1: a fault in the third is reported as
        // #3.
        foreach (var element in doc.Root.Elements(table.Element))
            into.Add(table.Read(new TableRow(table.Path, ++number, element)));
    }
}

/// <summary>One element of a table, with readers that name the table, the row and the attribute when they fail.</summary>
public readonly struct TableRow
{
    private readonly string path;
    private readonly int number;
    private readonly XElement element;

    internal TableRow(string path, int number, XElement element)
    {
        this.path = path;
        this.number = number;
        this.element = element;
    }

    /// <summary>The element's text.</summary>
    public string Content => element.Value.Trim();

    /// <summary>A string attribute; absent reads as empty.</summary>
    public string Text(string attribute) => element.Attribute(attribute)?.Value ?? "";

    /// <summary>
    /// A sign and surrounding spaces are accepted; "2.0", an empty value or a number beyond the int
    /// range throws.
    /// </summary>
    public int Int(string attribute)
    {
        var text = Required(attribute);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Bad(attribute, $"'{text}' is not a whole number");
        return value;
    }

    /// <summary>A whole-number attribute that may be left out: absent reads as <paramref name="absent"/>.</summary>
    public int Int(string attribute, int absent) => element.Attribute(attribute) == null ? absent : Int(attribute);

    public double Double(string attribute)
    {
        var text = Required(attribute);
        // The finite check refuses "NaN" and also "1e999", which parses without error but gives
        // infinity.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw Bad(attribute, $"'{text}' is not a number");
        return value;
    }

    /// <summary>Whole numbers separated by "@"; empty pieces are skipped, so "3@5@" is [3, 5].</summary>
    public void IntList(string attribute, List<int> into)
    {
        // An absent attribute reads as empty text, which splits into one empty piece, so the list
        // stays unchanged and nothing is thrown. A piece of one space is not empty and does throw.
        foreach (var piece in Text(attribute).Split('@'))
        {
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                throw Bad(attribute, $"'{piece}' is not a whole number");
            into.Add(value);
        }
    }

    /// <summary>
    /// Only absence throws here; an attribute that is present but empty is returned, and the number
    /// parse then refuses it.
    /// </summary>
    private string Required(string attribute) =>
        element.Attribute(attribute)?.Value ?? throw Bad(attribute, "is missing");

    /// <summary>
    /// Returns the exception for the caller to throw. A message reads like "XML/Skill: Skill #3:
    /// attribute 'type' is missing".
    /// </summary>
    private TableException Bad(string attribute, string problem) =>
        new($"{path}: {element.Name.LocalName} #{number}: attribute '{attribute}' {problem}");
}
