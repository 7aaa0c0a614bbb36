namespace Engine;

internal enum RoutineWait
{
    None,
    Frame,
    Seconds,
    Condition,
    Routine,
    FixedStep,
    EndOfFrame,
}
