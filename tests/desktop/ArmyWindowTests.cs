namespace ShellSiege.Desktop.Tests;

/// <summary>The army bar in the real window: a press of a deploy button sends a unit out along the lane.</summary>
public class ArmyWindowTests
{
    private static readonly (byte R, byte G, byte B) Skin = (0x7F, 0xC3, 0x6B);

    private static PngImage Shot(params string[] presses)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-army-{Guid.NewGuid():N}.png");
        var profile = Path.Combine(Path.GetTempPath(), $"shell-siege-profile-{Guid.NewGuid():N}");
        try
        {
            var (code, output) = WindowRun.Run(1280, 720,
                ["--fixed-step", "--seed", "3", "--profile-dir", profile, .. BattleEntry.Presses, .. presses, "--frames", BattleEntry.Frame(900), "--screenshot", shot]);
            Assert.True(code == 0, output);
            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>
    /// Pixels of turtle skin on the ground between the tower and the middle of the view, below the hills, whose
    /// highlights are close to the skin's green and which a unit on a far lane would cover.
    /// </summary>
    private static int SkinOnTheLane(PngImage png) => png.CountNear(Skin, 180, 466, 900, 520);

    [SkippableFact]
    public void A_press_of_the_first_deploy_button_sends_a_swordman_out_of_the_tower()
    {
        // The first-run army holds the Swordman (15 energy, reached about 6 s into the battle).
        int before = SkinOnTheLane(Shot());
        int after = SkinOnTheLane(Shot("--press", BattleEntry.At(480, "Army1")));
        Assert.True(after > before + 20, $"{after} skin pixels on the lane after the press, {before} without it");
    }
}
