using System.Globalization;
using System.Text.Json;

namespace ShellSiege.Platform;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One synthesised voice: a waveform with a frequency sweep, an envelope and simple effects.</summary>
public sealed record VoiceRecipe
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Start frequency in Hz; <see cref="To"/> (if above 0) is reached at the end of the held part, exponentially.</summary>
    public float Frequency { get; init; } = 440f;
    public float To { get; init; }
    /// <summary>Pulse width of the square wave (0.5 is square).</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Seconds from the clip's start to this voice's start.</summary>
    public float Start { get; init; }
    /// <summary>Seconds held (attack, decay and sustain); the release follows.</summary>
    public float Duration { get; init; } = 0.2f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    /// <summary>Level held after the decay, 0 … 1.</summary>
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.05f;
    public float VibratoRate { get; init; }
    /// <summary>Frequency swing as a fraction (0.02 is ±2 %).</summary>
    public float VibratoDepth { get; init; }
    /// <summary>One-pole low-pass cut-off in Hz; 0 leaves the sound bright.</summary>
    public float LowPass { get; init; }
    public float Volume { get; init; } = 1f;

    public float Length => Start + Duration + Release;
}

/// <summary>A sound effect: voices mixed, then an optional echo, at a volume.</summary>
public sealed record SoundRecipe
{
    public IReadOnlyList<VoiceRecipe> Voices { get; init; } = [];
    public float EchoDelay { get; init; }
    public float EchoFeedback { get; init; }
    public int EchoRepeats { get; init; }
    public float Volume { get; init; } = 0.8f;
    public SoundCategory Category { get; init; }

    public float EchoTail => EchoDelay > 0f && EchoRepeats > 0 ? EchoDelay * EchoRepeats : 0f;

    /// <summary>Whole length in seconds: the longest voice and its echoes.</summary>
    public float Length
    {
        get
        {
            float longest = 0f;
            foreach (var v in Voices) longest = MathF.Max(longest, v.Length);
            return longest + EchoTail;
        }
    }
}

/// <summary>One line of a tune: an instrument and its notes.</summary>
public sealed record MusicTrack(VoiceRecipe Instrument, IReadOnlyList<(float Frequency, float Beats)> Notes, float Volume);

/// <summary>A looping tune: tracks played together at a tempo; the loop is as long as the longest track.</summary>
public sealed record MusicRecipe(float Bpm, IReadOnlyList<MusicTrack> Tracks, float Volume)
{
    public float BeatSeconds => 60f / Bpm;

    public float Length
    {
        get
        {
            float beats = 0f;
            foreach (var t in Tracks)
            {
                float sum = 0f;
                foreach (var n in t.Notes) sum += n.Beats;
                beats = MathF.Max(beats, sum);
            }
            return beats * BeatSeconds;
        }
    }
}

/// <summary>
/// Reads sound files (Resources/Audio/*.json). A sound effect is one voice given by its keys, or
/// "layers": [voice, ...]; voice keys: "wave" (sine, square, triangle, saw, noise), "freq", "to", "duty",
/// "start", "duration", "attack", "decay", "sustain", "release", "vibrato": {"rate", "depth"}, "lowpass",
/// "volume". Whole-sound keys: "echo": {"delay", "feedback", "repeats"}, "volume", "category" (ui, attack, hit,
/// skill, jingle: the loudness it is set to, see <see cref="Loudness"/>). A tune has "bpm" and
/// "tracks": [{"instrument": voice, "notes": "C4:1 E4:0.5 R:0.5 ...", "volume"}].
/// </summary>
public static class SoundRecipeReader
{
    public static bool IsMusic(JsonElement root) => root.TryGetProperty("tracks", out _);

    public static SoundRecipe ReadSound(JsonElement root, string where)
    {
        var voices = new List<VoiceRecipe>();
        if (root.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                throw new FormatException($"{where}: 'layers' must be a non-empty array of voices");
            int i = 0;
            foreach (var l in layers.EnumerateArray()) voices.Add(ReadVoice(l, $"{where} layer {i++}"));
        }
        else
        {
            voices.Add(ReadVoice(root, where));
        }
        var recipe = new SoundRecipe { Voices = voices, Volume = Num(root, "volume", where, 0.8f), Category = ReadCategory(root, where) };
        if (root.TryGetProperty("echo", out var echo))
        {
            recipe = recipe with
            {
                EchoDelay = Num(echo, "delay", where, 0.1f),
                EchoFeedback = Num(echo, "feedback", where, 0.35f),
                EchoRepeats = (int)Num(echo, "repeats", where, 2f),
            };
            if (recipe.EchoDelay <= 0f || recipe.EchoRepeats < 0 || recipe.EchoFeedback is < 0f or >= 1f)
                throw new FormatException($"{where}: 'echo' needs delay > 0, feedback 0 … <1 and repeats ≥ 0");
        }
        return recipe;
    }

    private static SoundCategory ReadCategory(JsonElement root, string where)
    {
        if (!root.TryGetProperty("category", out var c)) return SoundCategory.Ui;
        return (c.ValueKind == JsonValueKind.String ? c.GetString() : null) switch
        {
            "ui" => SoundCategory.Ui,
            "attack" => SoundCategory.Attack,
            "hit" => SoundCategory.Hit,
            "skill" => SoundCategory.Skill,
            "jingle" => SoundCategory.Jingle,
            _ => throw new FormatException($"{where}: 'category' must be ui, attack, hit, skill or jingle"),
        };
    }

    public static VoiceRecipe ReadVoice(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: a voice must be an object");
        string wave = e.TryGetProperty("wave", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString()! : "sine";
        var v = new VoiceRecipe
        {
            Wave = wave switch
            {
                "sine" => Waveform.Sine,
                "square" => Waveform.Square,
                "triangle" => Waveform.Triangle,
                "saw" => Waveform.Saw,
                "noise" => Waveform.Noise,
                _ => throw new FormatException($"{where}: unknown wave '{wave}' (sine, square, triangle, saw, noise)"),
            },
            Frequency = Num(e, "freq", where, 440f),
            To = Num(e, "to", where, 0f),
            Duty = Num(e, "duty", where, 0.5f),
            Start = Num(e, "start", where, 0f),
            Duration = Num(e, "duration", where, 0.2f),
            Attack = Num(e, "attack", where, 0.005f),
            Decay = Num(e, "decay", where, 0.05f),
            Sustain = Num(e, "sustain", where, 0.7f),
            Release = Num(e, "release", where, 0.05f),
            LowPass = Num(e, "lowpass", where, 0f),
            Volume = Num(e, "volume", where, 1f),
        };
        if (e.TryGetProperty("vibrato", out var vib))
            v = v with { VibratoRate = Num(vib, "rate", where, 6f), VibratoDepth = Num(vib, "depth", where, 0.02f) };
        if (v.Frequency <= 0f || v.Duration < 0f || v.Attack < 0f || v.Decay < 0f || v.Release < 0f || v.Start < 0f)
            throw new FormatException($"{where}: frequency must be positive and times not negative");
        if (v.Sustain is < 0f or > 1f) throw new FormatException($"{where}: 'sustain' must be 0 … 1");
        return v;
    }

    public static MusicRecipe ReadMusic(JsonElement root, string where)
    {
        float bpm = Num(root, "bpm", where, 120f);
        if (bpm <= 0f) throw new FormatException($"{where}: 'bpm' must be positive");
        var tracks = new List<MusicTrack>();
        var arr = root.GetProperty("tracks");
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
            throw new FormatException($"{where}: 'tracks' must be a non-empty array");
        int i = 0;
        foreach (var t in arr.EnumerateArray())
        {
            string at = $"{where} track {i++}";
            if (!t.TryGetProperty("instrument", out var inst)) throw new FormatException($"{at}: no 'instrument'");
            if (!t.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.String)
                throw new FormatException($"{at}: 'notes' must be a text like \"C4:1 E4:1 R:2\"");
            tracks.Add(new MusicTrack(ReadVoice(inst, at), ParseNotes(notes.GetString()!, at), Num(t, "volume", at, 1f)));
        }
        return new MusicRecipe(bpm, tracks, Num(root, "volume", where, 0.5f));
    }

    /// <summary>"C4:1 F#3:0.5 Bb4:2 R:1" — note name, octave and length in beats; R is a rest (frequency 0).</summary>
    public static List<(float Frequency, float Beats)> ParseNotes(string text, string where)
    {
        var list = new List<(float, float)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            string name = colon < 0 ? token : token[..colon];
            float beats = 1f;
            if (colon >= 0 && !float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats))
                throw new FormatException($"{where}: '{token}' has no length in beats after ':'");
            if (beats <= 0f) throw new FormatException($"{where}: '{token}' must last more than 0 beats");
            list.Add((NoteFrequency(name, where), beats));
        }
        if (list.Count == 0) throw new FormatException($"{where}: no notes");
        return list;
    }

    /// <summary>Equal temperament with A4 = 440 Hz; "R" is 0.</summary>
    public static float NoteFrequency(string name, string where)
    {
        if (name is "R" or "r") return 0f;
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        if (name.Length < 2 || name[0] is < 'A' or > 'G') throw new FormatException($"{where}: '{name}' is not a note like C4, F#3 or Bb5");
        int semitone = steps[name[0] - 'A'];
        int pos = 1;
        if (name[pos] == '#') { semitone++; pos++; }
        else if (name[pos] == 'b') { semitone--; pos++; }
        if (!int.TryParse(name.AsSpan(pos), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8)
            throw new FormatException($"{where}: '{name}' is not a note like C4, F#3 or Bb5");
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    private static float Num(JsonElement e, string key, string where, float fallback) =>
        e.ValueKind == JsonValueKind.Object ? ContentJson.Number(e, key, where, fallback) : fallback;
}
