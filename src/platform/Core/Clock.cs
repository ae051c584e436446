namespace ShellSiege.Platform;

/// <summary>Game and real time of the running game. Only the frame loop advances it.</summary>
public sealed class Clock
{
    public const float FixedDelta = 1f / 60f;
    public const float MaxDelta = 0.1f;

    private float timeScale = 1f;

    /// <summary>0 pauses game time, 1 is normal, 0.7 is the slow motion of a falling tower.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time stands still (the pause): what moves by fixed steps per frame holds too.</summary>
    public bool Stopped => timeScale == 0f;

    /// <summary>Every frame lasts exactly 1/60 s of real time (tests, tools, reproducible runs).</summary>
    public bool FixedStep { get; set; }

    /// <summary>Scaled duration of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the last frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The device's clock in UTC; the desktop host plugs in the system clock, tests set their own.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The device's time zone: only moments stored in local time by earlier versions are read with it.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    /// <summary>Window frame times rounded to 0.1 ms: a battle journal keeps each in two bytes and replays it exactly.</summary>
    public static float Quantize(float realDelta) => realDelta >= 0f && realDelta <= MaxDelta ? MathF.Round(realDelta * 10000f) / 10000f : realDelta;

    /// <summary>Puts both clocks back where a recorded battle began, so its timed waits end on the same frames again.</summary>
    public void Restore(double time, double realTime)
    {
        Time = time;
        RealTime = realTime;
    }

    internal void Advance(float realDelta)
    {
        if (FixedStep || !(realDelta >= 0f)) realDelta = FixedDelta;
        if (realDelta > MaxDelta) realDelta = MaxDelta;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
