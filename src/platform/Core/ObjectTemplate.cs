namespace ShellSiege.Platform;

/// <summary>A factory for an object tree; copying the template builds a fresh tree from content data.</summary>
public sealed class ObjectTemplate(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a free-standing copy (not yet in the game).</summary>
    public SceneObject Build() => build();

    public override string ToString() => Name;
}
