using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>
/// Reads rigs from JSON and keeps each loaded file once for the whole process (rigs are immutable). A rig may
/// name a parent with "base" and list only what differs (<see cref="RigInheritance"/>).
/// Format (all lengths in world units, angles in degrees counter-clockwise, times in seconds):
/// <code>
/// {
///   "mix": 0.1,                                   // optional: blend-in time of a newly set animation
///   "bones": [ { "name": "root" },                // parents come before their children
///              { "name": "body", "parent": "root", "x": 0, "y": 0.4, "rotation": 0, "scaleX": 1, "scaleY": 1 } ],
///   "attachments": [                              // draw order: first is at the back
///     { "name": "shell", "bone": "body", "color": "#FFFFFF", "visible": true, "shapes": [ vector shapes ] } ],
///   "animations": {
///     "attack": { "duration": 0.7,
///       "bones": { "body": { "rotate":    [ { "time": 0, "value": 0, "curve": "easeOut" }, … ],
///                            "translate": [ { "time": 0, "x": 0, "y": 0 } ],
///                            "scale":     [ { "time": 0, "x": 1, "y": 1, "curve": "stepped" } ] } },
///       "attachments": { "shell": { "color":   [ { "time": 0, "color": "#FFFFFFFF" } ],
///                                   "visible": [ { "time": 0, "value": true } ] } },
///       "events": [ { "time": 0.35, "name": "hit" } ] } }
/// }
/// </code>
/// Curves: linear (default), stepped, easeIn, easeOut, easeInOut; a key's curve leads to the next key.
/// Keyed rotation and translation add to the setup pose, keyed scale multiplies it, keyed colour replaces it.
/// </summary>
public static class RigReader
{
    /// <summary>The rig at a resource path ("Rigs/swordman"), read on first request and shared afterwards.</summary>
    public static RigData Load(ResourceStore store, string path) =>
        store.Load(path, "rig", static (p, text, s) => Parse(p, text, s.ReadText));

    /// <summary>
    /// Reads a rig; errors are <see cref="FormatException"/>s naming the rig and the element. A rig with a
    /// "base" is folded with its parents first (<see cref="RigInheritance"/>), read through <paramref name="readRig"/>.
    /// </summary>
    public static RigData Parse(string name, string json, Func<string, string>? readRig = null)
    {
        var doc = ContentJson.Parse(name, json);
        if (readRig != null && doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("base", out _))
        {
            // Only a kind's rig is folded with its parents and read again; a plain rig is parsed once.
            doc.Dispose();
            doc = ContentJson.Parse(name, RigInheritance.Resolve(name, json, readRig));
        }
        using var owned = doc;
        var root = doc.RootElement;
        ContentJson.Only(root, name, "mix", "bones", "attachments", "animations");
        float mix = ContentJson.Number(root, "mix", name, 0f);
        if (mix < 0f) throw new FormatException($"{name}: 'mix' must not be negative");
        var bones = ReadBones(root, name);
        var attachments = ReadAttachments(root, name, bones);
        var animations = new Dictionary<string, AnimationData>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var anims))
        {
            if (anims.ValueKind != JsonValueKind.Object) throw new FormatException($"{name}: 'animations' must be an object of named animations");
            foreach (var a in anims.EnumerateObject())
                animations[a.Name] = ReadAnimation(a.Name, a.Value, $"{name}: animation '{a.Name}'", bones, attachments);
        }
        return new RigData(name, bones, attachments, animations, mix);
    }

    private static BoneData[] ReadBones(JsonElement root, string name)
    {
        var list = ContentJson.Array(root, "bones", name);
        if (list.GetArrayLength() == 0) throw new FormatException($"{name}: needs at least one bone");
        var bones = new List<BoneData>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var b in list.EnumerateArray())
        {
            string boneName = ContentJson.String(b, "name", $"{name}: bone {i}");
            string where = $"{name}: bone '{boneName}'";
            ContentJson.Only(b, where, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
            if (index.ContainsKey(boneName)) throw new FormatException($"{where}: the name is used twice");
            int parent = -1;
            if (b.TryGetProperty("parent", out _))
            {
                string parentName = ContentJson.String(b, "parent", where);
                if (!index.TryGetValue(parentName, out parent))
                    throw new FormatException($"{where}: parent '{parentName}' is not a bone listed before it");
            }
            else if (i > 0) throw new FormatException($"{where}: only the first bone may be without a parent");
            bones.Add(new BoneData(boneName, i, parent,
                ContentJson.Number(b, "x", where, 0f), ContentJson.Number(b, "y", where, 0f),
                ContentJson.Number(b, "rotation", where, 0f),
                ContentJson.Number(b, "scaleX", where, 1f), ContentJson.Number(b, "scaleY", where, 1f)));
            index[boneName] = i++;
        }
        return [.. bones];
    }

    private static AttachmentData[] ReadAttachments(JsonElement root, string name, BoneData[] bones)
    {
        if (!root.TryGetProperty("attachments", out _)) return [];
        var list = ContentJson.Array(root, "attachments", name);
        var result = new List<AttachmentData>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var a in list.EnumerateArray())
        {
            string attName = ContentJson.String(a, "name", $"{name}: attachment {i}");
            string where = $"{name}: attachment '{attName}'";
            ContentJson.Only(a, where, "name", "bone", "color", "visible", "shapes");
            if (!names.Add(attName)) throw new FormatException($"{where}: the name is used twice");
            string boneName = ContentJson.String(a, "bone", where);
            int bone = Array.FindIndex(bones, b => b.Name == boneName);
            if (bone < 0) throw new FormatException($"{where}: no bone named '{boneName}'");
            var shapes = VectorArtReader.ReadShapes(ContentJson.Array(a, "shapes", where), where);
            if (shapes.Count == 0) throw new FormatException($"{where}: needs at least one shape");
            result.Add(new AttachmentData(attName, i++, bone, shapes,
                ContentJson.Colour(a, "color", where, Color32.White), ContentJson.Bool(a, "visible", where, true)));
        }
        return [.. result];
    }

    private static AnimationData ReadAnimation(string animName, JsonElement a, string where, BoneData[] bones, AttachmentData[] attachments)
    {
        ContentJson.Only(a, where, "duration", "bones", "attachments", "events");
        float duration = ContentJson.Number(a, "duration", where);
        if (duration <= 0f) throw new FormatException($"{where}: 'duration' must be positive");

        var boneTimelines = new List<BoneTimeline>();
        if (a.TryGetProperty("bones", out var keyedBones))
        {
            if (keyedBones.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: 'bones' must be an object keyed by bone name");
            foreach (var kb in keyedBones.EnumerateObject())
            {
                string at = $"{where} bone '{kb.Name}'";
                int bone = Array.FindIndex(bones, b => b.Name == kb.Name);
                if (bone < 0) throw new FormatException($"{at}: no such bone");
                ContentJson.Only(kb.Value, at, "rotate", "translate", "scale");
                if (kb.Value.TryGetProperty("rotate", out var r))
                    boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Rotate, JsonFields.Floats(r, $"{at} rotate", duration, "value", null)));
                if (kb.Value.TryGetProperty("translate", out var t))
                    boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Translate, JsonFields.Floats(t, $"{at} translate", duration, "x", 0f, "y", 0f)));
                if (kb.Value.TryGetProperty("scale", out var s))
                    boneTimelines.Add(new BoneTimeline(bone, BoneProperty.Scale, JsonFields.Floats(s, $"{at} scale", duration, "x", 1f, "y", 1f)));
            }
        }

        var colours = new List<ColorTimeline>();
        var visibility = new List<VisibilityTimeline>();
        if (a.TryGetProperty("attachments", out var keyedAtts))
        {
            if (keyedAtts.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: 'attachments' must be an object keyed by attachment name");
            foreach (var ka in keyedAtts.EnumerateObject())
            {
                string at = $"{where} attachment '{ka.Name}'";
                int att = Array.FindIndex(attachments, x => x.Name == ka.Name);
                if (att < 0) throw new FormatException($"{at}: no such attachment");
                ContentJson.Only(ka.Value, at, "color", "visible");
                if (ka.Value.TryGetProperty("color", out var c)) colours.Add(ReadColours(att, c, $"{at} color", duration));
                if (ka.Value.TryGetProperty("visible", out var v)) visibility.Add(ReadVisibility(att, v, $"{at} visible", duration));
            }
        }

        var events = new List<AnimationEvent>();
        if (a.TryGetProperty("events", out var evs))
        {
            if (evs.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: 'events' must be an array");
            int i = 0;
            foreach (var e in evs.EnumerateArray())
            {
                string at = $"{where} event {i++}";
                ContentJson.Only(e, at, "time", "name");
                events.Add(new AnimationEvent(ContentJson.String(e, "name", at), JsonFields.KeyTime(e, at, 0f, duration)));
            }
        }
        // Stable: events at the same moment fire in the order written.
        var sorted = events.OrderBy(e => e.Time).ToArray();
        return new AnimationData(animName, duration, [.. boneTimelines], [.. colours], [.. visibility], sorted);
    }

    private static ColorTimeline ReadColours(int attachment, JsonElement list, string where, float duration)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new FormatException($"{where}: must be a non-empty array of keys");
        int n = list.GetArrayLength(), i = 0;
        var times = new float[n];
        var colours = new Color32[n];
        var curves = new CurveKind[n];
        float previous = 0f;
        foreach (var k in list.EnumerateArray())
        {
            string at = $"{where} key {i}";
            ContentJson.Only(k, at, "time", "color", "curve");
            times[i] = previous = JsonFields.KeyTime(k, at, previous, duration);
            colours[i] = ContentJson.OptionalColour(k, "color", at) ?? throw new FormatException($"{at}: needs a 'color'");
            curves[i++] = JsonFields.Curve(k, at);
        }
        return new ColorTimeline(attachment, times, colours, curves);
    }

    private static VisibilityTimeline ReadVisibility(int attachment, JsonElement list, string where, float duration)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new FormatException($"{where}: must be a non-empty array of keys");
        int n = list.GetArrayLength(), i = 0;
        var times = new float[n];
        var visible = new bool[n];
        float previous = 0f;
        foreach (var k in list.EnumerateArray())
        {
            string at = $"{where} key {i}";
            ContentJson.Only(k, at, "time", "value");
            times[i] = previous = JsonFields.KeyTime(k, at, previous, duration);
            if (!k.TryGetProperty("value", out _)) throw new FormatException($"{at}: needs 'value' true or false");
            visible[i++] = ContentJson.Bool(k, "value", at, true);
        }
        return new VisibilityTimeline(attachment, times, visible);
    }
}
