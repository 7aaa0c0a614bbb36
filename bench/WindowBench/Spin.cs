using System.Numerics;
using Engine;

namespace WindowBench;

/// <summary>Turns its object every frame, so every drawn matrix changes, as blocks on moving cars do.</summary>
public sealed class Spin : Behaviour
{
    public float RadiansPerSecond = 1f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, RadiansPerSecond * World.Time.DeltaTime);
}
