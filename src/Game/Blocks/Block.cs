using System.Buffers;
using System.Collections;
using System.Numerics;
using Appearance;
using BlockArena.Cars;
using BlockArena.Content;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace BlockArena.Blocks;

/// <summary>
/// One cube of a car's body, or a wheel. On a car it knows the blocks next to it on the grid (found by probing
/// one grid step along each of its six axes when it is switched on), and whether the main block is one of them.
/// A block that loses its last neighbour falls off; a drill knocks it off; when its car dies it is thrown off.
/// Once off the car it is a loose item: it lands, becomes collectable and, when a car touches it, flies in an
/// arc to that car, taking on its colour, and vanishes where a new block of that car takes its place.
/// </summary>
public class Block : Behaviour
{
    /// <summary>Force of a drill's hit.</summary>
    public const float HitForce = 30f;

    /// <summary>Force with which a block falls off when it lost its last neighbour, and with which a dying car throws its blocks.</summary>
    public const float LooseForce = 10f;

    /// <summary>Seconds after which a block that left its car is collectable even if it has not landed.</summary>
    public const float CollectableAfter = 2f;

    // A wait holds only its length, read when it is yielded: one serves every block that leaves a car.
    internal static readonly WaitForSeconds CollectableWait = new(CollectableAfter);

    // Likewise the step of a landed wheel's timer.
    internal static readonly WaitForSeconds WheelTimerStep = new(WheelTimerStepSeconds);

    internal const float WheelTimerStepSeconds = 0.2f;

    /// <summary>Seconds a landed wheel lies before it vanishes, unless collected.</summary>
    public const float WheelLifetime = 10f;

    /// <summary>Seconds of a pick-up flight.</summary>
    public const float FlightDuration = 1f;

    /// <summary>Height of the arc's control point above the start of a flight.</summary>
    public const float FlightLift = 10f;

    /// <summary>Radius of a neighbour probe.</summary>
    public const float ProbeRadius = 0.01f;

    /// <summary>Largest spin, radians per second, given to a block thrown off so that it tumbles as it flies.</summary>
    public const float TumbleSpeed = 8f;

    /// <summary>Exactly one layer: where the block goes once it has left its car.</summary>
    public int pickupMask;

    /// <summary>The tag a loose block takes once collectable ("PickableBlock" or "PickableWheel").</summary>
    public string pickTag = GameTags.PickableBlock;

    /// <summary>The layers searched for neighbours: those of the car's blocks, wheels and main block.</summary>
    public int neighboursMask;

    private readonly List<Block> neighbours = new(6);
    private Coroutine? pickRoutine;
    private Coroutine? hitRoutine;
    private CollectableTimer? hitTimer;
    private RigidBody? thisRigidbody;
    private MainBlock? mainBlock;
    private Collider? thisCollider;
    private bool isHitted;
    private bool isPickable;
    private bool isDropped;
    private bool mainBlockNeighbour;
    private SideAxes sides;
    private MeshRenderer? meshRenderer;
    private bool isMarked;
    private bool isWheel;
    private bool isPlayer;

    // How many neighbour lists (of blocks and main blocks) hold this block now. A list may keep a block after it
    // is gone (a car's death tells no neighbour), and such a list acts on what it holds: a block still listed
    // when it is destroyed is never recycled into a new block, or that list would reach the new one.
    private int listedBy;

    /// <summary>Raised when a drill knocks the block off, before anything about the block changes.</summary>
    public event Action<Block, bool>? BlockHit;

    /// <summary>Raised when the block falls off, before anything about the block changes.</summary>
    public event Action<Block, bool>? BlockDrop;

    /// <summary>Raised just before this block removes a neighbour that is leaving; the argument is that neighbour.</summary>
    public event Action<Block>? NeighbourLost;

    /// <summary>The six probe directions: world right, left, up, down, forward, back as they stood at the first use.</summary>
    public SideAxes SidesDirections => sides.IsSet ? sides : sides = SideAxes.Of(Transform);

    /// <summary>The grid step, shared by every block of the world: the first block that asks fixes it to its local scale x.</summary>
    public float DistanceBetweenParts
    {
        get
        {
            var spacing = BlockSpacing.Of(World);
            if (spacing.DistanceBetweenParts == 0f)
            {
                spacing.DistanceBetweenParts = Transform.LocalScale.X;
            }

            return spacing.DistanceBetweenParts;
        }
    }

    public IReadOnlyList<Block> Neighbours => neighbours;

    /// <summary>
    /// Subscribes this life of the block to the death of the car it now belongs to. A main block's subscribers
    /// are never removed, and a block's object may come back as a new block once it is gone (slot copies are
    /// recycled, <see cref="SceneObject.Incarnation"/>): a death reaches the block only in the life it was wired in.
    /// </summary>
    public void WireToCar(MainBlock main) => main.SubscribeBlockLife(this, SceneObject.Incarnation);

    public bool IsMarked
    {
        get => isMarked;
        internal set => isMarked = value;
    }

    /// <summary>Whether this is a wheel; known once the block has been switched on.</summary>
    public bool IsWheel => isWheel;

    public bool IsHitted => isHitted;

    public bool IsDropped => isDropped;

    public bool IsPickable => isPickable;

    public bool MainBlockNeighbour => mainBlockNeighbour;

    /// <summary>True from a pick until the flight has ended.</summary>
    public bool InFlight => pickRoutine is not null;

    /// <summary>The renderer whose shared materials carry the car's colours (looked up if the block was never switched on).</summary>
    public MeshRenderer? MeshRenderer => meshRenderer ??= GetComponent<MeshRenderer>();

    /// <summary>The block's own rigid body once it has left its car.</summary>
    public RigidBody? Body => thisRigidbody;

    public void UpdateNeighbours(Block block)
    {
        if (!neighbours.Contains(block))
        {
            neighbours.Add(block);
            block.listedBy++;
        }
    }

    /// <summary>A neighbour is leaving: forget it; left with no neighbour at all, this block falls off too.</summary>
    public void RemoveNeighbour(Block block)
    {
        NeighbourLost?.Invoke(block);
        if (neighbours.Remove(block))
        {
            block.listedBy--;
        }

        if (this.Exists() && (Tag == GameTags.Block || Tag == GameTags.Wheel) && neighbours.Count == 0)
        {
            Drop(LooseForce);
        }
    }

    /// <summary>One step of the flood fill: depth first through the lists as they stand.</summary>
    public void Mark()
    {
        if (isMarked)
        {
            return;
        }

        isMarked = true;
        for (var i = 0; i < neighbours.Count; i++)
        {
            neighbours[i].Mark();
        }
    }

    public bool CheckNeighbours(Block block) => neighbours.Contains(block);

    public bool CheckIfNeighboursExist() => neighbours.Count > 0;

    /// <summary>Knocked off by a drill. A block of the player's car next to its main block holds while one of its neighbours still holds on to another.</summary>
    public void Hit(float force)
    {
        if (isHitted || isDropped)
        {
            return;
        }

        if (isPlayer && mainBlockNeighbour)
        {
            for (var i = 0; i < neighbours.Count; i++)
            {
                if (neighbours[i].Exists() && neighbours[i].CheckIfNeighboursExist())
                {
                    return;
                }
            }
        }

        BlockHit?.Invoke(this, isWheel);
        if (isHitted || isDropped)
        {
            // The car died in the fill that the hit started and has thrown this block off already.
            return;
        }

        BlockEvents.Of(World).RaiseHit(this);
        Tag = GameTags.Untagged;
        StartCollectableTimer();
        LeaveCar(force);
        isHitted = true;
        SceneObject.Layer = LayerMaskToInt(pickupMask);
        NotifyNeighbours();
        ClearNeighbours();
    }

    /// <summary>Falls off the car: the neighbours hear of it while the block is still attached.</summary>
    public void Drop(float force)
    {
        if (isDropped || isHitted)
        {
            return;
        }

        BlockDrop?.Invoke(this, isWheel);
        NotifyNeighbours();
        if (isHitted || isDropped)
        {
            // The car died of this block's leaving and has thrown it off already.
            ClearNeighbours();
            return;
        }

        BlockEvents.Of(World).RaiseDrop(this);
        Tag = GameTags.Untagged;
        if (SceneObject.ActiveInHierarchy)
        {
            StartCollectableTimer();
        }

        LeaveCar(force);
        isDropped = true;
        SceneObject.Layer = LayerMaskToInt(pickupMask);
        ClearNeighbours();
    }

    /// <summary>
    /// The car came apart: thrown off with the rest, no neighbour told. A copy still waiting in its slot for
    /// an item in flight goes with the car instead: that item falls back to the field (see the flight).
    /// </summary>
    public void OnCarDeath()
    {
        if (!this.Exists() || Transform.Parent is null)
        {
            return;
        }

        if (!SceneObject.ActiveSelf)
        {
            Destroy(SceneObject);
            return;
        }

        Tag = GameTags.Untagged;
        StartCollectableTimer();
        LeaveCar(LooseForce);
        thisRigidbody!.MaxDepenetrationVelocity = 0f;
        isHitted = true;
        SceneObject.Layer = LayerMaskToInt(pickupMask);
        ClearNeighbours();
    }

    /// <summary>Collected by a car: flies to <paramref name="target"/> in the car's [body, outline] materials. Only the first call counts.</summary>
    public void Pick(Transform target, Material?[] materials)
    {
        if (pickRoutine is not null)
        {
            return;
        }

        pickRoutine = StartCoroutine(BlockFlight.Of(this, target, materials));
    }

    /// <summary>Puts a block that was never on a car on the field as a collectable item (the loose items at a match's start).</summary>
    public void LieLoose()
    {
        Tag = pickTag;
        LeaveCar(0f);
        isPickable = true;
        SceneObject.Layer = LayerMaskToInt(pickupMask);
    }

    /// <summary>Drops the destroyed blocks from a neighbour list.</summary>
    internal static void RemoveGone(List<Block> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].Exists())
            {
                list[i].listedBy--;
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>A main block lists or unlists this block.</summary>
    internal void CountListing(int change) => listedBy += change;

    protected override bool MayBeRecycled => listedBy == 0;

    /// <summary>The layer number of a one-layer mask; 0 for an empty mask, −1 for several layers.</summary>
    public static int LayerMaskToInt(int mask)
    {
        for (var i = 0; i < 32; i++)
        {
            if (mask == (mask & (1 << i)))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// How much larger than its local units the block grid of a part stands in the world: the scale of what holds
    /// it (a grown car). The grid step is in the car's units, so a probe of a grown car's block reaches as far as
    /// its neighbours now stand; unscaled it would end on the block's own face.
    /// </summary>
    internal static float GridScale(Transform t) => t.Parent is { } parent ? parent.LossyScale.X : 1f;

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        thisCollider = GetComponent<Collider>();
        if (thisCollider is not null)
        {
            thisCollider.Enabled = false;
        }

        isPlayer = GetComponentInParent<Player>(includeInactive: true) is not null;
    }

    protected override void OnEnable()
    {
        SetNeighbours();
        isWheel = Tag == GameTags.Wheel;
        if (thisCollider is not null)
        {
            thisCollider.Enabled = true;
        }
    }

    /// <summary>Landing: the first touch of the field after leaving a car makes the block a collectable item.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Plane || isPickable || !(isHitted || isDropped))
        {
            return;
        }

        isDropped = false;
        isHitted = false;
        isPickable = true;
        if (thisRigidbody.Exists())
        {
            thisRigidbody.Velocity = World.GetPhysics().Gravity;
            thisRigidbody.Drag = 0f;
        }

        SceneObject.Layer = LayerMaskToInt(pickupMask);
        Tag = pickTag;
        if (isWheel)
        {
            StartCoroutine(WheelTimer.Of(this, WheelLifetime));
        }
    }

    /// <summary>The neighbour search at the block's current place, along the directions of its first search.</summary>
    internal void SetNeighbours()
    {
        var p = Transform.Position;
        var directions = SidesDirections;
        var distance = DistanceBetweenParts * GridScale(Transform);
        var physics = World.GetPhysics();
        var found = BlockSpacing.Of(World).ProbeResults;
        for (var i = 0; i < SideAxes.Count; i++)
        {
            var q = p + (Vector3.Normalize(directions[i]) * distance);
            if (physics.OverlapSphere(q, ProbeRadius, neighboursMask, found) == 0)
            {
                continue;
            }

            var first = found[0];
            if (first.Tag == GameTags.MainBlock)
            {
                mainBlockNeighbour = true;
                mainBlock = first.GetComponent<MainBlock>();
            }
            else if (first.GetComponent<Block>() is { } b && b != this && !neighbours.Contains(b))
            {
                neighbours.Add(b);
                b.listedBy++;
            }
        }

        found.Clear();
        RemoveGone(neighbours);
        for (var i = 0; i < neighbours.Count; i++)
        {
            neighbours[i].UpdateNeighbours(this);
        }

        if (mainBlockNeighbour && mainBlock is not null)
        {
            mainBlock.UpdateNeighbours(this);
        }
    }

    /// <summary>Tells every neighbour of the list as it stood, then the main block, that this block is leaving.</summary>
    internal void NotifyNeighbours()
    {
        var count = neighbours.Count;
        if (count > 0)
        {
            var snapshot = ArrayPool<Block>.Shared.Rent(count);
            neighbours.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    snapshot[i].RemoveNeighbour(this);
                }
            }
            finally
            {
                Array.Clear(snapshot, 0, count);
                ArrayPool<Block>.Shared.Return(snapshot);
            }
        }

        if (mainBlockNeighbour && mainBlock is not null)
        {
            mainBlock.RemoveNeighbour(this);
        }
    }

    /// <summary>Detaches from the car, ensures a body of its own and pushes it off in a random direction, spinning.</summary>
    private void ClearNeighbours()
    {
        for (var i = 0; i < neighbours.Count; i++)
        {
            neighbours[i].listedBy--;
        }

        neighbours.Clear();
    }

    private void LeaveCar(float force)
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, keepWorldPose: true);
        }

        if (!thisRigidbody.Exists())
        {
            thisRigidbody = SceneObject.AddComponent<RigidBody>();
        }

        if (force > 0f)
        {
            var random = World.Random;
            var v = random.InsideUnitSphere();
            if (v.LengthSquared() > 1e-12f)
            {
                thisRigidbody.ApplyImpulse(Vector3.Normalize(v) * force);
            }

            thisRigidbody.AngularVelocity = random.InsideUnitSphere() * TumbleSpeed;
        }
    }

    /// <summary>Two seconds after leaving, the block is collectable even in the air; its collider blinks so pick-up volumes see it anew.</summary>
    private void StartCollectableTimer()
    {
        var timer = CollectableTimer.Of(this);
        hitTimer = timer;
        hitRoutine = StartCoroutine(timer);
    }

    /// <summary>The timer's first step after its two seconds (see <see cref="CollectableTimer"/>).</summary>
    internal void BecomeCollectableInTheAir()
    {
        if (thisCollider.Exists() && thisRigidbody.Exists())
        {
            thisRigidbody.UseGravity = false;
            thisCollider.Enabled = false;
            Tag = pickTag;
        }
    }

    /// <summary>The timer's last step: the collider is back.</summary>
    internal void EndCollectableTimer(CollectableTimer timer)
    {
        if (thisCollider.Exists() && thisRigidbody.Exists())
        {
            thisCollider.Enabled = true;
            thisRigidbody.UseGravity = true;
        }

        hitRoutine = null;
        if (hitTimer == timer)
        {
            hitTimer = null;
        }
    }

    /// <summary>Taking off on a pick-up flight: no pending hit routine, no body, no collider for the flight.</summary>
    internal void LeaveTheField()
    {
        if (hitRoutine is not null)
        {
            StopCoroutine(hitRoutine);
            hitRoutine = null;
            hitTimer?.Stopped(World);
            hitTimer = null;
        }

        if (thisRigidbody.Exists())
        {
            Destroy(thisRigidbody);
        }

        thisRigidbody = null;
        if (thisCollider.Exists())
        {
            thisCollider.Enabled = false;
        }
    }

    /// <summary>The flight is over: arrived, the block is gone (its slot copy takes its place); else it falls back.</summary>
    internal void EndFlight(Transform target, bool arrived)
    {
        pickRoutine = null;
        if (arrived)
        {
            BlockEvents.Of(World).RaiseArrival(this, target);
            Destroy(SceneObject);
            return;
        }

        FallBack();
    }

    /// <summary>The flight's target vanished: the block drops where it is and becomes a loose item again.</summary>
    private void FallBack()
    {
        if (thisCollider.Exists())
        {
            thisCollider.Enabled = true;
        }

        thisRigidbody = SceneObject.AddComponent<RigidBody>();
        isPickable = false;
        isHitted = false;
        isDropped = true;
        SceneObject.Layer = LayerMaskToInt(pickupMask);
        StartCollectableTimer();
    }
}
