using BlockArena.Content;
using Engine;
using Engine.Physics;

namespace BlockArena.Cars;

/// <summary>
/// A bot's senses: sits on a trigger volume that is a direct child of the car's root and reports every other
/// car whose root collider (tagged "Car") enters or leaves it. It knows nothing of chasing; it only filters.
/// Its own car is recognised by the immediate parent only, which is where the car's root collider sits.
/// </summary>
public sealed class DetectArea : Behaviour
{
    /// <summary>Another car's root collider entered the volume; the argument is that car's root transform.</summary>
    public event Action<Transform>? EnemyDetected;

    /// <summary>Another car's root collider left the volume.</summary>
    public event Action<Transform>? EnemyLost;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOtherCar(other))
        {
            EnemyDetected?.Invoke(other.Transform);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsOtherCar(other))
        {
            EnemyLost?.Invoke(other.Transform);
        }
    }

    private bool IsOtherCar(Collider other) => other.Tag == GameTags.Car && other.Transform != Transform.Parent;
}
