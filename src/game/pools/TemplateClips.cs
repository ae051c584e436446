using ShellSiege.Platform;

namespace ShellSiege;

/// <summary>The clip file a template names (a path under Templates/), read with its sprites from the same store.</summary>
public static class TemplateClips
{
    /// <summary>The clips at <paramref name="clipPath"/>; a missing file is an error naming <paramref name="where"/>.</summary>
    public static ClipSet Read(ResourceStore store, string clipPath, string where)
    {
        if (!store.Exists(clipPath)) throw new FormatException($"{where}: no clip file '{clipPath}'");
        return Parse(store, clipPath, store.ReadText(clipPath));
    }

    /// <summary>Clip text whose sprites are read from the store.</summary>
    public static ClipSet Parse(ResourceStore store, string name, string json) =>
        ClipSet.Parse(name, json, a => VectorArtReader.ReadDrawing(a, store.ReadText(a)));
}
