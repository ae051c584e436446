/*
 * Runs the game in a real 1280x720 window with scripted input and checks what the battle shows or
 * stores. Frame numbers here count from the battle's start and gain BattleEntry's offset before
 * reaching the command line, so scripts begin with EnterBattle, or with WinBattle, which extends
 * it. Most tests go through Shot, which returns a screenshot of the last frame for Landmarks to
 * compare with expected colours at fixed pixels. The art test reads the run's JSON summary
 * instead, and the rewards test reads the saved settings file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShellSiege.Desktop.Tests;

/// <summary>The battle in the real window, reached from the menu with scripted presses.</summary>
public class BattleWindowTests
{
    private static readonly string[] EnterBattle = ["--fixed-step", .. BattleEntry.Presses];

    private static string At(int frame, string what) => BattleEntry.At(frame, what);

    private static string Frames(int frame) => BattleEntry.Frame(frame);

    // Debug key W wins at frame B + 140; the win panel and the interstitial come 3 s later; the advert closes at B + 460.
    private static readonly string[] WinBattle = [.. EnterBattle, "--debug", "--press", At(140, "key:F5"), "--press", At(460, "AdClose")];

    /// <summary>
    /// Frames is battle-relative: 160 becomes "--frames 316" with the offset of 156. Skip.If ends
    /// the test by throwing when no window can be opened, so callers need a Skippable attribute to
    /// count as skipped and not failed.
    /// </summary>
    private static PngImage Shot(int frames, params string[] script)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-battle-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, [.. script, "--frames", Frames(frames), "--screenshot", shot]);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        File.Delete(shot);
        return png;
    }

    [SkippableFact]
    public void The_battles_first_frame_finds_its_art_baked_and_the_rest_is_baked_in_slices_after_it()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var (code, output) = WindowRun.Run(1280, 720, [.. EnterBattle, "--frames", Frames(400), "--summary"]);
        Assert.True(code == 0, output);
        // The summary is the first output line that opens with a brace; other lines may surround
        // it.
        var art = JsonNode.Parse(output.Split('\n').First(l => l.StartsWith('{')))!["battleart"]!;
        int Figure(string name) => art[name]!.GetValue<int>();
        Assert.True(Figure("planned") > 1000, output);
        Assert.True(Figure("held") > 0, output);
        Assert.Equal(0, Figure("firstframebakes"));
        // The run goes on to battle frame 400 so that the later slices have time to finish after
        // the first frame.
        Assert.True(Figure("doneat") > Figure("firstframe"), output);
    }

    [SkippableFact]
    public void Battle_screen_shows_the_field_and_the_whole_hud()
    {
        // The entry fade ends at battle frame 106, so by 160 the colours are no longer darkened.
        var png = Shot(160, EnterBattle);
        Landmarks.Check(png,
            ("player tower bar", 200, 40, (0x4C, 0xD9, 0x64)),
            ("rival tower bar", 1080, 40, (0xFF, 0x5A, 0x5A)),
            ("wooden strip", 322, 640, (0x7A, 0x4E, 0x2D)),
            ("empty army slot", 589, 650, (0x5C, 0x3A, 0x20)),
            ("bow button", 1202, 612, (0x1E, 0x88, 0xE5)),
            ("ground", 640, 480, (0xC9, 0xA8, 0x6B)),
            ("sky", 300, 300, (0xBB, 0xE5, 0xFF)));
        Assert.True(png.DistinctColours() > 60, "the battle screen looks empty");
    }

    // The aim marker starts at x −7 on the ground lane (72 px a unit); its arrow's shaft is blue about 1 unit above the ground.
    [SkippableTheory]
    [InlineData("130-170:drag:900,300:500,300", 496)]
    [InlineData("130-150:drag:500,36:600,36", 346)]
    [InlineData("100-159/1:key:D", 1112)]
    public void Dragging_the_field_or_the_minimap_pans_the_camera_and_a_held_key_walks_the_aim(string script, int markerX)
    {
        // Shifted moves only the frame numbers before the first slash or colon: "100-159/1:key:D"
        // becomes "256-315/1:key:D". The 400 px drag to the left puts the marker at 496, which
        // implies 896 untouched; holding D for 60 frames gives 1112, or 216 px, which is 3 units.
        var png = Shot(180, [.. EnterBattle, "--press", BattleEntry.Shifted(script)]);
        Landmarks.Check(png, ("aim marker", markerX, 425, (0x2F, 0x80, 0xED)));
    }

    [SkippableFact]
    public void The_bow_button_turns_the_bow_on_and_its_face_shows_it_firing()
    {
        var png = Shot(150, [.. EnterBattle, "--press", At(130, "Bow")]);
        // The same pixel is blue in the whole-HUD test, so orange here can only come from the
        // press.
        Landmarks.Check(png, ("firing bow button", 1202, 612, (0xE8, 0x71, 0x2C)));
    }

    [SkippableFact]
    public void Pause_panel_dims_the_field()
    {
        var png = Shot(200, [.. EnterBattle, "--press", At(150, "Pause")]);
        Landmarks.Check(png,
            ("resume button", 560, 305, (0x43, 0xA0, 0x47)),
            ("dimmed sky", 300, 300, (0x6C, 0x7A, 0x8F)));
    }

    [SkippableFact]
    public void Win_panel_shows_the_easy_rewards_the_double_button_and_the_same_seed_button()
    {
        // The advert is closed at 460, which leaves 20 frames for the panel to be on screen alone.
        var png = Shot(480, WinBattle);
        Landmarks.Check(png,
            ("reward slot", 440, 250, (0xEA, 0xD6, 0xB0)),
            ("double-reward button", 800, 310, (0x1E, 0x88, 0xE5)),
            ("same-seed button", 820, 546, (0x1E, 0x88, 0xE5)),
            ("next button", 880, 630, (0x43, 0xA0, 0x47)),
            ("menu button", 400, 630, (0xE5, 0x39, 0x35)));
    }

    [SkippableFact]
    public void Rewarded_video_covers_the_screen_with_its_countdown()
    {
        // X2Video is pressed at 470 because the advert covers the panel until 460.
        var png = Shot(560, [.. WinBattle, "--press", At(470, "X2Video")]);
        Landmarks.Check(png,
            ("video picture", 640, 300, (0x8F, 0xD3, 0xFF)),
            ("progress", 400, 482, (0xFF, 0xC9, 0x33)));
    }

    [SkippableFact]
    public void Rewards_are_saved_at_quit_and_loaded_by_the_next_run()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var profile = Path.Combine(Path.GetTempPath(), $"shell-siege-profile-{Guid.NewGuid():N}");
        try
        {
            int Coins()
            {
                var (code, output) = WindowRun.Run(1280, 720, [.. WinBattle, "--frames", Frames(480), "--profile-dir", profile]);
                Assert.True(code == 0, output);
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(profile, "settings.json")));
                return doc.RootElement.GetProperty("coin").GetInt32();
            }
            // Both runs share one profile and each wins once. The second total reaches 200 only if
            // the first run's 100 coins were written at quit and read back at start, so the order
            // matters.
            Assert.Equal(100, Coins());
            Assert.Equal(200, Coins());
        }
        finally
        {
            // The folder may not exist if the run failed early, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }
}
