namespace Engine;

/// <summary>
/// Common base of scene objects and components: an identity, a name and the destroyed flag that
/// the existence test reads. A destroyed object stays a valid reference; <see cref="ObjectExtensions.Exists"/>
/// is the cheap, explicit test that treats it as none (an overloaded == would be bypassed by ?. and ??).
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    // Set while the engine makes an object that never joins a world (a component's pristine state to reset
    // recycled ones to): it takes no id, so the ids of the world's own objects come as they would without it.
    [ThreadStatic]
    private static bool makingPrototype;

    protected EngineObject()
    {
        InstanceId = makingPrototype ? 0 : Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique for the whole process, never reused; a recycled object takes a new one, as a new object would.</summary>
    public int InstanceId { get; private set; }

    internal void RenewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>A new instance of a component type that takes no instance id (see <see cref="CopyRecycler"/>).</summary>
    internal static object MakePrototype(Type type)
    {
        makingPrototype = true;
        try
        {
            return Activator.CreateInstance(type)!;
        }
        finally
        {
            makingPrototype = false;
        }
    }

    /// <summary>True once the destruction has taken effect at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the frame that carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}
