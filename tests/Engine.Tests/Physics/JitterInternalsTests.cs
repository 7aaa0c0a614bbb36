/*
 * Checks the behaviour of Jitter2 that JitterInternals relies on. Assumptions maps a sentence to a
 * check; Rows hands the sentences to the theory, which looks the check up again and runs it, so a
 * failing test shows the sentence. A check builds its objects, writes through JitterInternals,
 * steps the world where needed, and compares bodies, contacts, tree leaves or islands. Bare
 * supplies the small world and its stock bodies, while AssertSameState and Drop compare a revived
 * body with a new one by fields and by motion. Two separate facts check the reserved tree and
 * island room through a PhysicsScene.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine.Tests.Physics;

/// <summary>
/// What <see cref="JitterInternals"/> assumes about Jitter2's inner workings, one row per assumption, on bare
/// Jitter2 worlds. A row that fails after a Jitter2 upgrade names the entry of the adapter whose shortcut is no
/// longer sound: mend that entry (or go back to the public setter) before taking the upgrade.
/// </summary>
public sealed class JitterInternalsTests
{
    /// <summary>
    /// Step length in seconds. Durations below follow from it: 30 steps are 0.6 s, and a speed of 3
    /// moves a body 0.06 a step.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The key is both the test's argument and the way back to its check. The indexer form lets a
    /// repeated key replace the earlier entry without an error, so a new row needs a sentence of
    /// its own.
    /// </summary>
    private static readonly Dictionary<string, Action> Assumptions = new()
    {
        ["a worker pool made from its fields runs every task on as many threads as asked, and becomes the instance"] = () =>
        {
            // The count includes the thread that calls Execute: a pool of 3 has two workers.
            var pool = JitterInternals.NewThreadPool(3);
            Assert.NotNull(pool);
            Assert.Equal(3, pool.ThreadCount);
            // One counter per task. After three rounds a count other than 3 means a task was lost
            // or ran twice.
            var ran = new int[64];
            var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
            for (var round = 0; round < 3; round++)
            {
                for (var i = 0; i < ran.Length; i++)
                {
                    // The static lambda captures nothing, so what the task needs travels in the
                    // state tuple.
                    pool.AddTask(static (state) =>
                    {
                        Interlocked.Increment(ref state.Ran[state.Index]);
                        state.Threads[Environment.CurrentManagedThreadId] = true;
                        // Gives a task some length, so the other threads have a chance to take one
                        // before the first thread empties the queues.
                        Thread.SpinWait(2000);
                    }, (Ran: ran, Index: i, Threads: threads));
                }

                pool.Execute();
                pool.PauseWorkers();
            }

            Assert.All(ran, count => Assert.Equal(3, count));
            // Only the upper bound is strict. Scheduling may let a single thread run everything,
            // so the lower bound is 1.
            Assert.InRange(threads.Count, 1, 3);

            // Split into four queues a thread: Jitter's batches count the queues, every task still runs, on the
            // same threads, and the pool takes back its one queue a thread before its threads change.
            Assert.True(JitterInternals.SplitTasks(pool, 4));
            // ThreadCount now reports queues: 3 threads × 4 queues = 12. The thread check further
            // down still expects at most 3.
            Assert.Equal(12, pool.ThreadCount);
            // Both records start afresh, so the counts of 3 below belong to the split pool alone.
            Array.Clear(ran);
            threads.Clear();
            for (var round = 0; round < 3; round++)
            {
                for (var part = 0; part < pool.ThreadCount; part++)
                {
                    // Cuts the 64 indices into 12 ranges. The parts must cover each index exactly
                    // once, or a count would differ from 3 after the three rounds.
                    Jitter2.Parallelization.Parallel.GetBounds(ran.Length, pool.ThreadCount, part, out var start, out var end);
                    pool.AddTask(static (state) =>
                    {
                        for (var i = state.Start; i < state.End; i++)
                        {
                            Interlocked.Increment(ref state.Ran[i]);
                        }

                        state.Threads[Environment.CurrentManagedThreadId] = true;
                        Thread.SpinWait(2000);
                    }, (Ran: ran, Start: start, End: end, Threads: threads));
                }

                pool.Execute();
                pool.PauseWorkers();
            }

            Assert.All(ran, count => Assert.Equal(3, count));
            Assert.InRange(threads.Count, 1, 3);
            // Joining comes before ChangeThreadCount at the end, which needs the pool back at one
            // queue a thread.
            JitterInternals.JoinTasks(pool, 3);
            Assert.Equal(3, pool.ThreadCount);

            // The instance is static and shared by the whole process, so it is kept here and put
            // back before this pool's workers are stopped.
            var jitters = Jitter2.Parallelization.ThreadPool.Instance;
            JitterInternals.UseThreadPool(pool);
            Assert.Same(pool, Jitter2.Parallelization.ThreadPool.Instance);
            JitterInternals.UseThreadPool(jitters);
            pool.ChangeThreadCount(1); // stops its two workers
        },
        ["a pose written into body data is what the body reports, and its contacts stay"] = () =>
        {
            using var w = new Bare();
            var box = w.RestingBox();
            var moved = box.Position + new JVector(0.01f, 0f, 0f);
            // No step follows, so the contact read below is the one the resting box already had;
            // only the write itself could have dropped it.
            JitterInternals.WriteSteeredPose(box, moved, JQuaternion.CreateRotationY(0.05f));
            Assert.Equal(moved, box.Position);
            Assert.True(w.ContactPoints(box) != 0, "the data write dropped the contact points");
        },
        ["a spin written into body data is integrated by the next step, and the resting contact stays"] = () =>
        {
            using var w = new Bare();
            var box = w.RestingBox();
            // Clears what spin is left from settling, so the turn measured below comes from the
            // written spin.
            box.Data.AngularVelocity = JVector.Zero;
            var before = box.Orientation;
            // 0.05 / 0.02 is 2.5 radians a second, which one step turns into 0.05 radians about y.
            JitterInternals.WriteSteeringSpin(box, new JVector(0f, 0.05f / Dt, 0f));
            w.World.Step(Dt, false);
            var turned = JQuaternion.Multiply(JQuaternion.CreateRotationY(0.05f), before);
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation. The bound is tight enough to notice a missing turn: without it the dot
            // product would be cos(0.025), about 0.9997, which is below 0.99999.
            Assert.True(MathF.Abs(JQuaternion.Dot(turned, box.Orientation)) > 0.99999f, "the step did not turn the box by the spin");
            Assert.True(w.ContactPoints(box) != 0, "the spin write dropped the contact points");
        },
        ["the position setter drops the contact points (what the data write saves)"] = () =>
        {
            using var w = new Bare();
            var box = w.RestingBox();
            box.Position += new JVector(0.01f, 0f, 0f);
            // Asserts the cost that the data write avoids. If the setter kept the contact, the
            // shortcut would have lost its reason, and the row says so.
            Assert.True(w.ContactPoints(box) == 0, "the setter kept the contact points: the data write may no longer be needed");
        },
        ["a step refreshes the shapes' world boxes from a pose written into the data"] = () =>
        {
            using var w = new Bare();
            var (body, shape) = w.FreeBox(JVector.Zero);
            JitterInternals.WriteCentre(body, new JVector(5f, 0f, 0f));
            // The unit box at x = 0 ends at 0.5, and at x = 5 it spans 4.5 to 5.5. A maximum below
            // 2 therefore shows that the box is still the old one.
            Assert.True(shape.WorldBoundingBox.Max.X < 2f, "the data write refreshed the box at once (the adapter refreshes it itself)");
            w.World.Step(Dt, false);
            Assert.True(shape.WorldBoundingBox.Min.X > 4f && shape.WorldBoundingBox.Max.X < 6f, "the step left the box at the old pose");
        },
        ["a leaf's expanded box holds its shape's world box after a step"] = () =>
        {
            using var w = new Bare();
            var (body, shape) = w.FreeBox(JVector.Zero);
            // Without gravity or damping the box drifts 0.06 a step, 0.6 over the ten steps, so
            // the leaf is checked against a moving shape.
            body.Velocity = new JVector(3f, 0f, 0f);
            for (var i = 0; i < 10; i++)
            {
                w.World.Step(Dt, false);
                // NodePtr is reached through the interface. The check on node.Proxy below proves
                // that the index really leads to this shape's leaf before its box is judged.
                var node = w.World.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr];
                Assert.Same(shape, node.Proxy);
                Assert.True(node.ExpandedBox.Contains(shape.WorldBoundingBox), $"step {i}: the leaf box does not hold the shape");
            }

            // True means the shape was put back into the tree. An awake shape is left to the step;
            // one that slept is put back here, as no earlier box is passed to compare with.
            Assert.False(JitterInternals.RefreshTreeBox(w.World.DynamicTree, shape, wasAwake: true));
            Assert.True(JitterInternals.RefreshTreeBox(w.World.DynamicTree, shape, wasAwake: false));
        },
        ["a sleeping shape that shrank keeps its leaf, and once woken the next step puts it back into the tree"] = () =>
        {
            using var w = new Bare();
            var (body, shape) = w.FreeBox(JVector.Zero);
            w.World.Step(Dt, false);
            // Puts the body to sleep by hand; the steps after it let the world act on the request,
            // which the assertion confirms.
            body.SetActivationState(false);
            w.World.Step(Dt, false);
            w.World.Step(Dt, false);
            Assert.False(body.IsActive, "the box did not go to sleep");
            var tree = w.World.DynamicTree;
            // The leaf and the shape's box are noted before the resize: the first shows whether
            // the leaf was left alone, the second is what RefreshTreeBox compares the new size
            // with.
            var leaf = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            var before = shape.WorldBoundingBox;
            ((BoxShape)shape).Size = new JVector(0.5f);
            // Shrinking from 1 to 0.5 moves the side from 0.5 to 0.25 off the centre, inside the
            // earlier box, so the old leaf still covers the shape.
            Assert.False(JitterInternals.RefreshTreeBox(tree, shape, wasAwake: false, before), "a shrunk sleeping shape was put back");
            Assert.True(shape.WorldBoundingBox.Max.X < before.Max.X, "the shape's own box did not shrink");
            Assert.Equal(leaf.Max.X, tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Max.X);

            // Woken as a push wakes a body: a velocity change and the activation.
            body.Velocity = new JVector(0f, 0f, 1f);
            body.SetActivationState(true);
            w.World.Step(Dt, false);
            var woken = tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            // The shape's side came in by 0.25. A leaf made anew should follow by more than 0.1,
            // while one that was kept would not have moved.
            Assert.True(woken.Max.X < leaf.Max.X - 0.1f, "the woken shape kept its old leaf: the pairs the pruning took would not come back");

            body.SetActivationState(false);
            // The box at size 0.5 is now the last known one. Growing to 0.75 takes the side from
            // 0.25 to 0.375, outside it, which must force the shape back into the tree.
            var small = shape.WorldBoundingBox;
            ((BoxShape)shape).Size = new JVector(0.75f);
            Assert.True(JitterInternals.RefreshTreeBox(tree, shape, wasAwake: false, small), "a sleeping shape that grew past its last box kept its leaf");
        },
        ["a step finds contacts among the pairs the tree held before it, not at poses written into the data"] = () =>
        {
            using var w = new Bare();
            var (a, _) = w.FreeBox(JVector.Zero);
            var (b, _) = w.FreeBox(new JVector(10f, 0f, 0f));
            w.World.Step(Dt, false);
            // WriteCentre takes the position as it stands, whereas FreeBox adds 20 to y. Both
            // boxes are now at height 20 with centres 0.9 apart, an overlap of 0.1.
            JitterInternals.WriteCentre(b, new JVector(0.9f, 20f, 0f));
            w.World.Step(Dt, false);
            // A contact is looked up by an ordered pair of ids, so both orders are asked; asking
            // one alone could miss a contact and pass wrongly.
            Assert.False(w.World.GetArbiter(a.Shapes[0].ShapeId, b.Shapes[0].ShapeId, out _) || w.World.GetArbiter(b.Shapes[0].ShapeId, a.Shapes[0].ShapeId, out _),
                "a contact formed in the same step: the order of tree update and narrow phase changed");
            // The step before brought the tree up to date with the new pose, so this one has the
            // pair to test.
            w.World.Step(Dt, false);
            Assert.True(a.Contacts.Count > 0, "no contact a step later either");
        },
        ["the tree widens a leaf by the proxy's velocity"] = () =>
        {
            using var w = new Bare();
            var body = w.World.CreateRigidBody();
            body.AffectedByGravity = false;
            // The body itself stands still and only its proxy reports a speed, so a widened leaf
            // can have no other cause than the reported velocity.
            var shape = new FastProxy(new JVector(200f, 0f, 0f));
            body.AddShape(shape);
            w.World.Step(Dt, false);
            w.World.Step(Dt, false);
            var node = w.World.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr];
            Assert.True(node.ExpandedBox.Max.X > shape.WorldBoundingBox.Max.X + 1f, "the leaf box ignores the proxy's velocity");
        },
        ["the queued velocity change holds the next step's gravity, and zeroing it takes it out"] = () =>
        {
            using var w = new Bare();
            var (body, _) = w.FreeBox(JVector.Zero);
            // FreeBox switches gravity off, but this row needs it. Damping stays at zero so that
            // nothing else changes the velocity.
            body.AffectedByGravity = true;
            body.Damping = (0f, 0f);
            w.World.Step(Dt, false);
            Assert.True(body.Data.DeltaVelocity.Y < 0f, "gravity is no longer queued in the data");
            var before = body.Velocity.Y;
            // With the queue cleared, the next step has no gravity to apply. Left in place,
            // Jitter's default of 9.81 would change the speed by about 0.2 (9.81 × 0.02).
            JitterInternals.ClearQueuedVelocityChange(body);
            w.World.Step(Dt, false);
            Assert.Equal(before, body.Velocity.Y, 5);
        },
        ["a pair the broad-phase filter turns down keeps its contact, and a sleeping body reads as not active"] = () =>
        {
            using var w = new Bare();
            var box = w.RestingBox();
            // Set only after the box has come to rest, so the contact exists before its pair is
            // turned down.
            w.World.BroadPhaseFilter = new Refuse();
            box.SetActivationState(true);
            for (var i = 0; i < 5; i++)
            {
                w.World.Step(Dt, false);
            }

            Assert.True(w.ContactPoints(box) != 0, "the contact went when its pair was turned down");
            // RestingBox set an hour to keep the box awake. Now 0.1 s, or 5 steps, is enough, and
            // the 20 steps below leave a margin.
            box.DeactivationTime = TimeSpan.FromSeconds(0.1);
            for (var i = 0; i < 20; i++)
            {
                w.World.Step(Dt, false);
            }

            Assert.False(box.Data.IsActive, "the box did not fall asleep");
            // Asked while the box sleeps and its pair is still refused, the state in which the
            // contact has to survive.
            Assert.True(JitterInternals.KeepsRestingContact(w.World, box.Shapes[0], w.Floor.Shapes[0]));
        },
        ["a pair the tree filter refused is never tested, and putting every proxy back pairs it anew"] = () =>
        {
            using var w = new Bare();
            var pairs = false;
            // The filter reads the variable at each call, so setting it later opens the filter. It
            // has to be in place before the shape is added, or the pair could form at once.
            w.World.DynamicTree.Filter = (a, b) => pairs && JWorld.DefaultDynamicTreeFilter(a, b);
            var box = w.World.CreateRigidBody();
            box.AddShape(new BoxShape(1f));
            // The bottom of the box is at -0.1, below the floor's top at 0, so the two would touch
            // as soon as they were paired.
            box.Position = new JVector(0f, 0.4f, 0f);
            box.DeactivationTime = TimeSpan.FromHours(1);
            w.World.Step(Dt, false);
            Assert.False(w.Touching(box), "a refused pair reached the narrow phase");
            pairs = true;
            w.World.Step(Dt, false);
            // Opening the filter is not enough: the tree does not ask again about shapes that stay
            // in their leaves.
            Assert.False(w.Touching(box), "the tree paired the shapes without being asked again: the repair may be unneeded");
            JitterInternals.RepairAll(w.World.DynamicTree);
            w.World.Step(Dt, false);
            Assert.True(w.Touching(box), "putting the proxies back did not pair them");
        },
        ["the tree's nodes moved to a larger array keep every leaf where it was, and new leaves take up the room"] = () =>
        {
            using var w = new Bare();
            var tree = w.World.DynamicTree;
            for (var i = 0; i < 300; i++)
            {
                // Twenty boxes a row, 1.5 apart, leave gaps of 0.5; box 21, for example, is at x =
                // 1.5, z = 1.5.
                w.FreeBox(new JVector(i % 20 * 1.5f, 0f, i / 20 * 1.5f));
            }

            w.World.Step(Dt, false);
            // A copy, because the array behind Nodes is about to be exchanged.
            var before = tree.Nodes.ToArray();
            var room = JitterInternals.TreeNodeRoom(tree);
            // Asking for one node more than there is room for forces a move, and the room grows by
            // doubling rather than to room + 1.
            JitterInternals.ReserveTreeNodes(tree, room + 1);
            Assert.Equal(room * 2, JitterInternals.TreeNodeRoom(tree));
            Assert.Equal(before, tree.Nodes.ToArray());

            // Jitter would have doubled its own array past the old room: it takes the new room instead.
            for (var i = 0; i < room / 4; i++)
            {
                // A second layer, at height 50. In a binary tree a new leaf also brings a parent,
                // so room / 4 boxes take about room / 2 nodes: enough to pass the old room without
                // filling the new one.
                w.FreeBox(new JVector(i % 20 * 1.5f, 30f, i / 20 * 1.5f));
            }

            w.World.Step(Dt, false);
            Assert.True(tree.Nodes.Length > room, "the boxes took no new nodes");
            Assert.Equal(room * 2, JitterInternals.TreeNodeRoom(tree));
            var pairs = new List<IDynamicTreeProxy>();
            // Walks the moved tree from its root. Only box 0 lies here: its neighbour at 1.5
            // begins at x = 1.0, and the second layer is 30 higher.
            tree.Query(pairs, new JBoundingBox(new JVector(-0.2f, 19.8f, -0.2f), new JVector(0.2f, 20.2f, 0.2f)));
            Assert.Single(pairs);
        },
        ["the pruning takes out a pair whose tree boxes have parted, and keeps the pairs that touch"] = () =>
        {
            using var w = new Bare();
            var tree = w.World.DynamicTree;
            var (a, _) = w.FreeBox(JVector.Zero);
            var (b, _) = w.FreeBox(new JVector(0.9f, 0f, 0f));
            // The middle box a overlaps both others by 0.1, while the outer two are 0.8 apart.
            // That gives at least two pairs, one of which will stay.
            w.FreeBox(new JVector(-0.9f, 0f, 0f));
            w.World.Step(Dt, false);
            var paired = tree.HashSetInfo.Count;
            Assert.True(paired >= 2, "the touching boxes were not paired");

            // Moved far off, b leaves its tree box and goes back into the tree; its pair with a stays behind.
            JitterInternals.WriteCentre(b, new JVector(30f, 20f, 0f));
            w.World.Step(Dt, false);
            Assert.True(paired == tree.HashSetInfo.Count, "the tree dropped the parted pair itself: the extra pruning may be unneeded");
            // Many calls, because the result must hold however often the pruning runs: the parted
            // pair has to go, and repetition must not wear away the touching one.
            for (var i = 0; i < 128; i++)
            {
                JitterInternals.PruneStalePairs(tree);
            }

            Assert.True(paired - 1 == tree.HashSetInfo.Count, $"{paired} pairs before the pruning, {tree.HashSetInfo.Count} after: it should take out the parted one alone");
            Assert.True(a.Contacts.Count > 0, "the touching pair lost its contact");
        },
        ["renewed shape ids come from the counter, inner shape first, as a new shape takes them, and contacts go by them"] = () =>
        {
            // Other tests draw from the same counter meanwhile: only the order is certain.
            using var w = new Bare();
            var spare = new TransformedShape(new BoxShape(1f), JVector.Zero);
            // A mark in the counter: ids drawn after it are larger. If it were 10 and no other
            // test drew an id, spare would get 11 and 12, and made would get 13 and 14.
            var last = JWorld.RequestId();
            JitterInternals.RenewShapeIds(spare);
            var made = new TransformedShape(new BoxShape(1f), JVector.Zero);
            Assert.True(last < spare.OriginalShape.ShapeId, "the inner shape kept its old id");
            Assert.True(spare.OriginalShape.ShapeId < spare.ShapeId, "the wrapper's id came first");
            Assert.True(spare.ShapeId < made.OriginalShape.ShapeId && made.OriginalShape.ShapeId < made.ShapeId, "a new shape's ids do not follow");
            var box = w.World.CreateRigidBody();
            box.AddShape(spare);
            box.Position = new JVector(0f, 0.4f, 0f);
            w.World.Step(Dt, false);
            // The floor's id goes first because it was drawn earlier and is the smaller. Looking
            // up under the new id shows that the world uses it too.
            Assert.True(w.World.GetArbiter(w.Floor.Shapes[0].ShapeId, spare.ShapeId, out _), "no contact under the renewed id");
        },
        ["a body revived from a spare is every field a new body is, with the id and the places a new one would take"] = () =>
        {
            // Other tests draw from the id counter meanwhile: only the order is certain.
            using var w = new Bare();
            var spare = w.UsedAndRemoved();
            var last = JWorld.RequestId();
            // Revived before the fresh body is made, so both the ids and the places in the set can
            // be compared by order.
            var revived = JitterInternals.ReviveBody(w.World, spare);
            var fresh = w.World.CreateRigidBody();
            Assert.Same(spare, revived);
            Assert.True(last < revived.RigidBodyId && revived.RigidBodyId < fresh.RigidBodyId, "the revived body did not take its id where a new one would");
            AssertSameState(revived, fresh);
            var bodies = w.World.RigidBodies;
            Assert.True(((IPartitionedSetIndex)revived).SetIndex == ((IPartitionedSetIndex)fresh).SetIndex - 1, "not added to the world's bodies where a new one goes");
            Assert.True(bodies.IsActive(revived), "not among the active bodies");
            // Single fails for an empty island as well as for one that still holds other bodies.
            Assert.Same(revived, revived.Island.Bodies.Single());
        },
        ["a revived body moves, touches and sleeps to the bit as a new one does"] = () =>
        {
            // Two worlds with the same history: in one the used body is left to the collector, in the other it serves again.
            using var a = new Bare();
            using var b = new Bare();
            // The returned body is dropped, but the call is needed to give this world the same
            // past as the other. A difference in the traces then comes from the last body.
            a.UsedAndRemoved();
            var spare = b.UsedAndRemoved();
            Assert.Equal(Drop(a, a.World.CreateRigidBody()), Drop(b, JitterInternals.ReviveBody(b.World, spare)));
        },
        ["the sets of shapes, bodies and islands keep their items in place in their new room, and new items take it up"] = () =>
        {
            using var w = new Bare();
            for (var i = 0; i < 3; i++)
            {
                w.FreeBox(new JVector(i * 3f, 0f, 0f));
            }

            // Copies taken before the move, compared in order afterwards: an item that changed its
            // place would show up just like a lost one.
            var shapes = w.World.DynamicTree.Proxies.Elements.ToArray();
            var bodies = w.World.RigidBodies.Elements.ToArray();
            var islands = w.World.Islands.Elements.ToArray();
            JitterInternals.ReserveSetRoom(w.World, 3000, 3000);
            var room = JitterInternals.SetRoom(w.World);
            Assert.True(room.Shapes >= 3000 && room.Bodies >= 3000 && room.Islands >= 3000, $"room {room}");
            Assert.Equal(shapes, w.World.DynamicTree.Proxies.Elements.ToArray());
            Assert.Equal(bodies, w.World.RigidBodies.Elements.ToArray());
            Assert.Equal(islands, w.World.Islands.Elements.ToArray());
            for (var i = 0; i < 2500; i++)
            {
                // A grid of 50 by 50 at z = 10, clear of the first three. With those and the floor
                // there are 2504 bodies, fewer than the 3000 reserved, so the room must not change
                // below.
                w.FreeBox(new JVector(i % 50 * 3f, i / 50 * 3f, 10f));
            }

            w.World.Step(Dt, false);
            Assert.Equal(room, JitterInternals.SetRoom(w.World));
            var pairs = new List<IDynamicTreeProxy>();
            // Looks around (3, 20, 0), where the second of the first three boxes is. It must still
            // be found through the moved set, and found once.
            w.World.DynamicTree.Query(pairs, new JBoundingBox(new JVector(2.8f, 19.8f, -0.2f), new JVector(3.2f, 20.2f, 0.2f)));
            Assert.Single(pairs);
        },
        ["a new body and a split take their islands from the top of the pool, and a merge or a split makes none"] = () =>
        {
            using var w = new Bare();
            var (a, _) = w.FreeBox(JVector.Zero);
            // Stocked after a is made, so a cannot take the pooled island and only b can. The room
            // of 17 is what tells a pooled island from another.
            JitterInternals.StockIslandPool(w.World, 1, 17);
            var (b, _) = w.FreeBox(new JVector(0.9f, 0f, 0f));
            Assert.True(JitterInternals.IslandRoomOf(b.Island) >= 17, "the new body did not take the pooled island");
            w.World.Step(Dt, false);
            Assert.True(a.Island == b.Island, "the touching boxes were not merged into one island");

            // The pool is filled again and the count taken before the parting, so an island made
            // by the split would raise the count checked at the end.
            JitterInternals.StockIslandPool(w.World, 8, 17);
            var made = JitterInternals.IslandsMade(w.World);
            // Moves b 30 away. Two steps follow, as the world has to drop the contact before the
            // island can be split.
            JitterInternals.WriteCentre(b, new JVector(30f, 20f, 0f));
            w.World.Step(Dt, false);
            w.World.Step(Dt, false);
            Assert.True(a.Island != b.Island, "the parted boxes still share an island");
            Assert.True(JitterInternals.IslandRoomOf(a.Island) >= 17 && JitterInternals.IslandRoomOf(b.Island) >= 17, "a split took an island that was not pooled");
            Assert.Equal(made, JitterInternals.IslandsMade(w.World));
        },
        ["an island lists its bodies in the same order whatever its room"] = () =>
        {
            // The same history in two worlds, one with roomy islands: merges, a removal that leaves a hole, merges again.
            static List<int> Order(bool roomy)
            {
                using var w = new Bare();
                var boxes = new List<JBody>();
                for (var i = 0; i < 12; i++)
                {
                    if (roomy)
                    {
                        // One island for the box about to be made, so that in the roomy world a
                        // new box starts in a pooled one.
                        JitterInternals.StockIslandPool(w.World, 1, 17);
                    }

                    // Two rows of touching boxes, so that taking one out leaves the rest one island.
                    var (box, _) = w.FreeBox(new JVector(i / 2 * 0.95f, i % 2 * 0.95f, 0f));
                    boxes.Add(box);
                    if (i == 6)
                    {
                        w.World.Step(Dt, false);
                        // Removed after a step has merged the first seven boxes, so the hole is in
                        // a shared island. Box 3 sits at the second column's top; box 1 still
                        // touches box 0 and box 5 touches box 4, so nothing is cut off.
                        w.World.Remove(boxes[3]);
                    }
                }

                w.World.Step(Dt, false);
                var island = boxes[0].Island;
                Assert.True(island.Bodies.Count == 11, $"{island.Bodies.Count} boxes in the island");
                // Positions in the list stand for the bodies, as objects and ids differ between
                // the two worlds and could not be compared.
                return island.Bodies.Select(b => boxes.IndexOf(b)).ToList();
            }

            Assert.Equal(Order(false), Order(true));
        },
        ["a body's contact set and touching list given room are the ones Jitter fills"] = () =>
        {
            using var w = new Bare();
            var (box, _) = w.FreeBox(JVector.Zero);
            // Given before the box touches anything, so filling it is left to Jitter and the room
            // can be compared afterwards.
            JitterInternals.GiveBodyRoom(box, 16, 1);
            var room = JitterInternals.ContactRoom(box);
            for (var i = 0; i < 3; i++)
            {
                // The three boxes sit at heights 19.4, 20 and 20.6, and each overlaps the first by
                // 0.1 along x, which makes the three contacts counted below.
                w.FreeBox(new JVector(0.9f, (i - 1) * 0.6f, 0f));
            }

            w.World.Step(Dt, false);
            Assert.True(box.Contacts.Count == 3 && box.Connections.Count == 3, $"{box.Contacts.Count} contacts, {box.Connections.Count} touching");
            // Unchanged room after filling means the set was neither replaced nor grown.
            Assert.Equal(room, JitterInternals.ContactRoom(box));
        },
    };

    /// <summary>
    /// Passes only the sentences; a check is a delegate and is fetched by its key when the test
    /// runs.
    /// </summary>
    public static TheoryData<string> Rows => new(Assumptions.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Jitter2StillBehavesAsTheAdapterAssumes(string assumption) => Assumptions[assumption]();


    [Fact]
    public void ShapesAMatchAddsAfterItsFirstStepFindTheirTreeNodesReady()
    {
        // 400 cubes laid out, then as many again as debris would add: Jitter alone grows its node array in between.
        using var scene = new PhysicsScene();
        scene.Field();
        for (var i = 0; i < 400; i++)
        {
            scene.Cube($"laid {i}", new Vector3(i % 20 * 2f, 0.5f, i / 20 * 2f), body: true);
        }

        scene.Run(1);
        var tree = scene.Physics.Jitter.DynamicTree;
        // Read after the first step, as this is the room that the later cubes must fit in.
        var room = JitterInternals.TreeNodeRoom(tree);
        for (var i = 0; i < 160; i++)
        {
            // At height 3 the new cubes start at 2.5, clear of the first layer, whose tops are at
            // 1.
            scene.Cube($"added {i}", new Vector3(i % 20 * 2f, 3f, i / 20 * 2f), body: true);
        }

        scene.Run(1);
        // 400 + 160 cubes and the field's one shape make 561. Without this check, cubes that had
        // not reached the tree would let the room check pass for nothing.
        Assert.True(tree.Proxies.Count == 561, $"{tree.Proxies.Count} shapes in the tree");
        Assert.Equal(room, JitterInternals.TreeNodeRoom(tree));
    }

    [Fact]
    public void EveryIslandHasItsRoomEvenAfterAStepSplitsMoreThanThePoolWasStockedFor()
    {
        // Pairs of touching cubes share an island; one step parts them all, more splits than the pool is stocked for.
        using var scene = new PhysicsScene();
        scene.Field();
        var parted = new List<SceneObject>();
        // Eight pairs more than the stock, so parting them in one step uses up what was put in the
        // pool.
        for (var i = 0; i < IslandRoom.StockedBeforeStep + 8; i++)
        {
            var at = new Vector3(i % 10 * 4f, 0.5f, i / 10 * 4f);
            scene.Cube($"stays {i}", at, body: true);
            // The centres are 0.98 apart, so partners overlap by 0.02. Pairs are 4 apart and do
            // not touch one another.
            parted.Add(scene.Cube($"parts {i}", at + new Vector3(0.98f, 0f, 0f), body: true));
        }

        scene.Run(5);

        // The merges gave their islands back to the pool; bodies made past the layer (shapeless) now take them.
        var jitter = scene.Physics.Jitter;
        // Islands made less those in use are the ones waiting in the pool. One body for each
        // empties it; otherwise they would serve the splits and the case would not arise.
        var pooled = JitterInternals.IslandsMade(jitter) - jitter.Islands.Count;
        for (var i = 0; i < pooled; i++)
        {
            jitter.CreateRigidBody().AffectedByGravity = false;
        }

        var made = JitterInternals.IslandsMade(jitter);
        // Parts the pairs together, so the splits fall within the same run of steps instead of
        // being met by a freshly stocked pool one by one.
        parted.ForEach(p => p.Transform.Position += new Vector3(0f, 0f, 60f));
        scene.Run(2);
        // Guards the test itself: if no island had to be made, the room check below would say
        // nothing about islands made during a step.
        Assert.True(JitterInternals.IslandsMade(jitter) > made, "the step found islands enough in the pool: the case is not made");
        foreach (var island in jitter.Islands)
        {
            Assert.True(JitterInternals.IslandRoomOf(island) >= IslandRoom.Bodies, $"an island of {island.Bodies.Count} with room for {JitterInternals.IslandRoomOf(island)}");
        }
    }

    /// <summary>
    /// Every field of a body against a new one's: values equal, lists and sets as empty, its data the same bytes,
    /// its island holding just itself and flagged alike. A field an upgrade adds is compared too, so a reset it
    /// needs is not missed.
    /// </summary>
    private static void AssertSameState(JBody revived, JBody fresh)
    {
        // Reflection picks up private fields too. The cases below are tried in order, and a null
        // value matches none of them, so it falls to the default, where the new body's value must
        // be null as well.
        foreach (var f in typeof(JBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var (a, b) = (f.GetValue(revived), f.GetValue(fresh));
            switch (a)
            {
                case JHandle<RigidBodyData>:
                    // These are copies, so clearing the index in them leaves the bodies' real data
                    // alone.
                    var (da, db) = (revived.Data, fresh.Data);
                    (da._index, db._index) = (0, 0); // its place in the buffer
                    // Comparing bytes needs no list of members, and it also tells 0 from -0, which
                    // a comparison of values would not.
                    Assert.True(MemoryMarshal.AsBytes(new ReadOnlySpan<RigidBodyData>(ref da)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<RigidBodyData>(ref db))),
                        "the body data differs from a new body's");
                    break;
                case ulong when f.Name == nameof(JBody.RigidBodyId):
                    break; // checked by order
                // The index differs between two bodies of one set; what counts here is that
                // neither is negative, meaning both are in the set.
                case int when f.Name.Contains("SetIndex", StringComparison.Ordinal):
                    Assert.True((int)a >= 0 && (int)b! >= 0, $"{f.Name}: {a}, {b}");
                    break;
                case Island island:
                    var other = (Island)b!;
                    // Sharing one island would make the flag comparison below pass without proving
                    // anything.
                    Assert.NotSame(other, island);
                    foreach (var g in typeof(Island).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    {
                        // Only flags are compared, as the island's lists and index belong to its
                        // own body.
                        if (g.FieldType == typeof(bool))
                        {
                            Assert.True(Equals(g.GetValue(island), g.GetValue(other)), $"island {g.Name}");
                        }
                    }

                    break;
                // Contents are other objects, so only the counts are compared. A string is
                // enumerable as well: a leftover tag would arrive here and fail against the new
                // body's null.
                case System.Collections.IEnumerable list:
                    Assert.True(Count(list) == Count((System.Collections.IEnumerable)b!), $"{f.Name}: {Count(list)} against a new body's");
                    break;
                default:
                    Assert.True(Equals(a, b), $"{f.Name}: {a} against a new body's {b}");
                    break;
            }
        }
    }

    private static int Count(System.Collections.IEnumerable items) => items.Cast<object>().Count();

    /// <summary>A unit box dropped onto the floor beside a resting one: its poses, contacts and sleep, step by step.</summary>
    private static List<string> Drop(Bare w, JBody body)
    {
        // Both bodies get the same shape, pose and speed in the same order, so the only difference
        // left is whether the body is new or revived.
        body.AddShape(new BoxShape(1f));
        body.Position = new JVector(0.6f, 2f, 0f);
        body.Orientation = JQuaternion.CreateRotationY(0.3f);
        body.Velocity = new JVector(0.5f, 0f, 0f);
        var trace = new List<string>();
        for (var i = 0; i < 150; i++)
        {
            w.World.Step(Dt, false);
            // One line a step, so a mismatch names the first step at which the two bodies differ.
            // Counts and the sleep flag are included because they may differ before the pose does.
            trace.Add($"{i}: {body.Position} {body.Orientation} {body.Velocity} {body.AngularVelocity} {body.Contacts.Count} {body.Connections.Count} {body.IsActive} {body.Island.Bodies.Count}");
        }

        // The trace covers 3 s and has to include falling asleep; without this check two boxes
        // that never slept could still agree.
        Assert.False(body.IsActive, "the box did not come to rest and sleep");
        return trace;
    }
    /// <summary>A bare deterministic Jitter2 world with a static floor whose top is at y = 0.</summary>
    private sealed class Bare : IDisposable
    {
        public Bare()
        {
            // Comparing two worlds step by step needs the deterministic solver, as the order of
            // parallel solving could otherwise change the results.
            World = new JWorld { SolveMode = SolveMode.Deterministic };
            Floor = World.CreateRigidBody();
            // Two high and centred at y = -1, which puts the top at 0. As the first shape of its
            // world it has a lower id than the boxes added later.
            Floor.AddShape(new BoxShape(40f, 2f, 40f));
            Floor.Position = new JVector(0f, -1f, 0f);
            Floor.MotionType = MotionType.Static;
        }

        public JWorld World { get; }

        public JBody Floor { get; }

        /// <summary>A unit box that has come to rest on the floor, still awake.</summary>
        public JBody RestingBox()
        {
            var body = World.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(0f, 0.5f, 0f);
            // Keeps the box awake through the 30 steps here and through whatever the caller steps
            // afterwards; a row that wants sleep shortens it.
            body.DeactivationTime = TimeSpan.FromHours(1);
            for (var i = 0; i < 30; i++)
            {
                World.Step(Dt, false);
            }

            Assert.True(Touching(body), "the box should rest on the floor");
            return body;
        }

        /// <summary>A unit box high above the floor, without gravity.</summary>
        public (JBody Body, RigidBodyShape Shape) FreeBox(JVector at)
        {
            var body = World.CreateRigidBody();
            var shape = new BoxShape(1f);
            body.AddShape(shape);
            body.AffectedByGravity = false;
            body.Damping = (0f, 0f);
            // The 20 is added to the position given, so code that later writes a centre directly
            // has to include it.
            body.Position = at + new JVector(0f, 20f, 0f);
            return (body, shape);
        }

        /// <summary>
        /// A body that had every kind of state a body can have (shapes, contacts, a neighbour it touched, a
        /// constraint, sleep, its settings changed, a tag and contact handlers), removed and kept as a spare.
        /// A second box stays behind on the floor.
        /// </summary>
        public JBody UsedAndRemoved()
        {
            // The neighbour is left in the world on purpose: Drop later lets the compared body
            // fall beside it.
            var neighbour = World.CreateRigidBody();
            neighbour.AddShape(new BoxShape(1f));
            neighbour.Position = new JVector(-0.6f, 0.5f, 0f);
            var body = World.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.AddShape(new TransformedShape(new SphereShape(0.3f), new JVector(0f, 0.6f, 0f)));
            body.Position = new JVector(0.5f, 0.5f, 0f);
            body.Friction = 0.7f;
            body.Restitution = 0.4f;
            body.Damping = (0.1f, 0.2f);
            body.DeactivationTime = TimeSpan.FromSeconds(0.2);
            // A short time and a raised threshold let the body sleep within the 60 steps below,
            // which last 1.2 s.
            body.DeactivationThreshold = (0.5f, 0.5f);
            body.EnableCcd = true;
            body.EnableGyroscopicForces = true;
            body.SetMassInertia(3f);
            body.Tag = "last use";
            body.BeginCollide += _ => { };
            body.EndCollide += _ => { };
            var joint = World.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(body, neighbour);
            // The anchor lies between the two boxes, at the height of their centres.
            joint.Initialize(new JVector(0f, 0.5f, 0f));
            for (var i = 0; i < 60; i++)
            {
                World.Step(Dt, false);
            }

            Assert.True(body.Contacts.Count > 0 && body.Connections.Count > 0, "the body touched nothing");
            // Set after the last step, since a step would use the force and torque up; this way
            // they are still on the body when it is removed.
            body.Force = new JVector(1f, 2f, 3f);
            body.Torque = new JVector(3f, 2f, 1f);
            body.AffectedByGravity = false;
            body.AllowedMotion = MotionAxes.PlaneXZ;
            // Left until the end, because a kinematic body would not have fallen asleep or been
            // pushed by contacts as a dynamic one is.
            body.MotionType = MotionType.Kinematic;
            World.Remove(body);
            // Comes after the removal: a spare has to have left the world before it is released,
            // and ReviveBody is given bodies that went through both.
            JitterInternals.ReleaseBody(body);
            return body;
        }

        public bool Touching(JBody body) => ContactPoints(body) != 0;

        /// <summary>The mask of contact points in use between the body and the floor (0 without a contact).</summary>
        public uint ContactPoints(JBody body)
        {
            // Only the first shape is looked at, so contacts of a second shape do not count here.
            var a = body.Shapes[0].ShapeId;
            var b = Floor.Shapes[0].ShapeId;
            // The lower id goes first, as the lookup depends on the order. A contact that exists
            // without points gives 0 too, so it does not count as touching.
            return World.GetArbiter(Math.Min(a, b), Math.Max(a, b), out var arbiter) ? (uint)arbiter.Handle.Data.UsageMask : 0u;
        }

        public void Dispose() => World.Dispose();
    }

    private sealed class Refuse : IBroadPhaseFilter
    {
        /// <summary>
        /// Turns down every pair, whatever the shapes.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => false;
    }

    /// <summary>A box whose proxy reports a velocity of its own, as the engine's collider shapes do.</summary>
    private sealed class FastProxy : BoxShape, IDynamicTreeProxy
    {
        private readonly JVector velocity;

        public FastProxy(JVector velocity)
            : base(1f)
        {
            this.velocity = velocity;
        }

        /// <summary>
        /// Naming the interface again on this class makes calls through it come here instead of to
        /// the box's own velocity, which would follow the body.
        /// </summary>
        JVector IDynamicTreeProxy.Velocity => velocity;
    }
}
