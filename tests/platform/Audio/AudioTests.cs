/*
 * Checks the sound chain from JSON recipe to played clip: the recipe reader, the synthesiser, the
 * engine's clip cache, the player component and the WAV encoder. Rendering tests parse a small
 * recipe, render it and compare sample counts and amplitudes with figures worked out by hand at
 * 44100 samples a second. Playback tests put a recording backend into a fresh engine and assert on
 * what it logged, so they need no sound device. Shipped recipes are listed from the resource
 * store, so each one found there becomes its own test case.
 */
using System.Buffers.Binary;
using System.Text.Json;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Audio;

public class AudioTests
{
    private static readonly ResourceStore Shipped = new(ResourceStore.DefaultRoot);

    public static TheoryData<string> ShippedSounds()
    {
        var data = new TheoryData<string>();
        foreach (var name in Shipped.List("Audio")) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void Every_shipped_recipe_gives_a_clip_of_its_length_that_never_clips(string path)
    {
        // The expected length comes from the parsed recipe and the actual one from the engine, so
        // the reader and the synthesiser must agree to the sample.
        using var doc = JsonDocument.Parse(Shipped.ReadText(path));
        float seconds = SoundRecipeReader.IsMusic(doc.RootElement)
            ? SoundRecipeReader.ReadMusic(doc.RootElement, path).Length
            : SoundRecipeReader.ReadSound(doc.RootElement, path).Length;
        var engine = new Engine();

        var clip = engine.Audio.Clip(path);

        Assert.Equal((int)MathF.Round(seconds * AudioClip.SampleRate), clip.Samples.Length);
        // The lower bound rejects a clip that is nearly silent; the upper one is the headroom on
        // the 16-bit scale, with one step spare for rounding.
        Assert.InRange(clip.Peak, 1000, (int)(Synth.Headroom * 32767) + 1);
        Assert.Same(clip, engine.Audio.Clip(path));
    }

    [Fact]
    public async Task Clips_prepared_on_a_worker_are_the_ones_asked_for_later_and_a_bad_one_fails_where_it_is_asked_for()
    {
        var folder = Directory.CreateTempSubdirectory("shell-siege-audio-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Audio"));
            // A tone no other test renders: the rendered clips are kept for the whole process.
            const string tone = """{ "freq": 431.25, "duration": 0.3 }""";
            File.WriteAllText(Path.Combine(folder.FullName, "Audio", "prepared.json"), tone);
            // An unknown wave name makes this recipe valid JSON that the reader still refuses.
            File.WriteAllText(Path.Combine(folder.FullName, "Audio", "broken.json"), """{ "wave": "organ" }""");
            var store = new ResourceStore(folder.FullName);
            var engine = new Engine { Resources = store };

            // Awaiting would rethrow a failure from the worker, so this line also proves that the
            // broken recipe does not throw while it is being prepared.
            await Task.Run(() => engine.Audio.Render(["prepared", "broken"]));
            // A second engine over the same store asks first; getting the same instance from both
            // engines shows that they share the rendered clips.
            var clip = new Engine { Resources = store }.Audio.Clip("prepared");

            Assert.Same(clip, engine.Audio.Clip("prepared"));
            // The samples are compared rather than the clips, since this one is rendered
            // separately under another name; equality also requires rendering to be repeatable.
            Assert.Equal(Render(tone).Samples, clip.Samples);
            var e = Assert.Throws<FormatException>(() => engine.Audio.Clip("broken"));
            Assert.Contains("Audio/broken", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Goes straight from the reader to the synthesiser, with no engine or resource store between
    /// them.
    /// </summary>
    private static AudioClip Render(string json) =>
        Synth.Render("test", SoundRecipeReader.ReadSound(JsonDocument.Parse(json).RootElement, "test"));

    /// <summary>
    /// Plain: 0.2 + 0.1 s is 13230 samples. Three echoes 0.05 s apart add 0.15 s, or 6615 samples.
    /// With layers the latest end counts: 0.3 + 0.1 + 0.05 = 0.45 s, or 19845 samples.
    /// </summary>
    [Fact]
    public void Length_is_the_held_part_plus_release_plus_the_echo_tail()
    {
        var plain = Render("""{ "wave": "sine", "duration": 0.2, "release": 0.1 }""");
        var echoed = Render("""{ "wave": "sine", "duration": 0.2, "release": 0.1, "echo": { "delay": 0.05, "feedback": 0.4, "repeats": 3 } }""");
        var layered = Render("""{ "layers": [ { "duration": 0.1, "release": 0 }, { "start": 0.3, "duration": 0.1, "release": 0.05 } ] }""");

        Assert.Equal(13230, plain.Samples.Length);
        Assert.Equal(13230 + 6615, echoed.Samples.Length);
        Assert.Equal(19845, layered.Samples.Length);
        // The echo repeats the sound after the dry part has ended.
        Assert.True(MaxAbs(echoed.Samples, 14000, 19845) > 1000);
        // The last 30 samples must have faded almost to nothing, or the sound would end in a
        // click.
        Assert.InRange(MaxAbs(plain.Samples, 13200, 13230), 0, 200);
    }

    /// <summary>
    /// Largest magnitude in the half-open range from..to, and 0 if it is empty. The cast to int
    /// matters because Math.Abs on a short throws for -32768.
    /// </summary>
    private static int MaxAbs(short[] s, int from, int to)
    {
        int m = 0;
        for (int i = from; i < to; i++) m = Math.Max(m, Math.Abs((int)s[i]));
        return m;
    }

    /// <summary>
    /// The cases walk along straight segments: 0.005 is half the attack; 0.01 its top; 0.06 half
    /// the decay, 1 - 0.6 / 2 = 0.7; 0.2 the sustain; 0.35 half the release, 0.4 / 2 = 0.2; and 0.5
    /// lies past the end at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.06f, 0.7f)]
    [InlineData(0.2f, 0.4f)]
    [InlineData(0.35f, 0.2f)]
    [InlineData(0.5f, 0f)]
    public void Envelope_attacks_decays_sustains_and_releases(float t, float level)
    {
        var v = new VoiceRecipe { Attack = 0.01f, Decay = 0.1f, Sustain = 0.4f, Duration = 0.3f, Release = 0.1f };
        Assert.Equal(level, Synth.Envelope(v, t, v.Duration), 3);
    }

    /// <summary>
    /// Equal temperament: each semitone multiplies by 2^(1/12), so C4, nine below A4, is 440 ×
    /// 2^(-9/12) = 261.626. The rest, R, gives 0 Hz instead of an error.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("R", 0f)]
    public void Notes_are_tuned_to_a440(string note, float hz) =>
        Assert.Equal(hz, SoundRecipeReader.NoteFrequency(note, "test"), 2);

    /// <summary>
    /// Each message must name both the file and the offending value or field, so that whoever edits
    /// a recipe can find the mistake from the exception alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "wave": "organ" }""", "unknown wave")]
    [InlineData("""{ "freq": -5 }""", "frequency")]
    [InlineData("""{ "sustain": 2 }""", "sustain")]
    [InlineData("""{ "bpm": 100, "tracks": [ { "instrument": {}, "notes": "H4:1" } ] }""", "H4")]
    public void A_bad_recipe_is_an_error_naming_the_file(string json, string mentions)
    {
        var root = JsonDocument.Parse(json).RootElement;
        var e = Assert.Throws<FormatException>(() =>
        {
            if (SoundRecipeReader.IsMusic(root)) SoundRecipeReader.ReadMusic(root, "Audio/broken");
            else SoundRecipeReader.ReadSound(root, "Audio/broken");
        });
        Assert.Contains("Audio/broken", e.Message, StringComparison.Ordinal);
        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Four beats at 120 a minute last 2 s, or 88200 samples. Unlike a single sound, a loop is not
    /// lengthened by the last release, as that would put a gap in the beat.
    /// </summary>
    [Fact]
    public void Music_loops_seamlessly_over_its_beats()
    {
        var music = SoundRecipeReader.ReadMusic(JsonDocument.Parse("""
            { "bpm": 120, "tracks": [ { "instrument": { "wave": "square", "release": 0.3 }, "notes": "C4:1 R:2 G4:1" } ] }
            """).RootElement, "test");
        var clip = Synth.Render("loop", music);

        Assert.Equal(2f, music.Length);
        Assert.Equal(88200, clip.Samples.Length);
        // The last note's release wraps round to the start of the loop.
        Assert.True(MaxAbs(clip.Samples, 0, 100) > 1000, "the loop's start carries the last note's tail");
    }

    /// <summary>
    /// A new engine, backend and player for each call, so no history, mute state or random position
    /// leaks between tests.
    /// </summary>
    private static (Engine Engine, RecordingAudioBackend Out, AudioPlayer Player) Player()
    {
        var engine = new Engine();
        var output = new RecordingAudioBackend();
        engine.Audio.Backend = output;
        var obj = engine.Add(new SceneObject("Sound"));
        return (engine, output, obj.AddComponent<AudioPlayer>());
    }

    /// <summary>
    /// Ten milliseconds of zeros are enough where a test reads the backend's log and not the sound.
    /// </summary>
    private static AudioClip Beep(string name) => new(name, new short[441]);

    [Fact]
    public void One_shots_overlap_and_a_muted_player_stays_silent()
    {
        var (_, output, player) = Player();
        player.PlayOneShot(Beep("hit"));
        player.PlayOneShot(Beep("hit"));
        Assert.Equal(2, output.History.Count);
        Assert.NotEqual(output.History[0].Voice, output.History[1].Voice);

        // A muted one-shot never reaches the backend, so the count stays at 2; it is not played at
        // zero volume, as a music loop is.
        player.Mute = true;
        player.PlayOneShot(Beep("coin"));
        Assert.Equal(2, output.History.Count);
        player.Mute = false;
        player.PlayOneShot(Beep("coin"), 0.5f);
        Assert.Equal(("coin", 0.5f, false), (output.History[^1].Clip.Name, output.History[^1].Volume, output.History[^1].Loop));
    }

    [Theory]
    [InlineData(SoundCategory.Attack, true)]
    [InlineData(SoundCategory.Hit, true)]
    [InlineData(SoundCategory.Skill, true)]
    [InlineData(SoundCategory.Ui, false)]
    [InlineData(SoundCategory.Jingle, false)]
    public void Each_effect_plays_a_little_higher_or_lower_and_louder_or_softer_from_the_players_own_stream(SoundCategory category, bool varies)
    {
        // Builds everything anew and reseeds with 42, so two calls must give the same series of
        // pitches.
        List<AudioPlayback> Plays()
        {
            var (engine, output, player) = Player();
            player.PitchSpread = 0.03f;
            player.LevelSpreadDb = 1.5f;
            player.Variation.Reseed(42);
            player.Volume = 0.5f;
            var clip = new AudioClip("shot", new short[441]) { Category = category };
            // This first play stays outside the allocation count, so one-time set-up costs do not
            // fail the check; the 39 after it make 40.
            player.PlayOneShot(clip);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 39; i++) player.PlayOneShot(clip);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The engine's own generator must still be at its first value: drawing variation from
            // it would change the course of the game whenever a sound plays.
            Assert.Equal(new GameRandom(1).NextUInt(), engine.Random.NextUInt());
            return [.. output.History];
        }

        var plays = Plays();
        var pitches = plays.Select(p => p.Pitch).ToList();
        // Dividing by the player's volume of 0.5 leaves only the random offset, in decibels.
        var levels = plays.Select(p => AudioMeter.Db(p.Volume / 0.5f)).ToList();

        Assert.Equal(pitches, Plays().Select(p => p.Pitch));
        Assert.All(pitches, p => Assert.InRange(p, 0.97f, 1.03f));
        Assert.All(levels, l => Assert.InRange(l, -1.5f, 1.5f));
        Assert.Equal(varies ? 40 : 1, pitches.Distinct().Count());
        Assert.Equal(varies ? 40 : 1, levels.Distinct().Count());
        // The allowed ranges are 0.06 and 3 dB wide, so the 40 plays must cover more than half of
        // each; offsets bunched around the middle would fail.
        if (varies) Assert.True(pitches.Max() - pitches.Min() > 0.03f && levels.Max() - levels.Min() > 1.5f, "the offsets spread over their range");
    }

    [Fact]
    public void Music_loops_goes_quiet_when_muted_and_stops_with_its_object()
    {
        var (_, output, player) = Player();
        player.Volume = 0.6f;
        player.PlayMusic(Beep("menu"));
        var loop = Assert.Single(output.Loops);
        Assert.Equal(0.6f, loop.Volume);

        // Muting keeps the loop running at volume 0, so unmuting brings it back at 0.6 without
        // another PlayMusic call.
        player.Mute = true;
        Assert.Equal(0f, Assert.Single(output.Loops).Volume);
        player.Mute = false;
        Assert.Equal(0.6f, Assert.Single(output.Loops).Volume);

        // New music replaces the old loop; Assert.Single would fail if both kept running.
        player.PlayMusic(Beep("battle"));
        Assert.Equal("battle", Assert.Single(output.Loops).Clip.Name);

        player.Owner.SetActive(false);
        Assert.Empty(output.Loops);
        Assert.False(player.IsPlayingLoop);
    }

    /// <summary>
    /// Reads fields at their offsets in the 44-byte header: channels at 22, rate at 24, bits at 34,
    /// data size at 40. Four samples of two bytes make 8, and the third sample starts at 44 + 2 × 2
    /// = 48. The RIFF size leaves out its own first 8 bytes.
    /// </summary>
    [Fact]
    public void Wav_file_holds_16_bit_mono_pcm_at_44100()
    {
        var clip = new AudioClip("blip", [0, 1000, -1000, short.MaxValue]);
        var wav = Wav.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(-1000, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }
}
