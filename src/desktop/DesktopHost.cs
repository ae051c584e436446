using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ShellSiege.Battle;
using ShellSiege.Battle.Journal;
using ShellSiege.Platform;
using ShellSiege.Scenes;

namespace ShellSiege.Desktop;

/// <summary>The window, the frame loop and everything drawn through Raylib. All Raylib calls happen on this thread.</summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly Options options;
    private readonly Engine engine;
    private readonly Fonts fonts;
    private readonly ShapeBaker baker;
    private readonly WorldRenderer world;
    private readonly DebugOverlay overlay;
    private readonly UiRenderer ui;
    private readonly AudioOutput? audioOutput;
    private readonly bool audio;
    private bool focused = true;

    /// <summary>Baking a frame may do in the held frames before a scene's first, where nothing else is drawn (ms).</summary>
    private const double HeldBakeMs = 3;

    /// <summary>Baking a battle frame may do on top of its own drawing while the battle's art is still being baked (ms).</summary>
    private const double BattleBakeMs = 2;

    // A scene was loaded: its first frame is held back until what it shows is baked.
    private bool sceneStarted;

    // In a battle: its art is baked from its load on, in slices, and again for a window that changed size (a larger one
    // wants sharper bakes).
    private bool battleLoaded;
    private Vector2 bakedFor;

    // The battle's load, told once its first frame is drawn: bakes planned and frames held back.
    private (int Planned, int Held)? firstFrame;

    /// <summary>The frames held back before the last drawn frame (see <see cref="HoldForFirstFrame"/>), and the bakes that frame made.</summary>
    internal (int Held, int Bakes) LastFrame { get; private set; }

    /// <summary>How the last battle's art was baked, once its first frame is drawn.</summary>
    internal BattleArtFigures? BattleArt { get; private set; }
    private bool paused;

    public DesktopHost(Options options)
    {
        this.options = options;
        if (ScreenSize.Find() is var (screenW, screenH) && (options.Width > screenW || options.Height > screenH))
            throw new UsageException($"--size {options.Width}x{options.Height} is larger than the screen ({screenW}x{screenH})");
        engine = CreateGame(options);
        NativeLog.Install(options.Verbose);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Shell Siege");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (needs a display and OpenGL 3.3)");
        WindowIcon.Set(engine.Art);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        Raylib.InitAudioDevice();
        audio = Raylib.IsAudioDeviceReady();
        if (!audio) Log.Info("no sound device: playing silently");

        fonts = new Fonts();
        baker = new ShapeBaker();
        world = new WorldRenderer(baker, fonts);
        engine.Scenes.Loaded += scene =>
        {
            world.StopPrebake();
            baker.SceneChanged(scene);
            // A battle keeps its units and effects asleep in pools: their art is baked while it loads, not when each
            // first shows mid-fight. The menus bake what they show: a screen's first frame behind held frames, a panel
            // that opens a few frames late.
            battleLoaded = scene == GameScenes.Play;
            bakedFor = Vector2.Zero;
            sceneStarted = true;
        };
        world.Register<SpriteRenderer>(new SpriteDrawer(baker));
        world.Register<ParticleEffect>(new ParticleDrawer(baker));
        var skeletons = new SkeletonDrawer(baker);
        world.Register<SkeletonRenderer>(skeletons);
        ui = new UiRenderer(baker, fonts, skeletons) { BeforeBake = world.Settle };
        overlay = new DebugOverlay(fonts);

        if (audio) audioOutput = new AudioOutput();
        StartGame(engine, options, audioOutput ?? (IAudioBackend)new SilentAudio());
    }

    /// <summary>The game as the options ask for it, on its first scene; the headless run uses it too.</summary>
    public static Engine NewGame(Options options, IAudioBackend audio) => StartGame(CreateGame(options), options, audio);

    /// <summary>
    /// Checks every shipped file and the asked-for scene before a window opens or the profile is touched, then
    /// builds the engine with its scenes.
    /// </summary>
    private static Engine CreateGame(Options options)
    {
        ContentCheck.Require(new ResourceStore(ResourceStore.DefaultRoot));
        var engine = new Engine(options.Seed ?? (ulong)Environment.TickCount64);
        engine.Clock.FixedStep = options.FixedStep;
        engine.Clock.UtcNow = () => DateTime.UtcNow;
        engine.Clock.Zone = TimeZoneInfo.Local;
        GameScenes.Register(engine);
        UiGallery.Register(engine);
        RigDemo.Register(engine);
        RigLineup.Register(engine);
        FxGallery.Register(engine);
        string scene = options.Scene ?? GameScenes.MainMenu;
        if (!engine.Scenes.Has(scene)) throw new UsageException($"--scene: no scene named '{scene}'");
        return engine;
    }

    // Held for the life of the process: the system drops it when the process ends, however it ends.
    private static ProfileLock? profileLock;

    private static Engine StartGame(Engine engine, Options options, IAudioBackend audio)
    {
        var folder = Path.GetFullPath(options.ProfileDir ?? FileSettingsBackend.DefaultFolder());
        if (profileLock?.Folder != folder)
        {
            profileLock?.Dispose();
            profileLock = ProfileLock.TryTake(folder, out bool inUse);
            if (inUse) throw new UsageException(ProfileLock.InUse);
        }
        engine.Settings = new SettingsStore(new FileSettingsBackend(folder));
        BattleJournal.Folder = folder;
        engine.Audio.Backend = audio;
        engine.DebugTools = options.Debug;
        engine.Window.Fullscreen = WindowSettings.Stored(engine.Settings);
        engine.Scenes.LoadNow(options.Scene ?? GameScenes.MainMenu);
        return engine;
    }

    /// <summary>The game engine, for the summary printed at exit.</summary>
    public Engine Engine => engine;

    public int Frames { get; private set; }

    /// <summary>The bakes and the font, for the memory benchmark's split.</summary>
    internal ShapeBaker Baker => baker;
    internal Fonts Fonts => fonts;

    /// <summary>Called at the start of each frame with its number, before the frame is weighed (the window benchmark's crowd).</summary>
    internal Action<int>? BeforeFrame { get; set; }

    /// <summary>When set, takes each frame's game step and draw submission times and the bytes the frame allocated on this thread.</summary>
    internal FrameFigures? Figures { get; set; }

    public void Run()
    {
        try
        {
            Loop();
        }
        finally
        {
            // A crash must not cost the progress made since the last write either.
            engine.NotifyQuit();
        }
    }

    private void Loop()
    {
        int frames = 0;
        while (true)
        {
            BeforeFrame?.Invoke(frames + 1);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            bool closing = Raylib.WindowShouldClose();
            TrackFocus();
            InputMapper.Sample(engine.Input, options.Script.Pointer(frames + 1));
            FollowWindowRequest();
            options.Script.Apply(engine, frames + 1);
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Ui.ScreenSize = screen;
            long started = Stopwatch.GetTimestamp();
            engine.Update(Clock.Quantize(Raylib.GetFrameTime()));
            long updated = Stopwatch.GetTimestamp(), drawFrom = updated;
            int madeFrom = baker.Made;
            audioOutput?.Update();

            bool hold = sceneStarted || ui.SwitchedUnbaked(engine), battleLoading = false;
            int heldFrames = 0;
            sceneStarted = false;
            if (battleLoaded && screen != bakedFor && screen.X > 0 && screen.Y > 0)
            {
                // After the battle's first step, when its pools are built.
                battleLoading = bakedFor == Vector2.Zero;
                bakedFor = screen;
                world.StartPrebake(engine, screen);
            }
            if (hold || battleLoading)
            {
                // Finding the battle's renderers counts in the first held frame.
                heldFrames = HoldForFirstFrame(updated, allocated);
                if (battleLoading) firstFrame = (world.Planned, heldFrames);
                // The held frames have figures of their own.
                drawFrom = Stopwatch.GetTimestamp();
                allocated = GC.GetAllocatedBytesForCurrentThread();
                madeFrom = baker.Made;
            }
            Raylib.BeginDrawing();
            if (world.Prebaking)
            {
                world.StepPrebake(engine, Budget.Of(BattleBakeMs));
                if (!world.Prebaking && BattleArt is { DoneAt: null }) BattleArt.DoneAt = frames + 1;
            }
            int bakedBefore = baker.Made;
            ui.Bake(engine);
            world.Draw(engine, screen);
            ui.Draw(engine);
            if (firstFrame is var (bakes, held))
            {
                BattleArt = new BattleArtFigures(bakes, held, baker.Made - bakedBefore, frames + 1, world.Prebaking ? null : frames + 1);
                firstFrame = null;
            }
            long drawn = Stopwatch.GetTimestamp();
            LastFrame = (heldFrames, baker.Made - madeFrom);
            overlay.Draw(engine, Stopwatch.GetElapsedTime(started, updated), Stopwatch.GetElapsedTime(drawFrom, drawn));
            frames++;
            bool last = closing || engine.Window.QuitRequested || (options.Frames is int n && frames >= n);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();

            engine.EndFrame();
            Frames = frames;
            baker.EndFrame();
            Figures?.Add(updated - started, drawn - drawFrom, GC.GetAllocatedBytesForCurrentThread() - allocated, frames, baker.Made - madeFrom);
            if (last) break;
        }
    }

    /// <summary>
    /// A scene's first frame is held back after its first step, and black frames outside the game's count go by
    /// meanwhile (three waiting dots lit in turn in a corner), the game standing still, each baking a slice of what that frame shows (the UI; in a battle the
    /// world's sheets and visible art too), so the frame is drawn with all its art made rather than baking it all at
    /// once. The battle's first frame is black anyway (it fades in from the loading's black); a menu's follows a cut.
    /// The art of what is still asleep in a battle is baked in slices over its first frames.
    /// </summary>
    private int HoldForFirstFrame(long started, long allocated)
    {
        ui.StartBake();
        bool ready = false;
        int held = 0;
        while (!ready && !Raylib.WindowShouldClose())
        {
            if (held++ > 0)
            {
                started = Stopwatch.GetTimestamp();
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            int madeFrom = baker.Made;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var budget = Budget.Of(HeldBakeMs);
            ready = world.StepFirstFrame(engine, budget) && ui.StepBake(engine, budget);
            DrawWaitingDots(held);
            long drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            audioOutput?.Update();
            Figures?.Add(0, drawn - started, GC.GetAllocatedBytesForCurrentThread() - allocated, Frames + 1, baker.Made - madeFrom, heldBack: true);
        }
        return held;
    }

    /// <summary>Three dots in the corner that light in turn while a scene's first frame is held: a long hold never looks frozen.</summary>
    private static void DrawWaitingDots(int frame)
    {
        float scale = Raylib.GetScreenHeight() / 720f, gap = 24f * scale;
        var first = new Vector2(Raylib.GetScreenWidth() - 40f * scale - 2 * gap, Raylib.GetScreenHeight() - 40f * scale);
        for (int i = 0; i < 3; i++)
        {
            float light = MathF.Max(0f, MathF.Sin((frame - i * 8) * (MathF.Tau / 48f)));
            Raylib.DrawCircleV(first + new Vector2(i * gap, 0f), 6f * scale, ShapeBaker.Colour(UiStyle.Parchment.WithAlpha((70 + 185 * light) / 255f)));
        }
    }

    /// <summary>
    /// F11, or Alt with Enter, switches between the window and the whole screen, as the settings' switch does; the
    /// window follows the game's request (a borderless window over the screen, no mode change).
    /// </summary>
    private void FollowWindowRequest()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) WindowSettings.Toggle(engine);
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != engine.Window.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Focus loss or minimising is a pause for the game; getting both back resumes.</summary>
    private void TrackFocus()
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            engine.NotifyFocus(focused);
        }
        bool nowPaused = !focused || Raylib.IsWindowMinimized();
        if (nowPaused != paused)
        {
            paused = nowPaused;
            engine.NotifyPause(paused);
        }
    }

    /// <summary>
    /// Writes the frame as a PNG at exactly the path, whatever its name ends in (the library picks the format by
    /// the ending, so it writes a name of its own and moves it into place); a shot not written is an error.
    /// </summary>
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            bool png = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            string written = png ? path : path + ".part.png";
            if (!Raylib.ExportImage(image, written)) throw new ScreenshotException(path, "the image library could not write it");
            if (!png) File.Move(written, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException(path, e.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        baker.Dispose();
        fonts.Dispose();
        audioOutput?.Dispose();
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}

/// <summary>The screenshot the options ask for could not be written: the run failed at what it was for.</summary>
internal sealed class ScreenshotException(string path, string why) : Exception($"could not write the screenshot to {path}: {why}");

/// <summary>
/// How a battle's art was baked: the bakes planned at its load, the frames held back for what its first frame shows,
/// the bakes that frame's drawing still made (none when the hold did its work), and the frames it was drawn and all
/// the planned bakes were made at.
/// </summary>
internal sealed record BattleArtFigures(int Planned, int Held, int FirstFrameBakes, int FirstFrame, int? DoneAt)
{
    public int? DoneAt { get; set; } = DoneAt;

    public void Write(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("battleart");
        w.WriteNumber("planned", Planned);
        w.WriteNumber("held", Held);
        w.WriteNumber("firstframebakes", FirstFrameBakes);
        w.WriteNumber("firstframe", FirstFrame);
        if (DoneAt is int done) w.WriteNumber("doneat", done);
        else w.WriteNull("doneat");
        w.WriteEndObject();
    }
}
