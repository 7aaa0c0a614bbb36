namespace Engine;

// This part of the world: Finding objects and components across the loaded scenes.
public sealed partial class World
{
    /// <summary>The first live component of kind T on an active object of a loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }

                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of kind T on objects of loaded scenes, in scene order.</summary>
    /// <remarks>Allocates nothing once <paramref name="results"/> has grown: callers scan the scene every few frames.</remarks>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            // By index: the roots are a read-only list, whose enumerator would be a new object every call.
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                if (!roots[i].IsDestroyed)
                {
                    roots[i].GetComponentsInChildren(results, includeInactive);
                }
            }
        }
    }

    /// <summary>
    /// Adds the live objects active in the hierarchy whose tag is <paramref name="tag"/> to
    /// <paramref name="results"/> (not cleared first). Looks only at objects that carry the tag, whatever the size
    /// of the scenes; the order is the same in every run of the same seed and input. Allocates nothing once the
    /// list has grown. <see cref="SceneObject.DefaultTag"/> is not searchable this way.
    /// </summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results) => Tags.Find(tag, results);

    /// <summary>The first object with that name in a loaded scene, depth-first; active ones only unless asked.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var hit = FindIn(root, name, includeInactive);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Transform.Children)
        {
            var hit = FindIn(child.SceneObject, name, includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }
}
