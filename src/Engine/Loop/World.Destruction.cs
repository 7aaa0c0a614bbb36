namespace Engine;

// This part of the world: Destruction requests and their end-of-frame processing.
public sealed partial class World
{
    /// <summary>Requests destruction at the end of the frame; children go with their parent.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending)
        {
            return;
        }

        o.IsDestroyPending = true;
        pendingDestroy.Add(o);
    }

    /// <summary>Requests destruction of one component at the end of the frame (not of a transform).</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || c.IsDestroyPending)
        {
            return;
        }

        if (c is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy \"{c.Name}\" instead.");
            return;
        }

        c.IsDestroyPending = true;
        pendingDestroy.Add(c);
    }

    internal void ProcessDestructions()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBatch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var target in destroyBatch)
            {
                switch (target)
                {
                    case SceneObject o:
                        DestroyObjectNow(o);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }

            destroyBatch.Clear();
        }
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Hooks first, over the whole subtree, while the hierarchy is still intact.
        RunDestroyHooks(o);

        var parent = o.Transform.Parent;
        if (parent is null)
        {
            o.OwnSceneRaw?.RemoveRoot(o);
        }

        o.Transform.DetachFromParentRaw();
        MarkDestroyed(o);
        KeepForRecycling(o);
    }

    private void RunDestroyHooks(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Lifecycle.Deactivate(comps[i]);
            if (comps[i] is Behaviour b)
            {
                Routines.StopAll(b);
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsCreated && !comps[i].IsDestroyed)
            {
                Lifecycle.Invoke(comps[i], static x => x.OnDestroy(), "OnDestroy");
            }
        }

        o.ActiveInHierarchyRaw = false;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            RunDestroyHooks(child.SceneObject);
            if (i < children.Count && children[i] != child)
            {
                // The child left in its own hooks and the next sibling slid into its place: visit that one too.
                i--;
            }
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.World.Tags.Remove(o, o.Tag);
        o.IsDestroyed = true;
        o.SetSceneRaw(null);
        // Indexed loops: a foreach over the read-only list views boxes an enumerator for every object destroyed.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObjectOrNull is not { } owner || owner.IsDestroyed)
        {
            return;
        }

        Lifecycle.Deactivate(c);
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
        }

        if (c.IsCreated)
        {
            Lifecycle.Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }

        owner.RemoveComponentRaw(c);
        c.IsDestroyed = true;
        componentSpares.Keep(c, Time.FrameCount, Time.FixedStepCount);
    }
}
