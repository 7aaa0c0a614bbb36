using Engine;

namespace Utilities;

/// <summary>
/// The toolkit's one reading of the real clock, for what is about the player's calendar rather than the game:
/// how long the application was closed, and the time stamps of debug lines. Nothing in the simulation reads it.
/// Tests and scripted runs set <see cref="FixedUtc"/> so that a run repeats exactly.
/// </summary>
public sealed class WallClock
{
    /// <summary>When set, the clock reads this instead of the real time.</summary>
    public DateTime? FixedUtc { get; set; }

    public static WallClock Of(World world) => world.Service(static _ => new WallClock());

    public DateTime UtcNow
    {
        get
        {
            if (FixedUtc is { } fixedTime)
            {
                return fixedTime;
            }

            // The close-time tracker measures real time away from the game: wall time is the point here.
#pragma warning disable RS0030
            return DateTime.UtcNow;
#pragma warning restore RS0030
        }
    }

    public DateTime LocalNow => FixedUtc is { } fixedTime ? fixedTime : UtcNow.ToLocalTime();
}
