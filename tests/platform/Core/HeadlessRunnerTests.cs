/*
 * Drives `HeadlessRunner.WaitUntil` against the frame counter, both where the condition comes true
 * by the last allowed frame and where the time runs out first.
 */
namespace ShellSiege.Platform.Tests.Core;

public class HeadlessRunnerTests
{
    /// <summary>
    /// At 60 frames a second 0.5 s allows 30 frames: frame 30 is still in time, and frame 0 holds
    /// before any frame runs.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(30, 0.5f)]
    [InlineData(29, 0.5f)]
    public void A_named_wait_returns_at_the_frame_its_condition_holds_within_the_timeout(int frame, float timeout)
    {
        var run = new HeadlessRunner();
        run.WaitUntil("the frame", () => run.Engine.Clock.FrameCount >= frame, timeout);
        Assert.Equal(frame, run.Engine.Clock.FrameCount);
    }

    [Theory]
    [InlineData(31, 0.5f, "waited 0.5 s (30 frames, to frame 30) for the frame")]
    [InlineData(1, 0f, "waited 0 s (0 frames, to frame 0) for the frame")]
    public void A_named_wait_that_times_out_says_what_it_waited_for(int frame, float timeout, string message)
    {
        var run = new HeadlessRunner();
        var e = Assert.Throws<TimeoutException>(() => run.WaitUntil("the frame", () => run.Engine.Clock.FrameCount >= frame, timeout));
        Assert.Equal(message, e.Message);
    }
}
