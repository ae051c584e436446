/*
 * Checks the shipped pool templates against the pools that game code draws from, and plays the
 * pooled effects to their end. Manager builds a full set of pools from the real resources for a
 * given runner. RegisteredPools reads the same registry to supply the theory's rows, with
 * EndsWithItsClip leaving out templates that end in another way. The last test writes broken
 * template files to its own folder and checks that the errors name the culprit.
 */
using System.Numerics;
using ShellSiege.Battle;
using ShellSiege.Platform;
using ShellSiege.Units.Enemy;

namespace ShellSiege.Tests.Pools;

/// <summary>The shipped pool templates: every pool some code draws from has one, and each effect ends itself.</summary>
[Collection(GameStatics.Name)]
public sealed class PoolTemplateTests : StaticsTest
{
    /// <summary>Pools whose takers exist in the game's code; each must have a template. Add a pool here with its taker.</summary>
    private static readonly string[] PoolsWithTakers =
    [
        "arrowPooler", "effectArrow1Pooler", "effectArrow2Pooler", "effectArrow3Pooler", "effectDiePooler", "rainbowPooler",
        "thundergodPooler", "rocketBombPooler", "effectRocketPooler",
        "effectArcherPooler", "effectDarkArcherPooler", "effectGunnerPooler", "effectBomberPooler", "effectBlasterPooler",
        "effectBulletWitcherPooler", "effectBulletGiantPooler", "effectFireTouch1Pooler", "effectFireTouch2Pooler",
        "effectBulletAngelPooler", "rabbitSwordPooler", "rabbitStonePooler", "rabbitSpearPooler", "rabbitArcherPooler",
        "rabbitFighterPooler", "rabbitNinjaPooler", "rabbitGunPooler", "rabbitPoisonPooler", "rabbitKnightPooler",
        "rabbitBalloonPooler", "bulletPoisonPooler", "effectRabbitGunPooler",
        "arrowArcherPooler", "arrowDarkArcherPooler", "bulletBomberPooler", "bulletBlasterPooler", "bulletWizardPooler",
        "bulletWitcherPooler", "bulletFireTouch1Pooler", "bulletFireTouch2Pooler", "bulletAngelPooler", "turtleSummonPooler",
    ];

    private static ObjectPoolerManager Manager(HeadlessRunner run)
    {
        var obj = new SceneObject("ObjectPoolerManager");
        var manager = obj.AddComponent<ObjectPoolerManager>();
        // The templates must be filled in before the object is added, because the pools make their
        // objects from them; a later fill would leave blank objects.
        PoolTemplates.Fill(run.Engine.Resources, manager);
        run.Engine.Add(obj);
        return manager;
    }

    [Fact]
    public void Every_pool_with_a_taker_has_a_template()
    {
        var run = new HeadlessRunner();
        var manager = Manager(run);
        // Templates runs parallel to PoolNames, so a pool's place in the name list is also the
        // place of its template. Collecting the blanks first lets one failure list them together.
        var blank = PoolsWithTakers.Where(p => manager.Templates[ObjectPoolerManager.PoolNames.ToList().IndexOf(p)] == null).ToList();
        Assert.True(blank.Count == 0, "pools with takers but a blank template: " + string.Join(", ", blank));
        // A pool without a template names its objects after itself plus " PooledObject", so a
        // different name shows that the template really reached the pool.
        foreach (var p in PoolsWithTakers)
            Assert.NotEqual(p + " PooledObject", manager.Pool(p)!.PooledObjects[0].Name);
    }

    /// <summary>
    /// The rows come from the registry, so a newly registered effect that ends with its clip is
    /// tested without a change here. They are gathered before a test body runs, hence the separate
    /// store and no engine.
    /// </summary>
    public static TheoryData<string> RegisteredPools()
    {
        var data = new TheoryData<string>();
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        foreach (var (pool, template) in PoolTemplates.Entries(store))
            if (EndsWithItsClip(store, template)) data.Add(pool);
        return data;
    }

    /// <summary>Effects whose clip ends them: not units, bombs, shots (they end on arrival) or poisons (they end by their ticks).</summary>
    private static bool EndsWithItsClip(ResourceStore store, string template)
    {
        // The type is read from the raw JSON first, so that a unit or other template is turned
        // away before EffectTemplate.Load has to read it as an effect.
        using var doc = ContentJson.Parse(template, store.ReadText(template));
        if (ContentJson.String(doc.RootElement, "type", template) != "effect") return false;
        var effect = EffectTemplate.Load(store, template);
        // BulletRabbit is left out whatever its sort, EffectRabbit just for the poison kind; its
        // other kinds stay in the test.
        return effect.Component != nameof(BulletRabbit) && !(effect.Component == nameof(EffectRabbit) && effect.Sort == EffectRabbit.PoisonKind);
    }

    [Theory]
    [MemberData(nameof(RegisteredPools))]
    public void A_pooled_effect_ends_itself_and_goes_back_to_its_pool(string pool)
    {
        var run = new HeadlessRunner();
        var gc = run.Engine.Add(new SceneObject("GameController")).AddComponent<GameController>();
        gc.gs = GameState.play;
        var pooler = Manager(run).Pool(pool)!;
        var fx = pooler.GetPooledObject();
        fx.Transform.Position = new Vector3(1f, -1f, 0.3f);
        // An effect may carry either component or neither, so Info is sent to whichever is there,
        // and before activation, which is when order and depth are taken.
        fx.GetComponent<EffectTurtle>()?.Info(2);
        fx.GetComponent<EffectRabbit>()?.Info(2);
        fx.SetActive(true);

        // The effect was placed at depth 0.3, so reaching FrontDepth proves that it moved itself;
        // an EffectTurtle may pass by its Front sort instead.
        Assert.True(fx.GetComponent<EffectTurtle>() is { sort: EffectTurtle.Front } || fx.Transform.Position.Z == EffectTurtle.FrontDepth,
            $"{pool}: its effect is not drawn in front of the units");
        var clip = fx.GetComponent<ClipAnimator>()!;
        Assert.InRange(clip.CurrentLength, 0.2f, 0.6f);
        // The small margin lets the last frame pass: a 0.4 s clip is run for 0.45 s.
        run.RunSeconds(clip.CurrentLength + 0.05f);
        Assert.False(fx.ActiveSelf, $"{pool}: still on after its {clip.CurrentLength} s clip");
        // Getting the same object back shows that it counts as free again, as the pool hands out
        // its lowest free index.
        Assert.Same(fx, pooler.GetPooledObject());
    }

    [Fact]
    public void A_registry_entry_for_an_unknown_pool_or_a_bad_template_names_it()
    {
        var root = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "pools.json"), """{ "effectNothingPooler": "x" }""");
        var store = new ResourceStore(root);
        Assert.Contains("effectNothingPooler", Assert.Throws<FormatException>(() => PoolTemplates.Entries(store)).Message);

        File.WriteAllText(Path.Combine(root, "Templates", "bad.json"), """{ "type": "effect", "name": "bad", "component": "EffectTurtle", "clips": "Clips/none" }""");
        Assert.Contains("Clips/none", Assert.Throws<FormatException>(() => PoolTemplates.Read(store, "Templates/bad")).Message);
    }
}
