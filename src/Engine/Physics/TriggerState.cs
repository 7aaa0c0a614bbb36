namespace Engine.Physics;

/// <summary>What one trigger collider overlapped after the last step, sorted by shape id.</summary>
internal sealed class TriggerState
{
    public TriggerState(Collider trigger)
    {
        Trigger = trigger;
    }

    public Collider Trigger { get; }

    /// <summary>False once the trigger was switched off; it stays listed until its leaves are reported.</summary>
    public bool Active;

    /// <summary>Whether it is in the tracker's list.</summary>
    public bool Listed;

    public List<Collider> Inside = new();

    public List<Collider> Next = new();
}
