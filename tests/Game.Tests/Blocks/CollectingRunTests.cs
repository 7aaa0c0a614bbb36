using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Blocks;

/// <summary>The match through the executable, headless: a car driving through the field collects and grows.</summary>
public sealed class CollectingRunTests : IDisposable
{
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void DrivingThroughTheFieldRaisesTheScoreAndFillsExtraSlotsOnceTheStartShapeIsWhole()
    {
        // The player's car alone: bots would add fights of their own to the counts.
        var before = game.Run("", seconds: 0.2, set: GameProcess.NoBots);
        var field = before["blocks"]!.AsObject();
        Assert.True(field["looseBlocks"]!.GetValue<int>() >= 60);
        Assert.True(field["looseWheels"]!.GetValue<int>() >= 8);
        Assert.Equal(field["looseBlocks"]!.GetValue<int>() + field["looseWheels"]!.GetValue<int>(), field["collectable"]!.GetValue<int>());

        var report = game.Run(
            """
            0.5 click PlayButton
            4.0 press 270 480
            4.1 move 330 480
            7.0 release
            """,
            seconds: 14,
            set: GameProcess.NoBots);
        var blocks = report["blocks"]!.AsObject();
        var player = Player(blocks);
        var picks = blocks["picks"]!.GetValue<int>();
        Assert.True(picks >= 1, "the car should have driven over loose items");
        Assert.Equal(0, blocks["hits"]!.GetValue<int>() + blocks["drops"]!.GetValue<int>() + blocks["deaths"]!.GetValue<int>());
        var score = report["cars"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["nickname"]!.GetValue<string>() == "Player")["score"]!.GetValue<int>();
        Assert.Equal(16 + picks, score);
        Assert.Equal("16/16", player["startSlots"]!.GetValue<string>());
        var extra = player["extraBlocksFilled"]!.GetValue<int>() + player["extraWheelsFilled"]!.GetValue<int>();
        Assert.Equal(picks, extra);
        Assert.Equal(
            field["looseBlocks"]!.GetValue<int>() + field["looseWheels"]!.GetValue<int>() - picks,
            blocks["looseBlocks"]!.GetValue<int>() + blocks["looseWheels"]!.GetValue<int>() + blocks["inFlight"]!.GetValue<int>());
    }

    [Fact]
    public void ACarThatLostBlocksInAFightGetsItsStartShapeBackBeforeItGrows()
    {
        const string play = "0.3 click PlayButton\n";
        var damaged = Player(game.Run(play, seconds: 2, scene: "DrillTest", set: GameProcess.NoBots)["blocks"]!.AsObject());
        Assert.True(damaged["startBlocksFilled"]!.GetValue<int>() < 12, "the parked car beside the path should have drilled the player's side");
        Assert.Equal(0, damaged["extraBlocksFilled"]!.GetValue<int>());

        var report = game.Run(play, seconds: 8, scene: "DrillTest", set: GameProcess.NoBots)["blocks"]!.AsObject();
        var player = Player(report);
        Assert.Equal(12, player["startBlocksFilled"]!.GetValue<int>());
        Assert.True(player["extraBlocksFilled"]!.GetValue<int>() >= 1);
        Assert.True(report["deaths"]!.GetValue<int>() >= 1, "the player's drill should have taken a parked car apart");
        Assert.DoesNotContain(report["cars"]!.AsArray(), c => c!["nickname"]!.GetValue<string>() == "Parked 1");
    }

    private static JsonObject Player(JsonObject blocks) =>
        blocks["cars"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["nickname"]!.GetValue<string>() == "Player");
}
