using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// What one trigger collider overlapped after the last step, sorted by shape id. The state of a destroyed trigger
/// serves the next trigger once its tracker has let go of it (<see cref="Serve"/>), so its lists keep their room:
/// a bot's sight holds hundreds of colliders, and every respawned bot grew its lists anew.
/// </summary>
internal sealed class TriggerState
{
    public TriggerState(Collider trigger)
    {
        Trigger = trigger;
    }

    public Collider Trigger { get; private set; }

    /// <summary>Every value as in a state just made for <paramref name="trigger"/>; the lists are emptied, not replaced.</summary>
    public TriggerState Serve(Collider trigger)
    {
        Trigger = trigger;
        Active = false;
        Listed = false;
        Placed = false;
        Still = false;
        NeedsTree = false;
        Box = default;
        IsSphere = false;
        Centre = default;
        Radius = 0f;
        Inside.Clear();
        Next.Clear();
        Neighbours.Clear();
        return this;
    }

    /// <summary>False once the trigger was switched off; it stays listed until its leaves are reported.</summary>
    public bool Active;

    /// <summary>Whether it is in the tracker's list.</summary>
    public bool Listed;

    /// <summary>
    /// The layer its trigger was on when it was last switched on: a spare serves a trigger of the same layer first,
    /// which meets the same kinds of things, so that its lists have the room that trigger needs.
    /// </summary>
    public int Layer;

    /// <summary>Whether it took part in this step's sweep: active, placed on a body, not destroyed.</summary>
    public bool Placed;

    /// <summary>Placed in this step and the last with the same box, and nothing near it can have changed: last step's result stands.</summary>
    public bool Still;

    /// <summary>Whether the trigger sees a layer that has solid shapes in the tree this step (else it meets only triggers).</summary>
    public bool NeedsTree;

    /// <summary>The trigger's world box for this step, from its body's pose.</summary>
    public JBoundingBox Box;

    /// <summary>For a sphere, its centre and radius this step, which turn down most candidates without the exact test.</summary>
    public bool IsSphere;

    public JVector Centre;

    public float Radius;

    public List<Collider> Inside = new();

    public List<Collider> Next = new();

    /// <summary>Triggers made later whose boxes touch this one's; this one reports the pair.</summary>
    public List<TriggerState> Neighbours = new();
}
