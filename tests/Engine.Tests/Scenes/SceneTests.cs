/*
 * Checks scene loading, the order of root objects, repeatable runs and the handling of destruction
 * during a load. Scenes are registered as builder callbacks; LoadSceneNow builds at once, while
 * LoadScene queues the change for the end of the next frame. Objects passed to
 * KeepAcrossSceneLoads move to the separate KeptScene and survive. Small Behaviour classes record
 * what happens during a run, and the tests compare those records.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void LoadReplacesSceneAtFrameEndAndKeepsMarkedObjects()
    {
        var world = new World();
        var builds = 0;
        world.Scenes.Register("Main", w =>
        {
            builds++;
            w.CreateObject("level-object");
        });
        world.Scenes.Register("Other", w => w.CreateObject("other-object"));
        world.Scenes.LoadSceneNow("Main");
        var kept = world.CreateObject("kept");
        world.KeepAcrossSceneLoads(kept);
        var first = world.FindObject("level-object");
        world.Time.TimeScale = 0.5f;

        // Index 0 is "Main", the first scene registered. The old object must still exist after
        // this call, because the swap waits for the frame to end.
        world.Scenes.LoadScene(0);
        Assert.True(first.Exists());
        world.RunFrame(0.01f);

        Assert.False(first.Exists());
        Assert.True(kept.Exists());
        // One build came from LoadSceneNow and one from the queued load, so reloading the active
        // scene does run its builder again.
        Assert.Equal(2, builds);
        Assert.Equal("Main", world.Scenes.ActiveScene.Name);
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(world.FindObject("level-object"));
        Assert.Same(kept, world.FindObject("kept"));
        Assert.Equal(0.5f, world.Time.TimeScale);

        world.Scenes.LoadScene("Other");
        world.RunFrame(0.01f);
        Assert.Null(world.FindObject("level-object"));
        Assert.NotNull(world.FindObject("other-object"));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Missing"));
    }

    [Fact]
    public void RootsStayInTheOrderTheyJoinedThroughReparentingDestructionAndKeeping()
    {
        var world = new World();
        var scene = world.Scenes.ActiveScene;
        var (a, b, c, d) = (world.CreateObject("a"), world.CreateObject("b"), world.CreateObject("c"), world.CreateObject("d"));
        string Names() => string.Join(" ", scene.RootObjects.Select(o => o.Name));

        b.Transform.SetParent(a.Transform);
        world.Destroy(c);
        // Carries out the pending destruction without running a frame.
        world.ProcessDestructions();
        var e = world.CreateObject("e");
        Assert.Equal("a d e", Names());

        // A root that returns joins at the end instead of taking back its old place, so b now
        // comes after e.
        b.Transform.SetParent(null);
        d.Transform.SetParent(e.Transform);
        Assert.Equal("a e b", Names());
        Assert.Equal([0, 1, 2], new[] { a, e, b }.Select(o => o.Transform.GetSiblingIndex()));

        // Keeping e takes its child d along. When d is then detached it becomes a root of the kept
        // scene, not of the active one, with sibling index 1 behind e.
        world.KeepAcrossSceneLoads(e);
        d.Transform.SetParent(null);
        Assert.Equal("a b", Names());
        Assert.Equal(["e", "d"], world.Scenes.KeptScene.RootObjects.Select(o => o.Name));
        Assert.Equal(1, d.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Roots that come and go while nothing reads the list (knock-offs and pick-ups in a crowded match) fill the
    /// holes they leave instead of growing the list, and keep their order.
    /// </summary>
    [Fact]
    public void RootsThatComeAndGoUnreadFillTheirHolesInsteadOfGrowingTheList()
    {
        var world = new World();
        var scene = world.Scenes.ActiveScene;
        var holder = world.CreateObject("holder");
        var pieces = Enumerable.Range(0, 40).Select(i => world.CreateObject($"p{i}")).ToArray();
        // A first round before measuring lets one-time allocations happen outside the measured
        // part.
        Churn(1);

        // Twenty thousand joins would grow a list that kept its holes to 32,768 slots (some 200 KB made in these
        // rounds); the runtime's own odd allocation stays far below the bound.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Churn(20000);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4096);
        Assert.Equal(["holder", .. pieces.Select(p => p.Name)], scene.RootObjects.Select(o => o.Name));

        void Churn(int rounds)
        {
            for (var r = 0; r < rounds; r++)
            {
                var piece = pieces[r % pieces.Length].Transform;
                piece.SetParent(holder.Transform);
                piece.SetParent(null);
            }

            // Back in their first order: each left and rejoined in turn, so the order is rotated back at the end.
            foreach (var p in pieces)
            {
                p.Transform.SetParent(holder.Transform);
                p.Transform.SetParent(null);
            }
        }
    }

    [Fact]
    public void SameSeedAndInputsGiveTheSameRun()
    {
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));

        static string Run(int seed)
        {
            var world = new World(seed);
            var trace = new System.Text.StringBuilder();
            var walker = world.CreateObject("walker").AddComponent<RandomWalker>();
            walker.Trace = trace;
            world.RunFrames(120);
            return trace.ToString();
        }
    }

    private sealed class RandomWalker : Behaviour
    {
        [NotCopied]
        public System.Text.StringBuilder? Trace;

        protected internal override void OnFixedUpdate()
        {
            var step = World.Random.InsideUnitSphere() * World.Time.DeltaTime;
            Transform.Position += step;
            // The "R" format writes a float so that it reads back exactly, so even the smallest
            // drift between two runs changes the trace.
            Trace?.Append(Transform.Position.X.ToString("R")).Append(';');
        }
    }

    [Fact]
    public void ObjectsMadeByDestroyHooksDuringALoadGoWithTheOldScene()
    {
        var world = new World();
        var debris = new List<SceneObject>();
        world.Scenes.Register("A", w => w.CreateObject("wreck").AddComponent<LeavesDebris>().Debris = debris);
        world.Scenes.Register("B", w => w.CreateObject("b-object"));
        world.Scenes.LoadSceneNow("A");
        var kept = world.CreateObject("kept");
        world.KeepAcrossSceneLoads(kept);
        var keptChild = world.CreateObject("kept-child", kept.Transform);

        world.Scenes.LoadScene("B");
        world.RunFrame(0.01f);
        // Assert.All passes on an empty list, so this first makes sure that the destroy hook
        // really left debris.
        Assert.NotEmpty(debris);
        Assert.All(debris, d => Assert.False(d.Exists()));
        Assert.True(keptChild.Exists());
        // The child was created after its parent was marked as kept, yet it must belong to the
        // kept scene as well.
        Assert.Same(world.Scenes.KeptScene, keptChild.Scene);
    }

    private sealed class LeavesDebris : Behaviour
    {
        public List<SceneObject>? Debris;

        protected internal override void OnDestroy() => Debris!.Add(World.CreateObject("debris"));
    }

    [Fact]
    public void ALoadDestroysRootsInTheOrderTheyJoinedWithEveryRootAlreadyMarked()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("A", w =>
        {
            foreach (var name in new[] { "spawner", "player" })
            {
                w.CreateObject(name).AddComponent<HookRecorder>().Journal = journal;
            }
        });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadSceneNow("A");
        var spawned = world.CreateObject("spawned").AddComponent<HookRecorder>();
        spawned.Journal = journal;
        var spawner = world.FindObject("spawner")!;
        var sawSpawnerMarked = false;
        world.Scenes.LoadScene("B");
        // The load is only queued, so there is still time to drop the entries made so far and set
        // labels before the frame destroys the objects.
        journal.Clear();
        spawned.Label = "spawned";
        spawner.GetComponent<HookRecorder>()!.Label = "spawner";
        world.FindObject("player")!.GetComponent<HookRecorder>()!.Label = "player";
        // The spawner is destroyed first and the spawned object last, so seeing the latter pending
        // from the former's hook shows that marking came before any destruction.
        spawner.GetComponent<HookRecorder>()!.OnDestroyAction = r => sawSpawnerMarked = spawned.SceneObject.IsDestroyPending;
        world.RunFrame(0.01f);

        Assert.Equal(new[] { "spawner.Destroy", "player.Destroy", "spawned.Destroy" }, journal.Where(e => e.EndsWith(".Destroy")));
        Assert.True(sawSpawnerMarked, "every root is marked before the first destroy hook runs");
    }
}
