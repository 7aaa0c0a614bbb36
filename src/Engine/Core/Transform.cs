using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with children in sibling order.
/// World values are cached and recomputed lazily; every change bumps <see cref="Version"/> on this transform
/// and its descendants, which is how the physics layer notices poses moved by code. <see cref="LocalVersion"/>
/// and <see cref="ScaleVersion"/> say what kind of change it was, so that moving a car's root does not make
/// every cube under it look moved relative to the car.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children;

    // The list's count, kept beside the pose: the change walk reads it on every transform below a moved one, and
    // most of those (a car's cubes) have no children, whose empty list would otherwise be one more object to load.
    private int childCount;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    public Transform()
        : this(0)
    {
    }

    internal Transform(int childCapacity) => children = new List<Transform>(childCapacity);

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    /// <summary>Incremented whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Incremented when this transform's own local position, rotation, scale or parent was set.</summary>
    public int LocalVersion { get; private set; }

    /// <summary>Incremented on this transform and its descendants when the world scale may have changed.</summary>
    public int ScaleVersion { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkChanged(scale: true);
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkChanged();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkChanged();
        }
    }

    /// <summary>World scale, ignoring the shear that rotated non-uniform parents would give.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionUtils.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Sets world position and rotation together with one change notification.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (parent is null)
        {
            localPosition = position;
            localRotation = q;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
        }

        MarkChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return Divide(v, lossyScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler angles in degrees (z, then x, then y), in local or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionUtils.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    /// <summary>Turns about a world point and world axis by an angle in degrees, moving and rotating.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = QuaternionUtils.AngleAxis(angleDegrees, axis);
        var pos = point + Vector3.Transform(Position - point, q);
        SetPositionAndRotation(pos, q * Rotation);
    }

    /// <summary>Turns the transform so that forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 0f)
        {
            Rotation = QuaternionUtils.LookRotation(dir, Vector3.UnitY);
        }
    }

    public int GetSiblingIndex() => parent is null ? SceneObject.RootIndex() : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A direct or deeper child by name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        foreach (var c in children)
        {
            var hit = c.Find(name);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves this transform under a new parent (or to the scene root). With <paramref name="keepWorldPose"/>
    /// the world placement stays and the local values are recomputed; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {SceneObject.Name} under its own descendant.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = parent;

        if (oldParent is not null)
        {
            oldParent.RemoveChild(this);
        }

        parent = newParent;
        newParent?.AddChild(this);

        if (keepWorldPose)
        {
            if (newParent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                localScale = Divide(worldScale, newParent.LossyScale);
            }
        }

        MarkChanged(scale: true);
        SceneObject.OnParentChanged(oldParent);
    }

    /// <summary>Parents a freshly built object without hooks or hierarchy bookkeeping (template copies).</summary>
    internal void AttachRaw(Transform? newParent)
    {
        parent = newParent;
        newParent?.AddChild(this);
        MarkChanged(scale: true);
    }

    /// <summary>How many children the list holds before it grows (a kept object's room from its last life).</summary>
    internal int ChildRoom => children.Capacity;

    internal void DetachFromParentRaw()
    {
        parent?.RemoveChild(this);
        parent = null;
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkChanged(scale: true);
    }

    /// <summary>The physics layer's record for this transform; null unless it carries a collider or a body.</summary>
    internal Physics.TransformWatch? PhysicsWatch;

    /// <summary>
    /// Whether <see cref="PhysicsWatch"/> holds a moving body (kept by the physics layer wherever it sets or clears
    /// the watch's body), so that the change walk needs to load the watch only where something is to be noted.
    /// </summary>
    internal bool WatchesBody;

    /// <summary>Marks this transform as noted in the current round of the world's moved-transform journal.</summary>
    internal int JournalStamp;

    private void MarkChanged(bool scale = false)
    {
        LocalVersion++;
        var w = SceneObjectOrNull?.World;
        if (w is not null)
        {
            w.TransformEpoch++;
        }

        MarkWorldChanged(scale, w?.MovedTransforms, bodyAbove: false);
    }

    /// <param name="bodyAbove">
    /// Whether the change passed a transform that carries a moving body on its way here (this one included). A
    /// collider below such a body keeps its pose in the body, which is all the physics reads of it, so it is
    /// not noted unless the scale changed; the body itself is. A collider with no body between it and the change
    /// moved in its body (or is its own static body) and is noted.
    /// </param>
    private void MarkWorldChanged(bool scale, MovedTransformJournal? journal, bool bodyAbove)
    {
        worldDirty = true;
        Version++;
        if (scale)
        {
            ScaleVersion++;
        }

        if (journal is not null)
        {
            if (WatchesBody)
            {
                if (bodyAbove && journal.Paused)
                {
                    journal.NoteCarried(this);
                }

                journal.Note(this);
                bodyAbove = true;
            }
            else if ((!bodyAbove || scale) && PhysicsWatch is not null)
            {
                journal.Note(this);
            }
        }

        if (childCount == 0)
        {
            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldChanged(scale, journal, bodyAbove);
        }
    }

    private void AddChild(Transform child)
    {
        children.Add(child);
        childCount = children.Count;
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        childCount = children.Count;
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = localScale * parent.lossyScale;
        }

        worldDirty = false;
    }

    private static Vector3 Divide(Vector3 v, Vector3 s) =>
        new(s.X != 0f ? v.X / s.X : 0f, s.Y != 0f ? v.Y / s.Y : 0f, s.Z != 0f ? v.Z / s.Z : 0f);
}
