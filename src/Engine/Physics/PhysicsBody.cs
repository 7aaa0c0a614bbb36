using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and the engine objects around it: the transform it moves (a rigid body's, or a static
/// collider's own) and the colliders whose shapes it holds. Jitter takes the body origin as the centre of
/// mass, so the origin sits <see cref="CentreOffset"/> away from the transform's origin and shape
/// translations are relative to it.
/// </summary>
internal sealed class PhysicsBody : IRegistrySlot
{
    public PhysicsBody(JBody body, Transform owner, RigidBody? rigidBody)
    {
        Body = body;
        Owner = owner;
        RigidBody = rigidBody;
    }

    public JBody Body { get; private set; }

    public Transform Owner { get; private set; }

    /// <summary>The rigid body component; null for the static body of a collider without one.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>
    /// A spare (see <see cref="BodyRegistry"/>) taken for a new Jitter body: every value as in a body just made,
    /// only the collider list keeps its room. The registry hands out only bodies that nothing refers to any more.
    /// </summary>
    public void Serve(JBody body, Transform owner, RigidBody? rigidBody)
    {
        Body = body;
        Owner = owner;
        RigidBody = rigidBody;
        Colliders.Clear();
        CentreOffset = default;
        SyncedVersion = 0;
        NeedsRecentre = false;
        NoDepenetration = false;
        Triggers = null;
        MovedStep = -1;
        MovedBox = default;
        ListIndex = -1;
        LastFinitePosition = default;
        LastFiniteOrientation = JQuaternion.Identity;
        NonFiniteReported = false;
        FallReported = false;
        TurnedThroughSolver = false;
        AngularVelocityBeforeTurn = default;
    }

    public bool IsStatic => RigidBody is null;

    public List<Collider> Colliders { get; } = new(4);

    /// <summary>From the owner's origin to the centre of mass, in the owner's rotated (not scaled) frame.</summary>
    public Vector3 CentreOffset;

    /// <summary>The owner's <see cref="Transform.Version"/> when body and transform last agreed.</summary>
    public int SyncedVersion;

    /// <summary>Set when shapes came or went or moved: the centre of mass and the inertia are due.</summary>
    public bool NeedsRecentre;

    /// <summary>Overlaps of this body are not pushed apart (a maximum depenetration velocity of 0).</summary>
    public bool NoDepenetration;

    /// <summary>This body's triggers in the trigger tracker's current step; null until it first carries one.</summary>
    public TriggerGroup? Triggers;

    /// <summary>The trigger tracker's step in which this body was last counted as possibly moved, and its box then.</summary>
    public int MovedStep = -1;

    public Jitter2.LinearMath.JBoundingBox MovedBox;

    /// <summary>Index in the physics world's list of moving bodies, or -1.</summary>
    public int ListIndex = -1;

    int IRegistrySlot.RegistrySlot
    {
        get => ListIndex;
        set => ListIndex = value;
    }

    /// <summary>The body's pose (centre of mass) after the last step, or the last code move, that left it finite.</summary>
    public JVector LastFinitePosition;

    public JQuaternion LastFiniteOrientation = JQuaternion.Identity;

    /// <summary>Set once a non-finite state was reported, so a fault that comes back every step logs once.</summary>
    public bool NonFiniteReported;

    /// <summary>Set once the body was reported below the physics world's fall limit, so it is reported once.</summary>
    public bool FallReported;

    public Vector3 OriginPosition()
    {
        var rotation = Body.Orientation.ToNumerics();
        return Body.Position.ToNumerics() - Vector3.Transform(CentreOffset, rotation);
    }

    /// <summary>Farthest a body may be moved by code right before a step and still count as steered, not teleported.</summary>
    internal const float SteerDistance = 0.5f;

    /// <summary>
    /// Puts the Jitter body where code put the transform; unchanged values are not written, as that would drop the
    /// contact cache. With <paramref name="beforeStep"/>, a small move of an awake dynamic body (a car driven and
    /// turned through MoveRotation every step) is steering: the position is written to the body's data the way the
    /// solver's own integration moves it, so its contacts stay and the step refreshes its broad-phase boxes and
    /// inertia, instead of Jitter re-inserting every shape into the tree at once (about 1.5 us a shape). The turn
    /// is not written as a pose but handed to the solver as an angular velocity over the step, taken back after it:
    /// written as a pose it swung the body's outer shapes into whatever stood beside it (a car turning in a fight
    /// put a corner half a cube or more into the other car, a grown car farther), while as a speed the contacts
    /// hold it as they hold any motion. Unhindered, the body ends the step turned exactly as far. Queries between
    /// steps and real teleports take the full path.
    /// </summary>
    /// <param name="stepSeconds">The length of the coming step, over which a steering turn becomes a speed.</param>
    /// <returns>True when the move was taken as steering (the body is awake), false for a teleport.</returns>
    public bool TeleportToOwner(bool beforeStep = false, float stepSeconds = 0f)
    {
        var q = Owner.Rotation;
        var p = Owner.Position + Vector3.Transform(CentreOffset, q);
        if (beforeStep && stepSeconds > 0f && IsSteer(p))
        {
            var turn = TurnBetween(Body.Data.Orientation.ToNumerics(), q) / stepSeconds;
            if (turn != Vector3.Zero)
            {
                TurnedThroughSolver = true;
                AngularVelocityBeforeTurn = Body.Data.AngularVelocity;
                JitterInternals.WriteSteeringSpin(Body, AngularVelocityBeforeTurn + turn.ToJitter());
            }

            JitterInternals.WriteSteeredPose(Body, p.ToJitter(), Body.Data.Orientation);
            SyncedVersion = Owner.Version;
            RememberPose();
            return true;
        }

        if (!Body.Orientation.SameAs(q))
        {
            Body.Orientation = q.ToJitter();
        }

        if (!Body.Position.SameAs(p))
        {
            Body.Position = p.ToJitter();
        }

        SyncedVersion = Owner.Version;
        RememberPose();
        return false;
    }

    /// <summary>Set while the coming step turns the body by steering; the registry takes the turn's speed back after the step.</summary>
    public bool TurnedThroughSolver;

    /// <summary>The angular velocity the body had before a steering turn was added to it.</summary>
    public JVector AngularVelocityBeforeTurn;

    /// <summary>After the step: the steering turn is done, the body keeps no spin from it.</summary>
    public void EndSteeringTurn()
    {
        if (TurnedThroughSolver)
        {
            TurnedThroughSolver = false;
            JitterInternals.WriteSteeringSpin(Body, AngularVelocityBeforeTurn);
        }
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as axis times angle (radians).</summary>
    private static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sin = axis.Length();
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }

        return axis * (2f * MathF.Atan2(sin, delta.W) / sin);
    }

    /// <summary>Notes the current pose as the one to go back to, when it is finite.</summary>
    public void RememberPose()
    {
        ref var data = ref Body.Data;
        if (IsFinite(data.Position) && IsFinite(data.Orientation))
        {
            LastFinitePosition = data.Position;
            LastFiniteOrientation = data.Orientation;
        }
    }

    /// <summary>
    /// After a step: true when pose and velocities are finite, and the pose is noted. Otherwise the body goes
    /// back to its last finite pose at rest, and whatever would feed the NaN back into the next step goes too:
    /// the contacts (their stored impulses are NaN and would come back through the warm start) and the
    /// velocity changes Jitter already worked out for the next step from the NaN orientation's inertia. Only
    /// putting the pose back is not enough: the NaN then returns in every step.
    /// </summary>
    public bool CheckFinite()
    {
        if (NoteFinitePose())
        {
            return true;
        }

        Body.ClearContactCache();
        Body.Position = LastFinitePosition;
        Body.Orientation = LastFiniteOrientation;
        if (Body.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }

        // One step without gravity or queued forces, the price of starting clean.
        JitterInternals.ClearQueuedVelocityChange(Body);
        return false;
    }

    /// <summary>After a step: when pose and velocities are finite, notes the pose and returns true; changes nothing otherwise.</summary>
    public bool NoteFinitePose()
    {
        ref var data = ref Body.Data;
        if (IsFinite(data.Position) && IsFinite(data.Orientation) && IsFinite(data.Velocity) && IsFinite(data.AngularVelocity))
        {
            LastFinitePosition = data.Position;
            LastFiniteOrientation = data.Orientation;
            return true;
        }

        return false;
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private bool IsSteer(Vector3 p) =>
        Body.IsActive && Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic
        && Vector3.DistanceSquared(Body.Position.ToNumerics(), p) <= SteerDistance * SteerDistance;

    /// <summary>
    /// Writes the step's result to the transform and notes its version, so that our own write is not taken for a
    /// code move. (The registry writes with the world's moved-transform journal paused, so neither the body nor its
    /// colliders are visited for it at the next prepare.)
    /// </summary>
    public void WriteToOwner()
    {
        var q = Body.Orientation.ToNumerics();
        var p = Body.Position.ToNumerics() - Vector3.Transform(CentreOffset, q);
        Owner.SetPositionAndRotation(p, q);
        SyncedVersion = Owner.Version;
    }
}
