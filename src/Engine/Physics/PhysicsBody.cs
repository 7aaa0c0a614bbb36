using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and the engine objects around it: the transform it moves (a rigid body's, or a static
/// collider's own) and the colliders whose shapes it holds. Jitter takes the body origin as the centre of
/// mass, so the origin sits <see cref="CentreOffset"/> away from the transform's origin and shape
/// translations are relative to it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Transform owner, RigidBody? rigidBody)
    {
        Body = body;
        Owner = owner;
        RigidBody = rigidBody;
    }

    public JBody Body { get; }

    public Transform Owner { get; }

    /// <summary>The rigid body component; null for the static body of a collider without one.</summary>
    public RigidBody? RigidBody { get; }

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

    /// <summary>Index in the physics world's list of moving bodies, or -1.</summary>
    public int ListIndex = -1;

    public Vector3 OriginPosition()
    {
        var rotation = Body.Orientation.ToNumerics();
        return Body.Position.ToNumerics() - Vector3.Transform(CentreOffset, rotation);
    }

    /// <summary>Puts the Jitter body where code put the transform; unchanged values are not written, as that would drop the contact cache.</summary>
    public void TeleportToOwner()
    {
        var q = Owner.Rotation;
        var p = Owner.Position + Vector3.Transform(CentreOffset, q);
        if (!Body.Orientation.SameAs(q))
        {
            Body.Orientation = q.ToJitter();
        }

        if (!Body.Position.SameAs(p))
        {
            Body.Position = p.ToJitter();
        }

        SyncedVersion = Owner.Version;
    }

    /// <summary>Writes the step's result to the transform and notes the versions, so our own write is not taken for a code move.</summary>
    public void WriteToOwner()
    {
        var q = Body.Orientation.ToNumerics();
        var p = Body.Position.ToNumerics() - Vector3.Transform(CentreOffset, q);
        Owner.SetPositionAndRotation(p, q);
        SyncedVersion = Owner.Version;
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].SyncedVersion = Colliders[i].Transform.Version;
        }
    }
}
