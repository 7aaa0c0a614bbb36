using Engine;

namespace BlockArena.Content;

/// <summary>
/// Lets the scene builder make its root objects switched off, set every designer value and reference, and then
/// switch them on in a chosen order, so that every creation hook sees a finished scene.
/// </summary>
internal sealed class SceneStaging
{
    private readonly World world;
    private readonly List<SceneObject> roots = new();
    private SceneObject? holder;

    public SceneStaging(World world) => this.world = world;

    /// <summary>A new root object, switched off until <see cref="Activate"/>.</summary>
    public SceneObject Root(string name)
    {
        var o = world.CreateObject(name);
        o.SetActive(false);
        roots.Add(o);
        return o;
    }

    /// <summary>A copy of a template, held switched off until <see cref="Activate"/> makes it a root.</summary>
    public T Copy<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component
    {
        holder ??= world.CreateObject("(staging)");
        holder.SetActive(false);
        var copy = world.Instantiate(template, position, rotation, holder.Transform);
        roots.Add(copy.SceneObject);
        return copy;
    }

    /// <summary>Switches the roots on in the order they were made: their creation hooks run in that order.</summary>
    public void Activate()
    {
        foreach (var root in roots)
        {
            if (root.Transform.Parent is not null)
            {
                root.SetActive(false);
                root.Transform.SetParent(null, keepWorldPose: true);
            }

            root.SetActive(true);
        }

        if (holder is not null)
        {
            world.Destroy(holder);
        }
    }
}
