using System.Globalization;
using Engine;

namespace Utilities;

/// <summary>
/// Hours between the application's last close and this start. The close time is written to the preferences store
/// under "ApplicationCloseTime" (milliseconds since 1970 UTC) when the application quits. A stored value that is
/// not a number counts as missing, a close time after this start (a clock set back) gives 0 hours, and one after
/// the current clock is read as the current clock.
/// </summary>
public sealed class OfflineTimeTracker : Behaviour
{
    public const string CloseTimeKey = "ApplicationCloseTime";

    private const float MillisecondsPerHour = 3600000f;

    private ulong applicationStartTime;

    public float ApplicationOfflineTime
    {
        get
        {
            var start = ApplicationStartTime;
            var close = ApplicationCloseTime;
            return close >= start ? 0f : (start - close) / MillisecondsPerHour;
        }
    }

    private ulong ApplicationStartTime
    {
        get
        {
            if (applicationStartTime == 0)
            {
                applicationStartTime = Now(World);
            }

            return applicationStartTime;
        }
    }

    private ulong ApplicationCloseTime
    {
        get
        {
            var store = World.GetService<Preferences>();
            if (store is null || !store.HasKey(CloseTimeKey)
                || !ulong.TryParse(store.GetString(CloseTimeKey), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
            {
                return ApplicationStartTime;
            }

            return Math.Min(stored, Now(World));
        }
        set => World.GetService<Preferences>()?.SetString(CloseTimeKey, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whole milliseconds since 1970-01-01 UTC on the world's wall clock.</summary>
    internal static ulong Now(World world)
    {
        var ticks = (WallClock.Of(world).UtcNow - DateTime.UnixEpoch).Ticks;
        return ticks <= 0 ? 0UL : (ulong)(ticks * 0.0001);
    }

    protected override void OnCreate() => applicationStartTime = Now(World);

    protected override void OnApplicationQuit() => ApplicationCloseTime = Now(World);
}
