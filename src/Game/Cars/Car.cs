using System.Numerics;
using BlockArena.Blocks;
using BlockArena.Content;
using Engine;
using Engine.Physics;

namespace BlockArena.Cars;

/// <summary>
/// What every participant shares: score and its announcement, speed from the wheel count, the drill that works
/// only from 10 points on and with a wheel, pick-up of loose items by contact, death. How a car steers is its
/// subclass's business.
/// </summary>
public abstract class Car : Behaviour
{
    /// <summary>Height at which every car of the start size is pinned to the play field.</summary>
    public const float RideHeight = 0.8f;

    /// <summary>Half a cube of the start size: a grown car rides higher by this much per unit of extra scale.</summary>
    public const float HalfCube = 0.5f;

    /// <summary>Radius per unit of scale around the main block that must be free of other cars for a growth step (a car reaches about 3.6).</summary>
    public const float GrowthClearance = 4f;

    /// <summary>Physics steps between two looks for room to grow while another car is near.</summary>
    public const int GrowthLookInterval = 6;

    /// <summary>Score from which the drill works (with at least one wheel).</summary>
    public const int DrillScore = 10;

    public CarSettings? carSettings;

    /// <summary>The car's drill; its colliders are switched with the score and the wheel count.</summary>
    public SceneObject? boer;

    /// <summary>The car's body colour, sent with every score change; the block controller sets it.</summary>
    [NotCopied]
    public Color carColor;

    /// <summary>The name shown in the ranking (the ranking's key for this car).</summary>
    [NotCopied]
    public string nickname = string.Empty;

    /// <summary>Position y and rotation about x and z frozen: the car stays on the field and turns only about y.</summary>
    public const RigidBodyConstraints DrivingConstraints =
        RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;

    /// <summary>Only the tilts frozen, while a growth step lifts the car.</summary>
    public const RigidBodyConstraints GrowingConstraints =
        RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;

    private readonly List<Collider> boerColliders = new();
    private RigidBody? thisRigidbody;
    private Vector3 gravity;
    private Action? changeScale;
    private float scaleStep;
    private int pendingGrowth;
    private int growthLookWait;
    private int score;
    private int wheelsCount;
    private float speed;

    /// <summary>Raised when the car touches a loose block or wheel, before the score rises.</summary>
    public event Action<Block?, ItemType, Action?>? ItemAdded;

    /// <summary>Raised at every write of <see cref="Score"/>, also when the value does not change.</summary>
    public event Action<string, int, Color>? ScoreChanged;

    /// <summary>Raised when the car dies, before its object is destroyed at the end of the frame.</summary>
    public event Action? Death;

    public virtual int Score
    {
        get => score;
        set
        {
            var old = score;
            if (value < DrillScore && old >= DrillScore)
            {
                SetDrill(false);
            }
            else if (value >= DrillScore && old < DrillScore && wheelsCount >= 1)
            {
                SetDrill(true);
            }

            score = value;
            ScoreChanged?.Invoke(nickname, value, carColor);
        }
    }

    public int WheelsCount
    {
        get => wheelsCount;
        set
        {
            var old = wheelsCount;
            if (value >= 1 && old == 0 && score >= DrillScore)
            {
                SetDrill(true);
            }
            else if (value <= 0 && old >= 1)
            {
                SetDrill(false);
            }

            wheelsCount = Math.Max(value, 0);
            speed = Settings.moveSpeed * 0.25f * wheelsCount;
        }
    }

    /// <summary>The rigid body on the car's object, taken at creation.</summary>
    public RigidBody? Body => thisRigidbody;

    /// <summary>The physics gravity at the car's creation.</summary>
    public Vector3 Gravity => gravity;

    /// <summary>The drive strength that the driver applies each physics step.</summary>
    public float Speed => speed;

    /// <summary>Growth per call of the scale-change callback.</summary>
    public float ScaleStep => scaleStep;

    /// <summary>The colliders of the drill and its active descendants, as collected at creation.</summary>
    public IReadOnlyList<Collider> BoerColliders => boerColliders;

    protected CarSettings Settings => carSettings ??= new CarSettings();

    /// <summary>A hit or dropped own block costs a point; a wheel's count is the block controller's concern.</summary>
    public void OnBlockHit(Block? block, bool isWheel)
    {
        if (block.Exists() && this.Exists())
        {
            Score--;
        }
    }

    public void OnDeath()
    {
        Death?.Invoke();
        Destroy(SceneObject);
    }

    protected override void OnCreate()
    {
        // Made once for this object and kept across its recycled lives (see Blocks.KeptHandlers).
        changeScale = Blocks.KeptHandlers.Of(World).For<GrowthRequest>(this).Handler ??= RequestGrowth;
        thisRigidbody = GetComponent<RigidBody>();
        if (thisRigidbody is not null)
        {
            // The physics does not push this body out of overlaps: blocks that land in a slot stay put.
            thisRigidbody.MaxDepenetrationVelocity = 0f;
        }

        gravity = World.GetPhysics().Gravity;
        boerColliders.Clear();
        if (boer.Exists())
        {
            boer.GetComponentsInChildren(boerColliders);
        }

        scaleStep = (Settings.maxScale - Transform.LocalScale.X) / Settings.blocksToReach;
    }

    /// <summary>
    /// Where a car of <paramref name="scale"/> rides: its underside as high above the field as at the start size.
    /// Pinned at the start size's height, a grown car would sink into the field (at scale 2 by a fifth of a unit).
    /// </summary>
    public static float RideHeightAt(float scale) => RideHeight + ((scale - 1f) * HalfCube);

    /// <summary>This car's ride height at its present scale.</summary>
    public float CurrentRideHeight => RideHeightAt(Transform.LocalScale.X);

    /// <summary>Pins the car to the field; a car without wheels stands still; the first moving step freezes y and the tilts.</summary>
    protected override void OnFixedUpdate()
    {
        var body = thisRigidbody;
        if (body is null || !body.Exists())
        {
            return;
        }

        GrowWhenClear();
        var p = body.Position;
        var height = CurrentRideHeight;
        body.Position = new Vector3(p.X, height, p.Z);
        if (speed < 0.01f)
        {
            body.Velocity = gravity;
            body.AngularVelocity = Vector3.Zero;
            return;
        }

        if (body.Constraints != RigidBodyConstraints.None)
        {
            return;
        }

        var at = body.Position;
        Transform.Position = new Vector3(at.X, height, at.Z);
        body.Constraints = DrivingConstraints;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == GameTags.PickableBlock)
        {
            OnItemPick(other, ItemType.Block);
        }
        else if (other.Tag == GameTags.PickableWheel)
        {
            OnItemPick(other, ItemType.Wheel);
        }
    }

    private void OnItemPick(Collider other, ItemType type)
    {
        ItemAdded?.Invoke(other.GetComponent<Block>(), type, changeScale);
        Score++;
    }

    private void SetDrill(bool on)
    {
        for (var i = 0; i < boerColliders.Count; i++)
        {
            if (boerColliders[i].Exists())
            {
                boerColliders[i].Enabled = on;
            }
        }
    }

    /// <summary>
    /// The scale-change callback: the growth step waits until no other car is near. Grown at once, a car pressed
    /// against another would swell into it by a tenth of its size on every side.
    /// </summary>
    private void RequestGrowth()
    {
        pendingGrowth++;
        GrowWhenClear();
    }

    private void GrowWhenClear()
    {
        if (pendingGrowth == 0)
        {
            return;
        }

        // A car at its largest has nothing left to grow: no need to look around it every step.
        if (Transform.LocalScale.X >= Settings.maxScale)
        {
            pendingGrowth = 0;
            return;
        }

        // In a crowd another car is nearly always near: look again only every few steps. A growth step comes at
        // most a tenth of a second later than it could, and a hundred waiting cars do not search each other's
        // parts on every step.
        if (growthLookWait > 0)
        {
            growthLookWait--;
            return;
        }

        if (OtherCarNear())
        {
            growthLookWait = GrowthLookInterval - 1;
            return;
        }

        while (pendingGrowth > 0)
        {
            pendingGrowth--;
            Grow();
        }
    }

    /// <summary>
    /// Whether a part of another car lies within reach of this one's grown size. Read from the cars' transforms
    /// rather than asked of the physics: a query in the middle of the frame's hooks would first push every pose
    /// moved since the last step into the broad phase one body at a time (the dearest work of a crowded field), and
    /// it would take the bots' steering turns as pose writes instead of handing them to the solver. Cars whose main
    /// blocks are too far apart for any part to reach are skipped before their parts are looked at.
    /// </summary>
    private bool OtherCarNear()
    {
        var centre = Transform.Position;
        var radius = GrowthClearance * (Transform.LocalScale.X + scaleStep);
        var carRoots = CarRootList.Of(World).Roots;
        carRoots.Clear();
        World.FindObjectsWithTag(GameTags.Car, carRoots);
        var found = false;
        for (var i = 0; i < carRoots.Count && !found; i++)
        {
            var root = carRoots[i];
            if (root == SceneObject || root.IsDestroyPending || root.GetComponent<Car>() is not { } other)
            {
                continue;
            }

            var reach = radius + CarOverlapWatch.CarReach * other.Transform.LocalScale.X;
            if (Vector3.DistanceSquared(centre, other.Transform.Position) <= reach * reach)
            {
                found = PartWithin(other.Transform, centre, radius);
            }
        }

        carRoots.Clear();
        return found;
    }

    /// <summary>
    /// Whether one of the car's solid parts (those <see cref="GetSolidParts"/> lists) touches the sphere, looked at
    /// in the list's order as the walk meets them, without the list: a waiting car in a crowd asked this of its
    /// neighbours every few steps, and gathering every component of fifty-odd objects was most of the look.
    /// </summary>
    private static bool PartWithin(Transform part, Vector3 centre, float radius)
    {
        var o = part.SceneObject;
        if (o.ActiveInHierarchy && o.Layer == GameLayers.Cars)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { Enabled: true, IsTrigger: false, IsDestroyed: false } c && c.TouchesSphere(centre, radius))
                {
                    return true;
                }
            }
        }

        for (var i = 0; i < part.ChildCount; i++)
        {
            if (PartWithin(part.GetChild(i), centre, radius))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The car's solid parts now: the enabled cubes and wheels on the cars' layer, without the drill bit and the
    /// triggers (a drill is meant to reach into another car). The list is cleared first.
    /// </summary>
    public void GetSolidParts(List<Collider> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.Clear();
        SceneObject.GetComponentsInChildren(parts);
        parts.RemoveAll(static c => !c.Enabled || c.IsTrigger || c.SceneObject.Layer != GameLayers.Cars);
    }

    private void Grow()
    {
        var scale = Transform.LocalScale;
        if (scale.X >= Settings.maxScale)
        {
            return;
        }

        Transform.LocalScale = scale + new Vector3(scaleStep);
        if (thisRigidbody.Exists())
        {
            thisRigidbody.Constraints = GrowingConstraints;
        }

        Transform.Position += new Vector3(scaleStep);
        if (thisRigidbody.Exists())
        {
            thisRigidbody.Constraints = DrivingConstraints;
        }

        OnGrown();
    }

    /// <summary>After a growth step: for parts that must keep their size in the world.</summary>
    protected virtual void OnGrown()
    {
    }
}
