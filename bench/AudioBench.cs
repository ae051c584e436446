using System.Globalization;
using ShellSiege.Platform;

namespace ShellSiege.Bench;

/// <summary>
/// Renders every shipped clip with the game's synthesiser and prints its peak, its loudest 50 ms and its DC
/// offset. With AUDIO_WAV_DIR set, it also writes each clip there as a WAV file for listening or spectrograms.
/// </summary>
internal static class AudioBench
{
    public static void Run()
    {
        var engine = new Engine();
        string? wavDir = Environment.GetEnvironmentVariable("AUDIO_WAV_DIR");
        if (wavDir != null) Directory.CreateDirectory(wavDir);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| clip | kind | peak dBFS | loudest 50 ms dBFS | its kind's level | held down at the ceiling dB | DC % FS | render ms |");
        Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        // A first render pays for the compiler; the figures are of each clip's render after it.
        engine.Audio.Clip("Audio/slide");
        var clips = new List<(string Path, AudioClip Clip, double Ms)>();
        double total = 0;
        foreach (var path in engine.Resources.List("Audio"))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var clip = engine.Audio.Clip(path);
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            clips.Add((path, clip, ms));
        }
        foreach (var (path, clip, ms) in clips)
        {
            var l = AudioMeter.Measure(clip.Samples);
            Console.WriteLine(string.Create(inv, $"| {Path.GetFileNameWithoutExtension(path)} | {clip.Category} | {l.PeakDb:F1} | {l.LoudestDb:F1} | {Loudness.Target(clip.Category):F1} | {clip.CeilingCut:F1} | {l.DcPercent:F2} | {ms:F0} |"));
            if (wavDir != null) File.WriteAllBytes(Path.Combine(wavDir, Path.GetFileNameWithoutExtension(path) + ".wav"), Wav.Encode(clip));
        }
        Console.WriteLine(string.Create(inv, $"rendered {clips.Count} clips in {total:F0} ms"));
    }
}
