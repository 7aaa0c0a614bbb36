/*
 * Compares vectors by distance within a tolerance; the constant hash lets hashed lookups reach
 * Equals for near values.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float tolerance;

    public Vector3Comparer(float tolerance) => this.tolerance = tolerance;

    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
