using System.Collections.Concurrent;

namespace ShellSiege.Platform;

/// <summary>Turns recipes into PCM. Deterministic: the same recipe always gives the same samples.</summary>
public static class Synth
{
    /// <summary>Peaks are scaled down to this (about −1 dBFS) so nothing clips.</summary>
    public const float Headroom = 0.89f;

    private const float Rate = AudioClip.SampleRate;

    public static AudioClip Render(string name, SoundRecipe recipe)
    {
        int length = (int)MathF.Round(recipe.Length * Rate);
        var mix = new float[Math.Max(length, 1)];
        foreach (var v in recipe.Voices) AddVoice(mix, v, v.Frequency, v.Start, v.Duration, v.Volume, wrap: false);
        Echo(mix, recipe.EchoDelay, recipe.EchoFeedback, recipe.EchoRepeats, wrap: false);
        BlockDc(mix, loop: false);
        return ToClip(name, recipe.Category, mix, recipe.Volume);
    }

    /// <summary>A seamless loop: notes that ring past the end continue at the start.</summary>
    public static AudioClip Render(string name, MusicRecipe music)
    {
        int length = Math.Max((int)MathF.Round(music.Length * Rate), 1);
        var mix = new float[length];
        var track = new float[length];
        float beat = music.BeatSeconds;
        foreach (var t in music.Tracks)
        {
            Array.Clear(track);
            float at = 0f;
            foreach (var (freq, beats) in t.Notes)
            {
                // A note's release ends where the next note starts: repeated notes stay apart and no line falls silent
                // between its notes, nor at the loop's end. Noise (drums) keeps its own pitch.
                float pitch = t.Instrument.Wave == Waveform.Noise ? t.Instrument.Frequency : freq;
                float held = MathF.Max(beats * beat - t.Instrument.Release, 0f);
                if (freq > 0f) AddVoice(track, t.Instrument, pitch, at, held, t.Instrument.Volume, wrap: true);
                at += beats * beat;
            }
            for (int i = 0; i < length; i++) mix[i] += track[i] * t.Volume;
        }
        BlockDc(mix, loop: true);
        return ToClip(name, SoundCategory.Music, mix, music.Volume);
    }

    private static void AddVoice(float[] into, VoiceRecipe v, float frequency, float start, float held, float volume, bool wrap)
    {
        int first = (int)MathF.Round(start * Rate);
        int count = (int)MathF.Round((held + v.Release) * Rate);
        double phase = 0;
        float low = 0f;
        float lowK = v.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * v.LowPass / Rate) : 1f;
        uint noise = 0x9E3779B9u ^ (uint)(frequency * 1000f);
        float to = v.To > 0f ? v.To : frequency;
        float sampleHold = 0f;
        bool harmonic = v.Wave is Waveform.Square or Waveform.Saw or Waveform.Triangle;
        bool steady = to == frequency && v.VibratoDepth <= 0f;
        float[]? period = harmonic && steady ? Period(v.Wave, v.Duty, frequency) : null;
        var tone = harmonic && !steady ? new Harmonics(v.Wave, v.Duty, MathF.Min(frequency, to) * (1f - v.VibratoDepth)) : null;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            float f = held > 0f && to != frequency ? frequency * MathF.Pow(to / frequency, MathF.Min(t / held, 1f)) : frequency;
            if (v.VibratoDepth > 0f) f *= 1f + v.VibratoDepth * MathF.Sin(MathF.Tau * v.VibratoRate * t);
            double before = phase;
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float x;
            if (period != null)
            {
                double point = phase * PeriodSize;
                int j = (int)point;
                float next = period[(j + 1) & (PeriodSize - 1)];
                x = period[j] + (next - period[j]) * (float)(point - j);
            }
            else if (tone != null)
            {
                x = tone.At(phase, f);
            }
            else if (v.Wave == Waveform.Noise)
            {
                // A new random value each cycle: the frequency sets the noise's pitch.
                if (phase < before || i == 0)
                {
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    sampleHold = noise / (float)uint.MaxValue * 2f - 1f;
                }
                x = sampleHold;
            }
            else
            {
                x = MathF.Sin((float)(MathF.Tau * phase));
            }
            low += (x - low) * lowK;
            float sample = low * Envelope(v, t, held) * volume;
            int at = first + i;
            if (wrap) at %= into.Length;
            else if (at >= into.Length) break;
            into[at] += sample;
        }
    }

    private const int PeriodSize = 4096;

    // One period of each steady tone met so far: a tune plays the same few notes again and again.
    private static readonly ConcurrentDictionary<(Waveform Wave, float Duty, float Frequency), float[]> Periods = new();

    /// <summary>
    /// A steady tone read from one band-limited period: the same samples as summing its harmonics each time, for
    /// the cost of one period. The table is fine enough that reading between its points adds nothing over −80 dB.
    /// </summary>
    private static float[] Period(Waveform wave, float duty, float frequency) => Periods.GetOrAdd((wave, duty, frequency), static key =>
    {
        var h = new Harmonics(key.Wave, key.Duty, key.Frequency);
        var table = new float[PeriodSize];
        for (int j = 0; j < PeriodSize; j++) table[j] = h.At(j / (double)PeriodSize, key.Frequency);
        return table;
    });

    /// <summary>
    /// Pulse, saw and triangle built from their harmonics, only those under <see cref="Top"/>: a sharp-edged wave
    /// drawn sample by sample folds every harmonic above half the sample rate back as an out-of-key tone.
    /// The pulse has no constant part (its mean is zero at any duty).
    /// </summary>
    private sealed class Harmonics
    {
        /// <summary>Harmonics fade out from <see cref="Fade"/> to <see cref="Top"/>, so a sweep never switches one on with a click.</summary>
        public const double Top = 20000, Fade = 18000;

        private readonly Waveform wave;
        // Per harmonic k: 1/k (saw, pulse) or ±1/k² on odd k (triangle), and the pulse's shift by its duty.
        private readonly double[] weight, shiftRe, shiftIm;

        public Harmonics(Waveform wave, float duty, float lowest)
        {
            this.wave = wave;
            int most = Math.Max(1, (int)(Top / Math.Max(lowest, 1f)));
            weight = new double[most + 1];
            shiftRe = new double[most + 1];
            shiftIm = new double[most + 1];
            for (int k = 1; k <= most; k++)
            {
                weight[k] = wave switch
                {
                    Waveform.Triangle => k % 2 == 0 ? 0 : -8 / (Math.PI * Math.PI * k * k),
                    Waveform.Saw => -2 / (Math.PI * k),
                    _ => 2 / (Math.PI * k),
                };
                // The pulse is a saw less the same saw delayed by the duty: e^(−i·2πk·duty).
                (double sin, double cos) = Math.SinCos(-Math.Tau * k * duty);
                shiftRe[k] = cos;
                shiftIm[k] = sin;
            }
        }

        public float At(double phase, float frequency)
        {
            (double s1, double c1) = Math.SinCos(Math.Tau * phase);
            int last = Math.Min(weight.Length - 1, (int)(Top / frequency));
            int full = Math.Min(last, (int)(Fade / frequency));
            return (float)(wave switch
            {
                Waveform.Triangle => Odd(s1, c1, last, full, frequency),
                Waveform.Saw => Sines(s1, c1, last, full, frequency),
                _ => Pulse(s1, c1, last, full, frequency),
            });
        }

        // Each loop steps e^(i·2πk·phase) one harmonic up by multiplying by e^(i·2π·phase); harmonics past
        // `full` fade towards Top.
        private double Sines(double s1, double c1, int last, int full, float frequency)
        {
            double re = 1, im = 0, sum = 0;
            for (int k = 1; k <= last; k++)
            {
                double r = re * c1 - im * s1;
                im = re * s1 + im * c1;
                re = r;
                sum += im * Weight(k, full, frequency);
            }
            return sum;
        }

        private double Odd(double s1, double c1, int last, int full, float frequency)
        {
            // Two steps at a time: the triangle has odd harmonics only.
            double c2 = c1 * c1 - s1 * s1, s2 = 2 * s1 * c1;
            double re = c1, im = s1, sum = 0;
            for (int k = 1; k <= last; k += 2)
            {
                sum += re * Weight(k, full, frequency);
                double r = re * c2 - im * s2;
                im = re * s2 + im * c2;
                re = r;
            }
            return sum;
        }

        private double Pulse(double s1, double c1, int last, int full, float frequency)
        {
            double re = 1, im = 0, sum = 0;
            for (int k = 1; k <= last; k++)
            {
                double r = re * c1 - im * s1;
                im = re * s1 + im * c1;
                re = r;
                sum += (im - (im * shiftRe[k] + re * shiftIm[k])) * Weight(k, full, frequency);
            }
            return sum;
        }

        private double Weight(int k, int full, float frequency) =>
            k <= full ? weight[k] : weight[k] * (Top - k * (double)frequency) / (Top - Fade);
    }

    /// <summary>Attack to full, decay to the sustain level, hold until <paramref name="held"/>, then release to silence.</summary>
    public static float Envelope(VoiceRecipe v, float t, float held)
    {
        float level;
        if (t < v.Attack) level = t / v.Attack;
        else if (t < v.Attack + v.Decay) level = 1f - (1f - v.Sustain) * ((t - v.Attack) / v.Decay);
        else level = v.Sustain;
        if (t <= held) return level;
        // The inner call has t equal to held, so it returns above and recurses no further. Fading
        // from the level reached avoids a click: with attack 0.1 s and held 0.05 s, the release
        // starts at 0.5.
        float atRelease = Envelope(v, held, held);
        return v.Release <= 0f ? 0f : MathF.Max(0f, atRelease * (1f - (t - held) / v.Release));
    }

    private static void Echo(float[] mix, float delay, float feedback, int repeats, bool wrap)
    {
        if (delay <= 0f || repeats <= 0) return;
        int d = (int)MathF.Round(delay * Rate);
        // Echoes read from a copy, so a repeat is not echoed again. Feedback 0.35 gives gains of
        // 0.35, then 0.1225.
        var dry = (float[])mix.Clone();
        float gain = 1f;
        for (int k = 1; k <= repeats; k++)
        {
            gain *= feedback;
            int shift = d * k;
            for (int i = 0; i < dry.Length; i++)
            {
                int at = i + shift;
                if (wrap) at %= mix.Length;
                else if (at >= mix.Length) break;
                mix[at] += dry[i] * gain;
            }
        }
    }

    /// <summary>Below this (in Hz) the mix is filtered away: it keeps the noise's and the echoes' offsets out of the PCM.</summary>
    public const float DcCut = 20f;

    /// <summary>
    /// A one-pole high-pass at <see cref="DcCut"/>. A loop is run through twice so the filter has settled by the
    /// pass that counts, and its start follows on from its end.
    /// </summary>
    private static void BlockDc(float[] mix, bool loop)
    {
        float r = MathF.Exp(-MathF.Tau * DcCut / Rate);
        float x1 = 0f, y1 = 0f;
        if (loop)
        {
            foreach (float x in mix)
            {
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            mix[i] = y1;
        }
    }

    private static AudioClip ToClip(string name, SoundCategory category, float[] mix, float volume)
    {
        float peak = 0f;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s * volume));
        float k = peak > Headroom ? volume * Headroom / peak : volume;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(mix[i] * k, -1f, 1f) * 32767f);
        return new AudioClip(name, pcm) { Category = category, CeilingCut = peak > Headroom ? AudioMeter.Db(peak / Headroom) : 0f };
    }
}
