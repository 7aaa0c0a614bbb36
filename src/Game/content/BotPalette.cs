using Engine;

namespace BlockArena.Content;

/// <summary>The colours dealt out to bots of one scene: each drawn colour leaves the palette until it is empty.</summary>
internal sealed class BotPalette
{
    private readonly List<Color> left = new();
    private int loadCount = -1;
    private readonly World world;

    private BotPalette(World world) => this.world = world;

    public static BotPalette Of(World world) => world.Service(static w => new BotPalette(w));

    public Color Draw(GameRandom random)
    {
        // A new scene load, or every colour dealt out: the palette is full again.
        if (loadCount != world.Scenes.LoadCount || left.Count == 0)
        {
            loadCount = world.Scenes.LoadCount;
            left.Clear();
            left.AddRange(BotDesign.Palette);
        }

        var index = random.Range(0, left.Count);
        var color = left[index];
        left.RemoveAt(index);
        return color;
    }
}
