namespace ShellSiege.Platform;

/// <summary>What a timed routine yields to wait. Wait objects hold no per-routine state, so one serves many routines.</summary>
public abstract class Wait
{
    private protected Wait() { }
}

/// <summary>Seconds of game time: stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Seconds of real time: runs on during a pause.</summary>
public sealed class WaitRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the current frame, after drawing; runs on during a pause.</summary>
public sealed class WaitEndOfFrame : Wait
{
}

/// <summary>Extension point: a wait that ends when its condition says so, checked once a frame.</summary>
public abstract class WaitCondition : Wait
{
    public abstract bool IsDone { get; }
}

/// <summary>A kept routine of one wait and then one call; only one run of it may be going at a time.</summary>
public sealed class DelayedCall(object wait, Action then) : KeptRoutine
{
    private const int Calling = 1, Called = 2;

    public override bool MoveNext()
    {
        if (Step == Begin) return Wait(wait, Calling);
        if (Step == Calling)
        {
            Step = Called;
            then();
        }
        return false;
    }
}
