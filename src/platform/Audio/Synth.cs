/*
 * Turns sound and music recipes into 16-bit clips by adding voices as floats into one buffer and
 * converting that to samples at the end. The effect path sizes the buffer from the recipe, adds
 * the voices, then the echo, and drops what falls past the end. The music path renders each track
 * into a scratch buffer, folds overruns back to the start and adds the track to the mix at its
 * volume. Buffers, phase and noise state are local to a call, so nothing carries over from one
 * render to the next.
 */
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
        // At least one sample, so a recipe of zero length still gives a clip with data.
        var mix = new float[Math.Max(length, 1)];
        foreach (var v in recipe.Voices) AddVoice(mix, v, v.Frequency, v.Start, v.Duration, v.Volume, wrap: false);
        Echo(mix, recipe.EchoDelay, recipe.EchoFeedback, recipe.EchoRepeats, wrap: false);
        return new AudioClip(name, ToPcm(mix, recipe.Volume));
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
            // The scratch buffer is shared by the tracks; without clearing it, earlier tracks
            // would be mixed in again.
            Array.Clear(track);
            float at = 0f;
            foreach (var (freq, beats) in t.Notes)
            {
                // Notes are held for most of their length so repeated notes stay apart; noise (drums) keeps its own pitch.
                float pitch = t.Instrument.Wave == Waveform.Noise ? t.Instrument.Frequency : freq;
                // A rest (frequency 0) adds no voice but still moves the time on, for noise too.
                // At 120 bpm a one-beat note is held 0.45 s of its 0.5 s, and the release follows.
                // The instrument's own start and duration are not used here.
                if (freq > 0f) AddVoice(track, t.Instrument, pitch, at, beats * beat * 0.9f, t.Instrument.Volume, wrap: true);
                at += beats * beat;
            }
            for (int i = 0; i < length; i++) mix[i] += track[i] * t.Volume;
        }
        return new AudioClip(name, ToPcm(mix, music.Volume));
    }

    /// <summary>
    /// Adds to the buffer rather than overwriting it, so voices overlap. Start, held time and
    /// volume come from the arguments, not from the recipe.
    /// </summary>
    private static void AddVoice(float[] into, VoiceRecipe v, float frequency, float start, float held, float volume, bool wrap)
    {
        int first = (int)MathF.Round(start * Rate);
        int count = (int)MathF.Round((held + v.Release) * Rate);
        double phase = 0;
        float low = 0f;
        // Smoothing factor of the low-pass; 1 passes each sample through unchanged.
        float lowK = v.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * v.LowPass / Rate) : 1f;
        // Seeded from the frequency alone, which keeps noise repeatable.
        uint noise = 0x9E3779B9u ^ (uint)(frequency * 1000f);
        float to = v.To > 0f ? v.To : frequency;
        float sampleHold = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / Rate;
            // Equal times give equal pitch ratios: 400 Hz to 100 Hz over 0.2 s is at 200 Hz after
            // 0.1 s. The cap at 1 keeps the target pitch through the release.
            float f = held > 0f && to != frequency ? frequency * MathF.Pow(to / frequency, MathF.Min(t / held, 1f)) : frequency;
            if (v.VibratoDepth > 0f) f *= 1f + v.VibratoDepth * MathF.Sin(MathF.Tau * v.VibratoRate * t);
            double before = phase;
            // Phase is accumulated, not computed from the time, so sweeps and vibrato bend the
            // pitch without jumps. It stays from 0 up to 1.
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float x;
            switch (v.Wave)
            {
                case Waveform.Square:
                    x = phase < v.Duty ? 1f : -1f;
                    break;
                case Waveform.Triangle:
                    x = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
                    break;
                case Waveform.Saw:
                    x = (float)(2 * phase - 1);
                    break;
                case Waveform.Noise:
                    // A new random value each cycle: the frequency sets the noise's pitch.
                    if (phase < before || i == 0)
                    {
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        sampleHold = noise / (float)uint.MaxValue * 2f - 1f;
                    }
                    x = sampleHold;
                    break;
                default:
                    x = MathF.Sin((float)(MathF.Tau * phase));
                    break;
            }
            low += (x - low) * lowK;
            float sample = low * Envelope(v, t, held) * volume;
            int at = first + i;
            if (wrap) at %= into.Length;
            else if (at >= into.Length) break;
            into[at] += sample;
        }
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

    private static short[] ToPcm(float[] mix, float volume)
    {
        float peak = 0f;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s * volume));
        // Only loud mixes are scaled, and quiet ones are not raised. A raw peak of 2 at volume 0.8
        // gives 1.6, so k is 0.445 and the peak lands on 0.89.
        float k = peak > Headroom ? volume * Headroom / peak : volume;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(mix[i] * k, -1f, 1f) * 32767f);
        return pcm;
    }
}
