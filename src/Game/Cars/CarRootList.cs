using Engine;

namespace BlockArena.Cars;

/// <summary>
/// One list per world for a car's look round the other cars' roots. Each car kept a list of its own, which grew
/// to the number of cars in every car made, a respawn after another.
/// </summary>
internal sealed class CarRootList
{
    public List<SceneObject> Roots { get; } = new();

    public static CarRootList Of(World world) => world.Service(static _ => new CarRootList());
}
