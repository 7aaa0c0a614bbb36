using BlockArena.Cars;

namespace BlockArena.Content;

/// <summary>
/// A car without a driver that stands where it is put and is not pushed away either (its body is kinematic),
/// so a drill driven into it bores on through. The drill test scene parks them in the player's path.
/// </summary>
public sealed class ParkedCar : Car
{
    protected override void OnStart()
    {
        base.OnStart();
        if (Body is { } body)
        {
            body.IsKinematic = true;
        }
    }
}
