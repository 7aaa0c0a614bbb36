using System.Numerics;
using BlockArena.Cars;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// Where a collected block or wheel goes on a car. The body is laid out as numbered slots: start slots (the
/// shape the car starts with) and extra slots (by which it grows), each with its local position. A pick fills
/// the first free start slot of its kind, so a damaged car first gets its start shape back, and only then an
/// extra slot; a block or wheel with no free slot flies into the car's centre and is absorbed. While the item flies, a
/// switched-off copy of the template waits in the slot; once the item has vanished the copy is switched on
/// there, in the car's frame, and links itself to its neighbours. A slot counts as free when it holds nothing,
/// a destroyed block or a block that has left the car (one that hung on the main block alone is freed that way).
/// </summary>
public sealed class CollectController : Behaviour
{
    public Transform? blockTemplate;
    public Transform? wheelTemplate;
    public Transform? startBlocksParent;
    public Transform? extraBlocksParent;
    public Transform? startWheelsParent;
    public Transform? extraWheelsParent;

    private readonly List<Transform?> startBlocks = new();
    private readonly List<Transform?> extraBlocks = new();
    private readonly List<Transform?> startWheels = new();
    private readonly List<Transform?> extraWheels = new();
    private readonly List<Vector3> startBlocksPositions = new();
    private readonly List<Vector3> extraBlocksPositions = new();
    private readonly List<Vector3> startWheelsPositions = new();
    private readonly List<Vector3> extraWheelsPositions = new();

    // The incarnation of the block in each slot when it was put there: slot copies are recycled, so a block that
    // left a slot and was destroyed may come back as a new block, even in this car; the old entry must stay free.
    private readonly List<int> startBlocksLives = new();
    private readonly List<int> extraBlocksLives = new();
    private readonly List<int> startWheelsLives = new();
    private readonly List<int> extraWheelsLives = new();
    private readonly Dictionary<Block, Transform> flyingBlocks = new();
    private Car? car;
    private Action? changeScale;
    private int arrivals;

    /// <summary>A new block or wheel has been made (switched off) in a slot of this car.</summary>
    public event Action<Block, bool>? NewBlock;

    /// <summary>A wheel has arrived in its slot.</summary>
    public event Action? WheelPicked;

    /// <summary>A picked item must now fly to the target (a slot, or the car itself when no slot is free).</summary>
    public event Action<Block, Transform>? BlockReadyToPick;

    /// <summary>Items in flight to this car, each with the copy waiting for it.</summary>
    public IReadOnlyDictionary<Block, Transform> FlyingBlocks => flyingBlocks;

    public int StartBlockSlots => startBlocks.Count;

    public int ExtraBlockSlots => extraBlocks.Count;

    public int StartWheelSlots => startWheels.Count;

    public int ExtraWheelSlots => extraWheels.Count;

    public int FilledStartBlocks => Filled(startBlocks, startBlocksLives, startBlocksParent);

    public int FilledExtraBlocks => Filled(extraBlocks, extraBlocksLives, extraBlocksParent);

    public int FilledStartWheels => Filled(startWheels, startWheelsLives, startWheelsParent);

    public int FilledExtraWheels => Filled(extraWheels, extraWheelsLives, extraWheelsParent);

    /// <summary>The block in a start block slot, or null when it is free.</summary>
    public Transform? StartBlockAt(int index) => IsFree(startBlocks, startBlocksLives, index, startBlocksParent) ? null : startBlocks[index];

    public Transform? ExtraBlockAt(int index) => IsFree(extraBlocks, extraBlocksLives, index, extraBlocksParent) ? null : extraBlocks[index];

    /// <summary>Collected items that have arrived at this car (in a slot or absorbed); every so many make it grow a step.</summary>
    public int Arrivals => arrivals;

    public void OnItemAdded(Block? block, ItemType itemType, Action? changeScale)
    {
        if (block is null)
        {
            return;
        }

        this.changeScale = changeScale;
        switch (itemType)
        {
            case ItemType.Wheel:
                var rotation = wheelTemplate?.Rotation ?? Quaternion.Identity;
                if (!TryFill(block, startWheels, startWheelsLives, startWheelsPositions, startWheelsParent, wheelTemplate, rotation, true)
                    && !TryFill(block, extraWheels, extraWheelsLives, extraWheelsPositions, extraWheelsParent, wheelTemplate, rotation, true))
                {
                    // Left lying, a wheel that no slot takes would be counted again at every touch, and the wheels
                    // placed at the start never expire: it is absorbed like a block without a slot.
                    Absorb(block);
                }

                break;
            case ItemType.Block:
                if (!TryFill(block, startBlocks, startBlocksLives, startBlocksPositions, startBlocksParent, blockTemplate, Quaternion.Identity, false)
                    && !TryFill(block, extraBlocks, extraBlocksLives, extraBlocksPositions, extraBlocksParent, blockTemplate, Quaternion.Identity, false))
                {
                    Absorb(block);
                }

                break;
        }
    }

    /// <summary>A block of the car reported a neighbour gone: a waiting copy next to it moves there, and its slot is freed.</summary>
    public void OnNeighbourLost(Block block)
    {
        if (flyingBlocks.Count > 0)
        {
            foreach (var (_, copy) in flyingBlocks)
            {
                if (copy.Exists() && copy.GetComponent<Block>() is { } waiting && waiting.CheckNeighbours(block))
                {
                    copy.Position = block.Transform.Position;
                }
            }
        }

        var t = block.Transform;
        _ = Free(startBlocks, startBlocksLives, t) || Free(extraBlocks, extraBlocksLives, t)
            || Free(startWheels, startWheelsLives, t) || Free(extraWheels, extraWheelsLives, t);
    }

    protected override void OnCreate()
    {
        car = GetComponent<Car>();
        if (car is not null)
        {
            // Made once for this object and kept across its recycled lives.
            car.ItemAdded += KeptHandlers.Of(World).For<ItemAddedHandler>(this).Handler ??= OnItemAdded;
        }

        ReadSlots(startBlocksParent, startBlocks, startBlocksLives, startBlocksPositions, placeholders: false);
        ReadSlots(extraBlocksParent, extraBlocks, extraBlocksLives, extraBlocksPositions, placeholders: true);
        ReadSlots(startWheelsParent, startWheels, startWheelsLives, startWheelsPositions, placeholders: false);
        ReadSlots(extraWheelsParent, extraWheels, extraWheelsLives, extraWheelsPositions, placeholders: true);
    }

    private static void ReadSlots(Transform? container, List<Transform?> slots, List<int> lives, List<Vector3> positions, bool placeholders)
    {
        slots.Clear();
        lives.Clear();
        positions.Clear();
        if (container is null)
        {
            return;
        }

        // Sized once for the car's slots, instead of growing step by step for every car made.
        var children = container.Children;
        slots.EnsureCapacity(children.Count);
        lives.EnsureCapacity(children.Count);
        positions.EnsureCapacity(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            positions.Add(children[i].LocalPosition);
            slots.Add(placeholders ? null : children[i]);
            lives.Add(placeholders ? 0 : children[i].SceneObject.Incarnation);
        }

        if (placeholders)
        {
            for (var i = 0; i < children.Count; i++)
            {
                Destroy(children[i].SceneObject);
            }
        }
    }

    private static bool IsFree(List<Transform?> slots, List<int> lives, int index, Transform? container) =>
        slots[index] is not { } slot || !slot.Exists() || slot.Parent != container || slot.SceneObject.Incarnation != lives[index];

    private static int Filled(List<Transform?> slots, List<int> lives, Transform? container)
    {
        var n = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!IsFree(slots, lives, i, container))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Empties the first slot where this life of <paramref name="t"/> stands; false when none holds it.</summary>
    private static bool Free(List<Transform?> slots, List<int> lives, Transform t)
    {
        var life = t.SceneObject.Incarnation;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] == t && lives[i] == life)
            {
                slots[i] = null;
                return true;
            }
        }

        return false;
    }

    private bool TryFill(Block block, List<Transform?> slots, List<int> lives, List<Vector3> positions, Transform? container, Transform? template, Quaternion rotation, bool isWheel)
    {
        if (container is null || template is null)
        {
            return false;
        }

        var index = -1;
        for (var i = 0; i < slots.Count; i++)
        {
            if (IsFree(slots, lives, i, container))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            return false;
        }

        // Made switched off, so that its first neighbour search happens at the slot once its item has arrived.
        // Copies come and go all match long: an arrived item's object is made into a later copy.
        var copy = World.InstantiateRecycled(template, Vector3.Zero, rotation, container, active: false);
        copy.LocalPosition = positions[index];
        copy.LocalRotation = rotation;

        // Placed keeping its world size, a copy in a grown car would be the template's size in the world, smaller
        // than the cubes around it: it takes the car's scale as its neighbours do.
        copy.LocalScale = template.LocalScale;
        slots[index] = copy;
        lives[index] = copy.SceneObject.Incarnation;
        var newBlock = copy.GetComponent<Block>();
        BlockReadyToPick?.Invoke(block, copy);
        flyingBlocks[block] = copy;
        StartCoroutine(ItemArrivalWait.Of(this, block, copy.SceneObject));
        if (newBlock is not null)
        {
            NewBlock?.Invoke(newBlock, isWheel);
        }

        return true;
    }

    /// <summary>No slot takes the item: it flies into the car's centre and vanishes there.</summary>
    private void Absorb(Block block)
    {
        BlockReadyToPick?.Invoke(block, Transform);
        StartCoroutine(ItemArrivalWait.Of(this, block, null));
    }

    /// <summary>
    /// An item has reached the car. The car grows one step for every so many (its settings'
    /// <see cref="CarSettings.itemsPerGrowth"/>) through the scale-change callback that came with the pick; the
    /// growth operation itself stops at the largest scale.
    /// </summary>
    private void OnArrived()
    {
        arrivals++;
        var every = Math.Max(1, car?.carSettings?.itemsPerGrowth ?? 1);
        if (arrivals % every == 0)
        {
            changeScale?.Invoke();
        }
    }

    /// <summary>The item has gone (see <see cref="ItemArrivalWait"/>): the arrival counts and its slot copy, if any is left, comes on.</summary>
    internal void Arrived(Block block, SceneObject? trueBlock, bool wasWheel)
    {
        flyingBlocks.Remove(block);
        OnArrived();
        if (!trueBlock.Exists())
        {
            return;
        }

        trueBlock.SetActive(true);
        if (wasWheel)
        {
            WheelPicked?.Invoke();
        }
    }
}
