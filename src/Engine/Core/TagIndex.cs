namespace Engine;

/// <summary>
/// The world's objects by tag, so that a search for one tag looks at the objects that carry it and not at every
/// object of the scenes (a hundred cars of forty parts each make a walk of the whole hierarchy costly). Objects
/// with <see cref="SceneObject.DefaultTag"/> and templates are not listed. Kept up to date by the tag setter and
/// by destruction; a removal moves the list's last entry into the gap, so the order is the world's own history,
/// the same in every run of the same seed and input.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, SlotList<SceneObject>> lists = new(StringComparer.Ordinal);

    /// <summary>The object's tag changes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Retag(SceneObject o, string from, string to)
    {
        Remove(o, from);
        if (to != SceneObject.DefaultTag && !o.IsTemplate && !o.IsDestroyed)
        {
            if (!lists.TryGetValue(to, out var list))
            {
                list = new SlotList<SceneObject>();
                lists[to] = list;
            }

            list.Add(o);
        }
    }

    /// <summary>The object leaves the index (it is being destroyed).</summary>
    public void Remove(SceneObject o, string tag)
    {
        if (lists.TryGetValue(tag, out var list))
        {
            list.Remove(o);
        }
    }

    /// <summary>Adds the live objects active in the hierarchy that carry <paramref name="tag"/> to <paramref name="results"/>.</summary>
    public void Find(string tag, List<SceneObject> results)
    {
        if (!lists.TryGetValue(tag, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy)
            {
                results.Add(list[i]);
            }
        }
    }
}
