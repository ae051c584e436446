/*
 * Checks the shipped enemy resources against the code that consumes them. The template tests go
 * from pool entries to RabbitTemplate.Load and compare the result with the enemy table or with the
 * neighbouring kind. The pool test instead fills a real ObjectPoolerManager in a headless run and
 * looks at the copied objects. The refusal test builds a small broken resource root on disk and
 * expects the loader to name what is wrong.
 */
using ShellSiege.Data;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Units;

/// <summary>The shipped enemy templates: their figures are the enemy table's, and every enemy pool copies an object its taker can use.</summary>
[Collection(GameStatics.Name)]
public sealed class EnemyContentTests : StaticsTest
{
    /// <summary>
    /// Reads the default resource root; the refusal test copies from it and builds a second store
    /// of its own.
    /// </summary>
    private static readonly ResourceStore Store = new(ResourceStore.DefaultRoot);

    /// <summary>Row of the enemy table for a kind: kinds 1 … 9 in order, then the flyer.</summary>
    private static int Row(int kind) => kind == RabbitController.Flyer ? 9 : kind - 1;

    /// <summary>
    /// The position in the manager's pool order decides what counts as an enemy pool. Shots, bombs
    /// and effects from that index on are included too, so callers wanting units filter on the
    /// "rabbit" prefix.
    /// </summary>
    private static IEnumerable<(string Pool, string Template)> EnemyPools() =>
        PoolTemplates.Entries(Store).Where(e => ObjectPoolerManager.IndexOf(e.Pool) >= ObjectPoolerManager.FirstRabbitPool);

    [Fact]
    public void Every_enemy_kind_has_the_figures_of_its_row_in_the_enemy_table()
    {
        var table = new List<Rabbit>();
        GameTables.Load(Store, GameTables.RabbitTable, table);
        var kinds = new HashSet<int>();
        foreach (var (pool, path) in EnemyPools().Where(e => e.Pool.StartsWith("rabbit", StringComparison.Ordinal)))
        {
            var t = RabbitTemplate.Load(Store, path);
            kinds.Add(t.SortRabbit);
            // Kind 1 reads row 0 and kind 9 reads row 8; the flyer, kind 15, reads row 9.
            // Reordering the table therefore breaks this lookup.
            var row = table[Row(t.SortRabbit)];
            Assert.True((row.hp, row.damage, row.cooldown, row.coin, row.cost) == (t.TotalHealth, t.TotalDamage, t.Cooldown, t.Coin, t.Cost),
                $"{path} ({pool}) differs from '{row.name}'");
            // The table holds range and speed in tenths, so a row value of 25 must match 2.5 in
            // the template. Four decimals absorb the float division.
            Assert.Equal(row.range / 10f, t.Range, 4);
            Assert.Equal(row.speed / 10f, t.Speed, 4);
            Assert.Equal(t.SortRabbit == RabbitController.Flyer ? "RabbitFly" : "Rabbit", t.Tag);
        }
        // The loop above checks whatever templates it finds, so a missing kind would pass it
        // unnoticed. This comparison catches that, and sorting is needed because a set has no
        // order.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 15], kinds.Order());
    }

    [Fact]
    public void Each_enemy_pool_copies_an_object_with_the_component_its_taker_expects()
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject("ObjectPoolerManager");
        var manager = obj.AddComponent<ObjectPoolerManager>();
        PoolTemplates.Fill(run.Engine.Resources, manager);
        run.Engine.Add(obj);
        for (int i = ObjectPoolerManager.FirstRabbitPool; i < ObjectPoolerManager.PoolNames.Count; i++)
        {
            string name = ObjectPoolerManager.PoolNames[i];
            // One copy per pool is examined, which requires that filling leaves no enemy pool
            // empty.
            var copy = manager.Pool(i).PooledObjects[0];
            // Pools not named here fall to the last arm and must hold a full unit. A new shot or
            // effect pool therefore needs its own arm, or it fails for lacking a RabbitController.
            bool fits = name switch
            {
                "bulletPoisonPooler" => copy.GetComponent<BulletRabbit>() is { sort: BulletRabbit.Homing },
                "bombRabbitPooler" => copy.GetComponent<BombRabbit>() != null,
                "effectRabbitGunPooler" => copy.GetComponent<EffectRabbit>() is { sort: 20 or 21 },
                "effectPoisonPooler" => copy.GetComponent<EffectRabbit>() is { sort: EffectRabbit.PoisonKind },
                _ => copy.GetComponent<RabbitController>() is { col: not null, body: not null, meshRenderer: not null, effectStun: not null },
            };
            Assert.True(fits, $"{name}: its objects lack what their taker expects");
        }
    }

    [Fact]
    public void Rising_kinds_make_a_ladder_each_paying_more_than_the_one_before()
    {
        // Kinds above Knight are left out, and one template per kind is kept, so pools sharing a
        // kind count once.
        var kinds = EnemyPools().Where(e => e.Pool.StartsWith("rabbit", StringComparison.Ordinal))
            .Select(e => RabbitTemplate.Load(Store, e.Template)).Where(t => t.SortRabbit <= RabbitController.Knight)
            .DistinctBy(t => t.SortRabbit).OrderBy(t => t.SortRabbit).ToList();
        // Equal cost or coin passes; a drop in either one fails. Starting at 1 gives the first
        // kind no predecessor to be compared with.
        for (int k = 1; k < kinds.Count; k++)
            Assert.True(kinds[k].Cost >= kinds[k - 1].Cost && kinds[k].Coin >= kinds[k - 1].Coin, $"{kinds[k].Name} pays less than {kinds[k - 1].Name}");
    }

    [Fact]
    public void A_template_whose_rig_lacks_a_named_animation_or_its_attack_event_is_refused_with_its_name()
    {
        var root = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        Directory.CreateDirectory(Path.Combine(root, "Rigs"));
        Directory.CreateDirectory(Path.Combine(root, "Templates", "Clips"));
        Directory.CreateDirectory(Path.Combine(root, "Art"));
        File.Copy(Path.Combine(Store.Root, "Templates", "Clips", "stun.json"), Path.Combine(root, "Templates", "Clips", "stun.json"));
        foreach (var art in Directory.GetFiles(Path.Combine(Store.Root, "Art"))) File.Copy(art, Path.Combine(root, "Art", Path.GetFileName(art)));
        // The rig has the animations the template names, but skill1 carries no events, so nothing
        // raises 'attack'.
        File.WriteAllText(Path.Combine(root, "Rigs", "r.json"), """
            { "bones": [ { "name": "root" }, { "name": "effectPlace", "parent": "root" }, { "name": "stun", "parent": "root" } ],
              "attachments": [],
              "animations": { "idle": { "duration": 1 }, "walk": { "duration": 1 }, "die": { "duration": 1 },
                              "skill1": { "duration": 1 } } }
            """);
        string template = File.ReadAllText(Path.Combine(Store.Root, "Templates", "rabbit_sword.json")).Replace("Rigs/rabbit_sword", "Rigs/r");
        File.WriteAllText(Path.Combine(root, "Templates", "a.json"), template);
        // Only this copy points die at an animation the rig lacks. It shares the missing attack
        // event with a.json, so its assertion also requires that the missing animation is
        // reported.
        File.WriteAllText(Path.Combine(root, "Templates", "b.json"), template.Replace("\"die\": \"die\"", "\"die\": \"fall\""));
        var store = new ResourceStore(root);
        Assert.Contains("never raises 'attack'", Assert.Throws<FormatException>(() => RabbitTemplate.Load(store, "Templates/a")).Message);
        Assert.Contains("no animation 'fall'", Assert.Throws<FormatException>(() => RabbitTemplate.Load(store, "Templates/b")).Message);
    }
}
