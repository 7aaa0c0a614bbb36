using System.Numerics;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;

namespace BlockArena.Blocks;

/// <summary>
/// The cube a car is built around: the root of its block graph, where every flood fill starts, and its life.
/// It dies, and the car with it, when it is left with two or fewer adjacent blocks, or when a drill touches it
/// while three or fewer body blocks still cover it (the player's only once none of them holds on to another).
/// A car dies once: later calls in the same cascade, or a second drill in the same step, do nothing.
/// </summary>
public sealed class MainBlock : Behaviour
{
    /// <summary>Adjacent blocks at or below which a loss kills the car.</summary>
    public const int LastNeighbours = 2;

    /// <summary>Adjacent body blocks at or below which a drill's touch kills the car.</summary>
    public const int LastCover = 3;

    /// <summary>The layers searched for adjacent blocks.</summary>
    public int neighboursMask;

    private readonly List<Block> neighbours = new(6);
    private SideAxes sides;
    private float distanceBetweenParts;
    private bool isPlayer;
    private bool isDead;

    private readonly List<CarDeathSubscriber> carDeath = new();

    /// <summary>
    /// Raised once, when the main block dies: the car, its drill and every block of it hear it, in the order they
    /// subscribed. Every block the car ever had subscribes, so the subscribers are kept in a list that grows in
    /// place: a multicast delegate would copy its whole invocation list at each pick-up.
    /// </summary>
    public event Action? CarDeath
    {
        add
        {
            if (value is not null)
            {
                carDeath.Add(new CarDeathSubscriber(value, null, 0));
            }
        }

        remove
        {
            if (value is null)
            {
                return;
            }

            for (var i = carDeath.Count - 1; i >= 0; i--)
            {
                if (carDeath[i].Handler is { } handler && handler.Equals(value))
                {
                    carDeath.RemoveAt(i);
                    return;
                }
            }
        }
    }

    /// <summary>Makes room for this many subscribers to the death at once.</summary>
    internal void ReserveCarDeath(int count) => carDeath.EnsureCapacity(count);

    /// <summary>Subscribes one life of a block to the death, in turn with the handlers (see <see cref="Block.WireToCar"/>).</summary>
    internal void SubscribeBlockLife(Block block, int life)
    {
        if (carDeath.Count == carDeath.Capacity)
        {
            // Full: before it grows, the blocks that have left the car for good go, in place and in order. A car
            // that lives long collects hundreds of blocks, most of which it loses again.
            carDeath.RemoveAll(static s => s.IsSpent);
        }

        carDeath.Add(new CarDeathSubscriber(null, block, life));
    }

    public SideAxes SidesDirections => sides.IsSet ? sides : sides = SideAxes.Of(Transform);

    /// <summary>This main block's own probe distance: its local scale x, taken at first use.</summary>
    public float DistanceBetweenParts
    {
        get
        {
            if (distanceBetweenParts == 0f)
            {
                distanceBetweenParts = Transform.LocalScale.X;
            }

            return distanceBetweenParts;
        }
    }

    public IReadOnlyList<Block> Neighbours => neighbours;

    public bool IsDead => isDead;

    public void UpdateNeighbours(Block block)
    {
        if (!neighbours.Contains(block))
        {
            neighbours.Add(block);
            block.CountListing(+1);
        }
    }

    public void RemoveNeighbour(Block block)
    {
        if (neighbours.Remove(block))
        {
            block.CountListing(-1);
        }

        if (neighbours.Count <= LastNeighbours)
        {
            Death();
        }
    }

    /// <summary>A drill touched the main block.</summary>
    public void Hit()
    {
        Block.RemoveGone(neighbours);
        if (isPlayer)
        {
            for (var i = 0; i < neighbours.Count; i++)
            {
                if (neighbours[i].CheckIfNeighboursExist())
                {
                    return;
                }
            }
        }

        var cover = 0;
        for (var i = 0; i < neighbours.Count; i++)
        {
            if (neighbours[i].Tag == GameTags.Block)
            {
                cover++;
            }
        }

        if (cover <= LastCover)
        {
            Death();
        }
    }

    /// <summary>Marks everything reachable from the main block, then calls back.</summary>
    public void OnBlockHit(Action? callBack)
    {
        for (var i = 0; i < neighbours.Count; i++)
        {
            neighbours[i].Mark();
        }

        callBack?.Invoke();
    }

    public void Death()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        RaiseCarDeath();
        BlockEvents.Of(World).RaiseDeath(this);

        // The car's blocks are thrown off and act on their own from now on; a dead main block acts on none of them,
        // so it lets go of them: a block still listed when it is destroyed would never serve a later copy.
        for (var i = 0; i < neighbours.Count; i++)
        {
            neighbours[i].CountListing(-1);
        }

        neighbours.Clear();
        Destroy(SceneObject);
    }

    /// <summary>Calls the subscribers as they stood when the death began, as a multicast delegate would.</summary>
    private void RaiseCarDeath()
    {
        var count = carDeath.Count;
        if (count == 0)
        {
            return;
        }

        var snapshot = System.Buffers.ArrayPool<CarDeathSubscriber>.Shared.Rent(count);
        carDeath.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i].Notify();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<CarDeathSubscriber>.Shared.Return(snapshot);
        }
    }

    protected override void OnCreate()
    {
        isPlayer = GetComponentInParent<Player>(includeInactive: true) is not null;
    }

    protected override void OnEnable() => SetNeighbours();

    private void SetNeighbours()
    {
        var p = Transform.Position;
        var directions = SidesDirections;
        var distance = DistanceBetweenParts * Block.GridScale(Transform);
        var physics = Engine.Physics.PhysicsWorldExtensions.GetPhysics(World);
        var found = BlockSpacing.Of(World).ProbeResults;
        for (var i = 0; i < SideAxes.Count; i++)
        {
            var q = p + (Vector3.Normalize(directions[i]) * distance);
            if (physics.OverlapSphere(q, Block.ProbeRadius, neighboursMask, found) > 0
                && found[0].GetComponent<Block>() is { } b && !neighbours.Contains(b))
            {
                neighbours.Add(b);
                b.CountListing(+1);
            }
        }

        found.Clear();
        Block.RemoveGone(neighbours);
    }
}
