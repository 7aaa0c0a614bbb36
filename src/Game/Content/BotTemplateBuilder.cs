using BlockArena.Cars;
using Engine;
using Engine.Physics;

namespace BlockArena.Content;

/// <summary>
/// The bot template: the one car body with a <see cref="Bot"/> as its driver, the bots' own tuning, and a
/// detection area child whose trigger sphere is the bot's sight. It stands at ride height, which new bots take.
/// </summary>
internal static class BotTemplateBuilder
{
    public static Bot Build(World world, Transform blockTemplate, Transform wheelTemplate)
    {
        var bot = CarTemplateBuilder.BuildCar<Bot>(world, "BotCar", blockTemplate, wheelTemplate);
        bot.carSettings = BotDesign.NewSettings();
        bot.Transform.Position = new System.Numerics.Vector3(0f, Car.RideHeight, 0f);

        var sight = world.CreateObject("DetectArea", bot.Transform);
        sight.Layer = GameLayers.Senses;
        var volume = sight.AddComponent<SphereCollider>();
        volume.Radius = BotDesign.SightRadius;
        volume.IsTrigger = true;
        sight.AddComponent<DetectArea>();
        return bot;
    }
}
