namespace BlockArena.Match.Analytics;

/// <summary>
/// Local stand-in for an event-analytics service with crash reporting: configured, then started with the
/// game's key, then logs named events with string parameters. The key is held only in memory: no record,
/// file or log line ever carries it.
/// </summary>
public sealed class EventAnalyticsService
{
    public const string ServiceName = "events";
    private static readonly IReadOnlyDictionary<string, string> NoParameters = new Dictionary<string, string>();
    private readonly AnalyticsJournal journal;
    private readonly Action<string> info;
    private bool loggingEnabled;
    private EventAnalyticsLogLevel logLevel = EventAnalyticsLogLevel.Warning;
    private string? key;

    public EventAnalyticsService(AnalyticsJournal journal, Action<string> info)
    {
        this.journal = journal;
        this.info = info;
    }

    public bool CrashReportingEnabled { get; private set; }

    public bool IsStarted => key is not null;

    public void Configure(bool crashReporting, bool logging, EventAnalyticsLogLevel level)
    {
        CrashReportingEnabled = crashReporting;
        loggingEnabled = logging;
        logLevel = level;
        journal.Append(new AnalyticsRecord(ServiceName, "configured", new Dictionary<string, string>
        {
            ["crashReporting"] = crashReporting ? "on" : "off",
            ["logging"] = logging ? "on" : "off",
            ["logLevel"] = level.ToString(),
        }));
    }

    public void Start(string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        key = apiKey;
        journal.Append(new AnalyticsRecord(ServiceName, "started", NoParameters));
        Say("event analytics started");
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        journal.Append(new AnalyticsRecord(ServiceName, name, new Dictionary<string, string>(parameters)));
        Say($"event \"{name}\" logged");
    }

    private void Say(string message)
    {
        if (loggingEnabled && logLevel == EventAnalyticsLogLevel.Verbose)
        {
            info("Event analytics: " + message);
        }
    }
}
