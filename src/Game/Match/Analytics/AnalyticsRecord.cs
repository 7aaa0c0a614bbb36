namespace BlockArena.Match.Analytics;

/// <summary>One thing handed to an analytics service: which service, the status or event name, its parameters.</summary>
public sealed record AnalyticsRecord(string Service, string Name, IReadOnlyDictionary<string, string> Parameters);
