using Engine;

namespace App;

/// <summary>Runs a world in a window; the seam that keeps the rest of the executable testable headless.</summary>
public interface IWindowRunner
{
    bool IsDisplayUsable(out string reason);

    /// <summary>
    /// Starts the display check and hands back its answer to wait for just before the window opens: null when a
    /// window can be opened, otherwise why not. A check that is answered at once comes back completed.
    /// </summary>
    Task<string?> StartDisplayCheck() => Task.FromResult(IsDisplayUsable(out var reason) ? null : (string?)reason);

    /// <summary>
    /// Reads what the window needs from the world as it is now, before its scene loads, and gives back the step
    /// that opens the window on the calling thread while another thread loads the scene (a window's set-up is a
    /// good part of a start); <see cref="Run"/> then runs in the window opened. Null when this runner opens its
    /// window only in <see cref="Run"/>. What the step gives back closes the window if the run ends before it ran.
    /// </summary>
    Func<IDisposable>? PrepareEarlyOpen(World world, WindowRunRequest request) => null;

    void Run(World world, WindowRunRequest request);
}
