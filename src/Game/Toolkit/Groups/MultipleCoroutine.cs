using System.Collections;
using Engine;

namespace Utilities;

/// <summary>
/// An ordered group of frame routines run one after another on a host: each starts when the one before it has
/// ended. The group holds factories, not routines, so every pass (and every restart) gets fresh routines. It runs
/// once through or repeats without end, and stops as a whole. The factory list must not change while a chain runs.
/// </summary>
public sealed class MultipleCoroutine : IEnumerable<Func<IEnumerator?>>, IDisposable
{
    private readonly Behaviour host;
    private readonly List<Coroutine?> currentActiveRoutines = new();
    private readonly List<Func<IEnumerator?>> ienimeratorFunc = new();
    private bool infiniteLoop;

    public MultipleCoroutine(Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    /// <summary>Handles of the group's routines as it tracks them (ended ones stay until a chain removes them).</summary>
    internal IReadOnlyList<Coroutine?> ActiveRoutines => currentActiveRoutines;

    public void Add(Func<IEnumerator?> newIEnumerator) => ienimeratorFunc.Add(newIEnumerator);

    public void StartCoroutines(bool loop = false)
    {
        infiniteLoop = loop;
        var routine = loop ? LoopExecute(ienimeratorFunc) : ChainExecute(ienimeratorFunc);
        currentActiveRoutines.Add(host.StartCoroutine(routine));
    }

    public void Dispose() => StopAllCoroutines();

    public IEnumerator<Func<IEnumerator?>> GetEnumerator() => ienimeratorFunc.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private IEnumerator ChainExecute(List<Func<IEnumerator?>> factories)
    {
        using (var enumerator = factories.GetEnumerator())
        {
            while (enumerator.MoveNext())
            {
                var step = enumerator.Current();
                if (step is null)
                {
                    continue;
                }

                var handle = host.StartCoroutine(step);
                currentActiveRoutines.Add(handle);
                if (handle is { IsDone: false })
                {
                    yield return handle;
                }

                currentActiveRoutines.Remove(handle);
            }
        }

        if (!infiniteLoop)
        {
            StopAllCoroutines();
        }
    }

    private IEnumerator LoopExecute(List<Func<IEnumerator?>> factories)
    {
        while (true)
        {
            var chain = host.StartCoroutine(ChainExecute(factories));
            currentActiveRoutines.Add(chain);
            if (chain is { IsDone: false })
            {
                yield return chain;
            }
            else
            {
                // A chain of factories that all return none ends at once: wait a frame instead of spinning.
                yield return null;
            }

            currentActiveRoutines.Remove(chain);
        }
    }

    private void StopAllCoroutines()
    {
        // Indexing a snapshot count: stopping never adds, and handles stay until their chain removes them.
        for (var i = 0; i < currentActiveRoutines.Count; i++)
        {
            host.StopCoroutineIfRunning(currentActiveRoutines[i]);
        }
    }
}
