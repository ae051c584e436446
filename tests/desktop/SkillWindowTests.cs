namespace ShellSiege.Desktop.Tests;

/// <summary>The skill bar in the real window: a skill bought before the battle, pressed from its button, shows on the field.</summary>
public class SkillWindowTests
{
    /// <summary>The stone of the magic gates' posts.</summary>
    private static readonly (byte R, byte G, byte B) Stone = (0xCF, 0xC5, 0xB3);

    /// <summary>A battle whose profile has bought every skill and holds 350 energy, the skill bar in view and the energy filled.</summary>
    private static PngImage Shot(params string[] presses)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-skill-{Guid.NewGuid():N}.png");
        var profile = Path.Combine(Path.GetTempPath(), $"shell-siege-profile-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(profile);
            string bought = string.Join(",", Enumerable.Repeat("""{\"unlock\":1}""", 6));
            File.WriteAllText(Path.Combine(profile, "settings.json"), $$"""{ "skill": "[{{bought}}]", "levelenergymax": 5 }""");
            var (code, output) = WindowRun.Run(1280, 720,
                ["--fixed-step", "--debug", "--profile-dir", profile, .. BattleEntry.Presses, "--press", BattleEntry.At(130, "SkillTab"),
                    "--press", BattleEntry.At(140, "key:F9"), .. presses, "--frames", BattleEntry.Frame(200), "--screenshot", shot]);
            Assert.True(code == 0, output);
            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }

    /// <summary>Pixels of gate stone where the left gate stands at the start of a battle (x = −4, the view's right part).</summary>
    private static int StoneAtTheLeftGate(PngImage png) => png.CountNear(Stone, 1040, 240, 1180, 520);

    [SkippableFact]
    public void The_magic_gate_button_raises_the_gates_on_the_field()
    {
        int before = StoneAtTheLeftGate(Shot());
        int after = StoneAtTheLeftGate(Shot("--press", BattleEntry.At(150, "Skill5")));
        Assert.True(after > before + 100, $"{after} stone pixels at the left gate after the press, {before} without it");
    }
}
