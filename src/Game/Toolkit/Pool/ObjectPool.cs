using Engine;

namespace Utilities;

/// <summary>
/// The game instance's pool of scene objects (one per world, the current one on this thread). <see cref="PullOrCreate{T}(T)"/> re-activates a pooled instance of a
/// template (or clones it); <see cref="Push{T}(T)"/> switches an instance off, detaches it and keeps it. Objects
/// cloned from a true template (one outside every loaded scene) are remembered by that template; others by the
/// kind they were pushed as. The requested kind is <see cref="SceneObject"/> or a component kind; the pool
/// stores whole objects and hands back the object or its component. Messages go to the world's log after
/// "Object Pool: "; the informational ones only while <see cref="IsLoggingEnabled"/>.
/// <para>
/// Behaviour worth knowing: a pooled object that lacks the requested component stays in the pool (it is neither
/// handed out nor lost from the count); pooled objects destroyed meanwhile (a scene reload destroys the pooled
/// objects of that scene) are dropped when met; each pulled object is remembered once, so pulling and pushing the
/// same instances forever does not grow the pool's bookkeeping; a pull of a missing template logs an error and
/// returns none; a push into a full pool destroys the whole object, not only the component passed in; a stack
/// that runs empty is kept for the next push, so a pool that empties and refills every frame allocates nothing.
/// </para>
/// </summary>
public static class ObjectPool
{
    private static ObjectPoolState State =>
        (World.Current ?? throw new InvalidOperationException("No current world to pool objects in."))
        .Service(static _ => new ObjectPoolState());

    public static bool IsLoggingEnabled
    {
        get => State.IsLoggingEnabled;
        set => State.IsLoggingEnabled = value;
    }

    /// <summary>Objects now held in the pool.</summary>
    public static int CurrentObjectsCount => State.CurrentObjectsCount;

    public static T? PullOrCreate<T>(T template) where T : class
    {
        var state = State;
        var templateRoot = FindSceneObject(template, fromParent: true);
        if (templateRoot is null)
        {
            LogMessage("Object you try to instantiate is null.", LogLevel.Error);
            return null;
        }

        var templateKey = templateRoot.InstanceId;
        var result = PullByTemplate<T>(state, templateKey) ?? PullByKind<T>(state);
        if (result is not null)
        {
            state.CurrentObjectsCount--;
            if (state.IsLoggingEnabled)
            {
                LogMessage("Object Pulled. Object Name = " + NameOf(result));
            }
        }
        else
        {
            result = Clone(template);
            if (state.IsLoggingEnabled)
            {
                LogMessage("Object Created. Object Name = " + NameOf(result));
            }
        }

        if (templateRoot.IsTemplate && FindSceneObject(result, fromParent: true) is { } resultRoot)
        {
            state.PulledObjects[resultRoot.Transform.InstanceId] = templateKey;
        }

        return result;
    }

    /// <summary>An array of <paramref name="amount"/> instances, or none for a non-positive amount or a missing template.</summary>
    public static T?[]? PullOrCreate<T>(T? template, int amount) where T : class
    {
        if (amount <= 0)
        {
            return null;
        }

        if (template is null || (template is EngineObject eo && !eo.Exists()))
        {
            LogMessage("Object you try to instantiate is null.", LogLevel.Error);
            return null;
        }

        var result = new T?[amount];
        for (var i = 0; i < amount; i++)
        {
            result[i] = PullOrCreate(template);
        }

        return result;
    }

    public static void Push<T>(T? obj) where T : class => PushInternal(obj);

    public static void Push<T>(T?[]? objects) where T : class
    {
        if (objects is null)
        {
            return;
        }

        foreach (var o in objects)
        {
            PushInternal(o);
        }
    }

    /// <summary>
    /// Hands an object back under <paramref name="templateKey"/> without any check (missing object, template,
    /// capacity, repeated push). The key must be a template's root object id, or the object is never pulled again.
    /// </summary>
    public static void PushUnsafe<T>(T obj, int templateKey) where T : class
    {
        var o = FindSceneObject(obj, fromParent: false)!;
        Park(o);
        AddPushedObjectToDict(State, templateKey, o, unsafePush: true);
    }

    private static void PushInternal<T>(T? obj) where T : class
    {
        var state = State;
        var o = FindSceneObject(obj, fromParent: false);
        if (o is null)
        {
            LogMessage("Object you try to push is null.", LogLevel.Error);
            return;
        }

        if (o.IsTemplate)
        {
            LogMessage("Object you try to push is a prefab. (" + o.Name + ")", LogLevel.Error);
            return;
        }

        if (state.CurrentObjectsCount >= ObjectPoolState.MaxObjectsCount)
        {
            LogMessage("Pool is full. Destroying Object.", LogLevel.Info, always: true);
            Behaviour.Destroy(o);
            return;
        }

        Park(o);
        var templateKey = state.PulledObjects.GetValueOrDefault(o.Transform.InstanceId);
        if (templateKey != 0)
        {
            AddPushedObjectToDict(state, templateKey, o);
            return;
        }

        if (state.PushedObjectsType.TryGetValue(typeof(T), out var stack))
        {
            if (stack.Contains(o))
            {
                LogMessage(AlreadyInPool(o), LogLevel.Warning, always: true);
                return;
            }

            LogPushed(state, o);
            stack.Push(o);
        }
        else
        {
            stack = new Stack<SceneObject>();
            stack.Push(o);
            state.PushedObjectsType[typeof(T)] = stack;
        }

        state.CurrentObjectsCount++;
    }

    private static void AddPushedObjectToDict(ObjectPoolState state, int templateKey, SceneObject o, bool unsafePush = false)
    {
        var id = o.Transform.InstanceId;
        if (state.PushedObjects.TryGetValue(templateKey, out var stack))
        {
            if (!unsafePush)
            {
                foreach (var pair in stack)
                {
                    if (pair.Id == id)
                    {
                        LogMessage(AlreadyInPool(o), LogLevel.Warning, always: true);
                        return;
                    }
                }
            }

            LogPushed(state, o);
            stack.Push((id, o));
        }
        else
        {
            LogPushed(state, o);
            stack = new Stack<(int, SceneObject)>();
            stack.Push((id, o));
            state.PushedObjects[templateKey] = stack;
        }

        state.CurrentObjectsCount++;
    }

    private static T? PullByTemplate<T>(ObjectPoolState state, int templateKey) where T : class
    {
        if (!state.PushedObjects.TryGetValue(templateKey, out var stack))
        {
            return null;
        }

        DropDestroyed(state, stack);
        if (stack.Count == 0)
        {
            return null;
        }

        var o = stack.Peek().Object;
        var result = As<T>(o);
        if (result is null)
        {
            // Not what was asked for: it stays pooled, inactive and counted, for a request that fits it.
            return null;
        }

        stack.Pop();
        Unpark(o);
        return result;
    }

    private static T? PullByKind<T>(ObjectPoolState state) where T : class
    {
        if (!state.PushedObjectsType.TryGetValue(typeof(T), out var stack))
        {
            return null;
        }

        while (stack.Count > 0 && !stack.Peek().Exists())
        {
            stack.Pop();
            state.CurrentObjectsCount--;
        }

        var result = stack.Count > 0 ? As<T>(stack.Peek()) : null;
        if (result is not null)
        {
            Unpark(stack.Pop());
        }

        return result;
    }

    private static void DropDestroyed(ObjectPoolState state, Stack<(int Id, SceneObject Object)> stack)
    {
        while (stack.Count > 0 && !stack.Peek().Object.Exists())
        {
            state.PulledObjects.Remove(stack.Pop().Id);
            state.CurrentObjectsCount--;
        }
    }

    private static void Park(SceneObject o)
    {
        o.Transform.SetParent(null, keepWorldPose: true);
        o.HideFlags = HideFlags.HideInHierarchy;
        o.SetActive(false);
    }

    private static void Unpark(SceneObject o)
    {
        o.HideFlags = HideFlags.None;
        o.SetActive(true);
    }

    private static T? As<T>(SceneObject o) where T : class =>
        o as T ?? o.GetComponent<T>();

    private static T Clone<T>(T template) where T : class => template switch
    {
        SceneObject so => (T)(object)so.World.Instantiate(so),
        Component c => (T)(object)c.World.Instantiate(c),
        _ => throw new ArgumentException("Only scene objects and components can be pooled.", nameof(template)),
    };

    private static SceneObject? FindSceneObject(object? obj, bool fromParent)
    {
        var o = obj switch
        {
            SceneObject so => so,
            Component c when c.Exists() => c.SceneObject,
            _ => null,
        };
        if (!o.Exists())
        {
            return null;
        }

        return fromParent ? o.Transform.Root.SceneObject : o;
    }

    private static string NameOf(object? o) => o is EngineObject eo ? eo.Name : string.Empty;

    /// <summary>Builds the text only when it will be written: pushes happen every frame in a busy fight.</summary>
    private static void LogPushed(ObjectPoolState state, SceneObject o)
    {
        if (state.IsLoggingEnabled)
        {
            LogMessage("Object Pushed. Object Name = {0}, ID = {1}".FormatWith(o.Name, o.Transform.InstanceId));
        }
    }

    private static string AlreadyInPool(SceneObject o) =>
        "Object you try to push is already in pool. Object Name = {0}, ID = {1}".FormatWith(o.Name, o.Transform.InstanceId);

    private static void LogMessage(string message, LogLevel level = LogLevel.Info, bool always = false)
    {
        var world = World.Current;
        if (world is null || (level == LogLevel.Info && !always && !State.IsLoggingEnabled))
        {
            return;
        }

        world.Log.Write(level, "Object Pool: " + message);
    }
}
