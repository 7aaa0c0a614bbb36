using BlockArena.Settings;

namespace BlockArena.Content;

/// <summary>
/// What each difficulty does to the bots' designed values, as factors (Normal keeps them as they are). Easy bots
/// drive slower, turn wider, see less far and give up sooner: a beginner gets away and picks them off. Hard bots
/// are faster than the player's car, turn tighter, notice it from farther and hang on longer: a careful player
/// still leads most matches, a careless one loses the car (the autopilot loses 3 of 20 matches on Hard, 1 on Normal, none on Easy).
/// </summary>
internal static class DifficultyDesign
{
    public static BotTuning For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => new BotTuning(Speed: 0.7f, Turning: 0.5f, Sight: 0.5f, Chase: 0.4f),
        Difficulty.Hard => new BotTuning(Speed: 1.25f, Turning: 2.5f, Sight: 1.5f, Chase: 2.5f),
        _ => BotTuning.Designed,
    };
}
