using Engine;
using Game.Tests.Support;

namespace Game.Tests.Toolkit;

/// <summary>
/// A loaded world made current on the test's thread (the toolkit's static pieces work on the current world) with a
/// host to run routines on; disposing puts the thread's previous world back.
/// </summary>
public abstract class ToolkitWorld : IDisposable
{
    private readonly CurrentWorldScope current;

    protected ToolkitWorld()
    {
        World = TestWorld.Create();
        current = World.MakeCurrent();
        Host = World.CreateObject("host").AddComponent<RoutineHost>();
    }

    protected World World { get; }

    protected RoutineHost Host { get; }

    protected IReadOnlyList<LogEntry> Logged => World.Log.Captured;

    protected void Frames(int count, float delta) => World.RunFrames(count, delta);

    public void Dispose() => current.Dispose();

    public sealed class RoutineHost : Behaviour
    {
    }
}
