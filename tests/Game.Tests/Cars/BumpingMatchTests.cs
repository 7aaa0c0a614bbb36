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
        var touching = bumps["touchingPairSteps"]!.GetValue<int>();
        Assert.True(touching >= 20, "the cars should have met");

        // Driving through showed a whole cube inside the other car, step after step. Now the deepest is an impact
        // or a shove in a crowd, pushed out again within a few steps.
        var deepest = bumps["deepestOverlap"]!.GetValue<float>();
        Assert.True(deepest < 0.45f, $"deepest overlap {deepest} between {bumps["between"]?.ToJsonString()}");
        Assert.True(bumps["deepPairSteps"]!.GetValue<int>() * 5 < touching, bumps.ToJsonString());
    }
}
