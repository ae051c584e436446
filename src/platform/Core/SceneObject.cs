namespace ShellSiege.Platform;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a place in the hierarchy, a transform and components.
/// Built free-standing, it joins the running game when it becomes a scene root or the child of an object
/// already in the game.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    // The colliders among the components, in component order: a move tells them without looking at the others.
    private readonly List<Collider2D> colliders = [];
    private bool activeSelf = true;
    private int layer;

    // Colliders taking part on this object, and in its whole subtree: a move tells only the colliders it carries,
    // and skips the children that carry none.
    private int ownColliders;
    private int subtreeColliders;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (layer == value) return;
            layer = value;
            // The broadphase files colliders by layer.
            if (ownColliders > 0)
                for (int i = 0; i < colliders.Count; i++) colliders[i].LayerChanged();
        }
    }

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The running game this object belongs to, or null while free-standing.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>Roots marked so are kept when another scene loads.</summary>
    public bool SurvivesSceneChange { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own flag; it is active in the scene only if every ancestor's flag is on too.</summary>
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null && component.Owner != this)
            throw new InvalidOperationException("a component belongs to one object");
        component.Owner = this;
        components.Add(component);
        if (component is Collider2D collider) colliders.Add(collider);
        Engine?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>This object's component of the type, else the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(results);
    }

    /// <summary>Child by name (direct children only), or by a "a/b/c" path.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void AddChild(SceneObject child) => child.SetParent(this);

    /// <summary>Moves the object under a new parent (or to the scene root with null), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var engine = Engine;
        if (engine != null && parent != null && parent.Engine != engine)
        {
            // Leaving the game: behaviours hear of it while still attached.
            engine.Detach(this);
            engine = null;
        }
        if (Parent != null) Parent.children.Remove(this);
        else engine?.RemoveRoot(this);
        CarryColliders(-subtreeColliders);
        Parent = parent;
        Transform.Parent = parent?.Transform;
        CarryColliders(subtreeColliders);
        parent?.children.Add(this);
        if (parent == null) engine?.AddRoot(this);
        RefreshHierarchy();
        MovedInPlane();
        if (parent?.Engine != null && Engine == null) parent.Engine.Attach(this);
    }

    /// <summary>The world placement of this subtree changed: its colliders taking part re-file their shapes.</summary>
    internal void MovedInPlane()
    {
        if (subtreeColliders == 0) return;
        if (ownColliders > 0)
            for (int i = 0; i < colliders.Count; i++) colliders[i].Moved();
        if (subtreeColliders == ownColliders) return;
        for (int i = 0; i < children.Count; i++) children[i].MovedInPlane();
    }

    /// <summary>A collider on this object began (+1) or stopped (−1) taking part.</summary>
    internal void ColliderTakingPart(int change)
    {
        ownColliders += change;
        subtreeColliders += change;
        CarryColliders(change);
    }

    private void CarryColliders(int change)
    {
        if (change == 0) return;
        for (var p = Parent; p != null; p = p.Parent) p.subtreeColliders += change;
    }

    internal void RefreshHierarchy()
    {
        bool now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            foreach (var c in components) c.OnActiveChanged(now);
            Engine?.ActiveChanged(this, now);
        }
        foreach (var child in children) child.RefreshHierarchy();
    }

    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        CarryColliders(-subtreeColliders);
        Parent = null;
        Transform.Parent = null;
    }

    public override string ToString() => Name;
}
