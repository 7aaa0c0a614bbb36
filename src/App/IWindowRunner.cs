using Engine;

namespace App;

/// <summary>Runs a world in a window; the seam that keeps the rest of the executable testable headless.</summary>
public interface IWindowRunner
{
    bool IsDisplayUsable(out string reason);

    void Run(World world, WindowRunRequest request);
}
