using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>The same game without a window, drawing or sound, one fixed step after another as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>Runs the frames the options ask for and returns the game and the frame count for the summary.</summary>
    public static (Engine Engine, int Frames) Run(Options options)
    {
        var engine = DesktopHost.NewGame(options, new SilentAudio());
        var runner = new HeadlessRunner(engine);
        engine.RethrowExceptions = false;
        int frames = 0;
        int last = options.Frames ?? 0;
        try
        {
            while (frames < last && !engine.Window.QuitRequested)
            {
                if (options.Script.Pointer(frames + 1) is var (at, down)) engine.Input.SetPointer(at, down);
                options.Script.Apply(engine, frames + 1);
                runner.Step();
                // No keyboard: a scripted key is held for its one frame only, as the window's sampling would release it.
                foreach (var key in Keys) engine.Input.SetKey(key, false);
                engine.Input.ReleasePad();
                frames++;
            }
        }
        finally
        {
            // As in the window: a crash must not cost the progress made since the last write.
            engine.NotifyQuit();
        }
        return (engine, frames);
    }
}
