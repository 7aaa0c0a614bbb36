using Engine;

namespace BlockArena.Match;

/// <summary>
/// The frame loop's designer values for the game scene, applied when the scene starts. A frame runs at most
/// <see cref="maxStepsPerFrame"/> physics steps; when the machine cannot keep up (a crowded late match on a slow
/// computer), the time it could not step is dropped and the game runs slower than the wall clock, instead of
/// each frame running more steps than the last and the window freezing. Four steps of 1/60 s keep real time
/// down to 15 frames a second.
/// </summary>
public sealed class FrameLoopSettings : Behaviour
{
    [Range(1, 60)]
    public int maxStepsPerFrame = 4;

    protected override void OnCreate() => World.Time.MaxFixedStepsPerFrame = maxStepsPerFrame;
}
