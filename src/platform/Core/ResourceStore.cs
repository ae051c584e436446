using System.Collections.Concurrent;

namespace ShellSiege.Platform;

/// <summary>
/// Read-only content shipped with the game, addressed by path without extension ("XML/Sheldon",
/// "Rigs/tower"). Files live under a root folder, by default the Resources folder beside the program.
/// </summary>
public sealed class ResourceStore(string root)
{
    private static readonly string[] Extensions = ["", ".xml", ".json", ".txt"];

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string Root { get; } = root;

    /// <summary>The file behind a resource path, or null when there is none.</summary>
    public string? Locate(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains("..", StringComparison.Ordinal))
            return null;
        foreach (var ext in Extensions)
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public bool Exists(string path) => Locate(path) != null;

    // Shipped content does not change while the game runs, so each file is parsed once per process and
    // shared by every game (tests build many). A parse that fails is not remembered.
    private static readonly ConcurrentDictionary<(Type Kind, string File), object> Parsed = new();

    /// <summary>
    /// The content at a resource path, parsed by <paramref name="parse"/> (resource path, text, this store) on
    /// first request; <paramref name="what"/> names the kind of content in the error for a missing file.
    /// </summary>
    public T Load<T>(string path, string what, Func<string, string, ResourceStore, T> parse) where T : class
    {
        var file = Locate(path) ?? throw new FileNotFoundException($"{what} '{path}' not found under {Root}", path);
        return (T)Parsed.GetOrAdd((typeof(T), Path.GetFullPath(file)),
            static (key, state) => state.parse(state.path, Read(state.path, key.File), state.store), (parse, path, store: this));
    }

    /// <summary>The text of a resource; a missing one is a clear error naming it.</summary>
    public string ReadText(string path)
    {
        var file = Locate(path) ?? throw new FileNotFoundException($"resource '{path}' not found under {Root}", path);
        return Read(path, file);
    }

    // A pipe would hang the read and a device never ends: neither is content.
    private static string Read(string path, string file) =>
        FileKind.IsRegularFile(file) ? File.ReadAllText(file) : throw new IOException($"{path}: not a regular file (a pipe, a device or a link to one)");

    /// <summary>
    /// Files the system or a file manager leaves in a folder (hidden files, folder-view caches): never content,
    /// so they are passed over rather than read.
    /// </summary>
    public static bool IsLitter(string name) =>
        name.StartsWith('.') || name == "Icon\r" || Array.Exists(Droppings, d => string.Equals(d, name, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] Droppings = ["Thumbs.db", "ehthumbs.db", "desktop.ini", "__MACOSX"];

    /// <summary>Resource paths (without extension) of every file in a folder, sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (var file in Directory.GetFiles(dir))
            if (!IsLitter(Path.GetFileName(file)))
                names.Add(folder + "/" + Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
