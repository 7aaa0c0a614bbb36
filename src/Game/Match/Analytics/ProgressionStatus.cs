namespace BlockArena.Match.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
}
