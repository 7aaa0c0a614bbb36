using System.Buffers;
using System.Collections;
using Appearance;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// The per-car owner of the car's blocks. Before the car's first frame it collects the blocks and wheels,
/// wires their events to the car, to itself and to the collectables, wires the main block's death to the car,
/// the drill and every block, chooses the car's colour (the player keeps its first block's colour, a bot takes
/// its given colour or one from the palette) and paints the car. Afterwards it keeps the block list and the
/// wheel count current, runs the flood fill after every hit and drops what the fill did not reach.
/// A copy waiting in its slot for an item still in flight takes no part in a fill: nothing links to it yet, and
/// dropping it would lose the item.
/// </summary>
public sealed class BlockController : Behaviour
{
    /// <summary>Seconds between sweeps of destroyed entries out of the block list.</summary>
    public const float TrashInterval = 1f;

    /// <summary>The car's drill.</summary>
    public Boer? boer;

    /// <summary>The colour asked for a bot; transparent black asks for a palette colour.</summary>
    public Color startColor = Color.Clear;

    // Subscribers the main block's death list has room for beyond the car's blocks: the car, the drill and a few
    // pick-ups, so that a new car's list is made once at its size instead of doubling up to it.
    private const int CarDeathRoom = 16;

    private readonly List<Block> blocks = new();
    private Car? car;
    private Action? floodFillEnded;
    private CollectController? collectController;
    private Material? newMat;
    private Material? newOutlineMat;
    private MainBlock? mainBlock;
    private Material?[] paint = [];

    // The handlers every block of the car is wired to, made once for the controller's object and kept with it
    // across recycled lives (BlockControllerHandlers): a method group makes a new delegate each time.
    private Action<Block, bool>? onBlockHit;
    private Action<Block, bool>? onBlockDrop;

    // The car's and the controller's handlers combined once: a block's events start empty, so subscribing the
    // pair takes it as it is, where two subscriptions built a new two-entry delegate for every block collected.
    private Action<Block, bool>? hitHandlers;
    private Action<Block, bool>? dropHandlers;
    private Action<Block>? onNeighbourLost;

    /// <summary>The blocks and wheels that currently belong to the car (waiting slot copies included).</summary>
    public IReadOnlyList<Block> Blocks => blocks;

    public MainBlock? MainBlock => mainBlock;

    public Material? BodyMaterial => newMat;

    public Material? OutlineMaterial => newOutlineMat;

    /// <summary>A fresh [body, outline] array of the car's materials.</summary>
    public Material?[] CarMaterials() => [newMat, newOutlineMat];

    protected override void OnStart()
    {
        car = GetComponent<Car>();
        collectController = GetComponent<CollectController>();
        var kept = KeptHandlers.Of(World).For<BlockControllerHandlers>(this);
        if (kept.FloodFillEnded is null)
        {
            kept.FloodFillEnded = OnFloodFillEnded;
            kept.OnBlockHit = OnBlockHit;
            kept.OnBlockDrop = OnBlockDrop;
            kept.OnNewBlock = OnNewBlock;
            kept.OnBlockReadyToPick = OnBlockReadyToPick;
            kept.OnWheelPicked = OnWheelPicked;
            kept.Sweep = new TrashSweep(this);
        }

        kept.Bind(car, collectController);
        floodFillEnded = kept.FloodFillEnded;
        onBlockHit = kept.OnBlockHit;
        onBlockDrop = kept.OnBlockDrop;
        hitHandlers = kept.HitHandlers;
        dropHandlers = kept.DropHandlers;
        onNeighbourLost = kept.OnNeighbourLost;
        if (collectController is not null)
        {
            collectController.NewBlock += kept.OnNewBlock;
            collectController.BlockReadyToPick += kept.OnBlockReadyToPick;
            collectController.WheelPicked += kept.OnWheelPicked;
        }

        mainBlock = SceneObject.GetComponentInChildren<MainBlock>();
        if (!car.Exists() || mainBlock is null)
        {
            World.Log.Warning($"BlockController on \"{Name}\": needs a car and a main block on the same object.");
            return;
        }

        mainBlock.CarDeath += kept.CarDeath;
        if (boer is not null)
        {
            mainBlock.CarDeath += boer.CarDeathHandler;
        }

        blocks.Clear();
        SceneObject.GetComponentsInChildren(blocks);
        mainBlock.ReserveCarDeath(blocks.Count + CarDeathRoom);
        for (var i = 0; i < blocks.Count; i++)
        {
            var x = blocks[i];
            Wire(x);
            if (x.Tag != GameTags.PickableBlock && x.Tag != GameTags.PickableWheel)
            {
                x.WireToCar(mainBlock);
            }

            if (x.Tag == GameTags.Wheel)
            {
                car.WheelsCount++;
            }
        }

        newMat = car is Player ? MaterialController.GetMaterial(World, PlayerColour()) :
            startColor == Color.Clear ? MaterialController.RandomMaterial(World) : MaterialController.GetMaterial(World, startColor);
        var body = newMat.MainColor;
        newOutlineMat = MaterialController.GetMaterial(World, new Color(body.R / 3f, body.G / 3f, body.B / 3f, 1f));
        paint = kept.Paint;
        paint[0] = newMat;
        paint[1] = newOutlineMat;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].Tag == GameTags.Block && blocks[i].MeshRenderer is { } renderer)
            {
                renderer.SharedMaterials = paint;
            }
        }

        if (mainBlock.GetComponent<MeshRenderer>() is { } mainRenderer)
        {
            mainRenderer.SharedMaterials = paint;
        }

        car.carColor = body;
        car.Score = blocks.Count;
        StartCoroutine(kept.Sweep!);
    }

    /// <summary>The player's car keeps the body colour of its first block.</summary>
    private Color PlayerColour()
    {
        if (blocks.Count > 0 && blocks[0].MeshRenderer is { MaterialCount: >= 2 } renderer && renderer.GetSharedMaterial(0) is { } first)
        {
            return first.MainColor;
        }

        World.Log.Warning($"BlockController on \"{Name}\": the first block has no body and outline material; the car is painted white.");
        return Color.White;
    }

    private void Wire(Block x)
    {
        x.BlockHit += hitHandlers;
        x.BlockDrop += dropHandlers;
        x.NeighbourLost += onNeighbourLost;
    }

    /// <summary>
    /// The hit block is marked before the fill, so the fill does not pass through it: whatever hung on the car
    /// only through that block falls with it now, instead of staying attached in mid-air until the next hit.
    /// </summary>
    private void OnBlockHit(Block block, bool isWheel)
    {
        blocks.Remove(block);
        block.IsMarked = true;
        if (isWheel && car is not null)
        {
            car.WheelsCount--;
        }

        if (mainBlock is not null && !mainBlock.IsDead)
        {
            mainBlock.OnBlockHit(floodFillEnded);
        }
    }

    private void OnBlockDrop(Block block, bool isWheel)
    {
        if (isWheel && car is not null)
        {
            car.WheelsCount--;
        }

        blocks.Remove(block);
    }

    /// <summary>Drops (without a push) every block of the car that the fill did not reach, then clears the marks.</summary>
    private void OnFloodFillEnded()
    {
        if (!this.Exists())
        {
            return;
        }

        var cut = ArrayPool<Block>.Shared.Rent(Math.Max(1, blocks.Count));
        var n = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (!b.IsMarked && b.Exists() && b.SceneObject.ActiveSelf)
            {
                cut[n++] = b;
            }
        }

        for (var i = 0; i < n; i++)
        {
            cut[i].Drop(0f);
        }

        Array.Clear(cut, 0, n);
        ArrayPool<Block>.Shared.Return(cut);
        for (var i = 0; i < blocks.Count; i++)
        {
            blocks[i].IsMarked = false;
        }
    }

    /// <summary>A copy made in a slot for an item on its way: it belongs to the car from now on, painted in its colours.</summary>
    private void OnNewBlock(Block block, bool isWheel)
    {
        blocks.Add(block);
        Wire(block);
        if (mainBlock is not null)
        {
            block.WireToCar(mainBlock);
        }

        if (!isWheel && block.MeshRenderer is { } renderer)
        {
            renderer.SharedMaterials = paint;
        }
    }

    // The flight only reads the car's materials, so it is given the car's own array rather than a copy per pick-up.
    private void OnBlockReadyToPick(Block block, Transform target) => block.Pick(target, paint);

    private void OnWheelPicked()
    {
        if (car is not null)
        {
            car.WheelsCount++;
        }
    }

    /// <summary>
    /// Every <see cref="TrashInterval"/> seconds, destroyed entries go out of the block list. Holds nothing of its
    /// own but the wait, so one serves every life of its controller.
    /// </summary>
    private sealed class TrashSweep(BlockController controller) : IEnumerator
    {
        private readonly WaitForSeconds wait = new(TrashInterval);

        public object? Current => wait;

        public bool MoveNext()
        {
            controller.blocks.RemoveAll(static b => !b.Exists());
            return true;
        }

        public void Reset()
        {
        }
    }
}
