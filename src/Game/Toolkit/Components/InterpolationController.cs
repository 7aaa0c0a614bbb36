using Engine;

namespace BlockArena.Toolkit;

/// <summary>
/// How far the frame's time has moved past the latest physics step, as a fraction of the last step's length, for
/// code that draws physics objects between steps. One value for the game instance (its world, so worlds side by side
/// each have theirs), written by the controller that ran last.
/// </summary>
public sealed class InterpolationController : Behaviour
{
    private readonly float[] lastFixedUpdateTimes = new float[2];
    private int newTimeIndex;

    /// <summary>The factor of the world current on this thread; 1 without one.</summary>
    public static float InterpolationFactor => World.Current is { } world ? InterpolationFactorOf(world) : 1f;

    public static float InterpolationFactorOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return InterpolationState.Of(world).Factor;
    }

    protected override void OnStart()
    {
        lastFixedUpdateTimes[0] = 0f;
        lastFixedUpdateTimes[1] = 0f;
        newTimeIndex = 0;
    }

    protected override void OnFixedUpdate()
    {
        newTimeIndex = newTimeIndex == 0 ? 1 : 0;
        lastFixedUpdateTimes[newTimeIndex] = World.Time.FixedTime;
    }

    protected override void OnUpdate()
    {
        var newer = lastFixedUpdateTimes[newTimeIndex];
        var older = lastFixedUpdateTimes[newTimeIndex == 0 ? 1 : 0];
        InterpolationState.Of(World).Factor = MathF.Abs(newer - older) > 0.001f ? (World.Time.Time - newer) / (newer - older) : 1f;
    }
}
