/*
 * Converts System.Numerics vectors to Jitter2's by copying the three components.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Bench;

internal static class PhysicsVectorExtensions
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
