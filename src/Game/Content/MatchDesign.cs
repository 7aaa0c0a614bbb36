namespace BlockArena.Content;

/// <summary>The match's designer values.</summary>
internal static class MatchDesign
{
    /// <summary>Length of a match in seconds; the HUD counts down from one second less.</summary>
    public const float MatchLength = 120f;
}
