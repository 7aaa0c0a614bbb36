using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// Logs "first frame N ms after the start" as soon as the first frame is over (at the start of the second), so
/// whoever watches the log, a player's terminal or a test driving the window, learns that the game is taking
/// input; a run that ends within its first frame gets the line at its end instead. The start's hold on collections
/// and on preference saves ends there too.
/// </summary>
internal sealed class FirstFrameAnnouncer(IDisposable? startSaves = null) : IEarlyFrameSystem
{
    public bool Announced { get; private set; }

    public void EarlyUpdate(World world)
    {
        if (!Announced)
        {
            Announce(world, settle: true);
        }
    }

    /// <summary>
    /// Logs the line once, when the first frame has ended, and ends the start's hold on collections (with a
    /// collection while the game runs on, <paramref name="settle"/>, without one when the run is over) and on
    /// preference saves (what the start changed is written now).
    /// </summary>
    public void Announce(World world, bool settle = false)
    {
        if (Announced || world.Timing.FirstFrameAfterStartMs is not { } firstFrame)
        {
            return;
        }

        Announced = true;
        if (settle)
        {
            StartupGcHold.Settle();
        }
        else
        {
            StartupGcHold.End();
        }

        startSaves?.Dispose();

        world.Log.Info($"first frame {firstFrame.ToString("0", CultureInfo.InvariantCulture)} ms after the start");
    }
}
