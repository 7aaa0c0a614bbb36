namespace App.Simulation;

/// <summary>How a match ended first; the names are the values of the report's <c>match.outcome</c>.</summary>
public enum MatchOutcome
{
    /// <summary>The last bot died before a replacement arrived.</summary>
    Won,

    /// <summary>The player's car died.</summary>
    Lost,

    /// <summary>The match timer ran out.</summary>
    TimeOut,
}
