namespace ShellSiege.Platform;

/// <summary>A clip's levels: its peak and its loudest 50 ms in dB under full scale, and its mean as a percentage of full scale.</summary>
public readonly record struct ClipLevels(float PeakDb, float LoudestDb, float DcPercent);

/// <summary>Reads levels off rendered PCM, the same way for every clip so their loudness can be compared.</summary>
public static class AudioMeter
{
    /// <summary>50 ms: short enough to catch a hit, long enough to weigh a tone rather than one peak.</summary>
    public const int WindowSamples = AudioClip.SampleRate / 20;

    public static ClipLevels Measure(ReadOnlySpan<short> samples)
    {
        const double Full = 32768.0;
        int peak = 0;
        long sum = 0;
        foreach (short s in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += s;
        }
        return new ClipLevels(Db(peak / Full), Db(LoudestRms(samples) / Full), samples.Length == 0 ? 0f : (float)(100.0 * sum / samples.Length / Full));
    }

    /// <summary>The highest root mean square over any 50 ms of the clip (a shorter clip counts silence after its end).</summary>
    public static double LoudestRms(ReadOnlySpan<short> samples)
    {
        double window = 0, loudest = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            window += (double)samples[i] * samples[i];
            if (i >= WindowSamples) window -= (double)samples[i - WindowSamples] * samples[i - WindowSamples];
            loudest = Math.Max(loudest, window);
        }
        return Math.Sqrt(Math.Max(loudest, 0) / WindowSamples);
    }

    public static float Db(double amplitude) => amplitude <= 0 ? -120f : (float)(20 * Math.Log10(amplitude));
}

/// <summary>
/// The loudest 50 ms each kind of sound is set to, in dB under full scale: every effect within a few dB of the
/// others, the skills and hits a little over the clicks, and the music under them all.
/// </summary>
public static class Loudness
{
    /// <summary>How far a clip may sit from its kind's level.</summary>
    public const float Tolerance = 1f;

    public static float Target(SoundCategory category) => category switch
    {
        SoundCategory.Ui => -17f,
        SoundCategory.Attack => -15f,
        SoundCategory.Hit => -14.5f,
        SoundCategory.Skill => -13.5f,
        SoundCategory.Jingle => -14f,
        _ => -18f,
    };
}
