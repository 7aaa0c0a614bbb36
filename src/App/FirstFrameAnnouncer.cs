using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// Logs "first frame N ms after the start" as soon as the first frame is over (at the start of the second), so
/// whoever watches the log, a player's terminal or a test driving the window, learns that the game is taking
/// input; a run that ends within its first frame gets the line at its end instead.
/// </summary>
internal sealed class FirstFrameAnnouncer : IEarlyFrameSystem
{
    public bool Announced { get; private set; }

    public void EarlyUpdate(World world)
    {
        if (!Announced)
        {
            Announce(world);
        }
    }

    /// <summary>Logs the line once, when the first frame has ended.</summary>
    public void Announce(World world)
    {
        if (Announced || world.Timing.FirstFrameAfterStartMs is not { } firstFrame)
        {
            return;
        }

        Announced = true;
        StartupGcHold.End();
        world.Log.Info($"first frame {firstFrame.ToString("0", CultureInfo.InvariantCulture)} ms after the start");
    }
}
