using Engine;

namespace Utilities.Patterns;

/// <summary>
/// A component class with one live instance for the whole game instance (its world): the first one survives scene
/// loads, any later one destroys its own object when created. A derived class's own creation step runs this one
/// first and then tests <see cref="Instance"/> before its own set-up.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    /// <summary>The live instance in the world current on this thread, or none.</summary>
    public static T? Instance => World.Current is { } world ? InstanceIn(world) : null;

    /// <summary>The live instance in <paramref name="world"/>, or none.</summary>
    public static T? InstanceIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var instance = SingletonRegistry.Of(world).Get<T>();
        return instance.Exists() ? instance : null;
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
            World.KeepAcrossSceneLoads(SceneObject);
        }
    }
}
