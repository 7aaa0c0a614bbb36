using Engine;

namespace App;

/// <summary>
/// How to end the current run at once from a place that cannot return to the frame loop (the display going away
/// inside a native call): runs the quit hooks, writes the report and gives the exit code. A world service, set by
/// the runner for the run it drives.
/// </summary>
public sealed class RunEnding
{
    private readonly Func<string, int> endNow;
    private int ended;

    public RunEnding(Func<string, int> endNow) => this.endNow = endNow;

    /// <summary>Ends the run for <paramref name="reason"/> and returns the exit code; later calls return 1 and do nothing.</summary>
    public int EndNow(string reason) => Interlocked.Exchange(ref ended, 1) == 0 ? endNow(reason) : 1;

    public static void Register(World world, Func<string, int> endNow) => world.SetService(new RunEnding(endNow));
}
