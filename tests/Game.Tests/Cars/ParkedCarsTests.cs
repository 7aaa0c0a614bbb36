using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>
/// Two parked player cars whose front-left wheels overlap, as a chase in a match left them. A car's rotation
/// carries a tilt of about 1e-22 about the frozen axes from the steering's rounding; with it, the wheels'
/// contact once turned both cars' poses into NaN in the first step.
/// </summary>
public sealed class ParkedCarsTests : IDisposable
{
    private readonly BlockWorld blocks = new();

    public void Dispose() => blocks.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(3e-22f)]
    [InlineData(3e-11f)]
    public void CarsParkedWheelInWheelStayFiniteAndComeApart(float tilt)
    {
        var w = blocks.World;
        var a = w.Instantiate(blocks.PlayerTemplate, new Vector3(-21.2866f, 0.8f, 0.1297f), Tilted(new Quaternion(0f, 0.99572f, 0f, 0.09242f), tilt));
        var b = w.Instantiate(blocks.PlayerTemplate, new Vector3(-18.6015f, 0.8f, -2.9783f), Tilted(new Quaternion(0f, 0.44850f, 0f, 0.89378f), tilt));
        var wheels = Vector3.Distance(Wheel0(a), Wheel0(b));
        Assert.InRange(wheels, 0.2f, 0.5f);

        for (var i = 0; i < 300; i++)
        {
            w.RunFrames(1);
            foreach (var car in new[] { a, b })
            {
                var p = car.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(car.Transform.Rotation.W), $"{car.Name} not finite after frame {i}");
                Assert.Equal(0.8f, p.Y, 4);
            }
        }

        // Nothing had to be put back; the cars were pushed out of each other, on the plane and upright.
        Assert.DoesNotContain(w.Log.Captured, e => e.Level == LogLevel.Error);
        Assert.True(Vector3.Distance(Wheel0(a), Wheel0(b)) >= 1f, "the wheels still overlap");
        Assert.True(Vector3.Dot(a.Transform.Up, Vector3.UnitY) > 0.9999f && Vector3.Dot(b.Transform.Up, Vector3.UnitY) > 0.9999f, "a car tilted");
    }

    private static Quaternion Tilted(Quaternion yaw, float tilt) => Quaternion.Normalize(yaw with { X = -tilt, Z = -0.43f * tilt });

    private static Vector3 Wheel0(Component car) =>
        car.GetComponentsInChildren<Engine.Physics.SphereCollider>().Single(c => c.SceneObject.Name == "Wheel0").Transform.Position;
}
