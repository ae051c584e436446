/*
 * Runs the real game as a separate process, mostly in a 1280 by 720 window with scripted presses,
 * and judges it from outside by its exit code, printed output and a screenshot. Shot is the shared
 * path for most menu screens: it runs the game, loads the picture and hands it to Landmarks for
 * fixed points or to Shows for areas. Positions are therefore screen pixels at that one size, and
 * a layout change means updating them. Tests that need a window are skipped where WindowRun gives
 * a reason it cannot open one.
 */
namespace ShellSiege.Desktop.Tests;

public class MenuWindowTests
{
    [SkippableFact]
    public void Window_starts_on_the_menu_and_writes_a_screenshot()
    {
        var why = WindowRun.Unavailable();
        // A reason of null means a window can be opened. Skip.If ends the test by throwing, which
        // only counts as a skip under SkippableFact or SkippableTheory.
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, "--frames", "60", "--fixed-step", "--screenshot", shot);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Guards against a blank frame, which has the right size and a zero exit code too.
        Assert.True(png.DistinctColours() > 20, "the menu looks empty");
        Landmarks.Check(png, ("start button", 560, 440, (0x43, 0xA0, 0x47)), ("ground", 640, 600, (0xC9, 0xA8, 0x6B)));
        File.Delete(shot);
    }

    /// <summary>
    /// A frame count that is no number, a press without its frame, and a press of an unknown key.
    /// </summary>
    [Theory]
    [InlineData("--frames", "lots")]
    [InlineData("--press", "Pause")]
    [InlineData("--press", "10:key:NoSuchKey")]
    public void Bad_option_is_one_clear_line_and_a_non_zero_exit(string option, string value)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(WindowRun.GameDll);
        psi.ArgumentList.Add(option);
        psi.ArgumentList.Add(value);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.NotEqual(0, p.ExitCode);
        // For --frames the message must name the option; for --press it must quote the faulty
        // entry, since a command line may hold many of them.
        Assert.Contains(option == "--frames" ? "--frames" : value, err);
    }
}

public class MenuScreensWindowTests
{
    /// <summary>
    /// Callers must be skippable tests, because the skip is raised in here. The arguments have to
    /// include --press and --frames values that leave the wanted screen showing at the last frame.
    /// </summary>
    private static PngImage Shot(params string[] args)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-menu-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, [.. args, "--fixed-step", "--screenshot", shot]);
        Assert.True(code == 0, output);
        var png = PngImage.Load(shot);
        File.Delete(shot);
        return png;
    }

    /// <summary>True when some pixel of the canvas rectangle is close to the colour.</summary>
    private static bool Shows(PngImage png, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) c)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixel(x, y);
                // The three channel differences are summed: 7 off in each gives 21 and matches, 8
                // off in each gives 24 and does not. The right and bottom edges of the rectangle
                // are excluded.
                if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 24) return true;
            }
        return false;
    }

    [SkippableFact]
    public void The_maps_first_frame_is_held_back_until_its_art_is_baked()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        // Start switches from the title to the map in the same scene: a screen of art not baked yet.
        var (code, output) = WindowRun.Run(1280, 720, "--fixed-step", "--press", "5:Start", "--frames", "5", "--summary");
        Assert.True(code == 0, output);
        // The summary is the first output line that starts with a brace; other lines may surround
        // it.
        var last = System.Text.Json.Nodes.JsonNode.Parse(output.Split('\n').First(l => l.StartsWith('{')))!["lastframe"]!;
        // The press comes in frame 5, which is also the last, so these figures belong to the frame
        // that switches to the map. It must have been held, and must have baked nothing itself
        // once it was let through.
        Assert.True(last["held"]!.GetValue<int>() > 0, output);
        Assert.Equal(0, last["bakes"]!.GetValue<int>());
    }

    [SkippableFact]
    public void Start_leads_to_the_world_map_with_its_resource_bar_and_first_mission()
    {
        // A first arrival offers the day's gift over the map as soon as it shows; it is closed first.
        var png = Shot("--press", "5:Start", "--press", "250:GiftClose", "--frames", "300");
        Landmarks.Check(png,
            ("resource bar", 900, 30, (0x7A, 0x4E, 0x2D)),
            ("meadow", 640, 250, (0x9C, 0xCB, 0x86)),
            ("mission 1", 202, 385, (0x2F, 0x80, 0xED)),
            ("settings button", 1226, 690, (0x1E, 0x88, 0xE5)));
    }

    [SkippableTheory]
    [InlineData(100, false)]
    [InlineData(150, true)]
    public void The_stored_ui_scale_grows_the_settings_panel_and_it_stays_on_screen(int percent, bool grown)
    {
        var profile = Directory.CreateTempSubdirectory("shell-siege-scale-");
        // Written before the game starts, so the scale comes from the stored profile and not from
        // a change made in the panel.
        File.WriteAllText(Path.Combine(profile.FullName, "settings.json"), $"{{\"uiscale\": {percent}}}");
        var png = Shot("--profile-dir", profile.FullName, "--press", "5:Start", "--press", "250:GiftClose", "--press", "260:Settings", "--frames", "300");
        profile.Delete(recursive: true);
        // At 100 % the wooden frame spans x 240 to 1040; grown the whole way it spans x 40 to 1240, and its close
        // button, which stands out of the top-right corner, is still whole on screen.
        (byte, byte, byte) wood = (0x7A, 0x4E, 0x2D);
        // Both strips lie between the two frame outlines: x 46 to 60 and 1220 to 1234 are outside
        // 240 to 1040 but inside 40 to 1240. Wood there means the panel grew, on both sides.
        Assert.Equal(grown, Shows(png, 46, 300, 60, 420, wood));
        Assert.Equal(grown, Shows(png, 1220, 300, 1234, 420, wood));
        Assert.True(Shows(png, 960, 0, 1270, 200, (0xE5, 0x39, 0x35)), "no close button");
        // Red in the top two rows would mean the button is cut by the screen edge.
        Assert.False(Shows(png, 0, 0, 1280, 2, (0xE5, 0x39, 0x35)), "the close button runs off the top");
    }

    [SkippableFact]
    public void Briefing_draws_the_army_rigs_inside_their_slots()
    {
        var png = Shot("--press", "5:Start", "--press", "250:GiftClose", "--press", "255:Mission1", "--frames", "300");
        Landmarks.Check(png, ("play button", 900, 540, (0x43, 0xA0, 0x47)), ("parchment", 640, 330, (0xF6, 0xE7, 0xC8)));
        Assert.True(Shows(png, 196, 218, 274, 322, (0x7F, 0xC3, 0x6B)), "no turtle drawn in the first army slot");
        // The same size of area, 188 pixels to the right, must lack the green. This shows that the
        // match above comes from the turtle and not from the slot's background.
        Assert.False(Shows(png, 384, 218, 462, 322, (0x7F, 0xC3, 0x6B)), "an empty army slot shows a turtle");
    }
}
