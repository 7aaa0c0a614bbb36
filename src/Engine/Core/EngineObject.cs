namespace Engine;

/// <summary>
/// Common base of scene objects and components: an identity, a name and the destroyed flag that
/// the existence test reads. A destroyed object stays a valid reference; <see cref="ObjectExtensions.Exists"/>
/// is the cheap, explicit test that treats it as none (an overloaded == would be bypassed by ?. and ??).
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique for the whole process, never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the destruction has taken effect at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}
