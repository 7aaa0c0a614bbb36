using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>A minute of the autopilot's match through the executable: the cars meet, fight and push each other, and none sits inside another.</summary>
public sealed class BumpingMatchTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void InAMatchCarsCollideButNoneGetsFarIntoAnother()
    {
        var bumps = game.Run("", seconds: 60, seed: 1, autopilot: true)["bumps"]!.AsObject();
        Assert.True(bumps["touchingPairSteps"]!.GetValue<int>() >= 20, "the cars should have met");

        // A third of a cube at most, for a step or two of a hard impact; driving through showed a whole cube.
        var deepest = bumps["deepestOverlap"]!.GetValue<float>();
        Assert.True(deepest < 0.4f, $"deepest overlap {deepest} between {bumps["between"]?.ToJsonString()}");
    }
}
