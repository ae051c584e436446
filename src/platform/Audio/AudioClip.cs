namespace ShellSiege.Platform;

/// <summary>What a sound is for; each kind has its own loudness (<see cref="Loudness"/>).</summary>
public enum SoundCategory { Ui, Attack, Hit, Skill, Jingle, Music }

/// <summary>A synthesised sound: mono 16-bit PCM at 44.1 kHz.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, short[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public short[] Samples { get; }
    /// <summary>
    /// The cast keeps the fraction: 22050 samples give 0.5, not 0.
    /// </summary>
    public float Duration => Samples.Length / (float)SampleRate;

    public SoundCategory Category { get; init; }

    /// <summary>How far (in dB) the synthesiser turned the clip down to keep its peak under its headroom; 0 when its recipe fitted.</summary>
    public float CeilingCut { get; init; }

    /// <summary>Its levels, measured once.</summary>
    public ClipLevels Levels => levels ??= AudioMeter.Measure(Samples);

    private ClipLevels? levels;

    /// <summary>Largest absolute sample, 0 … 32767.</summary>
    public int Peak
    {
        get
        {
            int peak = 0;
            // Widened to int because Math.Abs on a short throws for -32768.
            foreach (short s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
            return peak;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Writes clips as RIFF/WAVE files (PCM, 16-bit, mono).</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        // The header takes 12 + 24 + 8 = 44 bytes; the stream writes straight into this array and
        // cannot grow past it.
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // Counts what follows this field, so the header's first 8 bytes are left out.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // BinaryWriter is little-endian, as WAV requires.
        foreach (short s in clip.Samples) w.Write(s);
        w.Flush();
        return bytes;
    }
}
