using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// The physics of one <see cref="Engine.World"/>, on Jitter2: rigid bodies and colliders, the layer matrix,
/// trigger and collision notifications, and overlap queries. Get it with <c>world.GetPhysics()</c>; the
/// frame loop steps it once per fixed step and then raises the notifications of that step.
/// Stepping is deterministic (<see cref="SolveMode.Deterministic"/>) whatever the <see cref="Threading"/>.
/// Queries and steps first take in everything code changed since (moved transforms, new or re-parented
/// colliders), so they are right in the same frame.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    private readonly World world;
    private readonly JWorld jitter;
    private readonly BodyRegistry registry;
    private readonly IslandRoom islandRoom;
    private readonly TriggerTracker triggers;
    private readonly ContactTracker contacts;
    private readonly CallbackDispatcher dispatcher;
    private readonly PendingInputs inputs = new();
    private readonly Dictionary<ulong, ColliderShape> shapes = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly Action<SceneObject> onLayerChanged;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int matrixVersion;
    private int shapesAtLastStep;

    /// <summary>
    /// Starts making the process's physics worker threads on a thread of their own. An executable calls it early,
    /// so that its first step does not wait for them.
    /// </summary>
    public static void StartWorkerThreadsEarly() => WorkerThreads.StartEarly();

    internal PhysicsWorld(World world)
    {
        this.world = world;
        jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,

            // The world parks the worker threads itself after each parallel stretch (see WorkerThreads).
            ThreadModel = JWorld.ThreadModelType.Persistent,
            Gravity = gravity.ToJitter(),
        };
        LayerMatrix = new LayerCollisionMatrix(world.Layers);
        SeparatingLayers = new SeparatingLayers();
        jitter.BroadPhaseFilter = new RestingContactFilter(jitter, new LayerBroadPhaseFilter(LayerMatrix));
        jitter.DynamicTree.Filter = KeepsPair;
        jitter.NarrowPhaseFilter = new DepenetrationFilter(jitter, SeparatingLayers, new ContactNormalFilter(jitter.NarrowPhaseFilter));
        triggers = new TriggerTracker(jitter, LayerMatrix);
        contacts = new ContactTracker(shapes);
        islandRoom = new IslandRoom(jitter);
        registry = new BodyRegistry(world, jitter, triggers, contacts, shapes, islandRoom);
        dispatcher = new CallbackDispatcher(world);
        onLayerChanged = registry.OnLayerChanged;
        world.LayerChanged += onLayerChanged;
    }

    public World World => world;

    /// <summary>Which layers collide, and which layers triggers see; set by the scene.</summary>
    public LayerCollisionMatrix LayerMatrix { get; }

    /// <summary>Layer pairs pushed apart even for bodies that are otherwise left inside what they overlap; set by the scene.</summary>
    public SeparatingLayers SeparatingLayers { get; }

    /// <summary>World gravity in units per second squared; (0, -9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            jitter.Gravity = value.ToJitter();
        }
    }

    /// <summary>
    /// The <see cref="AwakeLoad"/> from which <see cref="PhysicsThreading.Auto"/> steps on the worker threads.
    /// Measured on autopilot matches of 5 to 100 bots, stepping single- and multi-threaded in turn (the results
    /// are the same, so neighbouring steps compare like with like): below a load of about 300, waking, feeding and
    /// joining the workers costs more than the parallel solver saves (a load of 50-100: 1.3x slower, 200-300: 1.26x);
    /// from 300 multi-threaded pays (300-800: 0.93-0.99 of single, 1,200-1,600: 0.86, 2,000+: 0.72 on a machine
    /// with every core busy; more on an idle one). A default match of 5 bots peaks at a load of about 160, so it
    /// stays on one thread; a 100-bot field (1,400-2,500) is multi-threaded throughout.
    /// </summary>
    public const int MultiThreadedFromAwakeLoad = 300;

    /// <summary>
    /// Broad-phase tree nodes kept ready for each shape in the tree (see <see cref="JitterInternals.ReserveTreeNodes"/>):
    /// a tree of n shapes uses about 2n nodes, and the third is headroom for the shapes a match adds after it is
    /// laid out (a 100-bot field with 2,000 loose blocks: 3,900 shapes at 10 s, 4,800 at 90 s, 9,731 nodes at most).
    /// </summary>
    internal const int TreeNodesPerShape = 3;

    /// <summary>
    /// Room given to Jitter's sets of shapes, bodies and islands (see <see cref="JitterInternals.ReserveSetRoom"/>)
    /// and to our shape table for each item they hold when a field is laid out: as for the tree nodes, headroom
    /// for what a match adds after it (a 100-bot field: 3,900 shapes at 10 s, 4,800 at 90 s, 2,150-2,560 bodies).
    /// </summary>
    internal const int SetRoomPerItem = 3;

    /// <summary>
    /// Shapes more than at the last step, and half as many again as it had, by which a step counts as a field laid
    /// out (see <see cref="GiveRoomToALaidOutField"/>). A field comes in over a step or two (5 bots: 91 shapes,
    /// then 181; 100 bots with 2,000 loose: 2,031, then 3,831); a car that bursts in play adds some thirty.
    /// </summary>
    internal const int LaidOutShapes = 64;

    /// <summary>Single- or multi-threaded stepping, or <see cref="PhysicsThreading.Auto"/> (the default) by the <see cref="AwakeLoad"/>.</summary>
    public PhysicsThreading Threading { get; set; }

    /// <summary>
    /// Whether the next step is meant for Jitter2's worker threads; the results are the same either way. (It
    /// still runs on one thread if another world is using the workers at that moment.)
    /// </summary>
    public bool MultiThreaded => Threading switch
    {
        PhysicsThreading.SingleThreaded => false,
        PhysicsThreading.MultiThreaded => true,
        _ => AwakeLoad >= MultiThreadedFromAwakeLoad,
    };

    /// <summary>
    /// What the solver has to move in the next step: awake dynamic and kinematic bodies plus half their solid
    /// shapes, since the work grows with both (a car of 20 cubes costs about what ten single cubes cost).
    /// </summary>
    public int AwakeLoad
    {
        get
        {
            // Jitter's active set also holds a static body or two until they are parked; only moving ones count.
            var active = jitter.RigidBodies.Active;
            var bodies = 0;
            var shapes = 0;
            for (var i = 0; i < active.Length; i++)
            {
                if (active[i].MotionType != MotionType.Static)
                {
                    bodies++;
                    shapes += active[i].Shapes.Count;
                }
            }

            return bodies + shapes / 2;
        }
    }

    /// <summary>Rigid bodies and colliders that take part now (for tools and tests).</summary>
    public int ColliderCount => registry.ColliderCount;

    public int RigidBodyCount => registry.MovingBodies.Length;

    /// <summary>Shapes of destroyed colliders kept to serve new colliders (see <see cref="ShapeSpares"/>).</summary>
    internal int SpareShapeCount => registry.SpareShapeCount;

    /// <summary>Registry bodies kept to serve new Jitter bodies.</summary>
    internal int SpareBodyCount => registry.SpareBodyCount;

    /// <summary>Collider poses worked out anew so far; moving a whole body adds none.</summary>
    internal long ColliderSyncCount => registry.ColliderSyncs;

    /// <summary>Centres of mass worked out anew so far (queries leave them to the step).</summary>
    internal long RecentreCount => registry.Recentres;

    /// <summary>Shapes that re-centrings put back into the broad-phase tree so far; most keep their place.</summary>
    internal long RecentreTreeUpdates => registry.RecentreTreeUpdates;

    /// <summary>Shapes the broad phase took out of its tree and put back in the steps so far, having left their boxes.</summary>
    internal long BroadPhaseReinserts { get; private set; }

    /// <summary>The Jitter2 world underneath, for benchmarks that read its stage timings.</summary>
    internal JWorld Jitter => jitter;

    /// <summary>Shape pairs the broad-phase tree keeps now as possible contacts.</summary>
    internal int BroadPhasePairs => jitter.DynamicTree.HashSetInfo.Count;

    /// <summary>Trigger updates that kept the last step's result because nothing near the trigger could have changed.</summary>
    internal long ReusedTriggerCount => triggers.Reused;

    /// <summary>A layer number from its name, or -1 (names come from the world's <see cref="Layers"/>).</summary>
    public int NameToLayer(string name) => world.Layers.NameToLayer(name);

    /// <summary>
    /// Colliders overlapping a sphere on the layers of <paramref name="layerMask"/>, in a stable order (the order
    /// in which the colliders first took part). Fills <paramref name="results"/> (cleared first) and returns
    /// the count; allocates nothing once the list has grown. Triggers only when <paramref name="includeTriggers"/>
    /// is set, so that probing for solid neighbours does not hit the volumes around them.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be zero or more.");
        }

        results.Clear();
        registry.Prepare(recentre: false);

        // Jitter's support primitives need some size; a point probe is a tiny sphere.
        radius = MathF.Max(radius, 1e-5f);
        var half = new Vector3(radius);
        var box = new JBoundingBox((centre - half).ToJitter(), (centre + half).ToJitter());
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        if (includeTriggers)
        {
            // Trigger shapes stay out of Jitter's tree; the tracker knows where they are.
            triggers.Query(box, candidates);
        }

        var sphere = new SupportPrimitives.Sphere(radius);
        var position = centre.ToJitter();
        var identity = JQuaternion.Identity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape shape || shape.Owner is not { } owner
                || ((layerMask >> shape.Layer) & 1) == 0 || (shape.IsTrigger && !includeTriggers))
            {
                continue;
            }

            var body = owner.Body;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, position, body.Position))
            {
                results.Add(shape.Collider);
            }
        }

        candidates.Clear();
        results.Sort(ColliderOrder.ByShapeId);
        return results.Count;
    }

    /// <summary>All layers.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results) => OverlapSphere(centre, radius, -1, results);

    /// <summary>
    /// How deep two colliders overlap now: the distance one of them would have to move to come free, along the
    /// best direction; negative when they are apart (minus their gap). False, with a depth of 0, when either takes
    /// part in no collision now (switched off, not yet placed) or the search fails. Triggers are measured like
    /// solid shapes.
    /// </summary>
    public bool TryPenetration(Collider a, Collider b, out float depth)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        depth = 0f;
        registry.Prepare(recentre: false);
        if (a.Shape is not { Owner: { } ownerA } shapeA || b.Shape is not { Owner: { } ownerB } shapeB
            || a.Body is null || b.Body is null)
        {
            return false;
        }

        var bodyA = ownerA.Body;
        var bodyB = ownerB.Body;
        if (!NarrowPhase.Collision(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
                out _, out _, out _, out depth))
        {
            depth = 0f;
            return false;
        }

        return true;
    }

    public void Step(float deltaSeconds)
    {
        // Jitter2 makes its worker pool on first use, without a lock, in the step and nowhere before it (setting up
        // a world and adding bodies leave it alone): waited for here, the pool started early is made while the
        // scene sets up, not in front of it (a scene's set-up waited 20-100 ms for it, most of a busy start).
        WorkerThreads.EnsureMade();
        if (LayerMatrix.Version != matrixVersion)
        {
            matrixVersion = LayerMatrix.Version;
            DropContacts();
            JitterInternals.RepairAll(jitter.DynamicTree);
            triggers.Invalidate();
        }

        var multiThreaded = MultiThreaded && WorkerThreads.TryTake();
        try
        {
            var time = Stopwatch.GetTimestamp();
            inputs.ApplyMoves();
            registry.Prepare(beforeStep: true, deltaSeconds);

            GiveRoomToALaidOutField();
            inputs.ApplyForces(deltaSeconds);
            inputs.ApplyDamping(registry.MovingBodies, deltaSeconds);
            JitterInternals.PruneStalePairs(jitter.DynamicTree);
            islandRoom.BeforeStep();
            time = Lap(StepPart.Inputs, time);
            jitter.Step(deltaSeconds, multiThreaded);
            islandRoom.AfterStep();
            if (multiThreaded)
            {
                WorkerThreads.Park();
            }

            BroadPhaseReinserts += jitter.DynamicTree.UpdatedProxyCount;
            time = Lap(StepPart.Jitter, time);
            registry.WriteBack(multiThreaded);
            time = Lap(StepPart.WriteBack, time);
            triggers.Update(events, multiThreaded);
            registry.KeepWaitingSpares();
            time = Lap(StepPart.Triggers, time);
            contacts.Collect(events);
            Lap(StepPart.Contacts, time);
        }
        finally
        {
            if (multiThreaded)
            {
                WorkerThreads.Release();
            }
        }
    }

    /// <summary>
    /// The shapes a scene lays out come in at its first step, many more than at the step before; those a match adds
    /// later (debris, cars made anew) then find their tree nodes and places in Jitter's sets
    /// and our shape table ready, and spare shapes and watches laid in (<see cref="BodyRegistry.LaySpares"/>), instead of growing them in play, where each growth is a new array and the old one
    /// garbage. Growth in play is left to Jitter: room given then would only come earlier and larger than its own
    /// (with the room asked for at every step, a 5-bot match grew the node array at 342 shapes, where Jitter would
    /// have at 512). Cheap to ask every step.
    /// </summary>
    private void GiveRoomToALaidOutField()
    {
        var treeShapes = jitter.DynamicTree.Proxies.Count;
        if (treeShapes > shapesAtLastStep + Math.Max(LaidOutShapes, shapesAtLastStep / 2))
        {
            JitterInternals.ReserveTreeNodes(jitter.DynamicTree, treeShapes * TreeNodesPerShape);
            JitterInternals.ReserveSetRoom(jitter, treeShapes * SetRoomPerItem, jitter.RigidBodies.Count * SetRoomPerItem);
            shapes.EnsureCapacity(shapes.Count * SetRoomPerItem);
            registry.LaySpares();
        }

        shapesAtLastStep = treeShapes;
    }

    /// <summary>The parts of the last step, in milliseconds, indexed by <see cref="StepPart"/> (for benchmarks).</summary>
    internal ReadOnlySpan<double> StepTimings => stepTimings;

    private readonly double[] stepTimings = new double[(int)StepPart.Count];

    private long Lap(StepPart part, long since)
    {
        var now = Stopwatch.GetTimestamp();
        stepTimings[(int)part] = (now - since) * 1000.0 / Stopwatch.Frequency;
        return now;
    }

    public void DispatchCallbacks()
    {
        dispatcher.Dispatch(events);
        var fallen = registry.Fallen;
        for (var i = 0; i < fallen.Count; i++)
        {
            if (fallen[i].Exists())
            {
                FellBelowLimit?.Invoke(fallen[i]);
            }
        }

        fallen.Clear();
    }

    /// <summary>
    /// Height (world y, centre of mass) below which a moving body has fallen out of the world: nothing there
    /// catches it, so it would fall and be simulated for ever. Each body that passes it is reported once through
    /// <see cref="FellBelowLimit"/>; what to do with it is the scene's call. Off (negative infinity) unless set.
    /// </summary>
    public float FallLimit
    {
        get => registry.FallLimit;
        set => registry.FallLimit = value;
    }

    /// <summary>
    /// Raised on the main thread after a step's other notifications, once for each rigid body that came out of
    /// the step below <see cref="FallLimit"/> (and still exists). The handler may destroy the body's object.
    /// </summary>
    public event Action<RigidBody>? FellBelowLimit;

    /// <summary>
    /// Which shape pairs the broad phase keeps as possible contacts. A trigger never reaches the solver (the
    /// broad-phase filter drops it at every step, and the trigger queries ask the tree themselves), so its pairs
    /// are not kept at all: a bot's sense sphere alone would hold hundreds, each looked at again every step.
    /// Nor are pairs of layers that never meet: late in a 100-bot match a quarter of the tree's pairs (a dead
    /// car's drill or a wall guard among cubes) were kept, walked every step and dropped by the layer filter.
    /// A collider that stops being a trigger or changes layer is put back into the tree, which pairs it anew;
    /// so is every shape when the matrix changes (see <see cref="JitterInternals.RepairAll"/>).
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b))
        {
            return false;
        }

        if (a is not ColliderShape sa || b is not ColliderShape sb)
        {
            return true;
        }

        return !sa.IsTrigger && !sb.IsTrigger && LayerMatrix.CollidesUnchecked(sa.Layer, sb.Layer);
    }

    public void Dispose()
    {
        world.LayerChanged -= onLayerChanged;
        if (world.Physics == this)
        {
            world.Physics = null;
        }

        registry.ReleaseWatches();
        jitter.Dispose();
    }

    internal void Register(Collider c) => registry.Register(c);

    internal void Unregister(Collider c) => registry.Unregister(c);

    internal void QueueRefresh(Collider c, bool geometry) => registry.QueueRefresh(c, geometry);

    internal void OnColliderKindChanged(Collider c) => registry.OnKindChanged(c);

    internal void Forget(Collider c) => registry.Forget(c);

    internal void AddBody(RigidBody rb)
    {
        registry.AddBody(rb);
        inputs.QueueDamping(rb);
        inputs.QueueIfPending(rb);
    }

    internal void RemoveBody(RigidBody rb) => registry.RemoveBody(rb);

    internal void ApplySettings(RigidBody rb) => registry.ApplySettings(rb);

    internal void MarkMassChanged(RigidBody rb) => registry.MarkMassChanged(rb);

    internal void QueuePending(RigidBody rb) => inputs.Queue(rb);

    internal void QueueDamping(RigidBody rb) => inputs.QueueDamping(rb);

    /// <summary>Takes in what code changed, for reads that need the physics side to be current.</summary>
    /// <param name="recentre">Whether the read needs the centre of mass too (shapes' poses never do).</param>
    internal void Prepare(bool recentre = true) => registry.Prepare(recentre: recentre);

    private void DropContacts()
    {
        // A changed matrix does not undo contacts already made; drop them and let the next step decide anew.
        var bodies = registry.MovingBodies;
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i].Body.ClearContactCache();
            bodies[i].Body.SetActivationState(true);
        }
    }
}
