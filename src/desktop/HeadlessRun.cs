using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>The same game without a window, drawing or sound, one fixed step after another as fast as the machine allows.</summary>
internal static class HeadlessRun
{
    /// <summary>Runs the frames the options ask for and returns the game and the frame count for the summary.</summary>
    public static (Engine Engine, int Frames) Run(Options options)
    {
        var engine = DesktopHost.NewGame(options, new SilentAudio());
        var runner = new HeadlessRunner(engine);
        engine.RethrowExceptions = false;
        int frames = 0;
        int last = options.Frames ?? 0;
        while (frames < last)
        {
            options.Script.Apply(engine, frames + 1);
            runner.Step();
            frames++;
        }
        engine.NotifyQuit();
        return (engine, frames);
    }
}
