/*
 * Checks how vector art is read and cached, how particle effects live and end, and how the camera
 * maps between screen and world. The particle tests share the Effect helper, which hands back a
 * runner and an effect that has not run a frame yet; the tests then advance time through the
 * runner and read the effect's state. The expected numbers follow from the settings given in each
 * test.
 */
using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Rendering;

public class ArtAndParticleTests
{
    [Fact]
    public void Art_with_a_size_and_pivot_is_moved_so_the_pivot_is_the_origin()
    {
        var art = VectorArtReader.ReadDrawing("flag", """
            { "size": [2, 4], "pivot": [0.5, 0],
              "shapes": [ { "type": "circle", "x": 1, "y": 3, "r": 0.5 }, { "type": "polygon", "points": [0, 0, 2, 0, 1, 2] } ] }
            """);

        // The pivot is a fraction of the size: (0.5 × 2, 0 × 4) = (1, 0), and that is subtracted
        // from every coordinate. The circle's (1, 3) becomes (0, 3).
        Assert.Equal(new Vector2(0, 3), new Vector2(art.Shapes[0].X, art.Shapes[0].Y));
        Assert.Equal(new Vector2(-1, 0), art.Shapes[1].Points[0]);
        Assert.Equal(new Vector2(-1, 0), art.FrameMin);
        Assert.Equal(new Vector2(1, 4), art.FrameMax);
        // The frame comes from the declared size, while Min and Max come from the shapes
        // themselves: the circle's top is 3 + 0.5, below the frame's 4.
        Assert.Equal(new Vector2(-1, 0), art.Min);
        Assert.Equal(new Vector2(1, 3.5f), art.Max);
    }

    [Fact]
    public void Shipped_art_loads_by_name_once_and_a_missing_name_is_reported()
    {
        var engine = new Engine();
        foreach (var path in engine.Resources.List("Art"))
        {
            var art = engine.Art.Get(path);
            Assert.NotEmpty(art.Shapes);
            // The same instance must come back, not an equal one, which shows that the drawing is
            // read once and then shared.
            Assert.Same(art, engine.Art.Get(path));
        }
        var coin = engine.Art.Get("coin");
        Assert.Equal(new Vector2(1, 1), coin.FrameSize);
        var e = Assert.Throws<FileNotFoundException>(() => engine.Art.Get("no-such-sprite"));
        Assert.Contains("Art/no-such-sprite", e.Message, StringComparison.Ordinal);
    }

    private static (HeadlessRunner Run, ParticleEffect Fx) Effect(ParticleSettings settings)
    {
        var run = new HeadlessRunner();
        var obj = run.Engine.Add(new SceneObject("Sparks"));
        obj.Transform.LocalPosition = new Vector3(2, 1, 0);
        var fx = obj.AddComponent<ParticleEffect>();
        // Set after the component is attached but before any frame runs, so the first step already
        // plays with these settings.
        fx.Settings = settings;
        return (run, fx);
    }

    [Fact]
    public void A_burst_flies_out_falls_and_ends_by_itself()
    {
        // Equal minimum and maximum values and no spread make all particles alike: straight up at
        // speed 2, so X stays at the object's 2.
        var (run, fx) = Effect(new ParticleSettings { Burst = 12, LifeMin = 0.5f, LifeMax = 0.5f, SpeedMin = 2, SpeedMax = 2, Direction = 90, Spread = 0, Gravity = 10 });

        run.Step();
        Assert.Equal(12, fx.AliveCount);
        Assert.False(fx.IsEmitting);
        float y0 = fx.Particles[0].Position.Y;
        // Under gravity 10 a particle peaks 0.2 s after launch and is back at its start height
        // after 0.4 s, so this count must stay short of that for the height check to hold.
        run.RunFrames(6);
        Assert.True(fx.Particles[0].Position.Y > y0, "launched upward");
        Assert.True(fx.Particles[0].Velocity.Y < 2f, "slowed by gravity");
        Assert.Equal(2f, fx.Particles[0].Position.X, 4);
        run.RunSeconds(0.5f);
        Assert.Equal(0, fx.AliveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_is_capped_by_the_pool_and_stops_after_its_duration()
    {
        var (run, fx) = Effect(new ParticleSettings { MaxParticles = 20, Burst = 0, Rate = 120, Duration = 1f, LifeMin = 5, LifeMax = 5 });
        run.RunSeconds(0.1f);
        // 120 per second over 0.1 s is 12, with one either way for how the emission falls on frame
        // borders.
        Assert.InRange(fx.AliveCount, 11, 13);
        run.RunSeconds(0.5f);
        // Uncapped, 0.6 s would give 72 particles; the pool of 20 holds it down, and with a life
        // of 5 s none has died to make room.
        Assert.Equal(20, fx.AliveCount);
        run.RunSeconds(0.5f);
        Assert.False(fx.IsEmitting);
        // Past 1 s emission is over, but the effect counts as playing while particles are still
        // alive.
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Deactivating_clears_the_effect_and_activating_plays_it_again()
    {
        var (run, fx) = Effect(new ParticleSettings { Burst = 5, LifeMin = 2, LifeMax = 2 });
        run.Step();
        fx.Owner.SetActive(false);
        // Read without another step, so the clearing must happen within SetActive itself.
        Assert.Equal(0, fx.AliveCount);
        fx.Owner.SetActive(true);
        run.Step();
        Assert.Equal(5, fx.AliveCount);
    }

    [Fact]
    public void A_playing_effect_allocates_nothing_once_warm()
    {
        var (run, _) = Effect(new ParticleSettings { MaxParticles = 200, Burst = 0, Rate = 300, LifeMin = 0.2f, LifeMax = 0.6f, Gravity = 3 });
        // Runs past the longest life of 0.6 s first, so that one-time allocations are done and
        // particles are already being born and dying when measuring starts.
        run.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_over_its_life()
    {
        var (_, fx) = Effect(new ParticleSettings { StartSize = 0.4f, EndSize = 0f, StartColor = Color32.White, EndColor = Color32.Black.WithAlpha(0f) });
        fx.Color = new Color32(255, 0, 0);
        Assert.Equal(0.2f, fx.SizeAt(0.5f), 4);
        // Halfway from white to black is 127.5, rounded to 128, and alpha fades alike. The
        // component's red tint then multiplies the result, which clears green and blue.
        Assert.Equal(new Color32(128, 0, 0, 128), fx.ColourAt(0.5f));
    }

    [Theory]
    [InlineData(1280, 720, 0, 1)]
    [InlineData(1600, 900, -10.5f, 1)]
    [InlineData(1024, 768, 10.5f, 2)]
    public void Camera_maps_screen_points_to_world_points_and_back(int w, int h, float x, float y)
    {
        var engine = new Engine();
        var obj = engine.Add(new SceneObject("Camera"));
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var cam = obj.AddComponent<Camera>();
        var screen = new Vector2(w, h);

        Assert.Equal(new Vector2(x, y), cam.ScreenToWorld(screen / 2, screen));
        // Screen Y runs downward and the view is 10 units high, so the top middle pixel is 5 units
        // above the camera.
        Assert.Equal(new Vector2(x, y + 5), cam.ScreenToWorld(new Vector2(w / 2f, 0), screen));
        var p = new Vector2(3.25f, -1f);
        var back = cam.ScreenToWorld(cam.WorldToScreen(p, screen), screen);
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }

    [Theory]
    [InlineData(1280, 720, 17.7778f, 10f)] // exactly the aspect kept: nothing changes
    [InlineData(1920, 1080, 17.7778f, 10f)]
    [InlineData(2560, 1080, 23.7037f, 10f)] // wider: more width, the same height
    [InlineData(1024, 768, 17.7778f, 13.3333f)] // squarer: the width kept, more height
    [InlineData(720, 900, 17.7778f, 22.2222f)]
    public void A_minimum_aspect_keeps_the_view_wide_on_a_squarer_screen(int w, int h, float width, float height)
    {
        var engine = new Engine();
        var cam = engine.Add(new SceneObject("Camera")).AddComponent<Camera>();
        cam.MinAspect = 16f / 9f;
        var screen = new Vector2(w, h);

        // At 1024×768 the aspect 1.3333 is below 16/9, so the width stays 17.7778 and the height
        // grows to 17.7778 / 1.3333 = 13.3333.
        Assert.Equal((width, height), (MathF.Round(cam.ViewWidth(screen), 4), MathF.Round(cam.ShownHeight(screen), 4)));
        Assert.Equal(-width / 2, cam.ScreenToWorld(new Vector2(0, h / 2f), screen).X, 3);
        Assert.Equal(height / 2, cam.ScreenToWorld(new Vector2(w / 2f, 0), screen).Y, 3);
        // Whole-number test for an exact 16:9 screen, where the height is still 10 units, so one
        // unit is h / 10 pixels.
        if (w * 9 == h * 16) Assert.Equal(h / 10f, cam.PixelsPerUnit(screen));
    }
}
