namespace BlockArena.Settings;

/// <summary>Factors on the bots' designed values: top speed and drive, turning, sight radius, chase time.</summary>
public readonly record struct BotTuning(float Speed, float Turning, float Sight, float Chase)
{
    /// <summary>The designed values, unchanged.</summary>
    public static BotTuning Designed => new(1f, 1f, 1f, 1f);
}
