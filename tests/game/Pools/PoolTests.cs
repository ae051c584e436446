/*
 * Pins down how object pools hand out, grow and free their objects, and how the manager builds its
 * set of pools. OnePool gives a single pool of ten objects for the rules of one pool, while the
 * manager tests go through the engine's scene loading. Throughout, an object is taken or free
 * purely by whether it is active in the hierarchy, so tests take one by activating it and free it
 * by switching it off.
 */
using ShellSiege.Platform;

namespace ShellSiege.Tests.Pools;

[Collection(GameStatics.Name)]
public class PoolTests : StaticsTest
{
    /// <summary>
    /// The template has to be set before Initialize, which makes the ten objects from it; null
    /// gives blank ones.
    /// </summary>
    private static (HeadlessRunner Run, ObjectPooler Pool) OnePool(ObjectTemplate? template = null)
    {
        var run = new HeadlessRunner();
        var obj = new SceneObject("testPooler");
        var pool = obj.AddComponent<ObjectPooler>();
        pool.PooledObject = template;
        run.Engine.Add(obj);
        pool.Initialize();
        return (run, pool);
    }

    [Fact]
    public void Full_pool_grows_by_one_and_lowest_free_index_is_reused()
    {
        var (_, pool) = OnePool();
        // Getting an object does not reserve it, so each one is activated before the next call;
        // otherwise the loop would get index 0 ten times.
        for (int i = 0; i < 10; i++) pool.GetPooledObject().SetActive(true);
        var eleventh = pool.GetPooledObject();
        Assert.False(eleventh.ActiveSelf);
        Assert.Equal(11, pool.PooledObjects.Count);
        Assert.Same(pool.PooledObjects[10], eleventh);
        eleventh.SetActive(true);

        // Index 7 is freed before 3, yet 3 comes back: the choice goes by position in the list,
        // not by the order of freeing.
        pool.PooledObjects[7].SetActive(false);
        pool.PooledObjects[3].SetActive(false);
        Assert.Same(pool.PooledObjects[3], pool.GetPooledObject());
    }

    [Fact]
    public void Taken_but_not_activated_stays_free_and_inactive_ancestor_means_free()
    {
        var (_, pool) = OnePool();
        var first = pool.GetPooledObject();
        Assert.Same(first, pool.GetPooledObject());

        foreach (var o in pool.PooledObjects) o.SetActive(true);
        Assert.True(pool.CheckPoolerObjectActive());
        // The objects stay switched on themselves, but under an inactive owner they count as free,
        // so index 0 is handed out and the pool does not grow.
        pool.Owner.SetActive(false);
        Assert.False(pool.CheckPoolerObjectActive());
        Assert.Same(pool.PooledObjects[0], pool.GetPooledObject());
        Assert.Equal(10, pool.PooledObjects.Count);
    }

    [Fact]
    public void Blank_template_gives_named_blank_objects_and_a_template_gives_copies()
    {
        var (_, blank) = OnePool();
        Assert.Equal("testPooler PooledObject", blank.PooledObjects[0].Name);

        var template = new ObjectTemplate("shot", () => new SceneObject("shot") { Tag = "Shot" });
        var (_, made) = OnePool(template);
        Assert.All(made.PooledObjects, o => Assert.Equal("Shot", o.Tag));
        // Ten distinct objects show that the factory ran for each of them and that no instance is
        // shared.
        Assert.Equal(10, made.PooledObjects.Distinct().Count());
        Assert.All(made.PooledObjects, o => Assert.Same(made.Owner, o.Parent));
    }

    [Fact]
    public void Disable_all_frees_every_object()
    {
        var (_, pool) = OnePool();
        foreach (var o in pool.PooledObjects) o.SetActive(true);
        pool.DisableAllObject();
        Assert.False(pool.CheckPoolerObjectActive());
    }

    [Fact]
    public void Manager_builds_all_pools_in_order_and_a_second_scene_load_gives_fresh_ones()
    {
        var run = new HeadlessRunner();
        // The builder runs on each load of the scene, which is what makes a fresh manager
        // possible.
        run.Engine.Scenes.Register("Play", e => e.Add(new SceneObject("ObjectPoolerManager")).AddComponent<ObjectPoolerManager>());
        run.Engine.Scenes.LoadNow("Play");
        var first = ObjectPoolerManager.Instance!;
        var root = first.Owner;
        Assert.Equal(66, root.Children.Count);
        // The order matters as well as the names, since pools are also looked up by number:
        // FirstRabbitPool + 7 has to be the poison rabbit's.
        Assert.Equal(ObjectPoolerManager.PoolNames, root.Children.Select(c => c.Name));
        Assert.Equal("turtleSwordmanPooler", first.Pool(ObjectPoolerManager.FirstTurtlePool).Owner.Name);
        Assert.Equal("rabbitSwordPooler", first.Pool(ObjectPoolerManager.FirstRabbitPool).Owner.Name);
        Assert.Equal("rabbitPoisonPooler", first.Pool(ObjectPoolerManager.FirstRabbitPool + 7).Owner.Name);
        Assert.Same(first.effectPoisonPooler, first.Pool("effectPoisonPooler"));
        Assert.All(root.Children, c => Assert.Equal(10, c.GetComponent<ObjectPooler>()!.PooledObjects.Count));
        var firstArrow = first.arrowPooler.GetPooledObject();

        // Unlike LoadNow, Load takes effect in a later frame, so a frame is run before the new
        // instance is read.
        run.Engine.Scenes.Load("Play");
        run.RunFrames(1);
        var second = ObjectPoolerManager.Instance!;
        Assert.NotSame(first, second);
        Assert.True(firstArrow.IsDestroyed);
        Assert.Equal(10, second.arrowPooler.PooledObjects.Count);
        Assert.False(second.arrowPooler.GetPooledObject().IsDestroyed);
    }

    [Fact]
    public void A_second_live_manager_does_not_replace_the_first()
    {
        var run = new HeadlessRunner();
        var a = run.Engine.Add(new SceneObject("m1")).AddComponent<ObjectPoolerManager>();
        run.Engine.Add(new SceneObject("m2")).AddComponent<ObjectPoolerManager>();
        Assert.Same(a, ObjectPoolerManager.Instance);
    }
}
