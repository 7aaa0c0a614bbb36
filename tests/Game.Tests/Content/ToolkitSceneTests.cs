using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The toolkit scene run headless through the executable by a script; its report shows each piece at work.</summary>
public sealed class ToolkitSceneTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void EveryPieceIsAtWorkAndTheArrowFollowsTheDrag()
    {
        var report = game.Run(
            """
            0.5 press 270 400
            0.6 move 300 400
            0.7 move 300 440
            3.0 release
            """,
            seconds: 5,
            scene: "Toolkit");

        var toolkit = (JsonObject)report["toolkit"]!;
        Assert.Equal("Toolkit", report["scene"]!.GetValue<string>());
        Assert.Equal(2, toolkit["dragDirectionsHeard"]!.GetValue<int>());
        Assert.Null(toolkit["dragDirection"]);
        var up = toolkit["arrowUp"]!.AsArray().Select(n => n!.GetValue<float>()).ToArray();
        Assert.Equal(1f, up[2], 2);

        Assert.True(toolkit["tweenPasses"]!.GetValue<int>() >= 1);
        Assert.InRange(toolkit["bursts"]!.GetValue<int>(), 5, 7);
        Assert.True(
            toolkit["pooledObjects"]!.GetValue<int>() + toolkit["effectsPlaying"]!.GetValue<int>() <= 3,
            "bursts reuse pooled instances instead of cloning one each time");
        Assert.InRange(toolkit["meshAlpha"]!.GetValue<float>(), 0.15f, 1f);
        Assert.InRange(toolkit["imageAlpha"]!.GetValue<float>(), 0.2f, 1f);
        Assert.InRange(toolkit["particleNoise"]!.GetValue<float>(), 2.4f, 2.5f);
        Assert.True(toolkit["fogHidden"]!.GetValue<bool>());
        Assert.Equal("Fog hidden from this camera", toolkit["toast"]!.GetValue<string>());
        Assert.EndsWith(" place", toolkit["counter"]!.GetValue<string>());
        Assert.Contains("Toast: Drag anywhere: the arrow follows", game.Stderr);
    }
}
