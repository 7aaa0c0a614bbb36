namespace BlockArena.Match.Analytics;

/// <summary>Local stand-in for a progression-analytics service: records level starts and completions.</summary>
public sealed class ProgressionAnalyticsService
{
    public const string ServiceName = "progression";
    private static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();
    private readonly AnalyticsJournal journal;

    public ProgressionAnalyticsService(AnalyticsJournal journal) => this.journal = journal;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        journal.Append(new AnalyticsRecord(ServiceName, "initialized", NoParameters));
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        journal.Append(new AnalyticsRecord(
            ServiceName,
            status.ToString(),
            new Dictionary<string, string> { ["progression"] = progression }));
}
