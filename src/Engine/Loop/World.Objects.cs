using System.Numerics;

namespace Engine;

// This part of the world: Creating objects and templates, copying trees and placing copies in the scene.
public sealed partial class World
{
    /// <summary>Creates an active object in the active scene, or under a parent (in the parent's scene).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var isTemplate = parent is not null && parent.SceneObject.IsTemplate;
        var o = new SceneObject(this, name, isTemplate);
        if (parent is null)
        {
            o.SetSceneRaw(Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(o);
        }
        else
        {
            o.Transform.AttachRaw(parent);
        }

        Lifecycle.RefreshActive(o);
        return o;
    }

    /// <summary>
    /// Creates a template: an object outside every loaded scene, never active, whose hooks never run.
    /// Objects created under it are template parts too.
    /// </summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>
    /// Copies an object tree at a world position and rotation, optionally under a parent. With
    /// <paramref name="active"/> false the copy's root is switched off where it is placed: none of its hooks run
    /// until it is switched on, so it first sees the world from wherever it is then.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true)
    {
        var copy = CopyDetached(original, out var context, active);
        ReleaseCopyContext(context);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Place(copy, parent, keepWorldPose: true);
        return copy;
    }

    /// <summary>Copies an object tree keeping its local placement, under a parent or at the scene root; switched off unless <paramref name="active"/>.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool active = true)
    {
        var copy = CopyDetached(original, out var context, active);
        ReleaseCopyContext(context);
        PlaceLocally(copy, original, parent);
        return copy;
    }

    /// <summary>Copies the tree of a component's object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) where T : Component
    {
        var copy = CopyDetached(original.SceneObject, out var context, active);
        copy.Transform.SetPositionAndRotation(position, rotation);
        var result = context.Remap(original);
        ReleaseCopyContext(context);
        Place(copy, parent, keepWorldPose: true);
        return result;
    }

    public T Instantiate<T>(T original, Transform? parent = null, bool active = true) where T : Component
    {
        var copy = CopyDetached(original.SceneObject, out var context, active);
        var result = context.Remap(original);
        ReleaseCopyContext(context);
        PlaceLocally(copy, original.SceneObject, parent);
        return result;
    }

    /// <summary>
    /// As <see cref="Instantiate{T}(T, Vector3, Quaternion, Transform?, bool)"/>, for copies made again and again
    /// in play: each object of the copy is one destroyed a few frames ago brought back where one of its shape waits
    /// (see <see cref="CopyRecycler"/> and <see cref="SceneObject.Incarnation"/>), and comes back in turn once
    /// destroyed. The copy is the same as a new one in every state and value; only its instance ids and its
    /// incarnations tell.
    /// </summary>
    public T InstantiateRecycled<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = CopyDetached(original.SceneObject, out var context, active, recycler);
        copy.Transform.SetPositionAndRotation(position, rotation);
        var result = context.Remap(original);
        ReleaseCopyContext(context);
        Place(copy, parent, keepWorldPose: true);
        return result;
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of <paramref name="original"/>'s tree ahead, for the recycled copies
    /// of later frames (<see cref="InstantiateRecycled"/>) to be built from, where play would otherwise make new
    /// objects before enough of them have come back destroyed. The copies go straight among the kept objects, as
    /// if made switched off and destroyed at once: never in a scene, never found, no hook run, nothing of the run
    /// changed but the instance ids handed out. They serve after the usual wait, like any destroyed copy.
    /// </summary>
    public void KeepSpareCopies(SceneObject original, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Made new: taking kept objects to build spares of would add none.
            var copy = CopyDetached(original, out var context, active: false, recycler, takeKept: false);
            ReleaseCopyContext(context);
            DestroyObjectNow(copy);
        }
    }

    /// <summary>Destroyed objects kept to serve recycled copies (see <see cref="InstantiateRecycled"/>).</summary>
    public int RecycledCopiesKept => recycler.KeptCount;

    private readonly CopyRecycler recycler = new();

    /// <summary>An object's destruction took effect: what of its tree a recycled copy made may serve again.</summary>
    internal void KeepForRecycling(SceneObject o) => recycler.KeepTree(o, Time.FrameCount, Time.FixedStepCount, componentSpares);

    internal void ForgetRecycledCopies()
    {
        recycler.Clear();
        componentSpares.Clear();
    }

    private readonly ComponentSpares componentSpares = new();

    /// <summary>A rigid body destroyed on its own a few frames ago, made new, for <see cref="SceneObject.AddComponent{T}"/>; null when none waits.</summary>
    internal T? TakeSpareComponent<T>()
        where T : Component => componentSpares.Take<T>(Time.FrameCount, Time.FixedStepCount);

    /// <summary>Destroyed components kept to serve again (see <see cref="ComponentSpares"/>).</summary>
    internal int SpareComponentCount => componentSpares.Count;

    /// <summary>Keeps an object (its root) across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.IsTemplate || root.OwnSceneRaw == Scenes.KeptScene)
        {
            return;
        }

        root.OwnSceneRaw?.RemoveRoot(root);
        root.SetSceneRaw(Scenes.KeptScene);
        Scenes.KeptScene.AddRoot(root);
    }

    private readonly Stack<CopyContext> spareCopyContexts = new();

    private SceneObject CopyDetached(SceneObject original, out CopyContext context, bool active, CopyRecycler? spares = null, bool takeKept = true)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object \"{original.Name}\".");
        }

        context = spareCopyContexts.Count > 0 ? spareCopyContexts.Pop() : new CopyContext();
        var copy = ObjectCopier.CopyTree(this, original, context, spares, takeKept);
        if (!active)
        {
            copy.SetActiveSelfRaw(false);
        }

        return copy;
    }

    /// <summary>
    /// A copy's map is emptied and kept for the next copy once the copy is made, before the copy's hooks run (which
    /// may copy again, and then take it up anew): copies made in play make no new map each time.
    /// </summary>
    private void ReleaseCopyContext(CopyContext context)
    {
        context.Clear();
        spareCopyContexts.Push(context);
    }

    /// <summary>Puts a freshly copied tree into the scene and runs its hooks.</summary>
    private void Place(SceneObject copy, Transform? parent, bool keepWorldPose)
    {
        if (parent is not null && parent.SceneObject.IsTemplate)
        {
            throw new InvalidOperationException("Copies cannot be placed under a template.");
        }

        if (parent is null)
        {
            copy.SetSceneRaw(Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(copy);
        }
        else if (keepWorldPose)
        {
            var pos = copy.Transform.Position;
            var rot = copy.Transform.Rotation;
            copy.Transform.AttachRaw(parent);
            copy.Transform.SetPositionAndRotation(pos, rot);
        }
        else
        {
            copy.Transform.AttachRaw(parent);
        }

        Lifecycle.RefreshActive(copy);
    }

    /// <summary>
    /// Under a parent the copy keeps the original's local placement; at the scene root it takes the original's
    /// world placement (which differs from the local one when the original has a parent).
    /// </summary>
    private void PlaceLocally(SceneObject copy, SceneObject original, Transform? parent)
    {
        if (parent is null && original.Transform.Parent is not null)
        {
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }

        Place(copy, parent, keepWorldPose: false);
    }
}
