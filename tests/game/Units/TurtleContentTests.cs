/*
 * Compares the shipped unit templates with the rest of the game's data. Pool names lead through
 * the pool entries to a template, which is checked against its rig, built into an object and
 * inspected for layers, masks and effects. A second group spoils one field of a shipped template
 * in a temporary folder and expects the loader to refuse it, and the last test compares battle
 * figures with the unit table.
 */
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Player;

namespace ShellSiege.Tests.Units;

/// <summary>Every player unit template loads with its rig and portrait, and a battle applies the figures the menus show.</summary>
[Collection(GameStatics.Name)]
public sealed class TurtleContentTests : StaticsTest
{
    private static readonly ResourceStore Store = new(ResourceStore.DefaultRoot);

    /// <summary>Kinds whose animations have a second attack (another lane, or the Witcher's summon).</summary>
    private static readonly int[] SecondAttack = [TurtleController.Archer, TurtleController.DarkArcher, TurtleController.Witcher,
        TurtleController.Giant, TurtleController.FireTouch, TurtleController.Angel];

    /// <summary>
    /// Runs up to and including the Angel's number, one step more than there are numbered kinds
    /// before the summon: the offset after the Angel's pool belongs to the Witcher's minion.
    /// </summary>
    public static TheoryData<string> Pools()
    {
        var data = new TheoryData<string>();
        for (int i = 0; i <= TurtleController.Angel; i++) data.Add(ObjectPoolerManager.PoolNames[ObjectPoolerManager.FirstTurtlePool + i]);
        return data;
    }

    private static int Layer(string name) => ShellSiege.Scenes.PlayScene.LayerNumber(name, "test");

    /// <summary>
    /// Single makes a missing or doubled pool entry fail here, before any template is read.
    /// </summary>
    private static TurtleTemplate Of(string pool) =>
        TurtleTemplate.Load(Store, PoolTemplates.Entries(Store).Single(e => e.Pool == pool).Template);

    [Theory]
    [MemberData(nameof(Pools))]
    public void Each_unit_pool_copies_a_unit_of_its_own_kind_whose_rig_strikes_in_its_attacks(string pool)
    {
        var t = Of(pool);
        int index = ObjectPoolerManager.IndexOf(pool) - ObjectPoolerManager.FirstTurtlePool;
        // Pool offsets count from 0 and unit kinds from 1, so offset 0 must hold kind 1. The
        // offset equal to the Angel's number is the exception and holds the Summon kind.
        Assert.Equal(index < TurtleController.Angel ? index + 1 : TurtleController.Summon, t.SortTurtle);
        Assert.NotNull(t.Avata);
        // A unit strikes when its animation raises the named event. If the name in the template
        // and the name in the rig differed, the attack would play without a blow, so the two are
        // matched here.
        Assert.Contains(t.Rig.FindAnimation(t.Skill1)!.Events, e => e.Name == t.EventAttack1);
        bool second = SecondAttack.Contains(t.SortTurtle);
        Assert.Equal(second, t.Skill2 != null);
        if (second) Assert.Contains(t.Rig.FindAnimation(t.Skill2!)!.Events, e => e.Name == t.EventAttack2);
        Assert.NotNull(t.StunArt);

        var unit = t.ToObjectTemplate().Build().GetComponent<TurtleController>()!;
        Assert.Equal("Turtle", unit.Owner.Tag);
        // The object's layer is a plain number, while the masks have one bit set for it: a layer
        // numbered 8 needs the mask 256.
        Assert.Equal((Layer("Turtle"), 1 << Layer("Rabbit"), 1 << Layer("RabbitFly"), 1 << Layer("Rival"), 1 << Layer("Gate")),
            (unit.Owner.Layer, unit.mask, unit.maskFly, unit.maskRival, unit.maskGate));
        Assert.Equal(t.Effects.Count, new[] { unit.effect1, unit.effect2, unit.effect3, unit.effect4 }.Count(e => e != null));
    }

    [Theory]
    [InlineData("\"type\": \"rabbit\"", "'type' must be \"turtle\"")]
    [InlineData("\"sortTurtle\": 17", "'sortTurtle' must be a unit kind")]
    [InlineData("\"rig\": \"Rigs/turtle_nobody\"", "no rig 'Rigs/turtle_nobody'")]
    [InlineData("\"mask\": [\"Rabbits\"]", "names no battle layer 'Rabbits'")]
    [InlineData("\"skill2\": \"fly\"", "has no animation 'fly'")]
    [InlineData("\"speedy\": 2", "unknown field 'speedy'")]
    public void A_broken_unit_template_is_refused_with_a_message_naming_it(string change, string message)
    {
        var shipped = Store.ReadText("Templates/turtle_swordman");
        var key = change[..(change.IndexOf(':', StringComparison.Ordinal) + 1)];
        int at = shipped.IndexOf(key, StringComparison.Ordinal);
        // A missing key is inserted after the opening brace. A present one is replaced up to the
        // next comma, so its shipped value must contain no comma and must not be the last field,
        // or the text would break in a second place.
        string text = at < 0
            ? shipped.Insert(shipped.IndexOf('{', StringComparison.Ordinal) + 1, change + ",")
            : shipped[..at] + change + shipped[shipped.IndexOf(',', at)..];
        Directory.CreateDirectory(Path.Combine(Folder, "Templates"));
        Directory.CreateDirectory(Path.Combine(Folder, "Rigs"));
        Directory.CreateDirectory(Path.Combine(Folder, "Art"));
        // The rigs and art that the template refers to are copied along, so that the spoiled field
        // is the only reason for the refusal. A rig is copied only if it exists; the art must be
        // there.
        foreach (var rig in (string[])["turtle", "turtle_swordman", "turtle-level"])
            if (Store.Exists("Rigs/" + rig)) File.WriteAllText(Path.Combine(Folder, "Rigs", rig + ".json"), Store.ReadText("Rigs/" + rig));
        foreach (var art in (string[])["portrait_swordman", "stun_marker"])
            File.WriteAllText(Path.Combine(Folder, "Art", art + ".json"), Store.ReadText("Art/" + art));
        File.WriteAllText(Path.Combine(Folder, "Templates", "broken.json"), text);
        var e = Assert.Throws<FormatException>(() => TurtleTemplate.Load(new ResourceStore(Folder), "Templates/broken"));
        // The message must name both the template and the cause, so that a bad file can be found
        // from the error alone.
        Assert.Contains("Templates/broken", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Unit_figures_in_battle_are_the_ones_of_the_unit_table()
    {
        // The table is read from a static member, so it has to be loaded first. Settings live in
        // memory here and touch no stored ones.
        new DataController().LoadTables(new SettingsStore(new MemorySettingsBackend()), Store);
        var table = DataController.sheldons;
        Assert.Equal(TurtleController.Angel, table.Count);
        for (int kind = 1; kind <= table.Count; kind++)
        {
            var row = table[kind - 1];
            var t = Of(ObjectPoolerManager.PoolNames[ObjectPoolerManager.FirstTurtlePool + kind - 1]);
            // The name stands on both sides, so it cannot differ; it makes a failed comparison
            // show which unit is wrong.
            Assert.Equal((row.name, (float)row.hp, (float)row.damage, row.cost, (float)row.recharge),
                (row.name, t.TotalHealth, t.TotalDamage, t.TotalPrice, t.Recharge));
            Assert.Equal((float)row.cooldown, t.TotalCooldown, 4);
            // The table keeps speed and range in tenths of a world unit.
            Assert.Equal(row.speed / 10f, t.Speed, 4);
            // A table value of 25 is therefore 2.5 world units in battle.
            Assert.Equal(row.range / 10f, t.Range, 4);
        }
    }
}
