using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Keeps the Jitter2 bodies and shapes in line with the engine's components and transforms: which body a
/// collider's shape belongs to (its rigid body's, the nearest ancestor's, or a static body of its own), where
/// the shape sits in that body, the body's centre of mass, and poses in both directions.
/// Structural changes (re-parenting, a rigid body coming or going) are queued and applied by
/// <see cref="Prepare"/>, which runs before every step and every query, so nothing is observed half done.
/// Re-centring waits for the step (or a read of the centre of mass): it moves a body's origin and shifts its
/// shapes back by as much, so no shape's world pose changes and a query does not need it. Each body is then
/// re-centred once per step however many cubes joined or left it in that frame, not once per query in between.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly World world;
    private readonly MovedTransformJournal journal;

    // Bodies steered before the coming step, and bodies the step took below the fall limit (in list order).
    private readonly List<PhysicsBody> steered = new();
    private readonly List<PhysicsBody> fallen = new();

    // Places in the active set of the bodies a parallel write-back left to the main thread.
    private readonly List<int> leftForMainThread = new();
    private readonly Action<JParallel.Batch> writeRootBodies;
    private static readonly Comparison<PhysicsBody> ByListIndex = static (a, b) => a.ListIndex.CompareTo(b.ListIndex);
    private static readonly Comparison<Transform> ByBodyListIndex =
        static (a, b) => (a.PhysicsWatch?.Body?.ListIndex ?? -1).CompareTo(b.PhysicsWatch?.Body?.ListIndex ?? -1);
    private readonly JWorld jitter;
    private readonly TriggerTracker triggers;
    private readonly ContactTracker contacts;
    private readonly Dictionary<ulong, ColliderShape> shapes;
    private readonly IslandRoom islandRoom;

    private readonly SlotList<Collider> colliders = new();
    private readonly ShapeSpares spareShapes = new();
    // Spare bodies by the size they were last used at (see Spare): a car's body serves the next car, a block's the next block.
    private readonly Stack<PhysicsBody> spareBodies = new();
    private readonly Stack<PhysicsBody> spareLargeBodies = new();

    // Bodies that left the world carrying triggers, kept once the trigger tracker has stepped without them.
    private readonly List<PhysicsBody> waitingSpares = new();

    /// <summary>Colliders above which a body counts as large (a car) when it is kept or taken as a spare.</summary>
    internal const int LargeBodyColliders = 4;
    private readonly Stack<TransformWatch> spareWatches = new();

    /// <summary>
    /// Contacts a moving body has room for from the start, and a large one (see <see cref="LargeBodyColliders"/>)
    /// (see <see cref="JitterInternals.GiveBodyRoom"/>). A minute into a 100-bot match nearly every block's set
    /// had grown to 17 at most, and cars' to 37-89, a few to 197. Static bodies (the field) get none: they are few
    /// and made once.
    /// </summary>
    internal const int BodyContacts = 16;

    /// <inheritdoc cref="BodyContacts"/>
    internal const int LargeBodyContacts = 64;

    /// <summary>Shapes a large body has room for from the start: a car collects blocks into its slots and grows.</summary>
    internal const int LargeBodyShapes = 64;

    /// <summary>Spare bodies (see <see cref="Spare"/>) and spare transform watches kept at most; more are left to the collector.</summary>
    private const int MaxSpareBodies = 4096;
    private readonly SlotList<PhysicsBody> movingBodies = new();
    private readonly List<Collider> refreshQueue = new();
    private readonly List<PhysicsBody> recentreQueue = new();
    private readonly List<Transform> path = new();
    private readonly List<Collider> subtree = new();

    public BodyRegistry(World world, JWorld jitter, TriggerTracker triggers, ContactTracker contacts, Dictionary<ulong, ColliderShape> shapes, IslandRoom islandRoom)
    {
        this.islandRoom = islandRoom;
        this.world = world;
        journal = world.MovedTransforms;
        this.jitter = jitter;
        this.triggers = triggers;
        this.contacts = contacts;
        this.shapes = shapes;
        writeRootBodies = WriteRootBodies;
    }

    public int ColliderCount => colliders.Count;

    /// <summary>Shapes of destroyed colliders waiting to serve new ones.</summary>
    public int SpareShapeCount => spareShapes.Count;

    /// <summary>Bodies whose Jitter body has gone, waiting to serve new ones.</summary>
    public int SpareBodyCount => spareBodies.Count + spareLargeBodies.Count;

    /// <summary>How many times a collider's shape pose was worked out anew since the world began (for tests and tools).</summary>
    public long ColliderSyncs { get; private set; }

    /// <summary>Height below which a moving body counts as fallen out of the world (see <see cref="PhysicsWorld.FallLimit"/>).</summary>
    public float FallLimit = float.NegativeInfinity;

    /// <summary>Bodies that fell below <see cref="FallLimit"/> in the last step, for the notifications after it.</summary>
    public List<RigidBody> Fallen { get; } = new();

    /// <summary>Centres of mass worked out anew so far.</summary>
    public long Recentres { get; private set; }

    /// <summary>Shapes that a re-centring put back into the broad-phase tree so far (see <see cref="RefreshTreeBox"/>).</summary>
    public long RecentreTreeUpdates { get; private set; }

    public ReadOnlySpan<PhysicsBody> MovingBodies => movingBodies.Items;

    // ---- colliders ----

    public void Register(Collider c)
    {
        if (c.RegistryIndex >= 0)
        {
            return;
        }

        colliders.Add(c);
        WatchOf(c.Transform).Colliders.Add(c);
        triggers.Invalidate();
        Place(c, FindOwner(c));
        if (c.IsTrigger)
        {
            triggers.Activate(c);
        }
    }

    public void Unregister(Collider c)
    {
        if (c.RegistryIndex < 0)
        {
            return;
        }

        colliders.Remove(c);
        if (c.Transform.PhysicsWatch is { } watch)
        {
            watch.Colliders.Remove(c);
            Unwatch(c.Transform, watch);
        }

        triggers.Invalidate();

        Detach(c);
        triggers.Deactivate(c);
    }

    /// <summary>The collider's object was re-parented or a designer value of its shape changed.</summary>
    public void QueueRefresh(Collider c, bool geometry)
    {
        if (c.RegistryIndex < 0)
        {
            return;
        }

        c.GeometryChanged |= geometry;
        if (!c.RefreshQueued)
        {
            c.RefreshQueued = true;
            refreshQueue.Add(c);
        }
    }

    public void OnKindChanged(Collider c)
    {
        if (c.RegistryIndex < 0 || c.Shape is not { } shape)
        {
            return;
        }

        shape.IsTrigger = c.IsTrigger;
        triggers.Invalidate();
        if (c.IsTrigger)
        {
            triggers.Activate(c);
        }
        else
        {
            triggers.Deactivate(c);

            // The broad phase kept no pairs for it while it was a trigger; going back in pairs it anew.
            if (shape.RigidBody is not null)
            {
                jitter.DynamicTree.Update(shape);
            }
        }

        if (c.Body is { } body)
        {
            // Only solid shapes live in the Jitter body (and so in its broad phase); a trigger rides along.
            if (c.IsTrigger && shape.RigidBody is not null)
            {
                body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            else if (!c.IsTrigger && shape.RigidBody is null)
            {
                body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                triggers.NoteSolidLayer(shape.Layer);
            }

            body.Body.ClearContactCache();
            MarkRecentre(body);
        }
    }

    public void OnLayerChanged(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Shape: { } shape } c)
            {
                continue;
            }

            shape.Layer = o.Layer;
            triggers.Invalidate();

            // The broad phase keeps no pairs of layers that never meet; a solid shape on a new layer pairs anew.
            if (!shape.IsTrigger && shape.RigidBody is not null)
            {
                jitter.DynamicTree.Update(shape);
                triggers.NoteSolidLayer(shape.Layer);
            }

            if (c.Body is { } body)
            {
                // The filter keeps new contacts out; the ones already made must go too.
                body.Body.ClearContactCache();
                if (!body.IsStatic)
                {
                    body.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The collider is destroyed: its shape, out of the world by now, goes to the spares.</summary>
    public void Forget(Collider c)
    {
        triggers.Forget(c);
        if (c.Shape is not { } shape)
        {
            return;
        }

        shapes.Remove(shape.ShapeId);
        if (c.RegistryIndex < 0 && shape.RigidBody is null && shape.Owner is null)
        {
            c.Shape = null;
            spareShapes.Keep(shape);
        }
    }

    // ---- rigid bodies ----

    public void AddBody(RigidBody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var t = rb.Transform;
        triggers.Invalidate();

        // Colliders below that belonged to an ancestor (or were static) now belong here; how many there are
        // picks the spare that fits.
        subtree.Clear();
        rb.SceneObject.GetComponentsInChildren(subtree);
        var body = MakeBody(t, rb, subtree.Count);
        var jb = body.Body;
        var large = subtree.Count > LargeBodyColliders;
        JitterInternals.GiveBodyRoom(jb, large ? LargeBodyContacts : BodyContacts, large ? Math.Max(subtree.Count, LargeBodyShapes) : 1);
        jb.Tag = body;
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        body.SyncedVersion = t.Version;
        body.RememberPose();
        movingBodies.Add(body);
        WatchOf(t).Body = body;
        t.WatchesBody = true;
        rb.Body = body;

        ApplySettings(rb);
        jb.Velocity = rb.StoredVelocity.ToJitter();
        jb.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
        jb.BeginCollide += contacts.OnBeginCollide;
        MarkRecentre(body);
        for (var i = 0; i < subtree.Count; i++)
        {
            QueueRefresh(subtree[i], geometry: false);
        }

        subtree.Clear();
    }

    public void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var jb = body.Body;
        triggers.Invalidate();
        rb.StoredVelocity = jb.Velocity.ToNumerics();
        rb.StoredAngularVelocity = jb.AngularVelocity.ToNumerics();

        // The shapes leave with the Jitter body; those colliders find their new owner at the next prepare.
        for (var i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            c.Body = null;
            c.Shape!.Owner = null;
            QueueRefresh(c, geometry: false);
        }

        body.Colliders.Clear();
        jb.BeginCollide -= contacts.OnBeginCollide;
        jitter.Remove(jb);

        if (body.Owner.PhysicsWatch is { } watch)
        {
            watch.Body = null;
            body.Owner.WatchesBody = false;
            Unwatch(body.Owner, watch);
        }

        movingBodies.Remove(body);
        rb.Body = null;
        Spare(body);
    }

    public void ApplySettings(RigidBody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var jb = body.Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
        }

        jb.AffectedByGravity = rb.UseGravity;
        var axes = rb.Constraints.ToMotionAxes();
        if (jb.AllowedMotion != axes)
        {
            // Assigning clears stored solver impulses, so only when it really changes.
            jb.AllowedMotion = axes;
        }

        body.NoDepenetration = rb.MaxDepenetrationVelocity == 0f;
    }

    public void MarkMassChanged(RigidBody rb)
    {
        if (rb.Body is { } body)
        {
            MarkRecentre(body);
        }
    }

    // ---- the step ----

    /// <summary>Applies queued structural changes and code moves, so that Jitter sees what the scene shows.</summary>
    /// <param name="beforeStep">Called right before a step, which refreshes what a steered body needs by itself.</param>
    /// <param name="stepSeconds">The length of that step; steering turns are handed on as speeds over it.</param>
    /// <param name="recentre">Also re-centre the bodies whose shapes changed (the step, and reads of the centre of mass).</param>
    public void Prepare(bool beforeStep = false, float stepSeconds = 0f, bool recentre = true)
    {
        ProcessRefreshQueue();
        SyncFromTransforms(beforeStep, stepSeconds);
        if (recentre)
        {
            ProcessRecentreQueue();
        }
    }

    /// <summary>
    /// From this many bodies in Jitter's active set, a multi-threaded step writes the poses of the bodies at the
    /// root of the scene on the worker threads. Writing a pose is a few reads and writes spread over the body's
    /// records and its transform, so it waits on memory more than it computes: late in a 100-bot match, with a
    /// thousand blocks tumbling awake, it took 0.8 ms on one thread, about a tenth of the step.
    /// </summary>
    internal const int ParallelWriteBackFrom = 256;

    /// <summary>Bodies per worker task, so that a task is worth handing out.</summary>
    private const int WriteBackBatch = 128;

    /// <summary>Moving bodies write their poses to their transforms; the versions are noted so that our own writes are not taken for code moves.</summary>
    /// <param name="multiThreaded">Whether the step holds Jitter's worker threads, which may then share the work.</param>
    public void WriteBack(bool multiThreaded = false)
    {
        // The poses written here are the physics' own: nothing to take back in at the next prepare.
        journal.Paused = true;
        try
        {
            WriteBodies(multiThreaded);
        }
        finally
        {
            journal.Paused = false;
            journal.Clear();
        }
    }

    private void WriteBodies(bool multiThreaded)
    {
        journal.Carried.Clear();
        // Only awake bodies moved: Jitter's active set holds them (and now and then a static body being parked),
        // so the sleeping majority of a crowded field is not visited at all.
        var active = jitter.RigidBodies.Active;
        if (multiThreaded && active.Length >= ParallelWriteBackFrom)
        {
            // A root body's write touches only its own records and its own subtree, so the workers take those;
            // the rest (a body under another object, a pose to repair) is left here, in the active set's order.
            leftForMainThread.Clear();
            var tasks = Math.Clamp(active.Length / WriteBackBatch, 1, 4 * WorkerThreads.Threads);
            JParallel.ForBatch(0, active.Length, tasks, writeRootBodies);
            WorkerThreads.Park();
            leftForMainThread.Sort();
            for (var i = 0; i < leftForMainThread.Count; i++)
            {
                WriteBody(active[leftForMainThread[i]]);
            }
        }
        else
        {
            for (var i = 0; i < active.Length; i++)
            {
                WriteBody(active[i]);
            }
        }

        // The active set's order follows Jitter's activations; the notifications keep the bodies' own order.
        if (fallen.Count > 1)
        {
            fallen.Sort(ByListIndex);
        }

        for (var i = 0; i < fallen.Count; i++)
        {
            Fallen.Add(fallen[i].RigidBody!);
        }

        fallen.Clear();
        for (var i = 0; i < steered.Count; i++)
        {
            steered[i].EndSteeringTurn();
        }

        steered.Clear();

        // A body nested under another moved with its parent's write; put it back where it is, in the order of the
        // moving bodies (the journal names the ones carried; looking at every body cost a pass over thousands of
        // sleeping ones each step). Putting one back may carry one nested deeper, which joins the list.
        var carried = journal.Carried;
        if (carried.Count > 1)
        {
            carried.Sort(ByBodyListIndex);
        }

        for (var i = 0; i < carried.Count; i++)
        {
            if (carried[i].PhysicsWatch?.Body is { ListIndex: >= 0 } body && body.Owner.Version != body.SyncedVersion)
            {
                body.WriteToOwner();
            }
        }

        carried.Clear();
    }

    private void WriteBody(JBody jb)
    {
        if (jb.Tag is not PhysicsBody { IsStatic: false, ListIndex: >= 0 } body)
        {
            return;
        }

        if (!body.CheckFinite())
        {
            ReportNonFinite(body);
        }

        body.WriteToOwner();
        NoteFall(body);
    }

    /// <summary>On a worker thread: writes the root bodies of a stretch of the active set and leaves the rest.</summary>
    private void WriteRootBodies(JParallel.Batch batch)
    {
        var active = jitter.RigidBodies.Active;
        for (var i = batch.Start; i < batch.End; i++)
        {
            if (active[i].Tag is not PhysicsBody { IsStatic: false, ListIndex: >= 0 } body)
            {
                continue;
            }

            // A repair goes through Jitter's setters, which are not for worker threads; a body under another
            // object reads its parent's pose, which another body's write may be changing.
            if (body.Owner.Parent is not null || !body.NoteFinitePose())
            {
                lock (leftForMainThread)
                {
                    leftForMainThread.Add(i);
                }

                continue;
            }

            body.WriteToOwner();
            NoteFall(body);
        }
    }

    /// <summary>Notes a body that has just fallen below the limit (safe on worker threads: the list is sorted after).</summary>
    private void NoteFall(PhysicsBody body)
    {
        if (body.Body.Data.Position.Y >= FallLimit)
        {
            body.FallReported = false;
        }
        else if (!body.FallReported && body.RigidBody is not null)
        {
            body.FallReported = true;
            lock (fallen)
            {
                fallen.Add(body);
            }
        }
    }

    /// <summary>The physics world goes: its transforms are no longer watched.</summary>
    public void ReleaseWatches()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Transform.PhysicsWatch = null;
        }

        for (var i = 0; i < movingBodies.Count; i++)
        {
            movingBodies[i].Owner.PhysicsWatch = null;
            movingBodies[i].Owner.WatchesBody = false;
        }

        journal.Clear();
    }

    // ---- internals ----

    /// <summary>A NaN in the step is a fault to fix, not a state to live with: say which object, once.</summary>
    private void ReportNonFinite(PhysicsBody body)
    {
        if (body.NonFiniteReported)
        {
            return;
        }

        body.NonFiniteReported = true;
        world.Log.Error($"physics: '{body.Owner.SceneObject.Name}' came out of a step with a non-finite pose or velocity; put back at its last finite pose, at rest");
    }

    private void ProcessRefreshQueue()
    {
        if (refreshQueue.Count > 0)
        {
            triggers.Invalidate();
        }

        for (var i = 0; i < refreshQueue.Count; i++)
        {
            var c = refreshQueue[i];
            c.RefreshQueued = false;
            if (c.RegistryIndex < 0)
            {
                continue;
            }

            var owner = FindOwner(c);
            var moved = c.Body is not { } current || (owner is null ? !current.IsStatic : current != owner);
            if (moved)
            {
                Detach(c);
                Place(c, owner);
            }
            else
            {
                SyncCollider(c, c.GeometryChanged);
            }

            c.GeometryChanged = false;
        }

        refreshQueue.Clear();
    }

    private void SyncFromTransforms(bool beforeStep, float stepSeconds)
    {
        // Only what moved since the last look: the world notes each transform with a body or a collider when its
        // pose changes, so a query between two steps no longer walks every collider of the scene.
        var moved = journal.Moved;
        if (moved.Count == 0)
        {
            return;
        }

        for (var i = 0; i < moved.Count; i++)
        {
            if (moved[i].PhysicsWatch?.Body is not { ListIndex: >= 0 } body || body.Owner.Version == body.SyncedVersion)
            {
                continue;
            }

            if (body.TeleportToOwner(beforeStep, stepSeconds))
            {
                // Its steering turn is a speed for this step only, which also widens its broad-phase boxes (see ColliderShape).
                steered.Add(body);
            }
            else
            {
                // Steering moves only awake bodies, which the triggers watch anyway; a code move counts as a change.
                triggers.Invalidate();
            }
        }

        for (var i = 0; i < moved.Count; i++)
        {
            if (moved[i].PhysicsWatch is not { } watch)
            {
                continue;
            }

            var list = watch.Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.Body is not { } body || c.Transform.Version == c.SyncedVersion)
                {
                    continue;
                }

                // A static collider is its own body and follows its world pose; a collider on a moving body only
                // needs work when its pose relative to that body may have changed, not when the body as a whole moved.
                if (body.IsStatic || RelativeVersion(c.Transform, body.Owner) != c.SyncedRelativeVersion)
                {
                    SyncCollider(c, geometry: false);
                }
                else
                {
                    c.SyncedVersion = c.Transform.Version;
                }
            }
        }

        journal.Clear();
    }

    // A block that leaves its car or comes back to one, a copy made or destroyed, gains or drops a watch:
    // emptied ones wait here for the next transform instead of one being made each time.
    private TransformWatch WatchOf(Transform t) => t.PhysicsWatch ??= spareWatches.Count > 0 ? spareWatches.Pop() : new TransformWatch();

    private void Unwatch(Transform t, TransformWatch watch)
    {
        if (watch.IsEmpty)
        {
            t.PhysicsWatch = null;
            if (spareWatches.Count < MaxSpareBodies)
            {
                spareWatches.Push(watch);
            }
        }
    }

    /// <summary>
    /// A field just laid out gets spare shapes and transform watches ahead, one for every
    /// <see cref="CollidersPerLaidSpare"/> of its colliders (less what is already spare): a match grows its
    /// colliders as cars collect blocks and debris piles up, and each beyond the spares was a new shape and watch
    /// in play (a 100-bot field made some 450 of each in two minutes; with one laid in for every eight colliders
    /// still 350 shapes, with one for every three 150, all spheres, which it uses up faster than boxes). A spare
    /// shape is made from a collider of the field's, so the spares come in the kinds the field holds, and it takes
    /// fresh ids when it serves, in the order a new shape would (<see cref="ColliderShape.Serve"/>); the ids it
    /// took when made only leave a gap in the counter, which orders ids and nothing else, so the run is the same.
    /// </summary>
    public void LaySpares()
    {
        var target = colliders.Count / CollidersPerLaidSpare;
        if (spareShapes.Count < target)
        {
            // One of every few colliders of each kind, counted kind by kind: a field repeats its cars' layouts,
            // and every few of the list alone could keep hitting one kind.
            var seen = new Dictionary<Type, int>();
            var items = colliders.Items;
            for (var i = 0; i < items.Length && spareShapes.Count < target; i++)
            {
                var c = items[i];
                var count = seen[c.GetType()] = seen.GetValueOrDefault(c.GetType()) + 1;
                if (count % CollidersPerLaidSpare == 0)
                {
                    spareShapes.Keep(new ColliderShape(c, c.CreateShape(Vector3.One)));
                }
            }
        }

        while (spareWatches.Count < target)
        {
            spareWatches.Push(new TransformWatch());
        }

        // The stacks that keep spares get their room too: they fill as the laid-out field's objects are destroyed.
        var room = Math.Min(colliders.Count / CollidersPerSpareRoom, MaxSpareBodies);
        spareShapes.Reserve(room);
        spareWatches.EnsureCapacity(room);
        spareBodies.EnsureCapacity(room);
        spareLargeBodies.EnsureCapacity(room / CollidersPerSpareRoom);
    }

    /// <summary>Colliders of a field laid out for each spare shape and watch laid in ahead (see <see cref="LaySpares"/>).</summary>
    internal const int CollidersPerLaidSpare = 3;

    /// <summary>
    /// Colliders of a field laid out for each place made ready in the stacks of spares (see <see cref="LaySpares"/>):
    /// a 100-bot field of 4,100 colliders kept up to 410 spare bodies, and 840 spare shapes with a third laid in.
    /// </summary>
    internal const int CollidersPerSpareRoom = 2;

    private void ProcessRecentreQueue()
    {
        if (recentreQueue.Count > 0)
        {
            triggers.Invalidate();
        }

        for (var i = 0; i < recentreQueue.Count; i++)
        {
            var body = recentreQueue[i];
            body.NeedsRecentre = false;
            if (body.ListIndex >= 0)
            {
                Recentre(body);
            }
        }

        recentreQueue.Clear();
    }

    private PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() is { Body: { } body })
            {
                return body;
            }
        }

        return null;
    }

    private void Place(Collider c, PhysicsBody? owner)
    {
        var t = c.Transform;
        if (owner is null)
        {
            LocalPose.TryOf(t, t, path, out var pose);
            var shape = EnsureShape(c, pose.Scale);
            c.Pose = pose;
            SetShapePose(c, Vector3.Zero);

            owner = MakeBody(t, null, 1);
            var jb = owner.Body;
            jb.MotionType = MotionType.Static;
            jb.Position = t.Position.ToJitter();
            jb.Orientation = t.Rotation.ToJitter();
            jb.Tag = owner;
            owner.SyncedVersion = t.Version;
            AddToBody(jb, shape);
        }
        else
        {
            LocalPose.TryOf(t, owner.Owner, path, out var pose);
            var shape = EnsureShape(c, pose.Scale);
            c.Pose = pose;
            SetShapePose(c, owner.CentreOffset);
            AddToBody(owner.Body, shape);
            MarkRecentre(owner);
        }

        owner.Colliders.Add(c);
        c.Body = owner;
        c.Shape!.Owner = owner;
        c.SyncedVersion = t.Version;
        c.SyncedRelativeVersion = RelativeVersion(t, owner.Owner);
    }

    /// <summary>
    /// Solid shapes join the Jitter body; a trigger's shape only takes its pose from the body and stays out of the
    /// broad-phase tree, where its large box would only add pairs for the filter to turn down.
    /// </summary>
    private void AddToBody(JBody body, ColliderShape shape)
    {
        if (!shape.IsTrigger)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            triggers.NoteSolidLayer(shape.Layer);
        }
    }

    /// <summary>
    /// A sum of the counters that change when <paramref name="t"/>'s pose relative to its ancestor
    /// <paramref name="owner"/> may change: the local versions on the path below the owner and the owner's scale
    /// version. The counters only grow, so the sum changes whenever one of them does (while the path stays; a new
    /// path comes with a hierarchy notice). Walks up to the owner, or to the root when it is no longer above.
    /// </summary>
    private static int RelativeVersion(Transform t, Transform owner)
    {
        var sum = owner.ScaleVersion;
        for (var x = t; x is not null && x != owner; x = x.Parent)
        {
            sum = unchecked(sum + x.LocalVersion);
        }

        return sum;
    }

    private void Detach(Collider c)
    {
        if (c.Body is not { } body)
        {
            return;
        }

        var shape = c.Shape!;
        c.Body = null;
        shape.Owner = null;
        if (body.IsStatic)
        {
            jitter.Remove(body.Body);
            body.Colliders.Clear();
            Spare(body);
            return;
        }

        if (shape.RigidBody is not null)
        {
            body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Colliders.Remove(c);
        MarkRecentre(body);
    }

    private ColliderShape EnsureShape(Collider c, Vector3 scale)
    {
        if (c.Shape is { } existing)
        {
            if (c.Resize(existing.OriginalShape, scale))
            {
                existing.TakeInnerSize();
            }
        }
        else
        {
            if (spareShapes.Take(c) is { } spare)
            {
                c.Resize(spare.OriginalShape, scale);

                // The shape answers from copies of its inner size, which a resize leaves behind.
                spare.TakeInnerSize();
                existing = spare;
            }
            else
            {
                existing = new ColliderShape(c, c.CreateShape(scale));
            }

            c.Shape = existing;
            shapes[existing.ShapeId] = existing;
        }

        existing.Layer = c.SceneObject.Layer;
        existing.IsTrigger = c.IsTrigger;
        return existing;
    }

    /// <param name="before">
    /// The shape's world box before the change that called for the new pose, where it is known: a sleeping shape
    /// whose box only shrank inside it keeps its tree node (see <see cref="JitterInternals.RefreshTreeBox"/>).
    /// </param>
    private void SetShapePose(Collider c, Vector3 centreOffset, JBoundingBox? before = null)
    {
        var shape = c.Shape!;
        var translation = (MassProperties.CentreOf(c) - centreOffset).ToJitter();
        var rotation = c.Pose.Rotation.ToMatrix();
        if (shape.Transformation != rotation)
        {
            shape.Transformation = rotation;
        }

        shape.Translation = translation;
        if (shape.RigidBody is { } jb)
        {
            // The setters refresh the shape's box but not its broad-phase node, which Jitter only moves for
            // awake bodies during a step; queries before then would miss the shape at its new place. A box that
            // stayed inside its node (a fallen drill shrinking away, every frame) needs no new node.
            RefreshTreeBox(shape, jb.IsActive, before);
        }
    }

    /// <summary>Follows a code move of the collider's object (or of anything above it, or a shape change).</summary>
    private void SyncCollider(Collider c, bool geometry)
    {
        ColliderSyncs++;
        triggers.Invalidate();
        var body = c.Body!;
        var t = c.Transform;
        if (!LocalPose.TryOf(t, body.Owner, path, out var pose))
        {
            // Moved out of its body's subtree without a hierarchy notice: find its owner anew.
            QueueRefresh(c, geometry);
            return;
        }

        if (geometry || pose != c.Pose)
        {
            var before = c.Shape!.WorldBoundingBox;
            if (c.Resize(c.Shape.OriginalShape, pose.Scale))
            {
                c.Shape.TakeInnerSize();
            }

            c.Pose = pose;
            SetShapePose(c, body.CentreOffset, before);
            if (!body.IsStatic)
            {
                MarkRecentre(body);
            }
        }

        if (body.IsStatic)
        {
            var jb = body.Body;
            var p = t.Position;
            var q = t.Rotation;
            if (!jb.Orientation.SameAs(q))
            {
                jb.Orientation = q.ToJitter();
            }

            if (!jb.Position.SameAs(p))
            {
                jb.Position = p.ToJitter();
            }

            body.SyncedVersion = t.Version;
        }

        c.SyncedVersion = t.Version;
        c.SyncedRelativeVersion = RelativeVersion(t, body.Owner);
    }

    /// <summary>
    /// A body record with a Jitter body just put into the world: a spare record brings back its own Jitter body
    /// the way Jitter makes a new one (<see cref="JitterInternals.ReviveBody"/>), so ids and Jitter's sets come
    /// out as with a new body and the run is the same. Which spare serves does not change the run: a spare's
    /// lists and sets differ from a new body's only in their room, and Jitter's sets list their items in the order
    /// they came, whatever their room. A body of many colliders takes a spare that was large, so a respawned car
    /// does not grow a block's lists and sets again (its shapes, contacts and the bodies it touches).
    /// </summary>
    /// <param name="colliders">The colliders the body is about to carry, as far as known.</param>
    private PhysicsBody MakeBody(Transform owner, RigidBody? rb, int colliders)
    {
        islandRoom.BeforeNewBody();
        var (first, second) = colliders > LargeBodyColliders ? (spareLargeBodies, spareBodies) : (spareBodies, spareLargeBodies);
        if (first.TryPop(out var body) || second.TryPop(out body))
        {
            body.Serve(JitterInternals.ReviveBody(jitter, body.Body), owner, rb);
            return body;
        }

        return new PhysicsBody(jitter.CreateRigidBody(), owner, rb);
    }

    /// <summary>
    /// A body whose Jitter body has left the world waits to serve the next one: a match gives every block that
    /// leaves a car a body of its own and takes it away at the pick-up. Only a body that nothing in the registry
    /// still lists is kept: out of the re-centring queue (taken out here; that queue skips removed bodies anyway),
    /// not steered in the coming step. A body that carried triggers (every car) still has its trigger group in the
    /// tracker's list until the tracker's next step, so it waits for that (<see cref="KeepWaitingSpares"/>).
    /// The motion watch may still list it among the bodies awake at the last step; it only asks of those whether
    /// any came near a trigger, which a body serving anew may well have. The Jitter body, out of the world, stays
    /// with its record (emptied, <see cref="JitterInternals.ReleaseBody"/>): a record left to the collector may
    /// still be listed somewhere, and so takes its Jitter body along instead of sharing it with a new owner.
    /// </summary>
    private void Spare(PhysicsBody body)
    {
        if (body.TurnedThroughSolver || SpareBodyCount + waitingSpares.Count >= MaxSpareBodies)
        {
            return;
        }

        if (body.NeedsRecentre)
        {
            recentreQueue.Remove(body);
            body.NeedsRecentre = false;
        }

        if (body.Triggers is not null)
        {
            waitingSpares.Add(body);
            return;
        }

        Keep(body);
    }

    /// <summary>
    /// After the trigger tracker's step: the bodies that carried triggers when they left the world are in none of
    /// its lists any more (it groups triggers by their body anew every step, and theirs have another body by now
    /// or are gone), so they join the spares.
    /// </summary>
    public void KeepWaitingSpares()
    {
        for (var i = 0; i < waitingSpares.Count; i++)
        {
            Keep(waitingSpares[i]);
        }

        waitingSpares.Clear();
    }

    private void Keep(PhysicsBody body)
    {
        // The collider list's room tells how large the body grew in its last use (it is empty by now).
        JitterInternals.ReleaseBody(body.Body);
        (body.Colliders.Capacity > LargeBodyColliders ? spareLargeBodies : spareBodies).Push(body);
    }

    private void MarkRecentre(PhysicsBody body)
    {
        if (!body.NeedsRecentre && !body.IsStatic)
        {
            body.NeedsRecentre = true;
            recentreQueue.Add(body);
        }
    }

    /// <summary>
    /// Jitter rotates a body about its origin, so the origin is moved to the centre of mass of the solid
    /// shapes and every shape is shifted to match; the transform's origin stays where it is.
    /// </summary>
    /// <remarks>
    /// No shape moves in the world, so the new origin is written into the body's data instead of through
    /// Jitter's position setter (see <see cref="JitterInternals.WriteCentre"/>). What else the setter does is
    /// kept: the contact cache goes (its points are held relative to the old origin) and the body wakes.
    /// </remarks>
    private void Recentre(PhysicsBody body)
    {
        Recentres++;
        var list = body.Colliders;
        var centre = MassProperties.Centre(list, out var volume);
        var jb = body.Body;
        if (centre != body.CentreOffset)
        {
            var origin = body.OriginPosition();
            body.CentreOffset = centre;
            for (var i = 0; i < list.Count; i++)
            {
                list[i].Shape!.Translation = (MassProperties.CentreOf(list[i]) - centre).ToJitter();
            }

            var wasAwake = jb.IsActive;
            JitterInternals.WriteCentre(jb, (origin + Vector3.Transform(centre, jb.Orientation.ToNumerics())).ToJitter());
            jb.ClearContactCache();
            jb.SetActivationState(true);
            for (var i = 0; i < list.Count; i++)
            {
                if (RefreshTreeBox(list[i].Shape!, wasAwake))
                {
                    RecentreTreeUpdates++;
                }
            }

            body.RememberPose();
        }

        var mass = body.RigidBody!.Mass;
        var inertia = MassProperties.Inertia(list, centre, volume, mass);
        jb.SetMassInertia(inertia, mass, false);
    }

    /// <summary>
    /// Refreshes a solid shape's world box and its tree node where needed (see
    /// <see cref="JitterInternals.RefreshTreeBox"/>); a trigger rides along outside Jitter's body and tree.
    /// </summary>
    /// <returns>True when the shape was put back into the tree.</returns>
    private bool RefreshTreeBox(ColliderShape shape, bool wasAwake, JBoundingBox? before = null)
    {
        return shape.RigidBody is not null && JitterInternals.RefreshTreeBox(jitter.DynamicTree, shape, wasAwake, before);
    }
}
