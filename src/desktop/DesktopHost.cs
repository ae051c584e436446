using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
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
    private bool paused;

    public DesktopHost(Options options)
    {
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Shell Siege");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("could not open a window (needs a display and OpenGL 3.3)");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        Raylib.InitAudioDevice();
        audio = Raylib.IsAudioDeviceReady();
        if (!audio) Log.Info("no sound device: playing silently");

        fonts = new Fonts();
        baker = new ShapeBaker();
        world = new WorldRenderer(baker);
        world.Register<SpriteRenderer>(new SpriteDrawer(baker));
        world.Register<ParticleEffect>(new ParticleDrawer(baker));
        world.Register<SkeletonRenderer>(new SkeletonDrawer(baker));
        ui = new UiRenderer(baker, fonts);
        overlay = new DebugOverlay(fonts);

        if (audio) audioOutput = new AudioOutput();
        engine = NewGame(options, audioOutput ?? (IAudioBackend)new SilentAudio());
    }

    /// <summary>The game as the options ask for it, on its first scene; the window and the headless run share it.</summary>
    public static Engine NewGame(Options options, IAudioBackend audio)
    {
        var engine = new Engine(options.Seed ?? (ulong)Environment.TickCount64);
        engine.Clock.FixedStep = options.FixedStep;
        engine.Clock.LocalNow = () => DateTime.Now;
        engine.Settings = new SettingsStore(new FileSettingsBackend(options.ProfileDir ?? FileSettingsBackend.DefaultFolder()));
        engine.Audio.Backend = audio;
        engine.DebugTools = options.Debug;
        GameScenes.Register(engine);
        UiGallery.Register(engine);
        RigDemo.Register(engine);
        RigLineup.Register(engine);
        string scene = options.Scene ?? GameScenes.MainMenu;
        if (!engine.Scenes.Has(scene)) throw new ArgumentException($"no scene named '{scene}'");
        engine.Scenes.LoadNow(scene);
        return engine;
    }

    /// <summary>The game engine, for the summary printed at exit.</summary>
    public Engine Engine => engine;

    public int Frames { get; private set; }

    public void Run()
    {
        int frames = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            TrackFocus();
            InputMapper.Sample(engine.Input);
            options.Script.Apply(engine, frames + 1);
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Ui.ScreenSize = screen;
            long started = Stopwatch.GetTimestamp();
            engine.Update(Raylib.GetFrameTime());
            long updated = Stopwatch.GetTimestamp();
            audioOutput?.Update();

            Raylib.BeginDrawing();
            world.Draw(engine, screen);
            ui.Draw(engine);
            overlay.Draw(engine, Stopwatch.GetElapsedTime(started, updated), Stopwatch.GetElapsedTime(updated));
            frames++;
            bool last = closing || (options.Frames is int n && frames >= n);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();

            engine.EndFrame();
            Frames = frames;
            if (last) break;
        }
        engine.NotifyQuit();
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

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path)) Log.Error($"could not write the screenshot to {path}");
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
