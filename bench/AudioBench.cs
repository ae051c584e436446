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
        Console.WriteLine("| clip | kind | peak dBFS | loudest 50 ms dBFS | its kind's level | held down at the ceiling dB | DC % FS |");
        Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: |");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var clips = new List<(string Path, AudioClip Clip)>();
        foreach (var path in engine.Resources.List("Audio")) clips.Add((path, engine.Audio.Clip(path)));
        clock.Stop();
        foreach (var (path, clip) in clips)
        {
            var l = AudioMeter.Measure(clip.Samples);
            Console.WriteLine(string.Create(inv, $"| {Path.GetFileNameWithoutExtension(path)} | {clip.Category} | {l.PeakDb:F1} | {l.LoudestDb:F1} | {Loudness.Target(clip.Category):F1} | {clip.CeilingCut:F1} | {l.DcPercent:F2} |"));
            if (wavDir != null) File.WriteAllBytes(Path.Combine(wavDir, Path.GetFileNameWithoutExtension(path) + ".wav"), Wav.Encode(clip));
        }
        Console.WriteLine(string.Create(inv, $"rendered {clips.Count} clips in {clock.ElapsedMilliseconds} ms"));
    }
}
