using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Content;

/// <summary>The bots as designed: how many, where they start, how they chase, how far they see, their colours.</summary>
internal static class BotDesign
{
    public const int BotsCount = 5;
    public const float StartRadius = ArenaDesign.StartRadius;
    public const float SafeZone = 5f;
    public const float SafePlayerZone = 40f;

    /// <summary>Centres closer than this would put two car bodies (5 x 6 units with wheels and drill) into each other.</summary>
    public const float CarClearance = 7f;

    public const string NicknameAsset = "nicknames.txt";

    /// <summary>Width of the field a portrait screen shows at the start of a match, at the car.</summary>
    public const float ScreenWidthAtStart = 34f;

    /// <summary>
    /// Radius of a bot's sight. A car's root collider reaches 2.5 units out, so a car is noticed about 26 units
    /// away: most of a screen's width, so that a bot starts a chase about when it could be seen coming from the
    /// far side of the player's screen.
    /// </summary>
    public const float SightRadius = ScreenWidthAtStart - 10f;

    /// <summary>
    /// Bots drive like the player's car but a little slower and with a wider turn, and give up after a few
    /// seconds: a chase is a threat that a player who keeps turning can escape.
    /// </summary>
    public static BotCarSettings NewSettings()
    {
        var car = CarDesign.NewSettings();
        return new BotCarSettings
        {
            moveSpeed = car.moveSpeed,
            maxMagnitude = 9.5f,
            rotationSpeed = 0.09f,
            maxRotationMagnitude = car.maxRotationMagnitude,
            maxScale = car.maxScale,
            blocksToReach = car.blocksToReach,
            itemsPerGrowth = car.itemsPerGrowth,
            chaseTime = new Vector2(2.5f, 5f),
        };
    }
}
