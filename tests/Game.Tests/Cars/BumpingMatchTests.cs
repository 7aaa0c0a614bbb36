using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>Minutes of the autopilot's match through the executable: the cars meet, fight and push each other, and none sits inside another.</summary>
public sealed class BumpingMatchTests
{
    [Fact]
    public void InMatchesCarsCollideButNoneGetsFarIntoAnother()
    {
        // One match's deepest moment is the tail of its whole course (a grown car pinning a small one against the
        // border, say), and any change to how a match runs moves it: several matches side by side show the rule.
        var seeds = new[] { 1, 2, 3, 4 };
        var runs = seeds.AsParallel().AsOrdered().Select(seed =>
        {
            using var game = new GameProcess();
            return game.Run("", seconds: 60, seed: seed, autopilot: true)["bumps"]!.AsObject();
        }).ToArray();

        var shallow = 0;
        foreach (var bumps in runs)
        {
            var touching = bumps["touchingPairSteps"]!.GetValue<int>();
            Assert.True(touching >= 20, "the cars should have met: " + bumps.ToJsonString());

            // Driving through showed a whole cube inside the other car, step after step. Now the deepest is an
            // impact or a shove in a crowd, pushed out again within a few steps.
            Assert.True(bumps["deepPairSteps"]!.GetValue<int>() * 5 < touching, bumps.ToJsonString());
            var deepest = Deepest(bumps);
            Assert.True(deepest < 1.25f, bumps.ToJsonString());
            if (deepest < 0.45f)
            {
                shallow++;
            }
        }

        Assert.True(shallow >= seeds.Length - 1, string.Join(", ", runs.Select(r => r.ToJsonString())));
    }

    private static float Deepest(JsonObject bumps) => bumps["deepestOverlap"]!.GetValue<float>();
}
