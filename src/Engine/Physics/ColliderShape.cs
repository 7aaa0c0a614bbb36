using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider. Jitter shapes carry no user data, so this one carries the collider, the
/// body it belongs to and the values the collision filters read on worker threads (layer, trigger flag).
/// The same shape object moves between bodies for the collider's whole life, which keeps its ShapeId. Once its
/// collider is destroyed it waits among the physics' spares (<see cref="ShapeSpares"/>) and serves a later
/// collider of the same kind under fresh ids, instead of a new shape being made for every collider made in play.
/// </summary>
/// <remarks>
/// The support map and the world box are the narrow phase's and the broad phase's innermost calls. A plain
/// transformed shape answers them through its inner shape (a second object, a second virtual call) and works the
/// rotation's quaternion out of its matrix anew for every box; this one keeps a copy of the inner box's half
/// size or the sphere's radius, and the quaternion, beside its own pose and answers with the same arithmetic in
/// the same order, so every result is the same to the bit. The copies follow the setters below and
/// <see cref="TakeInnerSize"/> after a resize of the inner shape, which stays for everything else (mass,
/// drawing, the closed-form trigger tests).
/// </remarks>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    private JVector translation;
    private JMatrix transformation = JMatrix.Identity;

    /// <summary>The transformation is more than the identity (a rotation or, never for a collider, a shear).</summary>
    private bool rotated;

    /// <summary>The transformation is no rotation: boxes come from the support map, as the base class does.</summary>
    private bool general;

    /// <summary>The transformation as a quaternion, as the base class works it out for every box.</summary>
    private JQuaternion rotation = JQuaternion.Identity;

    private bool sphere;
    private JVector halfSize;
    private float radius;

    public ColliderShape(Collider collider, RigidBodyShape inner)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        TakeInnerSize();
    }

    public Collider Collider { get; private set; }

    /// <summary>Out of the world and of its collider: back to the pose and values of a shape just made.</summary>
    public void Release()
    {
        Owner = null;
        Layer = 0;
        IsTrigger = false;
        Translation = JVector.Zero;
        Transformation = JMatrix.Identity;
    }

    /// <summary>Serves <paramref name="collider"/> as a new shape would: fresh ids, taken in the order a new shape takes them.</summary>
    public void Serve(Collider collider)
    {
        JitterInternals.RenewShapeIds(this);
        Collider = collider;
    }

    /// <summary>The body whose Jitter body holds this shape; null while the shape is out of the world.</summary>
    public PhysicsBody? Owner;

    public int Layer;

    public bool IsTrigger;

    /// <summary>Whether the inner shape is a sphere (else a box).</summary>
    public bool IsSphere => sphere;

    /// <summary>The sphere's radius; 0 for a box.</summary>
    public float Radius => radius;

    /// <summary>The shape's offset from its body's origin (the centre of mass).</summary>
    public new JVector Translation
    {
        get => translation;
        set
        {
            translation = value;
            base.Translation = value;
        }
    }

    /// <summary>The shape's rotation in its body.</summary>
    public new JMatrix Transformation
    {
        get => transformation;
        set
        {
            transformation = value;
            if (MathHelper.IsRotationMatrix(transformation))
            {
                var delta = transformation - JMatrix.Identity;
                rotated = !MathHelper.UnsafeIsZero(ref delta);
                general = false;
                rotation = JQuaternion.CreateFromMatrix(transformation);
            }
            else
            {
                rotated = true;
                general = true;
            }

            base.Transformation = value;
        }
    }

    /// <summary>Takes the inner shape's size again after it was resized (see <see cref="Collider.Resize"/>).</summary>
    public void TakeInnerSize()
    {
        switch (OriginalShape)
        {
            case SphereShape s:
                sphere = true;
                radius = s.Radius;
                halfSize = JVector.Zero;
                break;
            case BoxShape b:
                sphere = false;
                radius = 0f;

                // The box keeps half its size; doubling and halving are exact.
                halfSize = b.Size * 0.5f;
                break;
            default:
                throw new InvalidOperationException("A collider's shape is a box or a sphere.");
        }

        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!rotated)
        {
            InnerSupport(direction, out result);
            result += translation;
            return;
        }

        JVector.TransposedTransform(direction, transformation, out var local);
        InnerSupport(local, out var inner);
        JVector.Transform(inner, transformation, out result);
        result += translation;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (general)
        {
            base.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        var turned = orientation * rotation;
        var centre = JVector.Transform(translation, orientation) + position;
        if (sphere)
        {
            box.Min = new JVector(0f - radius);
            box.Max = new JVector(radius);
            JVector.Add(box.Min, centre, out box.Min);
            JVector.Add(box.Max, centre, out box.Max);
            return;
        }

        JMatrix.Absolute(JMatrix.CreateFromQuaternion(turned), out var absolute);
        var extent = JVector.Transform(halfSize, absolute);
        box.Min = centre - extent;
        box.Max = centre + extent;
    }

    private void InnerSupport(in JVector direction, out JVector result)
    {
        if (sphere)
        {
            result = JVector.Normalize(direction);
            JVector.Multiply(result, radius, out result);
            return;
        }

        result.X = MathHelper.SignBit(direction.X) * halfSize.X;
        result.Y = MathHelper.SignBit(direction.Y) * halfSize.Y;
        result.Z = MathHelper.SignBit(direction.Z) * halfSize.Z;
    }

    /// <summary>The speed the broad phase widens this shape's tree box by (see <see cref="JitterInternals.TreeVelocity"/>).</summary>
    JVector IDynamicTreeProxy.Velocity => JitterInternals.TreeVelocity(this);
}
