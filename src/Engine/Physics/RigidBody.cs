using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Moves its object (and the colliders on it and its descendants, which become shapes of one body) by
/// physics. Designer values are copied to template copies; the Jitter2 body itself is made when the copy is
/// enabled and dropped when it is disabled. Velocities are in world units and radians per second.
/// Forces, impulses and <see cref="MovePosition"/>/<see cref="MoveRotation"/> take effect in the next step,
/// so <see cref="Velocity"/> read right after <see cref="AddForce"/> is still the old one.
/// </summary>
[SingleComponent]
public sealed class RigidBody : Component
{
    [Designer]
    private float mass = 1f;

    [Designer]
    private float drag;

    [Designer]
    private float angularDrag = 0.05f;

    [Designer]
    private bool useGravity = true;

    [Designer]
    private bool isKinematic;

    [Designer]
    private RigidBodyConstraints constraints;

    [Designer]
    private float maxDepenetrationVelocity = float.PositiveInfinity;

    // Kept while there is no Jitter body (before the first enable, after a disable).
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsBody? Body;
    internal PhysicsWorld? Physics;

    // Applied by the physics world at the start of the next step.
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAcceleration;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal bool PendingQueued;
    internal bool DampingDirty = true;
    internal bool DampingQueued;

    /// <summary>1 unless set; the impulses game code applies assume that. Shapes share it by volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The mass must be positive.");
            }

            mass = value;
            Physics?.MarkMassChanged(this);
        }
    }

    /// <summary>
    /// Linear drag per second: each step scales the velocity by 1 / (1 + drag × step length), which the
    /// physics world turns into Jitter2's per-step damping factor.
    /// </summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            QueueDamping();
        }
    }

    /// <summary>Angular drag per second, in the same form as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            QueueDamping();
        }
    }

    private void QueueDamping()
    {
        DampingDirty = true;
        if (Body is not null)
        {
            Physics?.QueueDamping(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Physics?.ApplySettings(this);
        }
    }

    /// <summary>A kinematic body moves only as code moves it (or by its velocity) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Physics?.ApplySettings(this);
        }
    }

    /// <summary>Frozen world axes; position y with rotation x and z (84) keeps the body on a plane, turning about y.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Physics?.ApplySettings(this);
        }
    }

    /// <summary>
    /// How fast overlaps are pushed apart. Only 0 has an effect of its own: overlapping shapes of this body
    /// then stay where they are (while moving further in is still blocked); any other value leaves Jitter2's
    /// usual correction in place.
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set
        {
            maxDepenetrationVelocity = Math.Max(0f, value);
            if (Body is not null)
            {
                Body.NoDepenetration = maxDepenetrationVelocity == 0f;
            }
        }
    }

    /// <summary>The object's world position (the body's origin, not its centre of mass).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            // Teleporting to the same place would still throw away the contact cache.
            if (Transform.Position != value)
            {
                Transform.Position = value;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (Transform.Rotation != Quaternion.Normalize(value))
            {
                Transform.Rotation = value;
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.Body.Velocity = value.ToJitter();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b)
            {
                b.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            Physics?.Prepare();
            return Body is { } b ? b.Body.Position.ToNumerics() : Transform.Position;
        }
    }

    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    public void WakeUp() => Body?.Body.SetActivationState(true);

    public void Sleep() => Body?.Body.SetActivationState(false);

    /// <summary>Adds a force or impulse at the centre of mass, applied in the next step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode));
        }

        Physics?.QueuePending(this);
    }

    /// <summary>An instantaneous change of momentum at the centre, in the next step (force mode 1).</summary>
    public void ApplyImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Puts the body at a position in the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        Physics?.QueuePending(this);
    }

    /// <summary>Turns the body to a rotation in the next step (about its origin).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        Physics?.QueuePending(this);
    }

    internal Vector3 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    protected internal override void OnEnable() => (Physics ??= World.GetPhysics()).AddBody(this);

    protected internal override void OnDisable() => Physics?.RemoveBody(this);
}
