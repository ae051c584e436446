namespace ShellSiege.Platform;

/// <summary>
/// The last stage before the sound device: a limiter on the sum of every voice. Its gain drops at once to keep
/// each frame under <see cref="Ceiling"/> and comes back over about <see cref="ReleaseSeconds"/>, so effects piled
/// on each other are turned down together instead of clipping.
/// </summary>
public sealed class MasterBus
{
    /// <summary>About −1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;
    public const float ReleaseSeconds = 0.15f;

    private readonly float recover;
    private float gain = 1f;

    public MasterBus(int sampleRate = AudioClip.SampleRate) => recover = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>The gain now applied: 1 when nothing is held down.</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            var frame = samples.Slice(i, channels);
            float peak = 0f;
            foreach (float s in frame) peak = MathF.Max(peak, MathF.Abs(s));
            gain += (1f - gain) * recover;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            for (int c = 0; c < channels; c++) frame[c] *= gain;
        }
    }
}

/// <summary>
/// The music's dip under the big moments: while a skill or a jingle plays the music sits <see cref="DepthDb"/>
/// lower, falling in <see cref="FallSeconds"/> and coming back in <see cref="RiseSeconds"/> once it has ended.
/// </summary>
public sealed class MusicDuck
{
    public const float DepthDb = -4f;
    public const float FallSeconds = 0.05f, RiseSeconds = 0.4f;

    private static readonly float Low = MathF.Pow(10f, DepthDb / 20f);

    private float hold;

    /// <summary>The music's gain now, <see cref="DepthDb"/> … 1.</summary>
    public float Gain { get; private set; } = 1f;

    public static bool Ducks(AudioClip clip) => clip.Category is SoundCategory.Skill or SoundCategory.Jingle;

    /// <summary>A clip has started; the music dips for as long as a loud one lasts.</summary>
    public void Played(AudioClip clip)
    {
        if (Ducks(clip)) hold = MathF.Max(hold, clip.Duration);
    }

    /// <summary>Moves the gain on by a frame's seconds and returns it.</summary>
    public float Step(float seconds)
    {
        hold = MathF.Max(0f, hold - seconds);
        Gain = hold > 0f
            ? MathF.Max(Low, Gain - (1f - Low) * seconds / FallSeconds)
            : MathF.Min(1f, Gain + (1f - Low) * seconds / RiseSeconds);
        return Gain;
    }
}
