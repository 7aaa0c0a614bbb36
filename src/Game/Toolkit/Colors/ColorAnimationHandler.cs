using System.Collections;
using Engine;
using Utilities.Patterns;

namespace Utilities.AlphaAnimation;

/// <summary>
/// Runs fades and colour blends as frame routines on one hidden object that survives scene loads, keeping per
/// component at most one alpha and one colour animation: a new one of a kind replaces the running one of that
/// kind where it stands. A target that is switched off or destroyed mid-way ends its animation quietly.
/// </summary>
public sealed class ColorAnimationHandler : Behaviour
{
    private Dictionary<Component, Coroutine?> currentAlphaAnimations = new();
    private Dictionary<Component, Coroutine?> currentColorAnimations = new();

    /// <summary>The live handler of the world current on this thread, or none.</summary>
    internal static ColorAnimationHandler? Instance => World.Current is { } world ? InstanceIn(world) : null;

    /// <summary>The live handler of <paramref name="world"/>, or none.</summary>
    internal static ColorAnimationHandler? InstanceIn(World world)
    {
        var instance = SingletonRegistry.Of(world).Get<ColorAnimationHandler>();
        return instance.Exists() ? instance : null;
    }

    /// <summary>Running (or not yet cleaned up) animations of each kind, for checks and reports.</summary>
    internal int AlphaAnimationCount => currentAlphaAnimations.Count;

    internal int ColorAnimationCount => currentColorAnimations.Count;

    public Coroutine? AnimateAlpha<T>(T target, float alpha, float duration, bool animateChildren, bool destroy,
        float initialDelay, Action<T>? action) where T : Component =>
        Start(currentAlphaAnimations, target, AlphaRoutine(target, alpha, duration, animateChildren, destroy, initialDelay, action));

    public Coroutine? AnimateColor<T>(T target, Color color, float duration, bool animateChildren, bool destroy,
        float initialDelay, Action<T>? action) where T : Component =>
        Start(currentColorAnimations, target, ColorRoutine(target, color, duration, animateChildren, destroy, initialDelay, action));

    public void StopAlphaAnimations(Component component) => Stop(currentAlphaAnimations, component);

    public void StopColorAnimations(Component component) => Stop(currentColorAnimations, component);

    protected override void OnCreate()
    {
        var current = InstanceIn(World);
        if (current is not null && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }

        SingletonRegistry.Of(World).Set(this);
        SceneObject.HideFlags = HideFlags.HideInHierarchy;
        World.KeepAcrossSceneLoads(SceneObject);
        currentAlphaAnimations = new Dictionary<Component, Coroutine?>();
        currentColorAnimations = new Dictionary<Component, Coroutine?>();
    }

    private Coroutine? Start(Dictionary<Component, Coroutine?> registry, Component target, IEnumerator routine)
    {
        if (registry.Remove(target, out var running))
        {
            StopCoroutine(running);
        }

        var handle = StartCoroutine(routine);

        // A routine that already ended inside the start (or failed in its first step) left nothing to track.
        if (handle is { IsDone: false })
        {
            registry[target] = handle;
        }

        return handle;
    }

    private void Stop(Dictionary<Component, Coroutine?> registry, Component component)
    {
        if (registry.Remove(component, out var handle))
        {
            StopCoroutine(handle);
        }
    }

    private IEnumerator AlphaRoutine<T>(T target, float alpha, float duration, bool animateChildren, bool destroy,
        float initialDelay, Action<T>? action) where T : Component =>
        Blend(target, new Color(0f, 0f, 0f, alpha), alphaOnly: true, duration, animateChildren, destroy, initialDelay, action, currentAlphaAnimations);

    private IEnumerator ColorRoutine<T>(T target, Color color, float duration, bool animateChildren, bool destroy,
        float initialDelay, Action<T>? action) where T : Component =>
        Blend(target, color, alphaOnly: false, duration, animateChildren, destroy, initialDelay, action, currentColorAnimations);

    /// <summary>
    /// One fade (<paramref name="alphaOnly"/>: towards the goal's alpha, capped by each visual's upper bound) or
    /// one colour blend (towards the goal's colour, leaving the alpha to fades), tracked in
    /// <paramref name="registry"/>.
    /// </summary>
    private IEnumerator Blend<T>(T target, Color goal, bool alphaOnly, float duration, bool animateChildren, bool destroy,
        float initialDelay, Action<T>? action, Dictionary<Component, Coroutine?> registry) where T : Component
    {
        if (initialDelay > 0f)
        {
            yield return new WaitForSeconds(initialDelay);
        }

        var targets = Gather(target, animateChildren);
        var starts = new Color[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            starts[i] = targets[i].Color;
        }

        var currentTime = 0f;
        while (true)
        {
            currentTime = MathF.Min(currentTime + World.Time.DeltaTime, duration);
            var k = duration > 0f ? MathUtils.Clamp01(currentTime / duration) : 1f;
            for (var i = 0; i < targets.Length; i++)
            {
                var r = targets[i];
                if (!r.Exists())
                {
                    continue;
                }

                if (alphaOnly)
                {
                    var alpha = MathF.Min(goal.A, r.UpperBound);
                    r.Color = r.Color.WithAlpha(duration > 0f ? MathUtils.Lerp(starts[i].A, alpha, k) : alpha);
                }
                else
                {
                    // Colour blends leave the alpha to fades: both ends take the visual's current alpha.
                    var a = r.Color.A;
                    r.Color = Color.Lerp(starts[i].WithAlpha(a), goal.WithAlpha(a), k);
                }
            }

            yield return null;
            if (!Ongoing(target, registry))
            {
                yield break;
            }

            if (currentTime >= duration)
            {
                Finish(target, destroy, action, registry);
                yield break;
            }
        }
    }

    /// <summary>With descendants: every adapter below the target, inactive ones included; else the target's own adapter.</summary>
    private static Renderable[] Gather(Component target, bool animateChildren)
    {
        if (animateChildren)
        {
            return target.GetComponentsInChildren<Renderable>(includeInactive: true);
        }

        var own = target as Renderable ?? target.GetComponent<Renderable>()
            ?? throw new InvalidOperationException($"{target.Name} has no colour adapter to animate.");
        return [own];
    }

    private static bool Ongoing(Component target, Dictionary<Component, Coroutine?> registry)
    {
        if (target.Exists() && target.SceneObject.ActiveSelf)
        {
            return true;
        }

        registry.Remove(target);
        return false;
    }

    private void Finish<T>(T target, bool destroy, Action<T>? action, Dictionary<Component, Coroutine?> registry) where T : Component
    {
        if (destroy)
        {
            Destroy(target.SceneObject);
        }

        registry.Remove(target);
        action?.Invoke(target);
    }
}
