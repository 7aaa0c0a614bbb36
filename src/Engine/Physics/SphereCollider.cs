using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinRadius = 1e-4f;

    [Designer]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                OnGeometryChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        var sphere = (SphereShape)shape;
        var r = WorldRadius(scale);
        if (sphere.Radius == r)
        {
            return false;
        }

        sphere.Radius = r;
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 UnitInertia(Vector3 scale)
    {
        var r = WorldRadius(scale);
        return new Vector3(0.4f * r * r);
    }

    public override bool TouchesSphere(Vector3 centre, float radius)
    {
        var reach = radius + WorldRadius(Transform.LossyScale);
        return Vector3.DistanceSquared(centre, Transform.TransformPoint(Center)) <= reach * reach;
    }

    private float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(radius) * PhysicsMath.MaxComponent(PhysicsMath.Abs(scale)), MinRadius);
}
