using BlockArena.Content;
using BlockArena.Cars;
using Engine;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// The per-car owner of the car's blocks. Before the car's first frame it counts the car's blocks and wheels,
/// gives the car its wheel count, its colour (the player's: its first block's body colour) and its first score (which gives the ranking its row). Wiring the
/// blocks' hit and drop events, the flood fill, painting and the palette land here with the block construction
/// work.
/// </summary>
public sealed class BlockController : Behaviour
{
    public Boer? boer;

    private readonly List<Block> blocks = new();
    private Car? car;
    private CollectController? collectController;
    private MainBlock? mainBlock;

    public IReadOnlyList<Block> Blocks => blocks;

    public MainBlock? MainBlock => mainBlock;

    protected override void OnStart()
    {
        car = GetComponent<Car>();
        collectController = GetComponent<CollectController>();
        mainBlock = SceneObject.GetComponentInChildren<MainBlock>();
        blocks.Clear();
        SceneObject.GetComponentsInChildren(blocks);
        if (!car.Exists())
        {
            World.Log.Warning($"BlockController on \"{Name}\": no car on the same object.");
            return;
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].Tag == GameTags.Wheel)
            {
                car.WheelsCount++;
            }
        }

        // The player's car keeps the body colour of its first block; the palette for bots lands with the colours work.
        var firstRenderer = blocks.Count > 0 ? blocks[0].GetComponent<MeshRenderer>() : null;
        if (firstRenderer is { MaterialCount: >= 2 } && firstRenderer.GetSharedMaterial(0) is { } body)
        {
            car.carColor = body.MainColor;
        }

        car.Score = blocks.Count;
    }
}
