using Engine;

namespace BlockArena.Cars;

/// <summary>
/// One list per world for a car's look round the other cars' roots (and one for a fallen drill's parts).
/// Each car kept lists of its own, which grew to the number of cars and of a car's parts in every car made, a
/// respawn after another.
/// </summary>
internal sealed class CarRootList
{
    public List<SceneObject> Roots { get; } = new();

    /// <summary>The colliders of a drill assembly falling off its dead car, while they are moved off the game's layers.</summary>
    public List<Engine.Physics.Collider> FallenParts { get; } = new();

    public static CarRootList Of(World world) => world.Service(static _ => new CarRootList());
}
