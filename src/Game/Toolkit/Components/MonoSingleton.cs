using Engine;

namespace Utilities.Patterns;

/// <summary>
/// A component class with one live instance for the whole process: the first one survives scene loads, any later
/// one destroys its own object when created. A derived class's own creation step runs this one first and then
/// tests <see cref="Instance"/> before its own set-up. An instance of another (finished) world does not count.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? instance;

    public static T? Instance => instance.Exists() && (World.Current is null || instance.World == World.Current) ? instance : null;

    protected override void OnCreate() => InitInstance();

    private void InitInstance()
    {
        var current = instance.Exists() && instance.World == World ? instance : null;
        if (current is not null && !ReferenceEquals(current, this))
        {
            Destroy(SceneObject);
            return;
        }

        if (current is null)
        {
            instance = (T)this;
            World.KeepAcrossSceneLoads(SceneObject);
        }
    }
}
