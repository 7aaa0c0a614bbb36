using BlockArena.Match;
using Engine;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Match;

/// <summary>Every car's colour on the real HUD's podium reads against what is behind it, alive or dead.</summary>
[Collection("ProcessWide")]
public sealed class PodiumContrastTests : IDisposable
{
    private readonly GameSceneWorld scene = new(overrides: ("BotController.botsCount", "0"));

    public void Dispose() => scene.Dispose();

    public static TheoryData<int> Colours()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < BlockArena.Content.BlockDesign.Palette.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void EachPaletteColourReadsOnItsRowAsABotAndAsThePlayerAndWhenDead(int index)
    {
        var colour = BlockArena.Content.BlockDesign.Palette[index];
        var gui = scene.World.FindObjectOfType<MyGUI>()!;
        var rows = new List<RankItem>
        {
            new("Bot", 30, colour),
            new(BlockArena.Cars.Player.PlayerNickname, 20, colour),
            new("Other", 10, new Color(0.5f, 0.5f, 0.5f)),
        };
        gui.OnScoreChanged(rows);
        AssertReadable(gui, colour);

        rows[0].IsDead = true;
        rows[1].IsDead = true;
        gui.OnScoreChanged(rows);
        AssertReadable(gui, colour);
        Assert.All(gui.ScoreTexts.Take(2), t => Assert.StartsWith(MyGUI.DeadMark, t!.Text));
    }

    private static void AssertReadable(MyGUI gui, Color colour)
    {
        for (var i = 0; i < 2; i++)
        {
            var text = gui.ScoreTexts[i]!;
            var plate = gui.ScoreImages[i]!;
            Assert.Equal(1f, plate.Color.A);
            var contrast = ReadableColor.Contrast(text.Color, plate.Color);
            Assert.True(contrast >= 4.5f, $"row {i + 1}: {text.Color} on {plate.Color} is only {contrast:0.00}:1");

            // The car's hue stays: whichever of the text and the plate carries the colour keeps its leading channel.
            var carried = text.Color == Color.Black ? plate.Color : text.Color;
            Assert.Equal(Leading(colour), Leading(carried));
        }
    }

    private static int Leading(Color c) => c.R >= c.G && c.R >= c.B ? 0 : c.G >= c.B ? 1 : 2;
}
