using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Base of the shapes that take part in contacts, triggers and queries. A collider belongs to the rigid body
/// on its object or on the nearest ancestor; without one it is static. A disabled collider is kept but takes
/// no part in any of them. Tag and layer are those of its object.
/// </summary>
public abstract class Collider : Behaviour, IRegistrySlot
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    [Designer]
    private bool isTrigger;

    /// <summary>See <see cref="AlwaysSeparates"/>.</summary>
    [Designer]
    private bool alwaysSeparates;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            Physics?.OnColliderKindChanged(this);
        }
    }

    /// <summary>
    /// Overlaps with this collider are pushed apart even for a body whose maximum depenetration velocity is 0.
    /// Meant for static boundaries: a body that may otherwise rest inside others must still never settle into
    /// a wall, which would show it half buried. Read by the collision filters; takes effect in the next step.
    /// </summary>
    public bool AlwaysSeparates
    {
        get => alwaysSeparates;
        set => alwaysSeparates = value;
    }

    /// <summary>The rigid body this collider moves with, or null when it is static or switched off.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            Physics?.Prepare(recentre: false);
            return Body?.RigidBody;
        }
    }

    public int Layer => SceneObject.Layer;

    [Designer]
    private Vector3 center;

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                OnGeometryChanged();
            }
        }
    }

    internal PhysicsWorld? Physics;

    /// <summary>
    /// Created on first use and kept for life, so its ShapeId (the stable order of events) stays. Once the
    /// collider is destroyed the shape goes back to the physics' spares, to serve a later collider.
    /// </summary>
    internal ColliderShape? Shape
    {
        get => shape;
        set
        {
            shape = value;
            if (value is not null)
            {
                shapeId = value.ShapeId;
            }
        }
    }

    private ColliderShape? shape;

    // The id outlives the shape: a trigger's list of what was inside it stays sorted by id while it still
    // holds this collider after its destruction, when the shape itself may already serve another collider.
    private ulong shapeId = ulong.MaxValue;

    /// <summary>The body holding the shape; null while the collider is out of the world or waiting to be placed.</summary>
    internal PhysicsBody? Body;

    internal LocalPose Pose;

    internal int SyncedVersion;

    /// <summary>
    /// The body registry's relative version (local versions up to the body, plus its scale version) when <see cref="Pose"/> was last taken: if it is unchanged, nothing between
    /// this collider and its body's transform moved, so a moved body costs no work per collider.
    /// </summary>
    internal int SyncedRelativeVersion;

    /// <summary>This collider's place in the body registry's list, or -1 while it is not registered.</summary>
    internal int RegistryIndex = -1;

    int IRegistrySlot.RegistrySlot
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    internal bool RefreshQueued;

    internal bool GeometryChanged;

    internal TriggerState? TriggerState;

    /// <summary>The notification for a collision with this collider on the other side.</summary>
    internal Collision CollisionInfo => new(this);

    /// <summary>The shape's id, kept after the collider is destroyed; the largest id before it has a shape.</summary>
    internal ulong ShapeId => shapeId;

    /// <summary>The inner Jitter shape, sized for a world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the inner shape for a world scale; returns false when nothing changed.</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Volume at a world scale; the share of the body's mass goes by it.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Principal moments of inertia for a mass of 1 about the centre, in the collider's axes.</summary>
    internal abstract Vector3 UnitInertia(Vector3 scale);

    /// <summary>
    /// Whether the collider's shape, where its transform puts it now, touches a sphere: a closed-form test on the
    /// transform's pose, without the physics. A hook that only asks "is anything of that object near here" of a
    /// few known colliders needs no query, and a query would first sync every moved body into the broad phase.
    /// Whether the collider is enabled or a trigger is the caller's business.
    /// </summary>
    public abstract bool TouchesSphere(Vector3 centre, float radius);

    protected internal sealed override void OnEnable() => (Physics ??= World.GetPhysics()).Register(this);

    protected internal sealed override void OnDisable() => Physics?.Unregister(this);

    protected internal sealed override void OnHierarchyChanged() => Physics?.QueueRefresh(this, geometry: false);

    protected internal sealed override void OnDestroy() => Physics?.Forget(this);

    /// <summary>Subclasses call this when a designer value of the shape changed.</summary>
    private protected void OnGeometryChanged() => Physics?.QueueRefresh(this, geometry: true);
}
