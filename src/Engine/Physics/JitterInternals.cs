using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Every place where the physics layer reaches past Jitter2's public setters and relies on how Jitter2 works
/// inside: writes into a body's data, reads of the broad-phase tree's nodes, fields that Jitter2 keeps for
/// itself, and the order in which a step finds contacts. Nothing else in the layer may do so. Each entry says
/// why and what it saves; <c>JitterInternalsTests</c> checks, one row per assumption, that Jitter2 still behaves
/// as each entry expects, so an upgrade that changes one fails there by name (checked against Jitter2 2.13.0).
/// </summary>
internal static class JitterInternals
{
    /// <summary>
    /// Steering: a car turned and nudged by code right before a step gets its pose written straight into the
    /// body's data, the way the solver's own integration moves it. Jitter's position and orientation setters
    /// would drop the body's contacts (a car resting on the field would lose its floor contact every step) and
    /// take every shape out of the tree and put it back, about 1.5 us a shape: 3 ms a step for a hundred cars of
    /// twenty cubes, more than the whole Jitter step of that field (1.7 ms). Assumes: the data write is what the
    /// body reports, keeps the contacts, and the step refreshes the shapes' world boxes from it.
    /// </summary>
    public static void WriteSteeredPose(JBody body, in JVector position, in JQuaternion orientation)
    {
        ref var data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
    }

    /// <summary>
    /// A steering turn handed to the solver as a spin for one step, and the spin taken back after it, written to
    /// the body's data. Through the public setter the same turns let turning cars sweep about twice as deep into
    /// each other (autopilot, 60 s, seeds 0-3: deepest 0.30/0.63/0.99/0.65 units against 0.16/0.38/0.29/0.27);
    /// why was not found. Assumes: the data's angular velocity is what the coming step integrates and the contacts
    /// resist, and writing it changes nothing else.
    /// </summary>
    public static void WriteSteeringSpin(JBody body, in JVector angularVelocity) => body.Data.AngularVelocity = angularVelocity;

    /// <summary>
    /// Re-centring: a body whose shapes changed moves its origin to their new centre of mass and shifts every shape
    /// back by as much, so no shape moves in the world. The position setter would re-insert every shape into the
    /// tree (about 60 us for a car of twenty cubes, several cars a step with a hundred bots): writing the data
    /// took about 10 % off a 100-bot frame. The caller keeps the rest of what the setter does (drops the
    /// contacts, wakes the body) and puts back into the tree the shapes that left their tree boxes
    /// (<see cref="RefreshTreeBox"/>). Same assumption as <see cref="WriteSteeredPose"/>.
    /// </summary>
    public static void WriteCentre(JBody body, in JVector position) => body.Data.Position = position;

    /// <summary>
    /// A body put back at its last finite pose after a NaN: Jitter has already worked out, from the NaN state,
    /// the velocity change of the next step (gravity and queued forces), which it keeps in fields it marks for
    /// its own use. Left there, the NaN comes back in every step; zeroing them costs the body one step without
    /// gravity. Assumes: those fields hold the coming step's gravity and zeroing them takes it out.
    /// </summary>
    public static void ClearQueuedVelocityChange(JBody body)
    {
        ref var data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// After a re-centring or a change of a shape's pose in its body, refreshes the solid shape's world box and
    /// puts the shape back into the broad-phase tree only where the tree would otherwise be wrong for the coming
    /// step. Jitter's narrow phase runs, before the step updates the tree, on the tree's pairs whose cached world
    /// boxes overlap. A refreshed box that lies outside its tree box (the steering write just before moved the
    /// shape past it, or the shape joined the body at its pose from before that write) would let that test pass
    /// for shapes the tree holds no pair for, and whether a stale pair is still there follows when Jitter's
    /// incremental pruning reached it, in its per-process hash order: contacts, and so whole matches, would
    /// differ from run to run. (Steering alone leaves the cached boxes where the last step put them, inside their
    /// tree boxes, so it is safe.) A body that slept may have lost its pairs to that pruning, so all its shapes
    /// go back. Everything else keeps its tree node: a fallen drill shrinking away every frame, or a re-centred
    /// car, costs no tree update. A sleeping shape whose box only shrank inside its old one (<paramref
    /// name="before"/>; a fallen drill shrinking away on the ground, dozens at a time on a crowded field, each
    /// one a full walk of the tree to take its pairs out and another to put them back, every frame) keeps its
    /// node too: it can touch nothing that its old box did not reach, and the pairs it lost to the pruning were
    /// with sleeping shapes, which the narrow phase passes over and which come back when either wakes (Jitter
    /// puts a woken shape back into the tree). Assumes: a leaf's expanded box holds its shape's world box after
    /// a step, and contacts of a step come from the pairs the tree held before it.
    /// </summary>
    /// <returns>True when the shape was put back into the tree.</returns>
    public static bool RefreshTreeBox(DynamicTree tree, RigidBodyShape shape, bool wasAwake, JBoundingBox? before = null)
    {
        shape.UpdateWorldBoundingBox();
        var box = shape.WorldBoundingBox;
        var node = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
        if (node.Contains(box) && (wasAwake || (before is { } old && JBoundingBox.Contains(old, box))))
        {
            return false;
        }

        tree.Update(shape);
        return true;
    }

    /// <summary>
    /// The speed the tree widens a shape's box by, read by the tree from the proxy. Jitter takes the body's linear
    /// velocity, which leaves out the shape swinging round the centre of mass: on a turning car every outer cube
    /// left its box within a step or two and was taken out of the tree and put back (a third of all car shapes
    /// each step with a hundred cars). Adding the turn's speed at the shape keeps its box ahead of it. A steering
    /// turn is in the body's angular velocity for the whole step (see <see cref="WriteSteeringSpin"/>), so it
    /// counts once: counted twice, the box reached ahead of a turning cube by as far again, sideways of where
    /// it went when the car also drove, and 100 steered cars put 510 shapes a step back into the tree instead of
    /// 405 (with the lead below; bare Jitter2 with its full lead, 250). Only the tree's boxes change, and
    /// contacts are found from the shapes' own boxes, so the simulation stays the same. The speed is capped
    /// at <see cref="MaxTreeSpeed"/>: a car turned all at once by code (a respawn) or a block flung out of an
    /// overlap reached thousands of units a second, and its box, widened by a tenth of a second's travel or more,
    /// covered the whole field and was paired with every shape in it until it next moved (up to 130,000 pairs
    /// for one step, each walked by the step, and a new pair table each time). A shape faster than the cap just
    /// leaves its box sooner and is put back, as any shape that leaves its box is. Assumes: the tree widens a
    /// leaf by what the proxy's velocity returns.
    /// </summary>
    public static JVector TreeVelocity(RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body)
        {
            return JVector.Zero;
        }

        var velocity = body.Velocity;
        var turn = body.AngularVelocity;
        if (turn.LengthSquared() >= 1e-6f)
        {
            var box = shape.WorldBoundingBox;
            var arm = (box.Min + box.Max) * 0.5f - body.Position;
            velocity += JVector.Cross(turn, arm);
        }

        var speedSquared = velocity.LengthSquared();
        var lead = speedSquared > MaxTreeSpeed * MaxTreeSpeed ? TreeLead * MaxTreeSpeed / MathF.Sqrt(speedSquared) : TreeLead;
        return velocity * lead;
    }

    /// <summary>
    /// Units a second above which a shape's tree box is widened no further (see <see cref="TreeVelocity"/>): with
    /// <see cref="TreeLead"/> a box then reaches at most 3-6 units ahead, less than a car, where the field is
    /// 124 across. A block knocked off flies at about 30, a car drives at 10 and its outer cubes swing at 15 in a
    /// hard turn.
    /// </summary>
    public const float MaxTreeSpeed = 60f;

    /// <summary>
    /// The share of Jitter's own lead that a tree box is given ahead of a moving shape. Jitter widens a leaf by a
    /// tenth to a fifth of a second of travel; for a car of thirty cubes at speed that is one to three units ahead
    /// of every cube, so two cars passing each other held hundreds of cube pairs in the tree, and a 100-bot field
    /// about 50,000 pairs whose shapes were nowhere near touching, each one read on every step before the narrow
    /// phase skipped it. With 0.4 of that lead (two to five steps of travel) the same field holds about 15,000, a
    /// leaf leaves its box a little more often, and the step costs about a quarter less (measured with 0.15 to 1:
    /// 0.3-0.5 is the flat bottom; below it the tree updates cost more than the pairs save). That was measured
    /// with a steering turn counted twice (see <see cref="TreeVelocity"/>); counted once, 0.5 gives a turning
    /// car's cubes the lead they had and drives the rest of the field with less. Only the tree's boxes
    /// change: contacts are found from the shapes' own boxes, so every run gives exactly the same results.
    /// </summary>
    public const float TreeLead = 0.5f;

    /// <summary>
    /// Whether the broad phase may skip a pair because one body sleeps and the pair already has its contact. Jitter
    /// skips a pair when both bodies sleep, but a static body always counts as awake, so every step it would test
    /// a block resting on the floor again and write the same contact into that contact's entry, which lives among
    /// the sleeping ones. In a multi-threaded step another worker creating a new contact moves the first sleeping
    /// entry aside at the same moment to make room, unguarded: the write is then lost or lands in the new contact,
    /// and a match run twice came out differently. This keeps multi-threaded runs exact (no speed is at stake;
    /// skipping the test saves a little). Assumes: a pair the broad-phase filter turns down keeps its contact
    /// through the step, and a sleeping dynamic body reads as not active in its data. Safe on worker threads.
    /// </summary>
    public static bool KeepsRestingContact(JWorld world, RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is not { } bodyA || b.RigidBody is not { } bodyB || !(Sleeps(bodyA) || Sleeps(bodyB)))
        {
            return false;
        }

        var (first, second) = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        return world.GetArbiter(first, second, out _);
    }

    /// <summary>
    /// After the layer matrix changed: the tree's pair filter applies the matrix, so pairs of layers that meet
    /// only now were never kept and the step would not see them until their shapes left their boxes. Putting
    /// every shape back into the tree pairs it anew under the new matrix (pairs that the matrix now turns down
    /// may stay until the tree prunes them, but the filter drops them before each step's tests).
    /// Assumes: the tree asks its filter for every pair it adds
    /// and for every pair before a step tests it, and an update of a proxy pairs it anew.
    /// </summary>
    public static void RepairAll(DynamicTree tree)
    {
        var proxies = tree.Proxies;
        for (var i = 0; i < proxies.Count; i++)
        {
            tree.Update(proxies[i]);
        }
    }

    /// <summary>
    /// Jitter's worker pool made with <paramref name="threads"/> threads from the start, not yet the one Jitter uses
    /// (<see cref="UseThreadPool"/>). Jitter's constructor starts nine tenths of the processors' threads (13 on 15)
    /// one after another, each spinning, yielding its core over and over, until the last has started; cut down to
    /// our count it stops them all and starts that many anew: 19 threads started and 12 stopped during the start,
    /// up to 12 of them spinning beside the main thread (made at its size, a headless start of the player's build
    /// started 29 threads instead of 39 and yielded 2,380 times instead of 6,361). Assumes: the constructor sets only the fields named here, as its field
    /// initialisers and first lines do, and then calls <c>ChangeThreadCount</c>, which starts the threads and parks
    /// them. Null when the fields are not what this expects: the caller then takes Jitter's own pool.
    /// </summary>
    public static JThreadPool? NewThreadPool(int threads)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = typeof(JThreadPool);
        var events = type.GetField("mainResetEvent", Own);
        var workers = type.GetField("threads", Own);
        var tasks = type.GetField("taskList", Own);
        var queues = type.GetField("queues", Own);
        var running = type.GetField("running", Own);
        if (events?.FieldType != typeof(ManualResetEventSlim) || workers?.FieldType != typeof(Thread[]) || tasks is null
            || queues?.FieldType.GetElementType() is not { } queueType || running?.FieldType != typeof(bool))
        {
            return null;
        }

        var pool = (JThreadPool)RuntimeHelpers.GetUninitializedObject(type);
        try
        {
            events.SetValue(pool, new ManualResetEventSlim(initialState: true));
            workers.SetValue(pool, Array.Empty<Thread>());
            tasks.SetValue(pool, Activator.CreateInstance(tasks.FieldType, 4));
            queues.SetValue(pool, Array.CreateInstance(queueType, 0));
            running.SetValue(pool, true);
        }
        catch (Exception e) when (e is ArgumentException or MissingMethodException or TargetInvocationException)
        {
            return null;
        }

        pool.ChangeThreadCount(threads);
        return pool;
    }

    /// <summary>
    /// Gives <paramref name="pool"/> <paramref name="queuesPerThread"/> task queues for each of its threads, so that
    /// it reports that many times its threads (<see cref="JThreadPool.ThreadCount"/>) and Jitter cuts its parallel
    /// work into that many more, smaller tasks; no thread is added. Jitter cuts most of its stages into one task a
    /// thread and hands task i to queue i modulo the count: a task that starts late on a worker the machine has
    /// taken away, or a batch of larger islands, kept the main thread spinning until that one task ended (a tenth
    /// of the main thread in a 200-bot match). The queues beyond the threads' own are emptied by the calling
    /// thread, which empties every queue before it waits, and by the workers, which take from every queue once
    /// their own is empty. Which thread does a task never changes a result (the step is the same on one thread as on
    /// many). Undone by <see cref="JoinTasks"/> before the pool's threads are changed. Assumes: the pool keeps its
    /// count and its queues in the fields named here and reads the count for its queues only through them; false
    /// (nothing changed) when the fields are not what this expects.
    /// </summary>
    public static bool SplitTasks(JThreadPool pool, int queuesPerThread)
    {
        if (!PoolQueueFields(out var count, out var queues, out var queueType) || queuesPerThread < 2)
        {
            return false;
        }

        var own = (Array)queues.GetValue(pool)!;
        var threads = (int)count.GetValue(pool)!;
        if (own.Length != threads)
        {
            return false;
        }

        var wider = Array.CreateInstance(queueType, threads * queuesPerThread);
        Array.Copy(own, wider, threads);
        for (var i = threads; i < wider.Length; i++)
        {
            wider.SetValue(Activator.CreateInstance(queueType), i);
        }

        queues.SetValue(pool, wider);
        count.SetValue(pool, wider.Length);
        return true;
    }

    /// <summary>Takes back <see cref="SplitTasks"/>: one queue a thread again; <paramref name="threads"/> is the pool's real count.</summary>
    public static void JoinTasks(JThreadPool pool, int threads)
    {
        if (!PoolQueueFields(out var count, out var queues, out var queueType))
        {
            return;
        }

        var wide = (Array)queues.GetValue(pool)!;
        if (wide.Length <= threads)
        {
            return;
        }

        var own = Array.CreateInstance(queueType, threads);
        Array.Copy(wide, own, threads);
        queues.SetValue(pool, own);
        count.SetValue(pool, threads);
    }

    private static bool PoolQueueFields(out FieldInfo count, out FieldInfo queues, out Type queueType)
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = typeof(JThreadPool);
        count = type.GetField("threadCount", Own)!;
        queues = type.GetField("queues", Own)!;
        queueType = queues?.FieldType.GetElementType()!;
        return count?.FieldType == typeof(int) && queueType is not null && queueType.GetConstructor(Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Makes <paramref name="pool"/> the one <see cref="JThreadPool.Instance"/> gives; its static field, which the
    /// getter fills when empty. Assumes: the getter reads that field and nothing else.
    /// </summary>
    public static void UseThreadPool(JThreadPool pool) => PoolInstance(null) = pool;

    /// <summary>
    /// Gives the broad-phase tree's node array room for <paramref name="nodes"/> nodes ahead of need, doubled from
    /// its present size as Jitter doubles it. Jitter grows the array only when a new leaf finds it full, so a match
    /// whose debris outgrows the room made a new array in play, the old one garbage (a 100-bot match: 8,192 nodes,
    /// half a megabyte, dropped for 16,384 at about 16 s). Moving the nodes to a larger array keeps every index,
    /// and Jitter walks only the nodes it has handed out, never the room behind them, so neither the tree nor the
    /// step changes and the room costs no time. Not for the worker threads: the caller is between steps. Assumes:
    /// the tree keeps its nodes in the one array it grows by <c>Array.Resize</c>, handing out indices up to its
    /// own high mark.
    /// </summary>
    public static void ReserveTreeNodes(DynamicTree tree, int nodes) => Reserve(ref TreeNodesOf(tree), nodes);

    /// <summary>The room of the tree's node array (see <see cref="ReserveTreeNodes"/>).</summary>
    public static int TreeNodeRoom(DynamicTree tree) => TreeNodesOf(tree).Length;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodesOf(DynamicTree tree);

    /// <summary>
    /// A spare shape (<see cref="ShapeSpares"/>) taken for a new collider gets new ids, taken from Jitter's counter
    /// where a new shape would take them: the inner shape's first (it is made first, as the wrapper's argument),
    /// then the wrapper's. Ids order a step's contacts (the lower id is the first shape of a pair) and our trigger
    /// events, so a reused shape keeps every match exactly what it was with new shapes, while the shape objects
    /// themselves, made again for every block collected or car respawned, are no longer garbage. Assumes: a
    /// shape's id is the read-only field that its constructor fills from <c>World.RequestId</c>, and nothing
    /// in Jitter keeps it elsewhere once the shape has left the world.
    /// </summary>
    public static void RenewShapeIds(TransformedShape shape)
    {
        ShapeIdOf(shape.OriginalShape) = JWorld.RequestId();
        ShapeIdOf(shape) = JWorld.RequestId();
    }

    /// <summary>
    /// Takes stale pairs out of the broad phase's pair table faster than Jitter does. The tree adds a pair when a
    /// shape is put back into it (it left its tree box) and its new box touches another's, but never takes the
    /// shape's old pairs out then: only an incremental pruning does, a 128th of the table a step, of the pairs whose
    /// tree boxes are apart or whose shapes both sleep. So a pair lived on for about a second and a quarter after its
    /// shapes had parted, and every step read it before the narrow phase skipped it: a crowded field of cars driving
    /// among loose blocks held about 34,000 pairs of which 6,000 had touching boxes (200 bots, 5,000 loose), 80 % of
    /// them a car's cube and something it had passed, and reading them was most of the narrow phase. Running
    /// Jitter's own pruning <see cref="ExtraPrunePasses"/> more times a step sweeps the table every seven or eight
    /// steps instead: 11,000 pairs on that field, and the narrow phase took 2.1-3.9 ms instead of 5.1-6.2. Only
    /// pairs that Jitter would prune anyway go, earlier; when Jitter's pruning reaches a pair already depends on
    /// the table's layout, which follows the order in which worker threads add pairs, and runs are the same for
    /// any number of threads. Assumes: the private pruning step keeps its name and removes only pairs whose tree
    /// boxes are apart or whose shapes are both inactive.
    /// </summary>
    public static void PruneStalePairs(DynamicTree tree)
    {
        for (var i = 0; i < ExtraPrunePasses; i++)
        {
            PruneInvalidPairs(tree);
        }
    }

    /// <summary>Jitter's own pruning passes added to each step (see <see cref="PruneStalePairs"/>).</summary>
    public const int ExtraPrunePasses = 16;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void PruneInvalidPairs(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>
    /// A body that left the world (<c>World.Remove</c>) made ready to serve again (see <see cref="ReviveBody"/>):
    /// every value a new body starts with, its lists and sets emptied with their room kept. A match gives every
    /// block knocked off a car a Jitter body and takes it away at the pick-up; a new one each time was the body,
    /// its shape list, its contact and constraint sets, and the contact set growing again as its first contacts
    /// came, a third of what a 100-bot match allocated. Removal leaves the shapes in the body's list and our
    /// contact handler on it; both go here, so a spare holds nothing of its last use. Assumes: the fields reset
    /// here are every field a body has (the reset test compares every field with a new body's), with the
    /// defaults of 2.13.0's constructor and field initialisers.
    /// </summary>
    public static void ReleaseBody(JBody body)
    {
        if (body.IsValid)
        {
            throw new InvalidOperationException("A body still in its world cannot be kept as a spare.");
        }

        ShapesOf(body).Clear();
        ConnectionsOf(body).Clear();
        ContactsOf(body).Clear();
        ConstraintsOf(body).Clear();
        IslandOf(body) = null;
        IslandMarkerOf(body) = 0;
        SleepTimeOf(body) = 0f;
        RestitutionOf(body) = 0f;
        FrictionOf(body) = 0.2f;
        LinearSleepThresholdOf(body) = 0.1f;
        AngularSleepThresholdOf(body) = 0.1f;
        DeactivationSecondsOf(body) = 1f;
        LinearDampingOf(body) = 0.998f;
        AngularDampingOf(body) = 0.995f;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        InverseInertiaOf(body) = JSymmetricMatrix.Identity;
        InverseMassOf(body) = 1f;
        CcdOf(body) = false;
        body.AffectedByGravity = true;
        body.Tag = null;
        BeginCollideOf(body) = null;
        EndCollideOf(body) = null;
    }

    /// <summary>
    /// Puts a spare body (<see cref="ReleaseBody"/>) back into <paramref name="world"/> the way
    /// <c>World.CreateRigidBody</c> makes a new one, step for step: fresh zeroed data, awake, the identity
    /// orientation and unit mass, an id taken from Jitter's counter where a new body's constructor takes it, the
    /// body added to the world's body set, an island of its own from the world's island pool, marked active.
    /// Ids and the order of the world's sets are then exactly as with a new body, so a match runs the same to the
    /// bit. Assumes: <c>CreateRigidBody</c> of 2.13.0 does just this (the reuse tests step a reused body beside
    /// a new one and compare every field), and the body belonged to <paramref name="world"/>.
    /// </summary>
    public static JBody ReviveBody(JWorld world, JBody body)
    {
        if (body.World != world || body.IsValid)
        {
            throw new InvalidOperationException("Only a spare of this world's can be revived.");
        }

        HandleOf(body) = BodyMemoryOf(world).Allocate(active: true, clear: true);
        ref var data = ref body.Data;
        data.Orientation = JQuaternion.Identity;
        UpdateWorldInertia(body);
        RigidBodyIdOf(body) = JWorld.RequestId();
        data._lockFlag = 0;
        data.IsActive = true;
        BodiesOf(world).Add(body, active: true);
        IslandBodyAdded(null, IslandsOf(world), IslandPoolOf(world), body);
        AddToActiveList(world, body.Island);
        return body;
    }

    /// <summary>
    /// Gives a body's contact set and its list of touching bodies room for <paramref name="contacts"/> entries, and
    /// its shape list room for <paramref name="shapes"/>, ahead of use. Jitter adds an entry to both for every
    /// contact a body takes part in (one per pair of shapes, so a cube against a car of three cubes is three) and
    /// grows them as they fill, from nothing for a new body; a spare keeps its room, but the room of its last use,
    /// not the next one's. A 100-bot match grew these sets about 6,000 times a minute, 400 B a frame, and a car's
    /// shape list again at every block it collected. A set's room changes neither the order it lists its items in
    /// nor anything Jitter does with it. Assumes: these are the body's own set and lists that Jitter fills (the
    /// row with a box between three others checks that the set given room is the one filled).
    /// </summary>
    public static void GiveBodyRoom(JBody body, int contacts, int shapes)
    {
        ContactsOf(body).EnsureCapacity(contacts);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < contacts)
        {
            connections.Capacity = contacts;
        }

        var list = ShapesOf(body);
        if (list.Capacity < shapes)
        {
            list.Capacity = shapes;
        }
    }

    /// <summary>The room of a body's contact set (see <see cref="GiveBodyRoom"/>).</summary>
    public static int ContactRoom(JBody body) => ContactsOf(body).EnsureCapacity(0);

    /// <summary>
    /// Gives the tree's set of shapes room for <paramref name="shapes"/> and the world's sets of bodies and islands
    /// room for <paramref name="bodies"/>, doubled from their present size as Jitter doubles them. Jitter grows each
    /// array only when an item finds it full, so a match whose debris outgrew the room laid out at its start made a
    /// new array in play (a 100-bot field's shapes went from 4,096 to 8,192 at about 20 s). Moving the items to a
    /// larger array keeps every index, and Jitter walks only the items it holds, never the room behind them, so
    /// nothing changes but the room. Not for the worker threads: the caller is between steps. Assumes: each set
    /// keeps its items in the one array it grows by <c>Array.Resize</c>.
    /// </summary>
    public static void ReserveSetRoom(JWorld world, int shapes, int bodies)
    {
        Reserve(ref SetOf<IDynamicTreeProxy>.Elements(TreeProxiesOf(world.DynamicTree)), shapes);
        Reserve(ref SetOf<JBody>.Elements(BodiesOf(world)), bodies);
        Reserve(ref SetOf<Island>.Elements(IslandsOf(world)), bodies);
    }

    /// <summary>The room of the tree's set of shapes and of the world's sets of bodies and islands (see <see cref="ReserveSetRoom"/>).</summary>
    public static (int Shapes, int Bodies, int Islands) SetRoom(JWorld world) => (
        SetOf<IDynamicTreeProxy>.Elements(TreeProxiesOf(world.DynamicTree)).Length,
        SetOf<JBody>.Elements(BodiesOf(world)).Length,
        SetOf<Island>.Elements(IslandsOf(world)).Length);

    private static void Reserve<T>(ref T[] array, int room)
    {
        if (array.Length >= room)
        {
            return;
        }

        var size = Math.Max(array.Length, 1);
        while (size < room)
        {
            size *= 2;
        }

        Array.Resize(ref array, size);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "proxies")]
    private static extern ref PartitionedSet<IDynamicTreeProxy> TreeProxiesOf(DynamicTree tree);

    // The array behind one of Jitter's partitioned sets; a generic field is reached through a generic class.
    private static class SetOf<T>
        where T : class, IPartitionedSetIndex
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "elements")]
        public static extern ref T[] Elements(PartitionedSet<T> set);
    }

    /// <summary>
    /// Jitter's islands made so far, in use and in its pool of free ones (see <see cref="IslandRoom"/>): Jitter
    /// makes one only when a body or a split finds the pool empty, and never drops one.
    /// </summary>
    public static int IslandsMade(JWorld world) => world.Islands.Count + IslandPoolOf(world).Count;

    /// <summary>
    /// Puts roomy islands (room for <paramref name="bodies"/> bodies) into Jitter's pool of free islands until it
    /// holds <paramref name="count"/>. Jitter takes an island from the pool for every new body and every split,
    /// and makes a new one only when the pool is empty; an island from the pool differs from a new one only in
    /// the room of its body set, so a step runs the same either way. Assumes: the pool is the stack that a new
    /// body's and a split's island is taken from, and a pooled island is otherwise as a new one.
    /// </summary>
    public static void StockIslandPool(JWorld world, int count, int bodies)
    {
        var pool = IslandPoolOf(world);
        while (pool.Count < count)
        {
            var island = new Island();
            IslandBodiesOf(island).EnsureCapacity(bodies);
            pool.Push(island);
        }
    }

    /// <summary>Gives every island, in use and pooled, room for <paramref name="bodies"/> bodies (see <see cref="IslandRoom"/>).</summary>
    public static void GiveIslandsRoom(JWorld world, int bodies)
    {
        var islands = world.Islands.Elements;
        for (var i = 0; i < islands.Length; i++)
        {
            IslandBodiesOf(islands[i]).EnsureCapacity(bodies);
        }

        foreach (var island in IslandPoolOf(world))
        {
            IslandBodiesOf(island).EnsureCapacity(bodies);
        }
    }

    /// <summary>The room of an island's body set (see <see cref="IslandRoom"/>).</summary>
    public static int IslandRoomOf(Island island) => IslandBodiesOf(island).EnsureCapacity(0);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> HandleOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(JBody.RigidBodyId))]
    private static extern ref ulong RigidBodyIdOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Jitter2.Dynamics.Constraints.Constraint> ConstraintsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island? IslandOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarkerOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float RestitutionOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float FrictionOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float LinearSleepThresholdOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float AngularSleepThresholdOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationSecondsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDampingOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDampingOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseInertia")]
    private static extern ref JSymmetricMatrix InverseInertiaOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseMass")]
    private static extern ref float InverseMassOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool CcdOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(JBody.BeginCollide))]
    private static extern ref Action<Arbiter>? BeginCollideOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(JBody.EndCollide))]
    private static extern ref Action<Arbiter>? EndCollideOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_instance")]
    private static extern ref JThreadPool? PoolInstance(JThreadPool? pool);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyMemoryOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodiesOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(JWorld world, Island island);

    // Jitter's island bookkeeping is an internal static class, named here by its assembly-qualified name.
    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "BodyAdded")]
    private static extern void IslandBodyAdded(
        [UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands,
        Stack<Island> pool,
        JBody body);

    private static bool Sleeps(JBody body) => !body.Data.IsActive && body.Data.MotionType != MotionType.Static;
}
