using Engine;
using Game.Tests.Support;

namespace Game.Tests.Toolkit;

/// <summary>A loaded world made current (the toolkit's static pieces work on the current world) with a host to run routines on.</summary>
public abstract class ToolkitWorld
{
    protected ToolkitWorld()
    {
        World = TestWorld.Create();
        World.Current = World;
        Host = World.CreateObject("host").AddComponent<RoutineHost>();
    }

    protected World World { get; }

    protected RoutineHost Host { get; }

    protected IReadOnlyList<LogEntry> Logged => World.Log.Captured;

    protected void Frames(int count, float delta) => World.RunFrames(count, delta);

    public sealed class RoutineHost : Behaviour
    {
    }
}
