namespace ShellSiege.Platform;

/// <summary>Anything attached to a scene object: behaviours, renderers, colliders, animators.</summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The running game, once the owner has joined it.</summary>
    public Engine Engine => Owner.Engine ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a running game");

    public bool IsDestroyed { get; internal set; }

    /// <summary>Called when the component joins a running game (its object entered the scene).</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Called when the component leaves the game (destroyed or its scene unloaded).</summary>
    protected internal virtual void OnDetach() { }

    /// <summary>Called when the owner becomes active or inactive in the scene, before behaviours hear of it.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
