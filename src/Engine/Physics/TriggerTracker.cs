using Jitter2.Collision;
using JThreadPool = Jitter2.Parallelization.ThreadPool;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using JParallel = Jitter2.Parallelization.Parallel;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Trigger volumes kept outside the solver: after each step every active trigger asks the broad phase for
/// candidates, tests them exactly and compares the sorted result with the last step's, which yields the
/// leaves and enters. Querying instead of listening to contacts keeps sleeping bodies inside and makes a
/// collider that was already there when the trigger appeared count as entering.
/// Many triggers (a hundred bots' senses among thousands of shapes) are gathered on worker threads: each trigger's
/// gathering reads the tree and writes only its own list, and the events are then made in list order on the
/// calling thread, so they come out the same either way.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly JWorld world;
    private readonly LayerCollisionMatrix matrix;

    /// <summary>Triggers from which gathering on worker threads pays for handing the work out.</summary>
    private const int ParallelFrom = 32;

    /// <summary>Each thread's candidate list: the tree query fills it, the exact tests read it.</summary>
    [ThreadStatic]
    private static List<IDynamicTreeProxy>? candidates;

    private readonly List<TriggerState> states = new();
    private readonly Action<Batch> gatherBatch;

    public TriggerTracker(JWorld world, LayerCollisionMatrix matrix)
    {
        this.world = world;
        this.matrix = matrix;
        gatherBatch = GatherBatch;
    }

    public int Count => states.Count;

    public void Activate(Collider trigger)
    {
        var state = trigger.TriggerState ??= new TriggerState(trigger);
        state.Active = true;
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
        }
    }

    /// <param name="multiThreaded">Gather on Jitter2's worker threads when there are enough triggers.</param>
    public void Update(List<PhysicsEvent> events, bool multiThreaded = false)
    {
        if (multiThreaded && states.Count >= ParallelFrom)
        {
            JParallel.ForBatch(0, states.Count, JThreadPool.Instance.ThreadCount, gatherBatch);
        }
        else
        {
            GatherBatch(new Batch(0, states.Count));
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
            }
        }
    }

    /// <summary>What each trigger of the batch overlaps now, into its own list; nothing else is written.</summary>
    private void GatherBatch(Batch batch)
    {
        var found = candidates ??= new List<IDynamicTreeProxy>();
        for (var i = batch.Start; i < batch.End; i++)
        {
            var state = states[i];
            state.Next.Clear();
            if (state.Active && state.Trigger.Exists())
            {
                Gather(state, found);
            }
        }
    }

    private void Gather(TriggerState state, List<IDynamicTreeProxy> candidates)
    {
        var shape = state.Trigger.Shape;
        if (shape?.Owner is not { } owner)
        {
            return;
        }

        var box = shape.WorldBoundingBox;
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var body = owner.Body;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape other || other.Owner is not { } otherOwner || otherOwner == owner)
            {
                continue;
            }

            // A pair of triggers is reported once, by the one made first.
            if (other.IsTrigger && other.ShapeId < shape.ShapeId)
            {
                continue;
            }

            if (!matrix.CollidesUnchecked(shape.Layer, other.Layer))
            {
                continue;
            }

            var otherBody = otherOwner.Body;
            if (ShapeOverlap.Test(shape, body, other, otherBody))
            {
                state.Next.Add(other.Collider);
            }
        }

        candidates.Clear();
        state.Next.Sort(ColliderOrder.ByShapeId);
    }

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
