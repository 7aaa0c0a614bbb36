using System.Collections;
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Loop;

/// <summary>
/// A frame over the step cap drops the steps it cannot run and takes them out of game time, so a slow machine
/// plays the match slower but exactly as it would have gone at the pace the cap allows.
/// </summary>
public sealed class StepCapTests
{
    [Fact]
    public void CappedFramesPlayTheSameMatchAsFramesThatAskForNoMoreThanTheCap()
    {
        // Frames of 0.1 s ask for five steps of 0.02 s; capped at two they drop three each and play what frames
        // of 0.04 s play uncapped: the same bodies, the same timers, the same clock.
        var capped = Run(cap: 2, frameSeconds: 0.1f);
        var paced = Run(cap: 8, frameSeconds: 0.04f);

        Assert.Equal(paced.Positions, capped.Positions);
        Assert.Equal(paced.TimerFrames, capped.TimerFrames);
        Assert.Equal(paced.FixedSteps, capped.FixedSteps);
        Assert.Equal(paced.GameTime, capped.GameTime, 4);
        Assert.Equal(0, paced.Dropped);
        Assert.Equal(40 * 3, capped.Dropped);

        // And a capped run repeats exactly.
        var again = Run(cap: 2, frameSeconds: 0.1f);
        Assert.Equal(capped.Positions, again.Positions);
        Assert.Equal(capped.TimerFrames, again.TimerFrames);
    }

    [Fact]
    public void TheCapTakesOnlyOneStepOrMore()
    {
        var time = new World(1).Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => time.MaxFixedStepsPerFrame = 0);
        time.MaxFixedStepsPerFrame = 1;
        Assert.Equal(1, time.MaxFixedStepsPerFrame);
    }

    private static Outcome Run(int cap, float frameSeconds)
    {
        var world = new World(3);
        world.Log.WriteToConsole = false;
        world.Time.FixedDeltaTime = 0.02f;
        world.Time.MaxFixedStepsPerFrame = cap;
        using var physics = world.GetPhysics();
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 40f);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 6; i++)
        {
            var cube = world.CreateObject("cube" + i);
            cube.Transform.Position = new Vector3(i * 0.7f, 1f + i * 1.1f, 0.3f * i);
            cube.AddComponent<BoxCollider>();
            var rb = cube.AddComponent<RigidBody>();
            rb.Velocity = new Vector3(1f - i * 0.4f, 0f, 0.5f);
            bodies.Add(rb);
        }

        var timers = world.CreateObject("timers").AddComponent<Timers>();
        world.RunFrames(40, frameSeconds);
        return new Outcome(
            bodies.Select(b => b.Transform.Position).ToArray(),
            timers.Frames.ToArray(),
            world.Timing.FixedSteps,
            world.Time.TimeAsDouble,
            world.Timing.DroppedSteps);
    }

    private sealed record Outcome(Vector3[] Positions, int[] TimerFrames, long FixedSteps, double GameTime, long Dropped);

    /// <summary>Notes the frame at which each of a few waits of game time ends.</summary>
    private sealed class Timers : Behaviour
    {
        public List<int> Frames { get; } = new();

        protected internal override void OnStart() => StartCoroutine(Waits());

        private IEnumerator Waits()
        {
            for (var i = 0; i < 4; i++)
            {
                yield return new WaitForSeconds(0.3f);
                Frames.Add(World.Time.FrameCount);
            }
        }
    }
}
