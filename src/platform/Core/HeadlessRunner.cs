namespace ShellSiege.Platform;

/// <summary>Steps a game without a window at exactly 1/60 s per frame, for tests and tools.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(Engine? engine = null)
    {
        Engine = engine ?? new Engine();
        Engine.Clock.FixedStep = true;
        Engine.RethrowExceptions = true;
    }

    public Engine Engine { get; }

    /// <summary>Called between the frame's update and its end, where a window would draw.</summary>
    public Action<Engine>? Draw { get; set; }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until that much real time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesIn(seconds));

    /// <summary>Runs until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int frameLimit = 6000)
    {
        for (int i = 0; i < frameLimit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs until the condition holds, for at most <paramref name="timeout"/> seconds of frames; past that it throws,
    /// saying <paramref name="what"/> it waited for.
    /// </summary>
    /// <param name="what">What the condition means, as the failure should name it (e.g. "the win panel").</param>
    /// <param name="condition">Checked before every frame and once after the last.</param>
    /// <param name="timeout">Seconds of frames at the fixed step.</param>
    /// <exception cref="TimeoutException">The condition did not hold in time.</exception>
    public void WaitUntil(string what, Func<bool> condition, float timeout)
    {
        int frames = FramesIn(timeout);
        if (!RunUntil(condition, frames))
            throw new TimeoutException($"waited {timeout:0.##} s ({frames} frames, to frame {Engine.Clock.FrameCount}) for {what}");
    }

    private static int FramesIn(float seconds) => (int)MathF.Ceiling(seconds / Clock.FixedDelta - 1e-3f);

    public void Step()
    {
        Engine.Update(Clock.FixedDelta);
        Draw?.Invoke(Engine);
        Engine.EndFrame();
    }
}
