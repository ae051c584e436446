using System.Collections.Concurrent;
using System.Text.Json;

namespace ShellSiege.Platform;

/// <summary>Where sound goes: the desktop's sound device, or a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its id (above 0); a pitch of 1 plays the clip as it is, 1.03 three per cent higher and faster.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
}

/// <summary>One started voice, as the recorder saw it.</summary>
public readonly record struct AudioPlayback(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop);

/// <summary>Plays nothing and remembers the last voices started, for tests and windows without sound.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int HistoryLimit = 256;

    private readonly List<AudioPlayback> history = new(HistoryLimit);
    private readonly Dictionary<int, AudioPlayback> loops = [];
    private int next;

    /// <summary>The most recent voices started (oldest first, at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<AudioPlayback> History => history;

    /// <summary>Loops now playing, with their current volume.</summary>
    public IReadOnlyCollection<AudioPlayback> Loops => loops.Values;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var p = new AudioPlayback(++next, clip, volume, pitch, loop);
        if (history.Count == HistoryLimit) history.RemoveAt(0);
        history.Add(p);
        if (loop) loops[p.Voice] = p;
        return p.Voice;
    }

    public void SetVolume(int voice, float volume)
    {
        if (loops.TryGetValue(voice, out var p)) loops[voice] = p with { Volume = volume };
    }

    public void Stop(int voice) => loops.Remove(voice);

    public void Clear() => history.Clear();
}

/// <summary>
/// Sounds and tunes by name ("click" reads Resources/Audio/click.json), synthesised once and kept, and the
/// backend every <see cref="AudioPlayer"/> plays through.
/// </summary>
public sealed class AudioLibrary(Engine engine)
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    // Rendering a recipe is costly and its result depends only on the name and the recipe text, so every
    // game in the process (each test builds its own) shares the rendered clips; each is rendered once, by whoever
    // asks first, and one asked for while it renders elsewhere is waited for.
    private static readonly ConcurrentDictionary<(string Name, string Json), Lazy<AudioClip>> Rendered = new();

    public IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    /// <summary>The clip of that name; a missing or malformed recipe is an error naming it.</summary>
    public AudioClip Clip(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        clip = Rendering(engine.Resources, name).Value;
        clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Renders the clips of those names now, on the calling thread, for any game of the process to find made (a
    /// worker renders a battle's ahead: they take longer than a frame lasts). A clip that fails to render fails
    /// again, with its error, where it is asked for.
    /// </summary>
    public void Render(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            try
            {
                _ = Rendering(engine.Resources, name).Value;
            }
            catch (Exception)
            {
                // Whatever it was, it is thrown again by Clip, to the scene that asks for it; the work after this goes on.
            }
        }
    }

    private static Lazy<AudioClip> Rendering(ResourceStore resources, string name)
    {
        string path = name.Contains('/', StringComparison.Ordinal) ? name : "Audio/" + name;
        string json = resources.ReadText(path);
        return Rendered.GetOrAdd((name, json), static key => new Lazy<AudioClip>(() => Render(key.Name, key.Json)));
    }

    private static AudioClip Render(string name, string json)
    {
        string path = name.Contains('/', StringComparison.Ordinal) ? name : "Audio/" + name;
        using var doc = ContentJson.Parse(path, json);
        var root = doc.RootElement;
        return SoundRecipeReader.IsMusic(root)
            ? Synth.Render(name, SoundRecipeReader.ReadMusic(root, path))
            : Synth.Render(name, SoundRecipeReader.ReadSound(root, path));
    }

    public void Register(AudioClip clip) => clips[clip.Name] = clip;

    /// <summary>The clips this game has asked for so far.</summary>
    public IReadOnlyCollection<AudioClip> Loaded => clips.Values;
}

/// <summary>
/// Plays sounds for its object: one-shots that overlap, and one looping clip (music). Muted, one-shots are
/// skipped and the loop goes quiet (it keeps its place). Deactivating or destroying the object stops the loop.
/// With <see cref="PitchSpread"/> or <see cref="LevelSpreadDb"/> set, each one-shot of an effect (attacks, hits,
/// skills) plays a little higher or lower and louder or softer, drawn from <see cref="Variation"/>, so a volley
/// of the same shot does not sound like one sample repeated.
/// </summary>
public sealed class AudioPlayer : Component
{
    private int loopVoice;
    private float volume = 1f;
    private bool mute;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Refresh();
        }
    }

    public bool IsPlayingLoop => loopVoice != 0;

    /// <summary>Largest pitch offset of a one-shot, as a fraction (0.03 is up to ±3 %).</summary>
    public float PitchSpread { get; set; }

    /// <summary>Largest level offset of a one-shot, in dB either way.</summary>
    public float LevelSpreadDb { get; set; }

    /// <summary>The player's own random stream for the offsets, so they never move any other random draw.</summary>
    public GameRandom Variation { get; } = new(0);

    private IAudioBackend? Backend => Owner?.Engine?.Audio.Backend;

    /// <summary>Plays a clip once over whatever is already playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (mute || Backend is not { } b || !Owner.ActiveInHierarchy) return;
        float level = volume * Math.Clamp(volumeScale, 0f, 1f);
        float pitch = 1f;
        if (clip.Category is SoundCategory.Attack or SoundCategory.Hit or SoundCategory.Skill)
        {
            if (PitchSpread > 0f) pitch += Variation.Range(-PitchSpread, PitchSpread);
            if (LevelSpreadDb > 0f) level *= MathF.Pow(10f, Variation.Range(-LevelSpreadDb, LevelSpreadDb) / 20f);
        }
        b.Play(clip, level, pitch, loop: false);
    }

    public void PlayOneShot(string name, float volumeScale = 1f) => PlayOneShot(Engine.Audio.Clip(name), volumeScale);

    /// <summary>Starts <see cref="Clip"/>: looping when <see cref="Loop"/> is set (replacing the loop playing), else once.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (!Loop)
        {
            PlayOneShot(Clip);
            return;
        }
        Stop();
        if (Backend is { } b && Owner.ActiveInHierarchy) loopVoice = b.Play(Clip, mute ? 0f : volume, 1f, loop: true);
    }

    /// <summary>Loops a tune (music).</summary>
    public void PlayMusic(AudioClip clip)
    {
        Clip = clip;
        Loop = true;
        Play();
    }

    public void Stop()
    {
        if (loopVoice == 0) return;
        Backend?.Stop(loopVoice);
        loopVoice = 0;
    }

    private void Refresh()
    {
        if (loopVoice != 0) Backend?.SetVolume(loopVoice, mute ? 0f : volume);
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    protected internal override void OnDetach() => Stop();
}
