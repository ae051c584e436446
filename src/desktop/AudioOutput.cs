using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>
/// Plays the engine's clips on the sound device. One-shots use a few aliases of one sound per clip so they
/// overlap; loops are music streams (fed every frame by <see cref="Update"/>), dipped under skills and jingles.
/// Everything the device plays passes the <see cref="MasterBus"/> limiter last, so the sum never clips.
/// </summary>
internal sealed unsafe class AudioOutput : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Loop> loops = [];
    private readonly MusicDuck duck = new();
    private int next;

    // The device mixes every voice in 32-bit float stereo on its own thread, which alone runs the limiter.
    private const int DeviceChannels = 2;
    private static MasterBus? bus;

    public AudioOutput()
    {
        bus = new MasterBus();
        Raylib.AttachAudioMixedProcessor(&Limit);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames) =>
        bus?.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);

    private sealed class Voices
    {
        public readonly Sound[] Instances = new Sound[VoicesPerClip];
        public int Next;
    }

    private sealed class Loop
    {
        public Music Music;
        public byte* Data;
        public float Volume;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = ++next;
        if (loop)
        {
            var wav = Wav.Encode(clip);
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            // The stream reads from this memory while it plays, so it stays allocated until the loop stops.
            fixed (byte* type = ".wav\0"u8)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
                music.Looping = true;
                Raylib.SetMusicVolume(music, volume * duck.Gain);
                Raylib.PlayMusicStream(music);
                loops[voice] = new Loop { Music = music, Data = data, Volume = volume };
            }
            return voice;
        }
        var voices = Instances(clip);
        var sound = voices.Instances[voices.Next];
        voices.Next = (voices.Next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        duck.Played(clip);
        return voice;
    }

    private Voices Instances(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        fixed (short* samples = clip.Samples)
        {
            // With one channel the number of samples is also the number of frames. The pin need
            // only last for the load, which copies the samples.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            v.Instances[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < VoicesPerClip; i++) v.Instances[i] = Raylib.LoadSoundAlias(v.Instances[0]);
        sounds[clip] = v;
        return v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!loops.TryGetValue(voice, out var l)) return;
        l.Volume = volume;
        Raylib.SetMusicVolume(l.Music, volume * duck.Gain);
    }

    public void Stop(int voice)
    {
        // A one-shot's number, or a loop already stopped, has no entry here and is ignored, so the
        // memory is freed once.
        if (!loops.Remove(voice, out var l)) return;
        Unload(l);
    }

    private static void Unload(Loop l)
    {
        // The stream goes before its memory: it reads from Data until it is unloaded.
        Raylib.StopMusicStream(l.Music);
        Raylib.UnloadMusicStream(l.Music);
        NativeMemory.Free(l.Data);
    }

    /// <summary>Keeps the loops' buffers filled; once a frame.</summary>
    public void Update()
    {
        float before = duck.Gain;
        float gain = duck.Step(Raylib.GetFrameTime());
        foreach (var l in loops.Values)
        {
            if (gain != before) Raylib.SetMusicVolume(l.Music, l.Volume * gain);
            Raylib.UpdateMusicStream(l.Music);
        }
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&Limit);
        bus = null;
        foreach (var l in loops.Values) Unload(l);
        loops.Clear();
        foreach (var v in sounds.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.Instances[i]);
            Raylib.UnloadSound(v.Instances[0]);
        }
        sounds.Clear();
    }
}

/// <summary>No sound device: every voice is dropped.</summary>
internal sealed class SilentAudio : IAudioBackend
{
    private int next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++next;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
}
