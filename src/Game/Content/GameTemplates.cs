using BlockArena.Cars;
using Engine;

namespace BlockArena.Content;

/// <summary>The scene's templates, built once per world and reused by every load of the scene.</summary>
internal sealed class GameTemplates
{
    private GameTemplates(World world)
    {
        BlockTemplate = CarTemplateBuilder.BuildBlockTemplate(world);
        WheelTemplate = CarTemplateBuilder.BuildWheelTemplate(world);
        PlayerCar = CarTemplateBuilder.BuildPlayerCar(world, BlockTemplate, WheelTemplate);
        BotCar = BotTemplateBuilder.Build(world, BlockTemplate, WheelTemplate);
    }

    public Transform BlockTemplate { get; }

    public Transform WheelTemplate { get; }

    public Player PlayerCar { get; }

    public Bot BotCar { get; }

    public static GameTemplates Of(World world)
    {
        return world.Service(static w => new GameTemplates(w));
    }
}
