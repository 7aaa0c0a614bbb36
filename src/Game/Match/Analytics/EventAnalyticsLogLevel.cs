namespace BlockArena.Match.Analytics;

/// <summary>How much the event service tells about itself; verbose is the most detailed.</summary>
public enum EventAnalyticsLogLevel
{
    Error,
    Warning,
    Info,
    Verbose,
}
