using System.Collections;

namespace ShellSiege.Platform;

/// <summary>
/// A routine written as named steps, which a behaviour keeps and starts again as often as it needs, so a start
/// allocates nothing (an iterator method makes a new object per call). One run goes at a time; <see cref="KeptRoutines{T}"/>
/// keeps several for runs that may overlap.
/// <para>The life of a run:</para>
/// <list type="bullet">
/// <item><b>Start</b>: <see cref="Start"/> sets <see cref="Step"/> to <see cref="Begin"/> and hands the routine to the
/// owner's scheduler, which runs the first step at once.</item>
/// <item><b>Step</b>: each <see cref="MoveNext"/> does the work of <see cref="Step"/>, then either waits or ends.</item>
/// <item><b>Wait</b>: <see cref="Wait"/> hands a wait to the scheduler and names the step that follows it; the
/// scheduler calls <see cref="MoveNext"/> again when the wait is over. Returning false ends the run.</item>
/// <item><b>Stop</b>: a run stopped before its end (through its handle, or because its owner was deactivated or
/// destroyed, as a scene change or a death does) hears of it in <see cref="OnStopped"/>, where a routine undoes what
/// its steps set. A run that ends by returning false, or that stops itself from inside one of its own steps, is not
/// told: it knows.</item>
/// <item><b>Restart</b>: <see cref="Start"/> on a routine whose run is going stops that run first (so
/// <see cref="OnStopped"/> runs) and starts again from <see cref="Begin"/>.</item>
/// </list>
/// Steps are named constants of the subclass; <see cref="Begin"/> is the one every run starts from.
/// </summary>
public abstract class KeptRoutine : IEnumerator
{
    /// <summary>The step every run starts from.</summary>
    protected const int Begin = 0;

    private RoutineHandle handle;

    /// <summary>The step the next <see cref="MoveNext"/> starts from; <see cref="Begin"/> at every start.</summary>
    protected int Step { get; set; }

    public object? Current { get; private set; }

    /// <summary>True while the last run started is going.</summary>
    public bool IsRunning => handle.IsRunning;

    /// <summary>Starts a run on <paramref name="owner"/> from <see cref="Begin"/>, stopping the run still going if there is one.</summary>
    public RoutineHandle Start(Behaviour owner)
    {
        if (handle.IsRunning) handle.Routine!.Owner.StopRoutine(handle);
        Step = Begin;
        Current = null;
        handle = owner.StartRoutine(this);
        return handle;
    }

    public abstract bool MoveNext();

    /// <summary>Yields <paramref name="wait"/> and goes on at step <paramref name="next"/> after it.</summary>
    protected bool Wait(object? wait, int next)
    {
        Current = wait;
        Step = next;
        return true;
    }

    /// <summary>The run was stopped before its end, from outside its steps: undo what the steps so far set.</summary>
    protected virtual void OnStopped()
    {
    }

    internal void Stopped() => OnStopped();

    public void Reset() => Step = Begin;
}

/// <summary>Kept routines of one kind whose runs may overlap: a start takes one that is not running, made only when all are.</summary>
public sealed class KeptRoutines<T>(Func<T> make) where T : KeptRoutine
{
    private readonly List<T> kept = [];

    /// <summary>A routine of the set that is not running now.</summary>
    public T Idle()
    {
        foreach (var r in kept)
            if (!r.IsRunning) return r;
        var made = make();
        kept.Add(made);
        return made;
    }
}
