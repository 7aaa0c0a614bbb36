using Engine;

namespace BlockArena.Toolkit;

/// <summary>
/// How far the frame's time has moved past the latest physics step, as a fraction of the last step's length, for
/// code that draws physics objects between steps. One value for the process, written by the controller that ran last.
/// </summary>
public sealed class InterpolationController : Behaviour
{
    private static float interpolationFactor = 1f;

    private readonly float[] lastFixedUpdateTimes = new float[2];
    private int newTimeIndex;

    public static float InterpolationFactor => interpolationFactor;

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
        interpolationFactor = MathF.Abs(newer - older) > 0.001f ? (World.Time.Time - newer) / (newer - older) : 1f;
    }
}
