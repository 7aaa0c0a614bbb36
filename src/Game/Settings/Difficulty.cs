namespace BlockArena.Settings;

/// <summary>How hard the bots are: <see cref="Normal"/> drives them with their designed values.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
