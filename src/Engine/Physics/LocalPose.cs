using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider's placement in the frame of the transform that owns its body: position and rotation relative
/// to it, and the world scale the collider's size is multiplied by.
/// </summary>
internal readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>
    /// The pose of <paramref name="t"/> relative to its ancestor <paramref name="owner"/> (or itself), composed
    /// from the local values along the path so that moving the owner changes nothing here, not even rounding.
    /// False when <paramref name="owner"/> is no longer above <paramref name="t"/>.
    /// </summary>
    public static bool TryOf(Transform t, Transform owner, List<Transform> path, out LocalPose pose)
    {
        path.Clear();
        for (Transform? x = t; x != owner; x = x.Parent)
        {
            if (x is null)
            {
                pose = default;
                return false;
            }

            path.Add(x);
        }

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = owner.LossyScale;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            var n = path[i];
            position += Vector3.Transform(n.LocalPosition * scale, rotation);
            rotation = Quaternion.Normalize(rotation * n.LocalRotation);
            scale *= n.LocalScale;
        }

        pose = new LocalPose(position, rotation, scale);
        return true;
    }
}
