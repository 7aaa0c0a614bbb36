namespace BlockArena.Audio;

/// <summary>The names the game's sounds are registered under; they also key the report's counts.</summary>
public static class SoundNames
{
    /// <summary>A drill grinding while it cuts into a car (a loop that follows the drill).</summary>
    public const string Drill = "drill";

    /// <summary>A drill knocks a block off a car: a metallic clank.</summary>
    public const string Hit = "hit";

    /// <summary>Blocks cut off from the main block tumble away: a few wooden knocks.</summary>
    public const string Cascade = "cascade";

    /// <summary>A car comes apart: a blast.</summary>
    public const string Burst = "burst";

    /// <summary>A collected block or wheel lands in its slot: a bright two-note chime.</summary>
    public const string PickUp = "pickup";

    public const string Win = "win";

    public const string GameOver = "gameOver";

    public const string TimeOut = "timeOut";

    /// <summary>One tick a second over the last ten seconds of the match.</summary>
    public const string Tick = "tick";

    /// <summary>A button pressed.</summary>
    public const string Click = "click";

    public const string MenuMusic = "menuMusic";

    public const string MatchMusic = "matchMusic";
}
