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

    void Run(World world, WindowRunRequest request);
}
