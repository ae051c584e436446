using System.Reflection;
using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>A moment of a clip state that calls an operation (a method without arguments) of the object's behaviours.</summary>
public sealed record ClipEvent(float Time, string Operation);

/// <summary>A named state of a clip: its length, keyed visual values and events.</summary>
public sealed class ClipState
{
    internal ClipState(string name, float length, bool loop, FloatTimeline? scale, FloatTimeline? alpha, FloatTimeline? rotation,
        FloatTimeline? frame, VectorDrawing[] frames, ClipEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Scale = scale;
        Alpha = alpha;
        Rotation = rotation;
        Frame = frame;
        Frames = frames;
        Events = events;
        PeakScale = scale == null ? 1f : scale.X.Max(static v => MathF.Abs(v));
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Multiplies the object's own scale.</summary>
    public FloatTimeline? Scale { get; }
    /// <summary>Multiplies the sprite's own alpha.</summary>
    public FloatTimeline? Alpha { get; }
    /// <summary>Degrees added to the object's own rotation.</summary>
    public FloatTimeline? Rotation { get; }
    /// <summary>Index into <see cref="Frames"/> (stepped); without it the first frame shows.</summary>
    public FloatTimeline? Frame { get; }
    public IReadOnlyList<VectorDrawing> Frames { get; }
    public IReadOnlyList<ClipEvent> Events { get; }

    /// <summary>The largest factor its keys put on the object's scale (1 without scale keys).</summary>
    public float PeakScale { get; }
}

/// <summary>
/// The states of a clip animation, read from JSON:
/// <code>
/// { "states": [ { "name": "spark", "length": 0.3, "loop": false,
///     "frames": [ { "shapes": [ … ] }, "Art/spark2" ],
///     "keys": { "scale":    [ { "time": 0, "value": 0.4, "curve": "easeOut" }, { "time": 0.15, "value": 1.2 } ],
///               "alpha":    [ … ], "rotation": [ … ], "frame": [ { "time": 0, "value": 0 }, { "time": 0.1, "value": 1 } ] },
///     "events": [ { "time": 0.3, "call": "EndAnimation" } ] } ] }
/// </code>
/// The first state plays when the object is enabled. Frames given as paths are read through the art resolver.
/// </summary>
public sealed class ClipSet
{
    private readonly ClipState[] states;

    internal ClipSet(string name, ClipState[] states)
    {
        Name = name;
        this.states = states;
    }

    public string Name { get; }
    public IReadOnlyList<ClipState> States => states;

    public int IndexOf(string state)
    {
        for (int i = 0; i < states.Length; i++)
            if (states[i].Name == state) return i;
        return -1;
    }

    public static ClipSet Parse(string name, string json, Func<string, VectorDrawing>? art = null)
    {
        using var doc = ContentJson.Parse(name, json);
        return Read(doc.RootElement, name, art);
    }

    /// <summary>Reads a clip set from a JSON element (a template may carry its clips inline).</summary>
    public static ClipSet Read(JsonElement root, string name, Func<string, VectorDrawing>? art = null)
    {
        ContentJson.Only(root, name, "states");
        var list = ContentJson.Array(root, "states", name);
        if (list.GetArrayLength() == 0) throw new FormatException($"{name}: needs at least one state");
        var states = new List<ClipState>();
        int i = 0;
        foreach (var s in list.EnumerateArray())
        {
            string stateName = ContentJson.String(s, "name", $"{name}: state {i++}");
            string where = $"{name}: state '{stateName}'";
            ContentJson.Only(s, where, "name", "length", "loop", "frames", "keys", "events");
            if (states.Exists(x => x.Name == stateName)) throw new FormatException($"{where}: the name is used twice");
            float length = ContentJson.Number(s, "length", where);
            if (length <= 0f) throw new FormatException($"{where}: 'length' must be positive");
            var frames = ReadFrames(s, where, art);
            FloatTimeline? scale = null, alpha = null, rotation = null, frame = null;
            if (s.TryGetProperty("keys", out var keys))
            {
                ContentJson.Only(keys, $"{where} keys", "scale", "alpha", "rotation", "frame");
                if (keys.TryGetProperty("scale", out var k)) scale = JsonFields.Floats(k, $"{where} scale", length, "value", null);
                if (keys.TryGetProperty("alpha", out k)) alpha = JsonFields.Floats(k, $"{where} alpha", length, "value", null);
                if (keys.TryGetProperty("rotation", out k)) rotation = JsonFields.Floats(k, $"{where} rotation", length, "value", null);
                if (keys.TryGetProperty("frame", out k))
                {
                    frame = JsonFields.Floats(k, $"{where} frame", length, "value", null);
                    for (int f = 0; f < frame.KeyCount; f++)
                    {
                        float v = frame.X[f];
                        if (v != MathF.Floor(v) || v < 0 || v >= frames.Length)
                            throw new FormatException($"{where} frame key {f}: {v} is not a frame (0 … {frames.Length - 1})");
                        frame.CurveKinds[f] = CurveKind.Stepped;
                    }
                }
            }
            var events = new List<ClipEvent>();
            if (s.TryGetProperty("events", out _))
            {
                int e = 0;
                float previous = 0f;
                foreach (var ev in ContentJson.Array(s, "events", where).EnumerateArray())
                {
                    string at = $"{where} event {e++}";
                    ContentJson.Only(ev, at, "time", "call");
                    previous = JsonFields.KeyTime(ev, at, previous, length);
                    events.Add(new ClipEvent(previous, ContentJson.String(ev, "call", at)));
                }
            }
            states.Add(new ClipState(stateName, length, ContentJson.Bool(s, "loop", where, false), scale, alpha, rotation, frame, [.. frames], [.. events]));
        }
        return new ClipSet(name, [.. states]);
    }

    private static VectorDrawing[] ReadFrames(JsonElement s, string where, Func<string, VectorDrawing>? art)
    {
        if (!s.TryGetProperty("frames", out _)) return [];
        var frames = new List<VectorDrawing>();
        int i = 0;
        foreach (var f in ContentJson.Array(s, "frames", where).EnumerateArray())
        {
            string at = $"{where} frame {i++}";
            if (f.ValueKind == JsonValueKind.String)
            {
                if (art == null) throw new FormatException($"{at}: frames given by path need an art source");
                frames.Add(art(f.GetString()!));
            }
            else
            {
                ContentJson.Only(f, at, "shapes");
                frames.Add(new VectorDrawing(at, VectorArtReader.ReadShapes(ContentJson.Array(f, "shapes", at), at)));
            }
        }
        return [.. frames];
    }
}

/// <summary>
/// Plays clip states on its object: keyed scale, rotation (on the transform), alpha and sprite frame (on the
/// object's <see cref="SpriteRenderer"/>), and clip events that call named operations of the object's
/// behaviours. The first state plays from its start each time the object is enabled.
/// </summary>
public sealed class ClipAnimator : Behaviour, IAnimated
{
    private Action[][]? operations;
    private int state = -1;
    private int plays;
    private int nextEvent;
    private bool baseTaken;
    private System.Numerics.Vector2 baseScale;
    private float baseRotation;
    private byte baseAlpha;
    private SpriteRenderer? sprite;

    public ClipSet? Clips
    {
        get;
        set
        {
            field = value;
            operations = null;
            state = -1;
            if (value != null && PlayOnEnable && Owner is { } && IsActiveAndEnabled) Play(0);
        }
    }

    /// <summary>Multiplies the game's scaled time for this clip.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play the first state when the object is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public ClipState? Current => state < 0 ? null : Clips!.States[state];

    /// <summary>Length in seconds of the state being played (0 when none).</summary>
    public float CurrentLength => Current?.Length ?? 0f;

    /// <summary>Seconds into the current pass of the state.</summary>
    public float Time { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>
    /// Looks up the clips' operations now rather than on the first play, for an object built ahead of use (a pooled
    /// one), whose first play then costs nothing; every component the operations belong to must be added by then.
    /// </summary>
    public void Prepare()
    {
        if (Clips != null) operations ??= Resolve(Clips);
    }

    /// <summary>Plays a state from its start.</summary>
    public void Play(string stateName)
    {
        var clips = Clips ?? throw new InvalidOperationException($"the clip animator of '{Owner.Name}' has no clips");
        int i = clips.IndexOf(stateName);
        if (i < 0) throw new ArgumentException($"clip '{clips.Name}' has no state '{stateName}'", nameof(stateName));
        Play(i);
    }

    private void Play(int index)
    {
        // Operations are looked up once, here at the latest, so a misspelt one fails here and not per frame.
        Prepare();
        if (!baseTaken)
        {
            baseTaken = true;
            sprite = Owner.GetComponent<SpriteRenderer>();
            baseScale = Owner.Transform.LocalScale;
            baseRotation = Owner.Transform.LocalRotation;
            baseAlpha = sprite?.Color.A ?? 255;
        }
        state = index;
        plays++;
        Time = 0f;
        nextEvent = 0;
        IsFinished = false;
        ApplyValues();
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.For(Engine).Enable(this);
        if (PlayOnEnable && Clips != null) Play(0);
    }

    protected internal override void OnDisable() => Owner.Engine?.GetSystem<AnimationSystem>()?.Disable(this);

    protected internal override void OnAttach() => AnimationSystem.For(Engine).Add(this);

    protected internal override void OnDetach() => Owner.Engine?.GetSystem<AnimationSystem>()?.Remove(this);

    int IAnimated.Place { get; set; }

    bool IAnimated.Listed { get; set; }

    void IAnimated.Advance(float delta)
    {
        if (state < 0 || IsFinished) return;
        float dt = delta * Speed;
        if (!(dt > 0f)) return;
        var clip = Clips!.States[state];
        int playing = state, play = plays;
        float t = Time + dt;
        while (true)
        {
            bool passEnds = t >= clip.Length;
            Time = passEnds ? clip.Length : t;
            ApplyValues();
            if (!FireEvents(clip, playing, play, Time)) return;
            if (!passEnds) return;
            if (!clip.Loop)
            {
                IsFinished = true;
                return;
            }
            t -= clip.Length;
            nextEvent = 0;
        }
    }

    /// <summary>False when an operation played another state or switched the object off.</summary>
    private bool FireEvents(ClipState clip, int playing, int play, float upTo)
    {
        var events = clip.Events;
        var ops = operations![playing];
        while (nextEvent < events.Count && events[nextEvent].Time <= upTo)
        {
            ops[nextEvent++]();
            if (plays != play || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void ApplyValues()
    {
        var clip = Clips!.States[state];
        var tr = Owner.Transform;
        if (clip.Scale != null) tr.LocalScale = baseScale * clip.Scale.Sample(Time);
        if (clip.Rotation != null) tr.LocalRotation = baseRotation + clip.Rotation.Sample(Time);
        if (sprite == null) return;
        if (clip.Alpha != null)
            sprite.Color = sprite.Color with { A = (byte)Math.Clamp(MathF.Round(baseAlpha * clip.Alpha.Sample(Time)), 0f, 255f) };
        if (clip.Frames.Count > 0) sprite.Sprite = clip.Frames[clip.Frame == null ? 0 : (int)clip.Frame.Sample(Time)];
    }

    private Action[][] Resolve(ClipSet clips)
    {
        var result = new Action[clips.States.Count][];
        for (int s = 0; s < result.Length; s++)
        {
            var st = clips.States[s];
            result[s] = new Action[st.Events.Count];
            for (int e = 0; e < st.Events.Count; e++)
            {
                var ev = st.Events[e];
                result[s][e] = FindOperation(ev.Operation)
                    ?? throw new InvalidOperationException(
                        $"clip '{clips.Name}' state '{st.Name}' event at {ev.Time} s calls '{ev.Operation}', but no behaviour on '{Owner.Name}' has an operation of that name without arguments");
            }
        }
        return result;
    }

    private Action? FindOperation(string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var c in Owner.Components)
        {
            if (c is not Behaviour || c == this) continue;
            for (var type = c.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
            {
                var method = type.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method != null && method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(c);
            }
        }
        return null;
    }
}
