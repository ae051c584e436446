using System.Diagnostics;

namespace ShellSiege.Desktop;

/// <summary>
/// Figures of the window loop's frames while <see cref="Recording"/>: the game step and the draw submission (the F3
/// split, in stopwatch ticks), the bytes each frame allocated on the game thread, and when each frame ended.
/// </summary>
internal sealed class FrameFigures(int capacity)
{
    private readonly long[] step = new long[capacity];
    private readonly long[] draw = new long[capacity];
    private readonly long[] bytes = new long[capacity];
    private readonly long[] ended = new long[capacity];
    private readonly int[] frames = new int[capacity];
    private readonly bool[] held = new bool[capacity];
    private readonly int[] bakes = new int[capacity];

    public bool Recording { get; set; }

    public int Count { get; private set; }

    /// <summary>
    /// A frame's figures: the game's frame number, the bakes it made, and whether it was one held back while that
    /// frame's art was baked.
    /// </summary>
    public void Add(long stepTicks, long drawTicks, long allocated, int frame, int baked, bool heldBack = false)
    {
        if (!Recording || Count == step.Length) return;
        bakes[Count] = baked;
        step[Count] = stepTicks;
        draw[Count] = drawTicks;
        bytes[Count] = allocated;
        frames[Count] = frame;
        held[Count] = heldBack;
        ended[Count++] = Stopwatch.GetTimestamp();
    }

    /// <summary>The game frame a recorded frame drew, or held back.</summary>
    public int Frame(int i) => frames[i];

    public bool Held(int i) => held[i];

    /// <summary>The bakes a recorded frame made.</summary>
    public int Bakes(int i) => bakes[i];

    public double MedianStepMs => MedianMs(step);

    public double MedianDrawMs => MedianMs(draw);

    /// <summary>Median of step plus draw, frame by frame.</summary>
    public double MedianCpuMs => MedianMs(step.Zip(draw, (a, b) => a + b).ToArray());

    /// <summary>The game step of one recorded frame.</summary>
    public double StepMs(int frame) => step[frame] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Step plus draw of one recorded frame.</summary>
    public double CpuMs(int frame) => (step[frame] + draw[frame]) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Time from the end of the frame before to the end of this one (what the player sees), 0 for the first.</summary>
    public double IntervalMs(int frame) => frame == 0 ? 0 : Stopwatch.GetElapsedTime(ended[frame - 1], ended[frame]).TotalMilliseconds;

    public long TotalBytes => bytes.Take(Count).Sum();

    /// <summary>Frames per second over the recorded frames, first end to last end.</summary>
    public double FramesPerSecond => Count < 2 ? 0 : (Count - 1) / Stopwatch.GetElapsedTime(ended[0], ended[Count - 1]).TotalSeconds;

    private double MedianMs(long[] ticks)
    {
        var sorted = ticks.Take(Count).Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2] * 1000.0 / Stopwatch.Frequency;
    }
}
