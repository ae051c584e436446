using System.Text.Json;

namespace ShellSiege.Desktop.Tests;

/// <summary>Scripted end-to-end runs without a window, read back through the summary line.</summary>
public class HeadlessRunTests
{
    private static JsonElement Summary(params string[] args)
    {
        var (code, output) = WindowRun.Headless([.. args, "--summary"]);
        Assert.True(code == 0, output);
        // Log lines may surround the summary, so the first line that opens with '{' is taken; with
        // no such line First throws and the test fails.
        string line = output.Split('\n').First(l => l.StartsWith('{'));
        // The document is left undisposed on purpose of use: the returned element reads from its
        // memory and would throw after a Dispose.
        return JsonDocument.Parse(line).RootElement;
    }

    [Fact]
    public void A_battle_left_to_the_enemy_waves_is_lost()
    {
        var s = Summary("--scene", "Play", "--seed", "4", "--frames", "40000");
        Assert.Equal(("Play", 40000, "gameover"), (s.GetProperty("scene").GetString(), s.GetProperty("frame").GetInt32(), s.GetProperty("state").GetString()));
        Assert.Equal((0, 1), (s.GetProperty("win").GetInt32(), s.GetProperty("lose").GetInt32()));
        Assert.Equal(0f, s.GetProperty("tower").GetSingle());
        Assert.True(s.GetProperty("rabbits").GetInt32() > 0, "no enemy is on the field");
        Assert.True(s.GetProperty("turn").GetInt32() >= 3);
        Assert.Equal(0, s.GetProperty("turtles").GetInt32());
    }

    [Fact]
    public void A_repeating_press_acts_at_every_step_from_its_first_frame_to_its_last()
    {
        // F7 takes 15 % of full health off the rival tower: four presses at 200, 300, 400 and 500.
        var s = Summary("--scene", "Play", "--debug", "--frames", "600", "--press", "200-550/100:key:F7");
        // 500 × (1 − 0.6) = 200, compared to three decimals; a fifth press would leave 125 and a
        // missed one 275.
        Assert.Equal(500f * (1f - 4 * 0.15f), s.GetProperty("rival").GetSingle(), 3);
        Assert.Equal(0, s.GetProperty("lose").GetInt32());
    }

    [Fact]
    public void A_first_battle_reports_its_camera_and_the_hint_on_screen_and_a_dismissed_hint_leaves_it()
    {
        var s = Summary([.. BattleEntry.Presses, "--frames", BattleEntry.Frame(230)]);
        Assert.Equal(-10.5f, s.GetProperty("camera").GetSingle());
        Assert.Equal("Send a unit: press a unit button below (key 1). It walks the lane and fights what it meets.", s.GetProperty("hint").GetString());
        s = Summary([.. BattleEntry.Presses, "--press", BattleEntry.At(230, "HintClose"), "--frames", BattleEntry.Frame(240)]);
        Assert.Equal(JsonValueKind.Null, s.GetProperty("hint").ValueKind);
    }

    [Theory]
    [InlineData("--press", "50-10/5:Pause")]
    [InlineData("--press", "10-50/0:Pause")]
    [InlineData("--press", "10-50:Pause")]
    public void A_bad_repeating_press_is_refused_before_anything_runs(params string[] args)
    {
        // The rows cover a range that ends before it starts, a step of zero, and a range with no
        // step for a button press. The message must quote the rejected entry.
        var (code, output) = WindowRun.Headless([.. args, "--frames", "5"]);
        Assert.Equal(2, code);
        Assert.Contains(args[1], output);
    }

    [Fact]
    public void Quit_on_the_title_ends_the_run_at_once()
    {
        var s = Summary("--press", "5:Quit", "--frames", "600");
        Assert.Equal(("MainMenu", 5), (s.GetProperty("scene").GetString(), s.GetProperty("frame").GetInt32()));
    }

    [Fact]
    public void Outside_a_battle_the_summary_has_no_battle_values_and_a_headless_run_needs_a_frame_count()
    {
        var s = Summary("--frames", "30");
        Assert.Equal("MainMenu", s.GetProperty("scene").GetString());
        Assert.All((string[])["tower", "camera", "hint"], key => Assert.Equal(JsonValueKind.Null, s.GetProperty(key).ValueKind));
        Assert.Equal(2, WindowRun.Headless().Code);
    }
}

/// <summary>Mission 1 of a fresh profile won from the title with only the controller, or only the keyboard.</summary>
public class WithoutPointerRunTests
{
    // Start on the title, take the daily gift that opens over the map, close it, open the mission the map's focus
    // starts on, Play; then the first army slot (chosen at the battle's start) again and again.
    [Theory]
    [InlineData("pad:A", "pad:A", "pad:B", "pad:A", "pad:A", "pad:A")]
    [InlineData("key:Enter", "key:Enter", "key:Escape", "key:Enter", "key:Enter", "key:Num1")]
    public void The_first_mission_is_won_from_the_title_without_the_pointer(string start, string take, string close, string mission, string play, string send)
    {
        var (code, output) = WindowRun.Headless(
            "--seed", "1", "--frames", "7000", "--summary",
            "--press", "5:" + start, "--press", "300:" + take, "--press", "340:" + close,
            "--press", "380:" + mission, "--press", "420:" + play, "--press", "800-18000/45:" + send);
        Assert.True(code == 0, output);
        var s = System.Text.Json.JsonDocument.Parse(output.Split('\n').First(l => l.StartsWith('{'))).RootElement;
        Assert.Equal(("Play", "gameover", 1), (s.GetProperty("scene").GetString(), s.GetProperty("state").GetString(), s.GetProperty("win").GetInt32()));
        // The gift was taken: 50 coins before the battle's own.
        Assert.True(s.GetProperty("coins").GetInt32() > 50, output);
    }
}
