/*
 * Checks the rig demo scene in a window and the rig files behind it. The window test takes two
 * pictures at different frames, looks for the figure's colours in each and then compares the two
 * to prove movement. The second test opens no window: it loads the rigs through ResourceStore and
 * RigReader and checks the names that the demo relies on.
 */
using ShellSiege.Platform;

namespace ShellSiege.Desktop.Tests;

public class RigDemoWindowTests
{
    private static int Near(PngImage png, (byte R, byte G, byte B) colour, int x0, int y0, int x1, int y1) => png.CountNear(colour, x0, y0, x1, y1);

    /// <summary>
    /// The caller must have made the skip check already. The output is searched for "[error]" as
    /// well, since a logged error need not change the exit code.
    /// </summary>
    private static PngImage Shot(int frames)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"shell-siege-rig-{Guid.NewGuid():N}.png");
        var (code, output) = WindowRun.Run(1280, 720, "--scene", "rig-demo", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", shot);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        var png = PngImage.Load(shot);
        File.Delete(shot);
        return png;
    }

    [SkippableFact]
    public void The_rig_demo_draws_the_swordman_and_moves_it()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why != null, why);

        var idle = Shot(30);
        var strike = Shot(200);

        foreach (var png in new[] { idle, strike })
        {
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, "the screenshot is (nearly) blank");
            // The figure stands left of centre: dark outline, shell green and the blue of the player side.
            Assert.True(Near(png, (0x2B, 0x22, 0x33), 380, 100, 800, 580) > 500, "no outlined figure drawn");
            Assert.True(Near(png, (0x3E, 0x8E, 0x5A), 380, 100, 800, 580) > 500, "no shell drawn");
            Assert.True(Near(png, (0x2F, 0x80, 0xED), 380, 100, 800, 580) > 300, "no shield or bandana drawn");
        }

        // Every fourth pixel each way gives 105 × 120 = 12600 samples, compared exactly; more than
        // 400, about 3 %, must differ.
        int changed = 0;
        for (int y = 100; y < 580; y += 4)
            for (int x = 380; x < 800; x += 4)
                if (idle.Pixel(x, y) != strike.Pixel(x, y)) changed++;
        Assert.True(changed > 400, $"the figure barely moved between frames 30 and 200 ({changed} samples changed)");
    }

    [Fact]
    public void Every_shipped_rig_loads_and_the_swordman_has_what_the_demo_uses()
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot);
        var rigs = store.List("Rigs");
        Assert.Contains("Rigs/swordman", rigs);
        // There is no assertion in the loop: a broken rig fails the test through an exception from
        // Load.
        foreach (var path in rigs) RigReader.Load(store, path);

        var swordman = RigReader.Load(store, "Rigs/swordman");
        Assert.True(swordman.FindBone("tip") >= 0);
        // The animation must hold exactly one event, so a second "hit" fails as surely as a
        // missing one.
        Assert.Equal(["hit"], swordman.FindAnimation("skill1")!.Events.Select(e => e.Name));
        foreach (var name in new[] { "idle", "walk", "die" }) Assert.NotNull(swordman.FindAnimation(name));
    }
}
