/*
 * Measures rendered clips and the mixing stages with numbers that stand in for listening. Spectral
 * tests run a plain Fourier sum over the samples to find stray tones or the share of energy in a
 * band, while level tests read the figures each clip carries. The shipped clips come from one
 * shared engine, so the tests only read them. The last tests feed the master bus and the music
 * duck directly, block by block or frame by frame, since both carry their gain from one call to
 * the next.
 */
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Audio;

/// <summary>What the synthesiser and the mix do to the ear: no folded tones, no offset, even levels, no clipping.</summary>
public class SoundQualityTests
{
    private static readonly ResourceStore Shipped = new(ResourceStore.DefaultRoot);
    /// <summary>
    /// Shared by all tests in the class, because its cache hands back a clip already rendered
    /// instead of synthesising it again for each test.
    /// </summary>
    private static readonly Engine Game = new();

    private static AudioClip ShippedClip(string path) => Game.Audio.Clip(path);

    private static IEnumerable<AudioClip> ShippedClips() => Shipped.List("Audio").Select(ShippedClip);

    public static TheoryData<string> ShippedSounds()
    {
        var data = new TheoryData<string>();
        foreach (var name in Shipped.List("Audio")) data.Add(name);
        return data;
    }

    /// <summary>
    /// Power of each bin up to <paramref name="topHz"/> of a stretch, optionally under a Blackman–Harris window
    /// (side lobes under −90 dB, for steady tones); unwindowed, the bins hold the stretch's energy.
    /// </summary>
    private static double[] Spectrum(short[] pcm, int from, int n, double topHz, bool windowed)
    {
        var x = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to a full turn across the stretch, so the window is symmetric and falls
            // to about 0.00006 at both ends.
            double a = Math.Tau * i / (n - 1);
            x[i] = pcm[from + i] * (windowed ? 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a) : 1);
        }
        // Bin b stands for b × rate / n Hz. For 8000 Hz and n = 8192 that gives 1486 bins of about
        // 5.4 Hz.
        var power = new double[(int)(topHz * n / AudioClip.SampleRate)];
        for (int b = 0; b < power.Length; b++)
        {
            (double s1, double c1) = Math.SinCos(-Math.Tau * b / n);
            // (zr, zi) is a unit vector turned by the bin's angle at each sample, which needs one
            // sine and cosine per bin instead of one per sample.
            double re = 0, im = 0, zr = 1, zi = 0;
            for (int i = 0; i < n; i++)
            {
                re += x[i] * zr;
                im += x[i] * zi;
                // Held in a temporary because the next line still needs the old zr.
                double r = zr * c1 - zi * s1;
                zi = zr * s1 + zi * c1;
                zr = r;
            }
            // Not scaled by n or by the window, so only ratios between bins, or sums set against N
            // × energy, mean anything.
            power[b] = re * re + im * im;
        }
        return power;
    }

    [Theory]
    [InlineData(Waveform.Square, 1319f, 0.25f)]
    [InlineData(Waveform.Saw, 523f, 0.5f)]
    [InlineData(Waveform.Square, 2637f, 0.5f)]
    public void A_steady_tone_has_its_harmonics_and_no_folded_tone_within_60_dB(Waveform wave, float hz, float duty)
    {
        // No attack, decay or release and full sustain: a changing level would smear the harmonics
        // and hide a weak stray tone.
        var tone = new VoiceRecipe { Wave = wave, Frequency = hz, Duty = duty, Duration = 0.5f, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f };
        var clip = Synth.Render("tone", new SoundRecipe { Voices = [tone], Volume = 0.5f });
        const int N = 8192;
        // The tiny addend keeps an empty bin from giving the logarithm of zero.
        var db = Spectrum(clip.Samples, 4410, N, 8000, windowed: true).Select(p => 10 * Math.Log10(p + 1e-30)).ToArray();
        double binHz = (double)AudioClip.SampleRate / N;

        // A harmonic above half the sample rate folds back: the 29th of 1319 Hz, 38251 Hz, would
        // land at 5849 Hz, over 100 bins from the 4th at 5276 Hz, and be caught. Six bins either
        // side leave room for the window's main lobe. Bins 0 to 6 count as harmonic zero, so an
        // offset is not judged here.
        bool NearHarmonic(int bin)
        {
            double k = Math.Round(bin * binHz / hz);
            return Math.Abs(bin - k * hz / binHz) <= 6;
        }
        double strongest = db.Max();
        double worstElsewhere = Enumerable.Range(0, db.Length).Where(b => !NearHarmonic(b)).Max(b => db[b]);

        Assert.True(strongest - worstElsewhere >= 60, $"a tone {strongest - worstElsewhere:F1} dB under the strongest harmonic");
        // One decibel of slack, because a fundamental between two bins reads slightly low.
        Assert.True(db[(int)Math.Round(hz / binHz)] >= strongest - 1, "the fundamental is the strongest harmonic");
    }

    /// <summary>
    /// The target depends on the clip's category, so moving a sound to another category can fail
    /// this test with its samples unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void Every_shipped_clip_sits_at_its_kinds_level_without_offset_or_being_held_at_the_ceiling(string path)
    {
        var clip = ShippedClip(path);
        var levels = clip.Levels;

        Assert.InRange(levels.LoudestDb, Loudness.Target(clip.Category) - Loudness.Tolerance, Loudness.Target(clip.Category) + Loudness.Tolerance);
        Assert.InRange(levels.DcPercent, -0.2f, 0.2f);
        Assert.InRange(clip.CeilingCut, 0f, 1f);
    }

    /// <summary>
    /// Compares across categories, where the test above holds each clip to its own: the loudest
    /// music must stay below even the softest effect.
    /// </summary>
    [Fact]
    public void The_effects_loudest_50_ms_fall_within_6_dB_of_each_other_and_the_music_sits_under_them()
    {
        var effects = ShippedClips().Where(c => c.Category != SoundCategory.Music).Select(c => c.Levels.LoudestDb).ToList();
        var music = ShippedClips().Where(c => c.Category == SoundCategory.Music).Select(c => c.Levels.LoudestDb).ToList();

        Assert.InRange(effects.Max() - effects.Min(), 0f, 6f);
        Assert.True(music.Max() < effects.Min(), "the music plays under every effect");
    }

    [Fact]
    public void The_giants_effect_carries_a_quarter_of_its_energy_where_small_speakers_play()
    {
        // The whole clip goes in unwindowed, so that by Parseval's theorem the bins add up to N
        // times the energy of the samples.
        var pcm = ShippedClip("Audio/giant_effect").Samples;
        double binHz = (double)AudioClip.SampleRate / pcm.Length;
        var power = Spectrum(pcm, 0, pcm.Length, 4000, windowed: false);
        // Each bin stands for its mirror above half the sample rate too; together they hold N × the energy.
        double band = 2 * Enumerable.Range(0, power.Length).Where(b => b * binHz >= 200).Sum(b => power[b]);
        // The total covers all frequencies, so energy below 200 Hz or above 4 kHz lowers the
        // share.
        double total = pcm.Length * pcm.Sum(s => (double)s * s);

        Assert.True(band / total >= 0.25, $"{band / total:P0} of its energy between 200 Hz and 4 kHz");
    }

    [Theory]
    [InlineData("Audio/music_battle")]
    [InlineData("Audio/music_menu")]
    public void A_music_loop_never_falls_silent_not_even_where_it_starts_again(string path)
    {
        var pcm = ShippedClip(path).Samples;
        // 882 samples, or 20 ms, moved on by a quarter of that each time, so a short gap cannot
        // hide between two windows.
        const int Window = AudioClip.SampleRate / 50;
        double quietest = double.MaxValue;
        for (int start = 0; start < pcm.Length; start += Window / 4)
        {
            double sum = 0;
            for (int i = 0; i < Window; i++)
            {
                // Wrapping the index lets the last windows run over the join, where the end meets
                // the start.
                double s = pcm[(start + i) % pcm.Length];
                sum += s * s;
            }
            quietest = Math.Min(quietest, Math.Sqrt(sum / Window) / 32768);
        }
        // -50 dBFS is a root mean square of about 104 on the 16-bit scale.
        Assert.True(AudioMeter.Db(quietest) > -50, $"a 20 ms stretch at {AudioMeter.Db(quietest):F1} dBFS");
    }

    [Fact]
    public void The_loudest_clips_four_deep_over_the_music_never_reach_full_scale_on_the_master_bus()
    {
        var loudest = ShippedClips().Where(c => c.Category != SoundCategory.Music).OrderByDescending(c => c.Levels.PeakDb).Take(4).ToList();
        var music = ShippedClip("Audio/music_battle");
        // One second of interleaved stereo with the same signal on both sides; music shorter than
        // that repeats.
        const int Frames = AudioClip.SampleRate;
        var mix = new float[Frames * 2];
        for (int f = 0; f < Frames; f++) mix[2 * f] = mix[2 * f + 1] = music.Samples[f % music.Samples.Length] / 32768f;
        // Four copies of each, a few milliseconds apart, as a volley of the same shot plays.
        foreach (var clip in loudest)
        {
            for (int copy = 0; copy < 4; copy++)
            {
                // 97 frames are about 2.2 ms, so the copies start at 0, 97, 194 and 291.
                int at = copy * 97;
                for (int i = 0; i < clip.Samples.Length && at + i < Frames; i++)
                {
                    float s = clip.Samples[i] / 32768f * 1.19f;
                    mix[2 * (at + i)] += s;
                    mix[2 * (at + i) + 1] += s;
                }
            }
        }
        // Guards the test itself: if the sum stayed under the ceiling, the check below would pass
        // without the bus doing anything.
        Assert.True(mix.Max(MathF.Abs) > 1.5f, "the sum alone would clip");

        var bus = new MasterBus();
        // Processed in place, 512 stereo frames at a time. The block length must stay even, or a
        // frame would be split between two calls.
        for (int block = 0; block < mix.Length; block += 1024) bus.Process(mix.AsSpan(block, Math.Min(1024, mix.Length - block)), 2);

        // The lower bound fails a bus that keeps under the ceiling by nearly silencing the mix;
        // the tiny addend allows for float rounding.
        Assert.InRange(mix.Max(MathF.Abs), 0.5f, MasterBus.Ceiling + 1e-6f);
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_the_bus_untouched_and_the_gain_comes_back_after_a_peak()
    {
        var quiet = Enumerable.Range(0, 4410).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var copy = (float[])quiet.Clone();
        var bus = new MasterBus();

        bus.Process(copy, 1);
        // Exact equality, so below the ceiling the bus may neither scale nor delay the signal.
        Assert.Equal(quiet, copy);

        // A peak of 2 needs a gain of Ceiling / 2, and the bus must get there within these two
        // samples. The second of silence that follows gives it time to recover.
        bus.Process(new[] { 2f, -2f }, 1);
        Assert.Equal(MasterBus.Ceiling / 2f, bus.Gain, 3);
        bus.Process(new float[AudioClip.SampleRate], 1);
        Assert.True(bus.Gain > 0.99f, "the gain recovers within a second");
    }

    private static AudioClip Clip(SoundCategory category, float seconds) =>
        new("x", new short[(int)(seconds * AudioClip.SampleRate)]) { Category = category };

    [Theory]
    [InlineData(SoundCategory.Skill, true)]
    [InlineData(SoundCategory.Jingle, true)]
    [InlineData(SoundCategory.Attack, false)]
    [InlineData(SoundCategory.Ui, false)]
    public void The_music_dips_a_little_while_a_skill_or_jingle_plays_and_comes_back_after(SoundCategory category, bool ducks)
    {
        var duck = new MusicDuck();
        duck.Played(Clip(category, 0.5f));
        float low = 1f;
        // 24 frames are 0.4 s, still inside the 0.5 s clip, so the dip must reach its full depth
        // while the sound plays.
        for (int frame = 0; frame < 24; frame++) low = MathF.Min(low, duck.Step(1f / 60f));

        Assert.Equal(ducks ? MusicDuck.DepthDb : 0f, AudioMeter.Db(low), 1);
        // Another second ends 0.9 s after the clip does. The gain must then be exactly 1, so the
        // recovery has to arrive there and not merely come close.
        for (int frame = 0; frame < 60; frame++) duck.Step(1f / 60f);
        Assert.Equal(1f, duck.Gain);
    }
}
