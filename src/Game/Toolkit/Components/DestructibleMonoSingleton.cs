using Engine;

namespace Utilities.Patterns;

/// <summary>
/// Like <see cref="MonoSingleton{T}"/>, but the instance dies with its scene, and the next scene's copy takes over.
/// </summary>
public abstract class DestructibleMonoSingleton<T> : Behaviour where T : DestructibleMonoSingleton<T>
{
    /// <summary>The live instance in the world current on this thread, or none.</summary>
    public static T? Instance => World.Current is { } world ? InstanceIn(world) : null;

    /// <summary>The live instance in <paramref name="world"/>, or none (one on its way out counts as none).</summary>
    public static T? InstanceIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var instance = SingletonRegistry.Of(world).Get<T>();
        return instance.Exists() && !instance.IsDestroyPending ? instance : null;
    }

    protected override void OnCreate() => InitInstance();

    private void InitInstance()
    {
        var current = InstanceIn(World);
        if (current is not null && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }

        if (current is null)
        {
            SingletonRegistry.Of(World).Set((T)this);
        }
    }
}
