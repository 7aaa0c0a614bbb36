namespace Engine;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    // Removal leaves a hole, closed up in order the next time the list is read: a crowded field has thousands of
    // roots (every loose block), and each pick-up, knock-off and respawn searched the list and shifted its tail.
    private readonly List<SceneObject?> roots = new();
    private readonly HashSet<SceneObject> members = new(ReferenceEqualityComparer.Instance);
    private int holes;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index among registered scenes; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            Compact();
            return roots!;
        }
    }

    internal void AddRoot(SceneObject o)
    {
        if (!members.Add(o))
        {
            return;
        }

        // A full list with holes is closed up rather than grown: a crowded match adds and removes roots all the time
        // (every knock-off and pick-up) and may not read the list for minutes, so it grew past 16,000 slots, most
        // of them holes, and made a new array of 256 KB in play.
        if (holes > 0 && roots.Count == roots.Capacity)
        {
            Compact();
        }

        o.RootList = this;
        o.RootSlot = roots.Count;
        roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!members.Remove(o))
        {
            return;
        }

        // An object listed by another scene since it came here lost its slot to that one and is searched for.
        var slot = o.RootList == this ? o.RootSlot : -1;
        if (slot < 0 || slot >= roots.Count || !ReferenceEquals(roots[slot], o))
        {
            Compact();
            slot = roots.IndexOf(o);
        }

        roots[slot] = null;
        holes++;
        if (o.RootList == this)
        {
            o.RootList = null;
            o.RootSlot = -1;
        }
    }

    internal int RootIndexOf(SceneObject o)
    {
        Compact();
        return o.RootList == this && o.RootSlot >= 0 && ReferenceEquals(roots[o.RootSlot], o) ? o.RootSlot : roots.IndexOf(o);
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] is { } o)
            {
                if (o.RootList == this && o.RootSlot == i)
                {
                    o.RootSlot = kept;
                }

                roots[kept++] = o;
            }
        }

        roots.RemoveRange(kept, roots.Count - kept);
        holes = 0;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
