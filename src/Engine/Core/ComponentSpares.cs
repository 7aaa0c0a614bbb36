namespace Engine;

/// <summary>
/// Rigid body components destroyed on their own (not with their object), kept to serve a later
/// <see cref="SceneObject.AddComponent{T}"/> of the type: a match gives every part that comes loose a body and takes
/// it away again at the pick-up. As with recycled copies (<see cref="CopyRecycler"/>), a component waits
/// <see cref="CopyRecycler.QuarantineFrames"/> frames and as many physics steps, so that what looks once a frame or a
/// step sees it destroyed first, and comes back as one just constructed: a new instance id, every field as new. Only
/// the rigid body is kept: it is
/// the one component a match adds and destroys by itself, and nothing outside the physics keeps one it let go of.
/// </summary>
/// <remarks>A type with an owned designer array (<see cref="DesignerAttribute.Owned"/>) keeps it through the reset for
/// a copy to refill; one served here is not copied, so such types must not be served here.</remarks>
internal sealed class ComponentSpares
{
    /// <summary>Spares kept at most; more are left to the collector.</summary>
    public const int MaxKept = 4096;

    private readonly Queue<(Component Component, int Frame, int Step)> bodies = new();

    public int Count => bodies.Count;

    /// <summary>A component destroyed on its own in frame <paramref name="frame"/>, after physics step <paramref name="step"/>.</summary>
    public void Keep(Component c, int frame, int step)
    {
        if (c is Physics.RigidBody && c.MayBeRecycled && bodies.Count < MaxKept && CopyRecycler.CanReset(c.GetType()))
        {
            bodies.Enqueue((c, frame, step));
        }
    }

    /// <summary>The longest-kept spare of <typeparamref name="T"/> that has waited long enough, made new; null when none.</summary>
    public T? Take<T>(int frame, int step)
        where T : Component
    {
        if (typeof(T) != typeof(Physics.RigidBody) || bodies.Count == 0 || bodies.Peek().Frame + CopyRecycler.QuarantineFrames > frame
            || bodies.Peek().Step + CopyRecycler.QuarantineFrames > step)
        {
            return null;
        }

        var c = bodies.Dequeue().Component;
        CopyRecycler.ResetComponent(c);
        return (T)c;
    }

    /// <summary>Lets go of every spare (a scene load).</summary>
    public void Clear() => bodies.Clear();
}
