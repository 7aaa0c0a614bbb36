namespace Engine;

/// <summary>
/// Handle of a running frame routine. Stopping it ends the routine before its next step; a routine that
/// ends early never runs what comes after its current step. A handle is a value naming one run: the engine
/// reuses the storage of a routine that has ended for later ones (routines start by the dozen every frame of a
/// crowded match), and a handle kept past its routine's end stays done and stops nothing, whatever runs there now.
/// The default handle is done.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineRun? run;
    private readonly int generation;

    internal Coroutine(RoutineRun run)
    {
        this.run = run;
        generation = run.Generation;
        Host = run.Host;
    }

    /// <summary>The behaviour the routine runs on (null for the default handle).</summary>
    public Behaviour Host { get; }

    public bool IsDone => run is null || run.Generation != generation || run.IsDone;

    /// <summary>The run while this routine is still going; null once it has ended.</summary>
    internal RoutineRun? Run => IsDone ? null : run;

    internal int Generation => generation;

    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);

    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);

    public void Stop()
    {
        if (!IsDone)
        {
            run!.Stop();
        }
    }

    public bool Equals(Coroutine other) => ReferenceEquals(run, other.run) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(run, generation);
}
