namespace BlockArena.Cars;

/// <summary>One line of the spawner's journal: a bot created or a listed bot died, at a time of game time.</summary>
public readonly record struct BotRecord(double Time, BotRecordKind Kind, string Nickname);
