namespace Engine;

/// <summary>
/// Tells a fault of one component (which the frame loop reports and steps past, so one bad hook does not stop the
/// game) from code that cannot run at all: invalid IL, a missing type or member, a file that fails to load. Those
/// come from a damaged install, not from game logic, and would break every match the same way, so they are not
/// stepped past: they end the run, and the executable names the damaged file.
/// </summary>
public static class BrokenCode
{
    public static bool Is(Exception e) =>
        e is InvalidProgramException or BadImageFormatException or TypeLoadException or MissingMemberException or FileLoadException
        || (e is TypeInitializationException { InnerException: { } inner } && Is(inner));
}
