namespace ShellSiege.Platform;

/// <summary>
/// Sprites by name: "Art/coin" (or just "coin") loads Resources/Art/coin.json once and keeps it.
/// Code-made art can be registered under a name too.
/// </summary>
public sealed class ArtLibrary(Engine engine)
{
    private readonly Dictionary<string, VectorDrawing> cache = new(StringComparer.Ordinal);

    /// <summary>The drawing of that name; a missing or malformed file is an error naming it.</summary>
    public VectorDrawing Get(string name)
    {
        if (cache.TryGetValue(name, out var art)) return art;
        string path = name.Contains('/', StringComparison.Ordinal) ? name : "Art/" + name;
        art = VectorArtReader.ReadDrawing(path, engine.Resources.ReadText(path));
        cache[name] = art;
        return art;
    }

    public bool Exists(string name) =>
        cache.ContainsKey(name) || engine.Resources.Exists(name.Contains('/', StringComparison.Ordinal) ? name : "Art/" + name);

    public void Register(string name, VectorDrawing drawing) => cache[name] = drawing;
}
