using System.Collections;

namespace ShellSiege.Platform;

/// <summary>
/// A routine written as numbered steps, which a behaviour keeps and starts again as often as it needs, so a start
/// allocates nothing (an iterator method makes a new object per call). <see cref="MoveNext"/> runs from
/// <see cref="Step"/> to the next wait and hands it back through <see cref="Wait"/>, or returns false at the end.
/// One run goes at a time; <see cref="KeptRoutines{T}"/> keeps several for runs that may overlap.
/// </summary>
public abstract class KeptRoutine : IEnumerator
{
    private RoutineHandle handle;

    /// <summary>The step the next <see cref="MoveNext"/> starts from; 0 at every start.</summary>
    protected int Step { get; set; }

    public object? Current { get; private set; }

    /// <summary>True while the last run started is going.</summary>
    public bool IsRunning => handle.IsRunning;

    /// <summary>Starts a run on <paramref name="owner"/> from step 0.</summary>
    public RoutineHandle Start(Behaviour owner)
    {
        Step = 0;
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

    public void Reset() => Step = 0;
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
