using System.Collections;
using Engine;

namespace Utilities;

/// <summary>
/// Ready-made frame routines: run an action after a wait, or again and again with a wait between runs.
/// The factories only build a routine; the caller starts it on a component of its own (so it ends with that
/// component's object) or on the shared host through <see cref="StartCoroutine"/>.
/// </summary>
public static class CoroutineUtils
{
    /// <summary>The shared routine host of <see cref="World.Current"/>, found or created on first need.</summary>
    public static CoroutineHandler CoroutineHandler =>
        HostOf(World.Current ?? throw new InvalidOperationException("No current world to host shared routines."));

    /// <summary>The shared routine host of <paramref name="world"/>, found or created on first need.</summary>
    public static CoroutineHandler HostOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return SharedRoutineHost.Of(world);
    }

    public static Coroutine? StartCoroutine(IEnumerator coroutine) => CoroutineHandler.StartCoroutine(coroutine);

    public static void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            CoroutineHandler.StopCoroutine(coroutine);
        }
    }

    /// <summary>Stops the routine held in the variable (if any) and empties the variable.</summary>
    public static void StopCoroutineIfRunning(this Behaviour owner, ref Coroutine? coroutine)
    {
        if (coroutine is null)
        {
            return;
        }

        owner.StopCoroutine(coroutine);
        coroutine = null;
    }

    public static void StopCoroutineIfRunning(this Behaviour owner, Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            owner.StopCoroutine(coroutine);
        }
    }

    public static IEnumerator Delay(float time, Action? postExecute)
    {
        yield return new WaitForSeconds(time);
        postExecute?.Invoke();
    }

    public static IEnumerator Delay(float time)
    {
        yield return new WaitForSeconds(time);
    }

    public static IEnumerator Delay(YieldInstruction? yieldInstruction, Action? postExecute)
    {
        yield return yieldInstruction;
        postExecute?.Invoke();
    }

    /// <summary>Runs <paramref name="execute"/>, waits, and so on without end.</summary>
    public static IEnumerator LoopExecute(Action execute, YieldInstruction? yieldInstruction)
    {
        while (true)
        {
            Required(execute, nameof(execute))();
            yield return yieldInstruction;
        }
    }

    /// <summary>
    /// While <paramref name="stopFunc"/> returns false: runs <paramref name="execute"/> and waits; once it returns
    /// true (it is asked before the first run too): runs <paramref name="postExecute"/> and ends.
    /// </summary>
    public static IEnumerator LoopExecute(Action execute, YieldInstruction? yieldInstruction, Func<bool> stopFunc, Action? postExecute)
    {
        while (!Required(stopFunc, nameof(stopFunc))())
        {
            Required(execute, nameof(execute))();
            yield return yieldInstruction;
        }

        postExecute?.Invoke();
    }

    public static IEnumerator ExecuteAfter(Action executeAction, YieldInstruction? yieldInstruction)
    {
        yield return yieldInstruction;
        Required(executeAction, nameof(executeAction))();
    }

    public static IEnumerator ExecuteAfter(Action executeAction, ConditionWait yieldInstruction)
    {
        yield return yieldInstruction;
        Required(executeAction, nameof(executeAction))();
    }

    /// <summary>A missing action is a caller error: it surfaces when the routine reaches the call and ends the routine.</summary>
    private static T Required<T>(T? value, string name) where T : Delegate =>
        value ?? throw new ArgumentNullException(name, $"CoroutineUtils: {name} must be set.");
}
