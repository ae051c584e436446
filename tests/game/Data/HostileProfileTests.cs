using System.Text;
using System.Text.Json;
using ShellSiege.Data;
using ShellSiege.Platform;

namespace ShellSiege.Tests.Data;

/// <summary>
/// A seeded generator of damaged and hostile profile folders, each loaded the way the game starts: the file
/// backend, the store, the tables and the profile. No case may crash; every value that was not damaged is
/// kept; each damage is one line; and what the game writes back reads cleanly.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class HostileProfileTests : StaticsTest
{
    private const int Cases = 1000;

    // The profile's numbers with the least and the most value the game accepts for each.
    private static readonly (string Key, int Least, int Most, Func<int> Loaded)[] Numbers =
    [
        (DataParam.COIN, 0, int.MaxValue, () => DataParam.coin),
        (DataParam.DIAMOND, 0, int.MaxValue, () => DataParam.diamond),
        (DataParam.CURRENTDAY, 1, DataController.CycleOverDay, () => DataParam.currentday),
        (DataParam.TOTALSTAR, 0, int.MaxValue, () => DataParam.totalstar),
        (DataParam.TOTALMISSION, 0, int.MaxValue, () => DataParam.totalmission),
        (DataParam.COUNTSLOTSKILL, 3, int.MaxValue, () => DataParam.countslotskill),
        (DataParam.CURRENTAVATAR, 0, int.MaxValue, () => DataParam.currentavatar),
        (DataParam.LEVELENERYGYMAX, 1, int.MaxValue, () => DataController.energymax.level),
        (DataParam.LEVELTOWER, 1, int.MaxValue, () => DataController.tower.level),
        (DataParam.LEVELBOWSPEED, 1, int.MaxValue, () => DataController.bowspeed.level),
    ];

    private static readonly string[] Texts = [DataParam.CHARSELECTED, DataParam.MISSIONINFO, DataParam.SKILL, DataParam.TIMEDAILY];

    // Values that are neither a whole number nor a text, or not valid text: each costs its own key.
    private static readonly string[] HostileValues =
    [
        "1e300", "99999999999", "-99999999999", "1.5", "true", "false", "null", "[]", "{}", "[1,2]", "{\"a\":{\"b\":1}}",
        "\"\\udc00\"", "\"\\ud800x\"", "\"\xff\"", "\"a\xc3\"", "-0.0", "2147483648",
    ];

    private sealed class Profile
    {
        public readonly Dictionary<string, string> Json = new(StringComparer.Ordinal);
        public readonly HashSet<string> Damaged = new(StringComparer.Ordinal);
        public readonly List<string> Extra = [];
    }

    private static Profile Good(GameRandom r)
    {
        var p = new Profile();
        foreach (var (key, least, _, _) in Numbers) p.Json[key] = r.Range(least, least + 5000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Json[DataParam.CHARSELECTED] = Quote($"{r.Range(0, 3)}@1#1@1");
        p.Json[DataParam.MISSIONINFO] = Quote($"[{{\"unlock\":1,\"star\":{r.Range(0, 4)}}},{{\"unlock\":{r.Range(0, 2)},\"star\":0}}]");
        p.Json[DataParam.SKILL] = Quote($"[{{\"unlock\":{r.Range(0, 2)}}}]");
        p.Json[DataParam.TIMEDAILY] = Quote(new string('#', r.Range(1, 3) == 1 ? 200_000 : 5));
        return p;
    }

    private static string Quote(string text) => JsonSerializer.Serialize(text);

    // The text a good member's JSON value stands for, as the store shows it.
    private static string Plain(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.ValueKind == JsonValueKind.String ? doc.RootElement.GetString()! : doc.RootElement.GetRawText();
    }

    private static byte[] Bytes(Profile p)
    {
        var s = new StringBuilder("{");
        foreach (var (key, value) in p.Json) s.Append(Quote(key)).Append(':').Append(value).Append(',');
        foreach (var extra in p.Extra) s.Append(extra).Append(',');
        if (s[^1] == ',') s.Length--;
        s.Append('}');
        // Latin-1 keeps each \xNN above a single byte, so the file holds bytes that are not UTF-8.
        return Encoding.Latin1.GetBytes(s.ToString());
    }

    /// <summary>One to three damaged, doubled, unknown or number-as-text members.</summary>
    private static void Damage(GameRandom r, Profile p)
    {
        var keys = p.Json.Keys.ToArray();
        for (int n = r.Range(1, 4); n > 0; n--)
        {
            var key = keys[r.Range(0, keys.Length)];
            var hostile = HostileValues[r.Range(0, HostileValues.Length)];
            switch (r.Range(0, 6))
            {
                case 0 or 1:
                    p.Json[key] = hostile;
                    p.Damaged.Add(key);
                    break;
                case 2:
                    // A bad byte in a key: the key is lost, its value with it.
                    p.Json.Remove(key);
                    p.Extra.Add($"\"{key}\xff\":1");
                    p.Damaged.Add(key);
                    break;
                case 3:
                    // A damaged duplicate later in the file loses the key.
                    p.Extra.Add($"{Quote(key)}:{hostile}");
                    p.Damaged.Add(key);
                    break;
                case 4:
                    p.Extra.Add($"\"unknown{n}\":{hostile}");
                    break;
                default:
                    // A whole number written as text is still that number.
                    if (!p.Damaged.Contains(key) && int.TryParse(p.Json[key], out var number)) p.Json[key] = Quote(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    private static byte[] Broken(GameRandom r, byte[] good) => r.Range(0, 8) switch
    {
        0 => [],
        1 => "[1,2,3]"u8.ToArray(),
        2 => "{\"coin\": NaN}"u8.ToArray(),
        3 => Encoding.ASCII.GetBytes(new string('[', 5000) + new string(']', 5000)),
        4 => [0xEF, 0xBB, 0xBF, 0xFF, 0xFE, 0x00],
        5 => r.Range(0, 20) == 0 ? new byte[FileSettingsBackend.MaxFileBytes + 1] : good[..(good.Length / 3)],
        _ => good[..r.Range(1, Math.Max(2, good.Length - 1))],
    };

    private enum Main { Members, Broken, Missing, Unreadable }

    [Fact]
    public void A_thousand_hostile_profiles_load_without_a_crash_and_keep_every_undamaged_value()
    {
        var tables = FixtureTables.Write(Path.Combine(Folder, "tables"));
        var r = new GameRandom(19);
        for (int c = 0; c < Cases; c++)
        {
            ResetProcessState();
            int seen = LogLines.Lines.Count;
            var dir = Path.Combine(Folder, "case" + c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, FileSettingsBackend.FileName);

            int pick = r.Range(0, 10);
            var main = pick < 6 ? Main.Members : pick < 8 ? Main.Broken : pick == 8 ? Main.Missing : Main.Unreadable;
            var profile = Good(r);
            var backup = Good(r);
            int backupKind = r.Range(0, 3); // 0 good, 1 broken, 2 none
            if (main == Main.Members) Damage(r, profile);
            byte[] bytes = main == Main.Broken ? Broken(r, Bytes(profile)) : Bytes(profile);
            if (main == Main.Unreadable) Directory.CreateDirectory(file);
            else if (main != Main.Missing) File.WriteAllBytes(file, bytes);
            if (backupKind == 0) File.WriteAllBytes(file + ".bak", Bytes(backup));
            if (backupKind == 1) File.WriteAllBytes(file + ".bak", Broken(r, Bytes(backup)));

            // What each key must load as: the file's own good members, then the previous copy's for what the file lost.
            var expected = new Dictionary<string, string>(StringComparer.Ordinal);
            if (main == Main.Members)
                foreach (var (key, value) in profile.Json)
                    if (!profile.Damaged.Contains(key)) expected[key] = Plain(value);
            if (backupKind == 0 && (main != Main.Members || profile.Damaged.Count > 0))
                foreach (var (key, value) in backup.Json) expected.TryAdd(key, Plain(value));
            string what = $"case {c} ({main}, backup {backupKind}, damaged {string.Join(" ", profile.Damaged)})";

            var store = new SettingsStore(new FileSettingsBackend(dir));
            foreach (var (key, wanted) in expected)
            {
                var stored = store.Values.TryGetValue(key, out var v) ? v.ToString() : "(absent)";
                Assert.True(wanted == stored, $"{what}: '{key}' is {stored}, not {wanted}");
            }
            var dc = new DataController();
            dc.LoadTables(store, tables);
            dc.StartProfile(store);
            foreach (var (key, least, most, loaded) in Numbers)
                if (expected.TryGetValue(key, out var wanted))
                    Assert.True(Math.Clamp(int.Parse(wanted, System.Globalization.CultureInfo.InvariantCulture), least, most) == loaded(), $"{what}: '{key}' loaded as {loaded()}");

            var lines = LogLines.Lines.Skip(seen).ToList();
            var settingsLines = lines.Where(l => l.Message.StartsWith("settings:", StringComparison.Ordinal)).ToList();
            bool damaged = main != Main.Members || profile.Damaged.Count > 0 || profile.Extra.Count > 0;
            if (main == Main.Missing && backupKind == 2) damaged = false;
            Assert.True(settingsLines.Count == (damaged ? 1 : 0), $"{what}: {settingsLines.Count} lines from the settings file");
            Assert.All(lines, l => Assert.DoesNotContain('\n', l.Message));

            // What the game writes back is a file that reads cleanly and holds what was in memory.
            dc.SaveData(store);
            store.Flush();
            seen = LogLines.Lines.Count;
            if (main == Main.Unreadable)
            {
                Assert.True(Directory.Exists(file), what);
                continue;
            }
            // A file over the limit is never written over.
            if (bytes.Length > FileSettingsBackend.MaxFileBytes)
            {
                Assert.True(bytes.Length == new FileInfo(file).Length, what);
                continue;
            }
            var again = new FileSettingsBackend(dir).Load();
            var reread = LogLines.Lines.Skip(seen).ToList();
            Assert.True(reread.Count == 0, $"{what}: the written file reads with '{reread.FirstOrDefault().Message}'");
            Assert.Equal(store.Values.OrderBy(p => p.Key, StringComparer.Ordinal), again.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
    }
}
