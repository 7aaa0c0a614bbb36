using System.Collections;
using BlockArena.Content;
using Engine;
using Engine.Physics;

namespace BlockArena.Blocks;

/// <summary>
/// The drill at a car's front: a trigger volume that knocks off the blocks of other cars that it touches and
/// hits their main blocks. Its rate is a budget: each hit spends a unit that comes back on its own
/// 1 / <see cref="blocksPerSecond"/> seconds later, so with the default of 5 it can strike in bursts of six
/// every 0.2 s. The car switches its colliders with its score and wheels. When the car dies the drill assembly
/// falls off, forgets what it was touching, leaves the game's layers, switches its trigger volumes off, shrinks away
/// and leaves the field (<see cref="DrillShrink"/>).
/// </summary>
public sealed class Boer : Behaviour
{
    /// <summary>Size of the hit budget and the rate at which spent units return.</summary>
    public int blocksPerSecond = 5;

    /// <summary>A solid collider on the assembly, off while on the car, so that the fallen assembly rests on the field.</summary>
    public Collider? restCollider;

    private readonly List<Block> blocks = new();

    // The incarnation of each block in reach when it came in: a block destroyed in reach leaves no exit, and its
    // object may come back as a block of another car (slot copies are recycled), which is not in reach.
    private readonly List<int> blockLives = new();
    private MainBlock? mainBlock;

    // Likewise the main block's: one destroyed in reach stays here until the next strike, and may meanwhile have
    // come back as the main block of a new car somewhere else.
    private int mainBlockLife;
    private Transform? parent;
    private int currentBlocksCount;
    private WaitForSeconds? restoreWait;
    private BlockEvents? events;

    // The fallen drill's shrink while it runs: a drill taken away before its end hands it back.
    private DrillShrink? shrink;

    /// <summary>The remaining hit budget; can reach −1.</summary>
    public int CurrentBlocksCount => currentBlocksCount;

    /// <summary>Blocks inside the volume (may repeat and hold destroyed ones).</summary>
    public IReadOnlyList<Block> BlocksInReach => blocks;

    /// <summary>The drill assembly: the parent of the drill's object.</summary>
    public Transform? Assembly => parent;

    /// <summary>Whether the drill fell off its dead car.</summary>
    public bool Fallen { get; private set; }

    public void OnCarDeath()
    {
        Fallen = true;
        Tag = GameTags.Untagged;
        blocks.Clear();
        blockLives.Clear();
        mainBlock = null;
        var assembly = parent ?? Transform.Parent;
        if (assembly is null)
        {
            return;
        }

        assembly.SetParent(null, keepWorldPose: true);
        assembly.SceneObject.AddComponent<RigidBody>();
        var notUsable = World.Layers.NameToLayer(GameLayers.NotUsableName);
        if (notUsable < 0)
        {
            notUsable = GameLayers.NotUsable;
        }

        assembly.SceneObject.Layer = notUsable;
        var parts = Cars.CarRootList.Of(World).FallenParts;
        parts.Clear();
        assembly.SceneObject.GetComponentsInChildren(parts);
        foreach (var c in parts)
        {
            c.SceneObject.Layer = notUsable;

            // On that layer a trigger meets only the field and the walls, which no drill reacts to: it has no job
            // left, and a late crowded match held hundreds of them, each tested every physics step.
            if (c.IsTrigger)
            {
                c.Enabled = false;
            }
        }

        parts.Clear();
        if (restCollider.Exists())
        {
            restCollider.Enabled = true;
        }

        shrink = DrillShrink.Of(this, assembly);
        StartCoroutine(shrink);
    }

    /// <summary>
    /// The handler that <see cref="OnCarDeath"/> is wired to its car's death with, made once for this object and
    /// kept across the lives that recycling gives it (see <see cref="KeptHandlers"/>): a respawned car's drill is
    /// a fallen drill's object again, and often another one than its root's last drill.
    /// </summary>
    public Action CarDeathHandler => KeptHandlers.Of(World).For<DrillDeathHandler>(this).Handler ??= OnCarDeath;

    /// <summary>The shrink has let go of this drill (its end, or the drill taken away before it).</summary>
    internal void ShrinkEnded(DrillShrink ended)
    {
        if (ReferenceEquals(shrink, ended))
        {
            shrink = null;
        }
    }

    /// <summary>A fallen drill taken away mid-shrink (it fell out of the world): its routine was stopped with it.</summary>
    protected override void OnDestroy() => shrink?.Stopped(World);

    protected override void OnStart()
    {
        currentBlocksCount = blocksPerSecond;
        parent ??= Transform.Parent;
        restoreWait = RechargeWaits.Of(World).For(blocksPerSecond);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == GameTags.Block || other.Tag == GameTags.Wheel)
        {
            if (other.GetComponent<Block>() is { } block)
            {
                blocks.Add(block);
                blockLives.Add(block.SceneObject.Incarnation);
            }
        }
        else if (other.Tag == GameTags.MainBlock)
        {
            mainBlock = other.GetComponent<MainBlock>();
            mainBlockLife = other.SceneObject.Incarnation;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Block>() is { } block)
        {
            var i = blocks.IndexOf(block);
            if (i >= 0)
            {
                blocks.RemoveAt(i);
                blockLives.RemoveAt(i);
            }
        }
    }

    /// <summary>The hitting step: the main block first, then the blocks in reach, until the budget is below zero.</summary>
    protected override void OnFixedUpdate()
    {
        if (currentBlocksCount < 1)
        {
            return;
        }

        events ??= BlockEvents.Of(World);
        events.Striker = this;
        try
        {
            Strike();
        }
        finally
        {
            events.Striker = null;
        }
    }

    private void Strike()
    {
        if (mainBlock.Exists() && mainBlock.SceneObject.Incarnation == mainBlockLife)
        {
            var target = mainBlock;
            mainBlock = null;
            target.Hit();
            Spend();
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b.Exists() && b.SceneObject.Incarnation == blockLives[i])
            {
                b.Hit(Block.HitForce);
                Spend();
            }

            if (currentBlocksCount < 0)
            {
                break;
            }
        }
    }

    private void Spend()
    {
        currentBlocksCount--;
        StartCoroutine(DrillRecharge.Of(this, restoreWait));
    }

    /// <summary>A spent strike is back (<see cref="DrillRecharge"/>).</summary>
    internal void Recharge() => currentBlocksCount++;
}
