using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Trigger volumes kept outside the solver and out of Jitter's broad-phase tree: their shapes ride on their
/// body's pose but are never added to the Jitter body, so large detection volumes cost the solver's broad phase
/// nothing. After each step every active trigger takes its box from its body; the triggers of one body share
/// one query of Jitter's tree for solid candidates, a sweep over the trigger boxes finds trigger candidates,
/// each trigger tests its candidates exactly and compares the sorted result with the last step's, which yields
/// the leaves and enters. Querying instead of listening to
/// contacts keeps sleeping bodies inside and makes a collider that was already there when the trigger appeared
/// count as entering. The exact tests only read, so with many triggers they run on Jitter's worker threads;
/// each trigger fills its own sorted list and the events are raised on one thread in shape-id order, so the
/// result does not depend on the threading.
/// A trigger whose box stands still keeps last step's result without querying when nothing near it can have
/// changed: no body that is awake now or was awake at the last update comes near its box or is inside it, and
/// nothing was added, removed, re-shaped or moved by code since (those call <see cref="Invalidate"/>). Sleeping
/// bodies do not move, so a settled field costs the triggers almost nothing.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>Below this many triggers, waking the worker threads costs more than it saves.</summary>
    internal const int ParallelThreshold = 48;

    /// <summary>Bodies per worker task; fewer would spend more on handing out tasks than on the tests.</summary>
    private const int GroupsPerTask = 3;

    /// <summary>One candidate list per thread; Jitter's tree query keeps its own stack per thread too.</summary>
    [ThreadStatic]
    private static List<IDynamicTreeProxy>? candidates;

    private readonly JWorld world;
    private readonly LayerCollisionMatrix matrix;
    private readonly List<TriggerState> states = new();
    private readonly List<TriggerState> sweep = new();
    private readonly List<TriggerState>?[] layerSweeps = new List<TriggerState>?[Layers.Count];
    private readonly List<TriggerGroup> groups = new();
    // By the layer of their last trigger (see TriggerState.Layer): a bot's sight, a car's root trigger and a drill's
    // reach hold very different counts, and a sight served with a drill's state grew its lists anew.
    private readonly Stack<TriggerState>?[] spareStates = new Stack<TriggerState>?[Layers.Count];
    private int spareCount;
    private readonly MotionWatch motion;
    private readonly Action<JParallel.Batch> gatherBatch;
    private int step;

    /// <summary>Set by anything that can change an overlap without a body being awake; the next update then tests every trigger.</summary>
    private bool invalidated = true;
    private long reusedCount;

    /// <summary>
    /// Every layer that a solid shape in Jitter's tree has had since the world began (<see cref="NoteSolidLayer"/>).
    /// A layer whose shapes have all gone may stay in it, which costs a query that finds nothing on that layer at
    /// most: each trigger still keeps only what its own layers see. Taking it from a pass over the tree's proxies
    /// after every invalidation, which in a crowded match is nearly every step, read ten thousand shapes a step.
    /// </summary>
    private int treeLayers;

    public TriggerTracker(JWorld world, LayerCollisionMatrix matrix)
    {
        this.world = world;
        this.matrix = matrix;
        motion = new MotionWatch(world);
        gatherBatch = GatherBatch;
    }

    public int Count => states.Count;

    /// <summary>States of destroyed triggers waiting to serve new ones.</summary>
    public int SpareCount => spareCount;

    /// <summary>Triggers that kept last step's result without a query, since the world began (for tests and tools).</summary>
    public long Reused => Interlocked.Read(ref reusedCount);

    /// <summary>
    /// Something changed that the awake bodies do not show (a collider or body came, went, changed shape or layer,
    /// code moved a body or a static collider, the layer matrix changed): test every trigger in the next update.
    /// </summary>
    public void Invalidate() => invalidated = true;

    /// <summary>A solid shape on <paramref name="layer"/> has joined Jitter's tree, or one in it has moved to that layer.</summary>
    public void NoteSolidLayer(int layer) => treeLayers |= 1 << layer;

    public void Activate(Collider trigger)
    {
        var layer = trigger.SceneObject.Layer;
        var state = trigger.TriggerState ??= TakeSpare(layer)?.Serve(trigger) ?? new TriggerState(trigger);
        state.Active = true;
        state.Layer = layer;
        invalidated = true;
        if (state.Listed)
        {
            return;
        }

        // Kept sorted by shape id so that the events of one step come in a stable order.
        var index = states.Count;
        while (index > 0 && states[index - 1].Trigger.ShapeId > trigger.ShapeId)
        {
            index--;
        }

        states.Insert(index, state);
        state.Listed = true;
    }

    public void Deactivate(Collider trigger)
    {
        if (trigger.TriggerState is { } state)
        {
            state.Active = false;
            invalidated = true;
        }
    }

    /// <summary>
    /// A collider is destroyed. A trigger state the tracker no longer lists (its trigger was switched off before,
    /// as a fallen drill's reach is) serves the next trigger now; a listed one does once the tracker lets it go
    /// (<see cref="Update"/>). Left on its collider, it went with the collider's reset when the object came back
    /// as a new copy.
    /// </summary>
    public void Forget(Collider trigger)
    {
        if (trigger.TriggerState is { Listed: false } state)
        {
            trigger.TriggerState = null;
            KeepSpare(state);
        }
    }

    public void Update(List<PhysicsEvent> events, bool multiThreaded)
    {
        PlaceAll();
        FindNeighbours();
        MarkStill();
        if (multiThreaded && states.Count >= ParallelThreshold)
        {
            // Several small tasks per worker, so that work stealing evens out bodies with more candidates.
            var tasks = Math.Clamp(groups.Count / GroupsPerTask, 1, 4 * WorkerThreads.Threads);
            JParallel.ForBatch(0, groups.Count, tasks, gatherBatch);
            WorkerThreads.Park();
        }
        else
        {
            GatherRange(0, groups.Count);
        }

        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!state.Trigger.Exists())
            {
                // A destroyed trigger leaves without a word, like anything destroyed inside one.
                state.Inside.Clear();
            }
            else
            {
                Report(state, events);
            }

            (state.Inside, state.Next) = (state.Next, state.Inside);
            if (!state.Active && state.Inside.Count == 0)
            {
                state.Listed = false;
                states.RemoveAt(i);
                i--;
                if (!state.Trigger.Exists() && state.Trigger.TriggerState == state)
                {
                    // Its trigger is gone for good; every list of the step that held it is refilled next step.
                    state.Trigger.TriggerState = null;
                    KeepSpare(state);
                }
            }
        }
    }

    private void KeepSpare(TriggerState state)
    {
        (spareStates[state.Layer] ??= new Stack<TriggerState>()).Push(state);
        spareCount++;
    }

    /// <summary>A spare last used on <paramref name="layer"/>, else one of any layer; null when none waits.</summary>
    private TriggerState? TakeSpare(int layer)
    {
        if (spareCount == 0)
        {
            return null;
        }

        if (spareStates[layer] is not { Count: > 0 } stack)
        {
            stack = null;
            for (var l = 0; l < spareStates.Length && stack is null; l++)
            {
                stack = spareStates[l] is { Count: > 0 } other ? other : null;
            }
        }

        spareCount--;
        return stack!.Pop();
    }

    /// <summary>
    /// Adds the active triggers whose box touches <paramref name="box"/> to <paramref name="hits"/>, with boxes
    /// taken from their bodies now, for queries between steps.
    /// </summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> hits)
    {
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.Active && state.Trigger.Exists() && Locate(state, out var own) && Touch(own, box))
            {
                hits.Add(state.Trigger.Shape!);
            }
        }
    }

    /// <summary>
    /// Takes every trigger's box from its body, groups the placed ones by body and keeps them in the sweep,
    /// ordered by the box's lowest x.
    /// </summary>
    private void PlaceAll()
    {
        step++;
        groups.Clear();
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            state.Next.Clear();
            state.Neighbours.Clear();
            var before = state.Box;
            var wasPlaced = state.Placed;
            var placed = state.Active && state.Trigger.Exists() && Locate(state, out state.Box);
            if (placed && !wasPlaced)
            {
                sweep.Add(state);
            }

            state.Placed = placed;
            state.Still = placed && wasPlaced && !invalidated && Same(before, state.Box);
            if (!placed)
            {
                continue;
            }

            var owner = state.Trigger.Shape!.Owner!;
            var group = owner.Triggers ??= new TriggerGroup();
            if (group.Step != step)
            {
                group.Step = step;
                group.States.Clear();
                group.NeedsTree = false;
                group.LayerMask = 0;
                groups.Add(group);
            }

            // Only triggers that can see a solid layer widen the group's query: a wide sense volume that sees
            // nothing but other triggers would otherwise pull thousands of cubes out of the tree for nothing.
            state.NeedsTree = (matrix.MaskUnchecked(state.Trigger.Shape!.Layer) & treeLayers) != 0;
            if (state.NeedsTree)
            {
                group.LayerMask |= matrix.MaskUnchecked(state.Trigger.Shape!.Layer);
                if (group.NeedsTree)
                {
                    JBoundingBox.CreateMerged(group.Box, state.Box, out group.Box);
                }
                else
                {
                    group.Box = state.Box;
                    group.NeedsTree = true;
                }
            }

            group.States.Add(state);
        }

        var kept = 0;
        for (var i = 0; i < sweep.Count; i++)
        {
            if (sweep[i].Placed)
            {
                sweep[kept++] = sweep[i];
            }
        }

        sweep.RemoveRange(kept, sweep.Count - kept);

        // Boxes move little between steps, so last step's order is nearly right and insertion sort is linear.
        for (var i = 1; i < sweep.Count; i++)
        {
            var state = sweep[i];
            var x = state.Box.Min.X;
            var j = i - 1;
            while (j >= 0 && sweep[j].Box.Min.X > x)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }

            sweep[j + 1] = state;
        }
    }

    /// <summary>
    /// Decides which still triggers keep last step's result: the bodies that can have moved since (awake now or at
    /// the last update) must stay clear of the box and must not hold anything the trigger held. Bodies that slept
    /// throughout cannot change an overlap; code moves and structural changes have invalidated the whole step.
    /// </summary>
    private void MarkStill()
    {
        var any = false;
        for (var i = 0; i < states.Count && !any; i++)
        {
            any = states[i].Still;
        }

        if (any)
        {
            motion.Collect(step);
            for (var i = 0; i < states.Count; i++)
            {
                var state = states[i];
                state.Still = state.Still && !motion.Near(state, step);
            }
        }

        motion.Remember();
        invalidated = false;
    }

    private static bool Same(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X == b.Min.X && a.Min.Y == b.Min.Y && a.Min.Z == b.Min.Z
        && a.Max.X == b.Max.X && a.Max.Y == b.Max.Y && a.Max.Z == b.Max.Z;

    /// <summary>
    /// Pairs of trigger boxes that touch, each given to the trigger made first, which reports the pair. The sweep is
    /// split by layer and only layers that can see each other are swept against each other: a hundred bots' wide
    /// sense volumes see only the cars' root triggers, and sweeping them past every drill and every other sense
    /// was most of the work.
    /// </summary>
    private void FindNeighbours()
    {
        var present = 0;
        for (var l = 0; l < layerSweeps.Length; l++)
        {
            layerSweeps[l]?.Clear();
        }

        // The sweep is in order of the boxes' lowest x, so every layer's list is too.
        for (var i = 0; i < sweep.Count; i++)
        {
            var layer = sweep[i].Trigger.Shape!.Layer;
            (layerSweeps[layer] ??= new List<TriggerState>()).Add(sweep[i]);
            present |= 1 << layer;
        }

        for (var la = 0; la < layerSweeps.Length; la++)
        {
            if ((present & (1 << la)) == 0)
            {
                continue;
            }

            for (var lb = la; lb < layerSweeps.Length; lb++)
            {
                if ((present & (1 << lb)) == 0 || !matrix.CollidesUnchecked(la, lb))
                {
                    continue;
                }

                if (la == lb)
                {
                    SweepWithin(layerSweeps[la]!);
                }
                else
                {
                    SweepBetween(layerSweeps[la]!, layerSweeps[lb]!);
                }
            }
        }
    }

    private void SweepWithin(List<TriggerState> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var maxX = a.Box.Max.X;
            for (var j = i + 1; j < list.Count && list[j].Box.Min.X <= maxX; j++)
            {
                Pair(a, list[j]);
            }
        }
    }

    /// <summary>Both lists in order of lowest x: whichever box starts first meets the other list's boxes that start inside it.</summary>
    private void SweepBetween(List<TriggerState> a, List<TriggerState> b)
    {
        int i = 0, j = 0;
        while (i < a.Count && j < b.Count)
        {
            if (a[i].Box.Min.X <= b[j].Box.Min.X)
            {
                var x = a[i];
                for (var k = j; k < b.Count && b[k].Box.Min.X <= x.Box.Max.X; k++)
                {
                    Pair(x, b[k]);
                }

                i++;
            }
            else
            {
                var x = b[j];
                for (var k = i; k < a.Count && a[k].Box.Min.X <= x.Box.Max.X; k++)
                {
                    Pair(x, a[k]);
                }

                j++;
            }
        }
    }

    private void Pair(TriggerState a, TriggerState b)
    {
        if (!Touch(a.Box, b.Box))
        {
            return;
        }

        // The sweeps only pair layers that see each other, so the layers need no second look here.
        var (first, second) = a.Trigger.ShapeId < b.Trigger.ShapeId ? (a, b) : (b, a);
        if (first.Trigger.Shape!.Owner != second.Trigger.Shape!.Owner)
        {
            first.Neighbours.Add(second);
        }
    }

    private void GatherBatch(JParallel.Batch batch) => GatherRange(batch.Start, batch.End);

    private void GatherRange(int start, int end)
    {
        var list = candidates ??= new List<IDynamicTreeProxy>();
        var reused = 0;
        for (var i = start; i < end; i++)
        {
            var group = groups[i];
            var states = group.States;
            var still = 0;
            var queries = false;
            for (var k = 0; k < states.Count; k++)
            {
                if (states[k].Still)
                {
                    states[k].Next.AddRange(states[k].Inside);
                    still++;
                }
                else
                {
                    queries |= states[k].NeedsTree;
                }
            }

            reused += still;
            if (still == states.Count)
            {
                continue;
            }

            list.Clear();
            if (queries)
            {
                var sink = new TriggerCandidateSink(list, states[0].Trigger.Shape!.Owner!, group.LayerMask);
                world.DynamicTree.Query(ref sink, group.Box);
            }

            for (var k = 0; k < states.Count; k++)
            {
                if (!states[k].Still)
                {
                    Gather(states[k], list);
                }
            }

            list.Clear();
        }

        if (reused > 0)
        {
            Interlocked.Add(ref reusedCount, reused);
        }
    }

    private void Gather(TriggerState state, List<IDynamicTreeProxy> list)
    {
        var shape = state.Trigger.Shape!;
        var owner = shape.Owner!;
        ref var data = ref owner.Body.Data;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ColliderShape other || other.Owner is not { } otherOwner || otherOwner == owner
                || !Touch(state.Box, other.WorldBoundingBox) || !matrix.CollidesUnchecked(shape.Layer, other.Layer)
                || (state.IsSphere && Misses(state, other.WorldBoundingBox)))
            {
                continue;
            }

            ref var otherData = ref otherOwner.Body.Data;
            if (ShapeOverlap.Test(shape, new ShapeOverlap.Pose(data.Orientation, data.Position), other, new ShapeOverlap.Pose(otherData.Orientation, otherData.Position)))
            {
                state.Next.Add(other.Collider);
            }
        }

        var neighbours = state.Neighbours;
        for (var i = 0; i < neighbours.Count; i++)
        {
            var other = neighbours[i].Trigger.Shape!;
            ref var otherData = ref other.Owner!.Body.Data;
            if (ShapeOverlap.Test(shape, new ShapeOverlap.Pose(data.Orientation, data.Position), other, new ShapeOverlap.Pose(otherData.Orientation, otherData.Position)))
            {
                state.Next.Add(other.Collider);
            }
        }

        state.Next.Sort(ColliderOrder.ByShapeId);
    }

    /// <summary>The trigger's world box from its body's pose (and a sphere's centre and radius); false while it has no body.</summary>
    private static bool Locate(TriggerState state, out JBoundingBox box)
    {
        if (state.Trigger.Shape is not { Owner: { } owner } shape)
        {
            box = default;
            return false;
        }

        ref var data = ref owner.Body.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out box);
        if (shape.IsSphere)
        {
            state.IsSphere = true;
            state.Centre = JVector.Transform(shape.Translation, data.Orientation) + data.Position;
            state.Radius = shape.Radius;
        }
        else
        {
            state.IsSphere = false;
        }

        return true;
    }

    /// <summary>Whether a sphere trigger stays clear of a box, and so of the shape inside it.</summary>
    private static bool Misses(TriggerState sphere, in JBoundingBox box)
    {
        var c = sphere.Centre;
        var dx = MathF.Max(MathF.Max(box.Min.X - c.X, c.X - box.Max.X), 0f);
        var dy = MathF.Max(MathF.Max(box.Min.Y - c.Y, c.Y - box.Max.Y), 0f);
        var dz = MathF.Max(MathF.Max(box.Min.Z - c.Z, c.Z - box.Max.Z), 0f);
        return dx * dx + dy * dy + dz * dz > sphere.Radius * sphere.Radius;
    }

    internal static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
        && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
        && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static void Report(TriggerState state, List<PhysicsEvent> events)
    {
        var before = state.Inside;
        var now = state.Next;

        // Leaves first, then enters, each in shape-id order.
        for (int a = 0, b = 0; a < before.Count; a++)
        {
            var id = before[a].ShapeId;
            while (b < now.Count && now[b].ShapeId < id)
            {
                b++;
            }

            if ((b == now.Count || now[b] != before[a]) && before[a].Exists())
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, state.Trigger, before[a]));
            }
        }

        for (int a = 0, b = 0; b < now.Count; b++)
        {
            var id = now[b].ShapeId;
            while (a < before.Count && before[a].ShapeId < id)
            {
                a++;
            }

            if (a == before.Count || before[a] != now[b])
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, state.Trigger, now[b]));
            }
        }
    }
}
