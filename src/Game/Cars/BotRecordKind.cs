namespace BlockArena.Cars;

public enum BotRecordKind
{
    Spawn,
    Death,
}
