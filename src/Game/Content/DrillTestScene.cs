using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Content;

/// <summary>
/// The game's scene with cars parked in the player's path: press Play and the player's car passes one whose
/// drill takes blocks off its right side, then drives its own drill into the next, knocks blocks off, cuts
/// pieces off and makes it fall apart, and collects what lies around: first repairing its start shape, then
/// growing. For looking at fights without waiting for one (<c>--scene DrillTest</c>).
/// </summary>
public static class DrillTestScene
{
    public const string Name = "DrillTest";

    /// <summary>Where the parked cars stand (x, z) and how they are turned, degrees about the vertical: two across the path, one beside it drilling inwards.</summary>
    private static readonly (Vector3 At, float Yaw)[] Parked = [(new(0f, 0f, 16f), 90f), (new(0f, 0f, 30f), 0f), (new(4.6f, 0f, 8f), -90f)];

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
