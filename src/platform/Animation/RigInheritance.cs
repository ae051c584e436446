/*
 * Folds a chain of rig documents into one JSON text, working on JSON nodes before any rig objects
 * exist. Resolve parses the text and hands a rig with a base to Fold, which calls itself on the
 * base first and then lays the child over the finished result. Lists of bones and attachments are
 * merged by name and order, animations by key, and the mix is taken whole from one side. No state
 * is kept between calls, and broken rules in a child end in a FormatException that starts with the
 * rig's name.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShellSiege.Platform;

/// <summary>
/// Resolves a rig that names a parent ("base": "Rigs/rabbit") into one plain rig document, so each kind keeps only
/// what differs from its side's shared body. Fields of a child rig besides the plain ones:
/// <code>
/// "base": "Rigs/turtle",                     // parent rig, itself plain or a child
/// "removeAttachments": [ "quiver" ],          // parent attachments the kind does without
/// "bones": [ … ],                             // a bone of a parent's name replaces it in place; new ones are appended
/// "attachments": [ { …, "before": "armF" } ], // same name replaces in place; a new one goes before/after a named one, else on top
/// "animations": { … }                         // same name replaces the parent's animation; new ones are added
/// </code>
/// "mix" is inherited unless the child gives its own.
/// </summary>
public static class RigInheritance
{
    /// <summary>
    /// Counts base links, not documents: depth starts at 0, so eight links (nine rigs) resolve and
    /// a ninth link throws. This is also what ends a cycle.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>The rig text with its parents folded in; a rig without "base" comes back unchanged.</summary>
    public static string Resolve(string name, string json, Func<string, string> readRig)
    {
        var node = ParseObject(name, json);
        // A plain rig leaves here as its own text, so its fields are not checked by this class.
        if (!node.ContainsKey("base")) return json;
        return Fold(name, node, readRig, 0).ToJsonString();
    }

    private static JsonObject Fold(string name, JsonObject child, Func<string, string> readRig, int depth)
    {
        // Ends the recursion. It comes before the depth check, so a plain rig reached at depth 8
        // is still accepted.
        if (!child.TryGetPropertyValue("base", out var baseNode)) return child;
        if (depth >= MaxDepth) throw new FormatException($"{name}: 'base' chain is longer than {MaxDepth} (a rig inherits from itself?)");
        if (baseNode is not JsonValue v || !v.TryGetValue(out string? basePath) || string.IsNullOrEmpty(basePath))
            throw new FormatException($"{name}: 'base' must be the resource path of a rig");
        string text;
        try
        {
            text = readRig(basePath);
        }
        catch (FileNotFoundException)
        {
            throw new FormatException($"{name}: base rig '{basePath}' not found");
        }
        // The base must be complete before merging, because the child may replace, remove or
        // anchor to entries that come from further up the chain.
        var parent = Fold(basePath, ParseObject(basePath, text), readRig, depth + 1);

        var result = new JsonObject();
        // Cloning is needed because a JsonNode can have only one parent. A JSON null mix reads as
        // absent and so inherits.
        if (child["mix"] is { } mix) result["mix"] = mix.DeepClone();
        else if (parent["mix"] is { } inherited) result["mix"] = inherited.DeepClone();
        // Bones get no removals and no placing: new ones go to the end, after every base bone they
        // may name as parent.
        result["bones"] = MergeList(name, "bones", parent["bones"] as JsonArray, child["bones"], [], placeable: false);
        result["attachments"] = MergeList(name, "attachments", parent["attachments"] as JsonArray, child["attachments"],
            Names(name, child["removeAttachments"]), placeable: true);
        result["animations"] = MergeAnimations(name, parent["animations"] as JsonObject, child["animations"]);
        foreach (var (key, _) in child)
        {
            if (key is not ("base" or "mix" or "bones" or "attachments" or "animations" or "removeAttachments"))
                throw new FormatException($"{name}: unknown field '{key}'");
        }
        return result;
    }

    private static JsonArray MergeList(string name, string what, JsonArray? parent, JsonNode? child, HashSet<string> removed, bool placeable)
    {
        var list = new List<JsonObject>();
        foreach (var item in parent ?? [])
        {
            var entry = (JsonObject)item!.DeepClone();
            // Remove takes each matched name out of the set, so whatever is left afterwards
            // matched nothing in the base.
            if (!removed.Remove(NameOf(name, what, entry))) list.Add(entry);
        }
        if (removed.Count > 0) throw new FormatException($"{name}: cannot remove '{removed.First()}', the base has no such {what[..^1]}");
        if (child is not null and not JsonArray) throw new FormatException($"{name}: '{what}' must be an array");
        foreach (var item in (child as JsonArray) ?? [])
        {
            if (item is not JsonObject entry) throw new FormatException($"{name}: every entry of '{what}' must be an object");
            entry = (JsonObject)entry.DeepClone();
            string entryName = NameOf(name, what, entry);
            // Both keys are taken off the entry, so they never reach the merged rig.
            string? before = TakePlace(name, entry, "before", placeable), after = TakePlace(name, entry, "after", placeable);
            // Searches the list as built so far: a removed name counts as new, and a name repeated
            // within the child replaces its earlier entry.
            int same = list.FindIndex(e => NameOf(name, what, e) == entryName);
            if (same >= 0)
            {
                if (before != null || after != null) throw new FormatException($"{name}: '{entryName}' replaces the base's and keeps its place; drop 'before'/'after'");
                // The whole entry is swapped; fields the child leaves out are not filled from the
                // base.
                list[same] = entry;
                continue;
            }
            string? anchor = before ?? after;
            if (anchor == null)
            {
                list.Add(entry);
                continue;
            }
            // The anchor may be a base entry or a child entry listed earlier, but not a later one.
            int at = list.FindIndex(e => NameOf(name, what, e) == anchor);
            if (at < 0) throw new FormatException($"{name}: attachment '{entryName}' is placed by '{anchor}', which is not there");
            // With [body, armF], before armF inserts at 1 and after armF at 2. If both keys are
            // given, before wins. Two entries placed after the same anchor end up in reverse
            // order.
            list.Insert(before != null ? at : at + 1, entry);
        }
        var array = new JsonArray();
        foreach (var e in list) array.Add(e);
        return array;
    }

    private static JsonObject MergeAnimations(string name, JsonObject? parent, JsonNode? child)
    {
        var result = (JsonObject?)parent?.DeepClone() ?? [];
        if (child is null) return result;
        if (child is not JsonObject own) throw new FormatException($"{name}: 'animations' must be an object of named animations");
        // Replaces an animation as a whole; its timelines are not merged with the base's.
        foreach (var (key, value) in own) result[key] = value?.DeepClone();
        return result;
    }

    private static string? TakePlace(string name, JsonObject entry, string key, bool placeable)
    {
        // Only a missing key means no placing; a JSON null is present and throws below.
        if (!entry.TryGetPropertyValue(key, out var node)) return null;
        if (!placeable) throw new FormatException($"{name}: '{key}' is only for attachments");
        entry.Remove(key);
        return node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{name}: '{key}' must name an attachment");
    }

    private static string NameOf(string name, string what, JsonObject entry) =>
        entry["name"] is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{name}: an entry of '{what}' has no name");

    private static HashSet<string> Names(string name, JsonNode? node)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (node is null) return set;
        if (node is not JsonArray list) throw new FormatException($"{name}: 'removeAttachments' must be an array of names");
        foreach (var item in list)
            set.Add(item is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException($"{name}: 'removeAttachments' must be an array of names"));
        return set;
    }

    private static JsonObject ParseObject(string name, string json) =>
        ContentJson.ParseNode(name, json) as JsonObject ?? throw new FormatException($"{name}: a rig must be a JSON object");
}
