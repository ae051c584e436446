using ShellSiege.Platform;
using ShellSiege.Units;

namespace ShellSiege;

/// <summary>
/// One pool: copies of one template, created inactive. An object is free exactly when it is not active in
/// the scene; callers take a free one, place it and activate it, and it returns by deactivating itself.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>Where new objects go; the pool's own object when empty.</summary>
    public SceneObject? Parent;

    /// <summary>What each pooled object copies; blank objects when empty.</summary>
    public ObjectTemplate? PooledObject;

    public List<SceneObject> PooledObjects = [];

    // The units among the objects, by place, and which of them are active in the scene (each tells as it comes and
    // goes), so the field is read without walking the idle ones.
    private readonly List<UnitController?> units = [];
    private readonly BitSet activeUnits = new();

    public int PoolLength = 10;

    /// <summary>Components added to every new object (none in this game).</summary>
    public List<Func<Component>>? componentsToAdd;

    private readonly List<ClipAnimator> clipScratch = [];

    /// <summary>Objects made ahead from <see cref="PooledObject"/>, taken in order before any is made here.</summary>
    internal Queue<SceneObject>? Made;

    public void Initialize()
    {
        PooledObjects = [];
        units.Clear();
        activeUnits.Clear();
        for (int i = 0; i < PoolLength; i++) CreateObjectInPool();
    }

    public void Initialize(List<Func<Component>> components)
    {
        componentsToAdd = components;
        Initialize();
    }

    /// <summary>A new object of a pool, not yet in it: a copy of the template (a blank one when there is none), inactive.</summary>
    public static SceneObject Make(ObjectTemplate? template, string poolName)
    {
        var obj = template == null ? new SceneObject(poolName + " PooledObject") : template.Build();
        obj.SetActive(false);
        return obj;
    }

    public void CreateObjectInPool()
    {
        var obj = Made is { Count: > 0 } made ? made.Dequeue() : Make(PooledObject, Owner.Name);
        var unit = obj.GetComponent<UnitController>();
        unit?.JoinPool(this, PooledObjects.Count);
        units.Add(unit);
        PooledObjects.Add(obj);
        if (componentsToAdd != null)
            foreach (var make in componentsToAdd) obj.AddComponent(make());
        // A part first shown mid-battle (a stun marker) would look its clip operations up then.
        obj.GetComponentsInChildren(clipScratch);
        foreach (var clip in clipScratch) clip.Prepare();
        clipScratch.Clear();
        var world = obj.Transform.Position;
        (Parent ?? Owner).AddChild(obj);
        obj.Transform.Position = world;
    }

    /// <summary>The free object with the lowest index, growing the pool by one when all are in use. It is returned inactive.</summary>
    public SceneObject GetPooledObject()
    {
        var list = PooledObjects;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].ActiveInHierarchy) return list[i];
        int n = list.Count;
        CreateObjectInPool();
        return PooledObjects[n];
    }

    internal void UnitActive(int place, bool active) => activeUnits[place] = active;

    /// <summary>Writes the pool's units active in the scene to the start of <paramref name="into"/>, in pool order;
    /// returns how many. The span must have room for every unit of the pool.</summary>
    public int CopyActiveUnits(Span<UnitController> into)
    {
        int n = 0;
        for (int i = activeUnits.Next(0, units.Count); i >= 0; i = activeUnits.Next(i + 1, units.Count)) into[n++] = units[i]!;
        return n;
    }

    public bool CheckPoolerObjectActive()
    {
        foreach (var o in PooledObjects)
            if (o.ActiveInHierarchy) return true;
        return false;
    }

    public void DisableAllObject()
    {
        foreach (var o in PooledObjects)
            if (o.ActiveInHierarchy) o.SetActive(false);
    }
}
