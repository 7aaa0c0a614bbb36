namespace WindowBench;

/// <summary>What <see cref="MatchRun"/> plays: the crowd (null keeps the game's own counts), who drives, and how it is measured.</summary>
internal sealed record MatchRunOptions(int Frames, int Warmup)
{
    /// <summary>Bots in the match (<c>BotController.botsCount</c>).</summary>
    public int? Bots { get; init; }

    /// <summary>Loose blocks on the field at the start (<c>LooseItemsSpawner.blockCount</c>).</summary>
    public int? Loose { get; init; }

    /// <summary>The autopilot drives the player's car (and presses Play), as <c>--autopilot</c> does.</summary>
    public bool Autopilot { get; init; }

    /// <summary>After the warm-up the match stands still and frames run unpaced (see <see cref="MatchRun"/>).</summary>
    public bool Freeze { get; init; }

    /// <summary>Show every frame at the end of its own drawing, also on a software renderer (see <c>WindowOptions.PresentLate</c>).</summary>
    public bool PresentNow { get; init; }
}
