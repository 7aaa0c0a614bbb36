using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Below this a box side counts as this thin; Jitter rejects empty boxes.</summary>
    private const float MinSide = 1e-4f;

    [Designer]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                OnGeometryChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extents(scale).ToJitter());

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        var box = (BoxShape)shape;
        var extents = Extents(scale);
        if (box.Size.SameAs(extents))
        {
            return false;
        }

        box.Size = extents.ToJitter();
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var e = Extents(scale);
        return e.X * e.Y * e.Z;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var e = Extents(scale);
        var sq = e * e;
        return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f;
    }

    public override bool TouchesSphere(Vector3 centre, float radius)
    {
        // In the box's own axes the nearest point of the box is the sphere's centre clamped to the half extents.
        var t = Transform;
        var half = Extents(t.LossyScale) * 0.5f;
        var boxCentre = t.TransformPoint(Center);
        var local = Vector3.Transform(centre - boxCentre, Quaternion.Inverse(t.Rotation));
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    private Vector3 Extents(Vector3 scale) => Vector3.Max(PhysicsMath.Abs(size * scale), new Vector3(MinSide));
}
