using Engine;

namespace Utilities.Patterns;

/// <summary>
/// Like <see cref="MonoSingleton{T}"/>, but the instance dies with its scene, and the next scene's copy takes over.
/// </summary>
public abstract class DestructibleMonoSingleton<T> : Behaviour where T : DestructibleMonoSingleton<T>
{
    private static T? instance;

    public static T? Instance => instance.Exists() && !instance.IsDestroyPending && (World.Current is null || instance.World == World.Current) ? instance : null;

    protected override void OnCreate() => InitInstance();

    private void InitInstance()
    {
        var current = instance.Exists() && !instance.IsDestroyPending && instance.World == World ? instance : null;
        if (current is not null && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }

        if (current is null)
        {
            instance = (T)this;
        }
    }
}
