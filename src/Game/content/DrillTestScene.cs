using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Content;

/// <summary>
/// The game's scene with cars parked across the player's path: press Play and the player's car drives its
/// drill into the first, knocks blocks off, cuts pieces off and, a little later, makes it fall apart. For
/// looking at fights without waiting for one (<c>--scene DrillTest</c>).
/// </summary>
public static class DrillTestScene
{
    public const string Name = "DrillTest";

    /// <summary>Where the parked cars stand (x, z) and how they are turned, degrees about the vertical.</summary>
    private static readonly (Vector3 At, float Yaw)[] Parked = [(new(0f, 0f, 16f), 90f), (new(0f, 0f, 30f), 0f)];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        GameScene.Build(world);
        var template = world.Service(static w =>
        {
            var t = GameTemplates.Of(w);
            return CarTemplateBuilder.BuildCar<ParkedCar>(w, "ParkedCar", t.BlockTemplate, t.WheelTemplate);
        });
        for (var i = 0; i < Parked.Length; i++)
        {
            var (at, yaw) = Parked[i];
            var car = world.Instantiate(template, at + new Vector3(0f, Car.RideHeight, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            car.nickname = $"Parked {i + 1}";
        }
    }
}
