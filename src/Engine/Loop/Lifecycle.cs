namespace Engine;

/// <summary>
/// Runs the component hooks of one world: creation and enable/disable as objects change state, the
/// queue of before-the-first-frame calls, and the per-frame hook lists. An exception thrown by a hook is
/// logged with its object's name and the loop goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();

    public Lifecycle(World world)
    {
        this.world = world;
    }

    public HookList Updates { get; } = new(HookKind.Update);

    public HookList FixedUpdates { get; } = new(HookKind.FixedUpdate);

    public HookList LateUpdates { get; } = new(HookKind.LateUpdate);

    /// <summary>
    /// Recomputes active-in-hierarchy for an object and its subtree and runs the hooks that follow. A subtree
    /// that comes on is marked active as a whole before the first creation hook runs, so a parent's creation
    /// step already finds its active children (a car collecting its drill's colliders, say); the hooks then run
    /// object by object, parents before children, in sibling order.
    /// </summary>
    public void RefreshActive(SceneObject o)
    {
        if (!MarkActive(o))
        {
            return;
        }

        if (o.ActiveInHierarchyRaw)
        {
            ActivatePending(o);
        }
    }

    /// <summary>Sets the flags of the subtree; returns false when this object keeps its state (and so does all below).</summary>
    private bool MarkActive(SceneObject o)
    {
        var parent = o.Transform.Parent;
        var parentActive = parent is null || parent.SceneObject.ActiveInHierarchyRaw;
        var now = o.ActiveSelf && parentActive && !o.IsTemplate && !o.IsDestroyed;
        if (now == o.ActiveInHierarchyRaw)
        {
            // The subtree below keeps its state too: it depends on this object only.
            return false;
        }

        o.ActiveInHierarchyRaw = now;
        var children = o.Transform.Children;
        if (now)
        {
            o.ActivationPending = true;
            for (var i = 0; i < children.Count; i++)
            {
                MarkActive(children[i].SceneObject);
            }

            return true;
        }

        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Deactivate(comps[i]);
            if (comps[i] is Behaviour b)
            {
                world.Routines.StopAll(b);
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            RefreshActive(children[i].SceneObject);
        }

        return true;
    }

    /// <summary>
    /// Runs creation and enable hooks for the objects that <see cref="MarkActive"/> switched on. A hook may switch
    /// a later object off again: that object's hooks are then skipped (its flags were already cleared).
    /// </summary>
    private void ActivatePending(SceneObject o)
    {
        if (!o.ActivationPending)
        {
            return;
        }

        o.ActivationPending = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count && o.ActiveInHierarchyRaw; i++)
        {
            Activate(comps[i]);
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActivatePending(children[i].SceneObject);
        }
    }

    /// <summary>Creation (once) and enable for a component of an active object.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.IsCreated)
        {
            c.IsCreated = true;

            // Values set from outside the code take the place of the scene's before the component first runs.
            c.World.GetService<Settings.DesignerOverrides>()?.Apply(c);
            Invoke(c, static x => x.OnCreate(), "OnCreate");
        }

        Enable(c);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
        }
    }

    public void Deactivate(Component c)
    {
        if (!c.IsEnabledAndActive)
        {
            return;
        }

        c.IsEnabledAndActive = false;
        if (c is Behaviour b)
        {
            Updates.Remove(b);
            FixedUpdates.Remove(b);
            LateUpdates.Remove(b);
        }

        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    public void NotifyHierarchyChanged(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Invoke(comps[i], static x => x.OnHierarchyChanged(), "OnHierarchyChanged");
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            NotifyHierarchyChanged(children[i].SceneObject);
        }
    }

    /// <summary>Runs the queued before-the-first-frame hooks, including ones queued while running them.</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startBatch)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                b.Started = true;
                Invoke(b, static x => ((Behaviour)x).OnStart(), "OnStart");
            }

            startBatch.Clear();
        }
    }

    public void RunUpdates() => RunHooks<UpdateHook>(Updates);

    public void RunFixedUpdates() => RunHooks<FixedUpdateHook>(FixedUpdates);

    public void RunLateUpdates() => RunHooks<LateUpdateHook>(LateUpdates);

    public void Invoke(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex) when (!BrokenCode.Is(ex))
        {
            Report(c, hookName, ex);
        }
    }

    public void Report(Component c, string hookName, Exception ex) =>
        world.Log.Error($"{c.GetType().Name}.{hookName} on \"{c.SceneObjectOrNull?.Name}\" threw: {ex}");

    /// <summary>
    /// Walks one hook list. The hook is a struct type argument, so the JIT specialises the loop per hook and
    /// the call stays a direct virtual call with no delegate in between.
    /// </summary>
    private void RunHooks<THook>(HookList list) where THook : struct, IFrameHook
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            // Read through the list each time: a hook that adds behaviours can grow it into a new array, and
            // removals after that clear slots in the new array only.
            var b = list.Items[i];
            if (b is null || !b.Started)
            {
                continue;
            }

            try
            {
                default(THook).Call(b);
            }
            catch (Exception ex) when (!BrokenCode.Is(ex))
            {
                Report(b, default(THook).Name, ex);
            }
        }

        list.Compact();
    }

    private void Enable(Component c)
    {
        if (c.IsEnabledAndActive || !c.EnabledForHooks || c.SceneObjectOrNull is not { ActiveInHierarchy: true })
        {
            return;
        }

        c.IsEnabledAndActive = true;
        if (c is Behaviour b)
        {
            var mask = HookMaskCache.Of(b.GetType());
            if ((mask & HookMask.Update) != 0)
            {
                Updates.Add(b);
            }

            if ((mask & HookMask.FixedUpdate) != 0)
            {
                FixedUpdates.Add(b);
            }

            if ((mask & HookMask.LateUpdate) != 0)
            {
                LateUpdates.Add(b);
            }

            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                pendingStarts.Add(b);
            }
        }

        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }
}
