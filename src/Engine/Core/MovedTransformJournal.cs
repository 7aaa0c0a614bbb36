namespace Engine;

/// <summary>
/// The watched transforms whose world pose changed since the journal was last cleared, each once, in the order
/// of their first change. A transform is watched while something reads its pose on change (the physics layer
/// watches those that carry a collider or a rigid body), so a reader visits what moved instead of everything
/// it watches. A change reaches the transforms below the one that was set; which of them are noted is the
/// transform's call (see its change propagation).
/// </summary>
internal sealed class MovedTransformJournal
{
    private readonly List<Transform> moved = new();
    private int stamp = 1;

    /// <summary>The transforms noted so far; read by index (the list may grow while it is read).</summary>
    public List<Transform> Moved => moved;

    /// <summary>
    /// While set, changes are not noted: the physics layer sets it while it writes the poses it just simulated
    /// back to their transforms, which are already where the physics has them.
    /// </summary>
    public bool Paused;

    /// <summary>
    /// While paused: the transforms carrying a moving body that moved along with a body above them (the physics
    /// writing a car's pose carries a body hung under it), so that the writer can put exactly those back instead
    /// of looking at every body it keeps. Safe to fill from several threads; the writer clears it.
    /// </summary>
    public List<Transform> Carried { get; } = new();

    /// <summary>Notes a transform carrying a moving body that a paused write moved with a body above it.</summary>
    public void NoteCarried(Transform t)
    {
        lock (Carried)
        {
            Carried.Add(t);
        }
    }

    public void Note(Transform t)
    {
        if (!Paused && t.JournalStamp != stamp)
        {
            t.JournalStamp = stamp;
            moved.Add(t);
        }
    }

    public void Clear()
    {
        if (moved.Count == 0)
        {
            return;
        }

        moved.Clear();
        stamp++;
    }
}
