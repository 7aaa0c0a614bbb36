using System.Globalization;
using Engine;

namespace Utilities;

/// <summary>Debug lines padded with dashes to a fixed width and stamped with the time of day, so stamps line up in the log.</summary>
public static class DebugUtils
{
    private const int MaxLogMsgLen = 100;

    public static void Log(object? message, bool withDate = true)
    {
        var world = World.Current ?? throw new InvalidOperationException("No current world to log in.");
        var text = message?.ToString() ?? "null";
        if (!withDate)
        {
            world.Log.Info(text);
            return;
        }

        var now = WallClock.Of(world).LocalNow;
        var stamp = now.ToString(CultureInfo.CurrentCulture.DateTimeFormat.LongTimePattern, CultureInfo.CurrentCulture)
            + ":" + now.Millisecond.ToString(CultureInfo.InvariantCulture);
        var dashes = MaxLogMsgLen - text.Length - stamp.Length;
        world.Log.Info(dashes > 0 ? text + new string('-', dashes) + stamp : text + stamp);
    }
}
