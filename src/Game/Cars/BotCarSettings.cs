namespace BlockArena.Cars;

/// <summary>
/// The bots' tuning: the fields of every car's settings, in a type of its own so that a designer value such as
/// "BotCarSettings.chaseTime" or "BotCarSettings.maxMagnitude" tunes the bots without touching the player's car.
/// </summary>
public sealed class BotCarSettings : CarSettings
{
}
