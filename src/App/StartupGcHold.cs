using System.Runtime;

namespace App;

/// <summary>
/// No collection runs until the first frame is out; then one runs (<see cref="Settle"/>). The start allocates 20-30 MB that mostly stays (the sounds'
/// buffers, the scene, the code's metadata), much of it large arrays: the collector met its first budgets on the
/// way and ran two full collections, 12-16 ms of pause on the critical path (every thread stops), freeing almost
/// nothing. Held for the executable's own run only (the setting is the whole process's, and test runs start
/// several runs in one process). A start that allocates more than was set aside (a crowded field) collects as
/// before, the hold ending there by itself.
/// </summary>
internal static class StartupGcHold
{
    /// <summary>Set aside for the start: small objects, of which large ones (above 85 KB) may take this much.</summary>
    private const long TotalBytes = 160L * 1024 * 1024;

    private const long LargeObjectBytes = 96L * 1024 * 1024;

    private static int held;

    public static void Begin()
    {
        try
        {
            if (GC.TryStartNoGCRegion(TotalBytes, LargeObjectBytes, disallowFullBlockingGC: true))
            {
                held = 1;
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than this runtime can set aside: the start collects as it would anyway.
        }
        catch (InvalidOperationException)
        {
            // A hold already in place.
        }
    }

    /// <summary>
    /// Ends the hold once the first frame is out, and collects once at that moment: everything the start made is
    /// still in the youngest generation, and left there the first collection in play (a few seconds into a match,
    /// 7-29 ms) would carry it. Collected now, it is carried once, behind a menu that has just come up.
    /// </summary>
    public static void Settle()
    {
        if (End())
        {
            GC.Collect();
        }
    }

    /// <summary>
    /// Ends the hold (at the run's end, or from <see cref="Settle"/>); harmless when none was taken. True when the
    /// hold was still in place, so nothing has been collected since the start.
    /// </summary>
    public static bool End()
    {
        if (Interlocked.Exchange(ref held, 0) == 0 || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return false;
        }

        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            // The collector ended it already (the start allocated more than was set aside).
            return false;
        }
    }
}
