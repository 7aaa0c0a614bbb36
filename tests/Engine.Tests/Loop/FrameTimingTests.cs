using System.Text.Json.Nodes;
using Engine.Physics;
using Engine.Reporting;

namespace Engine.Tests.Loop;

public sealed class FrameTimingTests
{
    [Fact]
    public void ReportCountsFramesAndFixedStepsAndSplitsTheFrameTime()
    {
        var world = new World(1);
        world.Log.WriteToConsole = false;
        using var physics = world.GetPhysics();
        world.CreateObject("cube").AddComponent<BoxCollider>();
        world.Time.FixedDeltaTime = 0.02f;

        world.RunFrames(30, 1f / 60f); // 0.5 s of frames: 25 fixed steps

        var timing = (JsonObject)Report.Capture(world).Root["timing"]!;
        Assert.Equal(30, (long)timing["frames"]!);
        Assert.Equal((long)Math.Round(world.Time.FixedTimeAsDouble / 0.02), (long)timing["fixedSteps"]!);
        Assert.Equal(25, (long)timing["fixedSteps"]!);
        Assert.Equal(30, (int)timing["sampledFrames"]!);
        foreach (var part in new[] { "frameMs", "physicsMs", "hooksMs", "drawingMs" })
        {
            var s = (JsonObject)timing[part]!;
            double mean = (double)s["mean"]!, median = (double)s["median"]!, p95 = (double)s["p95"]!, max = (double)s["max"]!;
            Assert.True(0 <= median && median <= p95 && p95 <= max && mean <= max, $"{part}: {s.ToJsonString()}");
        }

        Assert.Equal(0.0, (double)timing["drawingMs"]!["max"]!); // headless: nothing drawn
        Assert.True((double)timing["physicsMs"]!["max"]! <= (double)timing["frameMs"]!["max"]!);
    }

    [Fact]
    public void SamplesWrapAroundAndMeasuringDoesNotAllocate()
    {
        var world = new World(1);
        world.RunFrames(100);

        // The runtime itself may allocate now and then on a busy machine (tiering, the thread pool); a frame loop
        // that allocates does so in every attempt, so the quietest of three attempts must be zero.
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrames(FrameTiming.Capacity / 2 + 10);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.Equal(100 + 3 * (FrameTiming.Capacity / 2 + 10), world.Timing.Frames);
        Assert.Equal(FrameTiming.Capacity, world.Timing.SampledFrames);
        var blocks = (JsonArray)world.Timing.Describe()["blocksOf600Frames"]!;
        Assert.Equal(FrameTiming.Capacity / FrameTiming.BlockFrames, blocks.Count);
    }

    [Fact]
    public void BlocksOfFramesShowWhenTheFramesGotSlowerInOrder()
    {
        var world = new World(1);
        var slow = world.CreateObject("slow").AddComponent<Spin>();
        world.RunFrames(FrameTiming.BlockFrames);
        slow.Milliseconds = 1.5;
        world.RunFrames(FrameTiming.BlockFrames);
        slow.Milliseconds = 0;
        world.RunFrames(FrameTiming.BlockFrames + 10); // the last, partial block is left out

        var blocks = (JsonArray)world.Timing.Describe()["blocksOf600Frames"]!;
        Assert.Equal(3, blocks.Count);
        var frame = blocks.Select(b => (double)b!["frameMs"]!).ToArray();
        Assert.True(frame[1] >= 1.5 && frame[1] > frame[0] && frame[1] > frame[2], string.Join(", ", frame));
        Assert.All(blocks, b => Assert.True((double)b!["physicsMs"]! <= (double)b["frameMs"]!));
    }

    [Fact]
    public void BlocksOfFramesShowWhatTheFrameLoopAllocatedInEach()
    {
        var world = new World(1);
        var churn = world.CreateObject("churn").AddComponent<Churn>();
        world.RunFrames(FrameTiming.BlockFrames);
        churn.Bytes = 4000;
        world.RunFrames(FrameTiming.BlockFrames);
        churn.Bytes = 0;
        world.RunFrames(FrameTiming.BlockFrames);

        var bytes = ((JsonArray)world.Timing.Describe()["blocksOf600Frames"]!).Select(b => (double)b!["allocatedBytesPerFrame"]!).ToArray();
        Assert.InRange(bytes[1], 4000, 4200);
        Assert.True(bytes[0] < 1000 && bytes[2] < 1000, string.Join(", ", bytes));
    }

    [Fact]
    public void SlowFramesAfterTheStartAreCountedOnceWithWhatTheWindowAddedAfterThem()
    {
        var world = new World(1);
        world.Timing.SettlingSeconds = 0; // every frame after the first counts
        var slow = world.CreateObject("slow").AddComponent<Spin>();
        slow.Milliseconds = 30;
        world.RunFrames(3); // the first frame is the start, whatever it costs
        slow.Milliseconds = 0;
        world.RunFrames(5);
        world.Timing.AddDrawingToLastFrame((long)(0.030 * System.Diagnostics.Stopwatch.Frequency)); // presenting pushed it over
        world.Timing.AddDrawingToLastFrame(1); // still the same slow frame

        var slowFrames = (JsonObject)world.Timing.Describe()["slowFrames"]!;
        Assert.Equal(3, (long)slowFrames["count"]!);
        Assert.Equal(3, world.Timing.SlowFrames);
        Assert.True((double)slowFrames["longestMs"]! >= 30, slowFrames.ToJsonString());
        Assert.Equal(FrameTiming.SlowFrameMs, (double)slowFrames["overMs"]!);
    }

    [Fact]
    public void ReportShowsTheBytesAFrameAllocatedAndTheCollectionsOfTheRun()
    {
        var world = new World(1);
        world.Log.WriteToConsole = false;
        var churn = world.CreateObject("churn").AddComponent<Churn>();
        world.RunFrames(10);
        churn.Bytes = 200_000;
        churn.Collect = true;
        world.RunFrames(1);
        churn.Bytes = 0;
        churn.Collect = false;
        world.RunFrames(9);

        var timing = (JsonObject)Report.Capture(world).Root["timing"]!;
        var perFrame = (JsonObject)timing["allocatedBytesPerFrame"]!;
        Assert.True((double)perFrame["max"]! >= 200_000, perFrame.ToJsonString());
        Assert.True((long)timing["allocatedBytes"]!["loopThread"]! >= 200_000);
        Assert.True((long)timing["allocatedBytes"]!["allThreads"]! >= 200_000);

        var gc = (JsonObject)timing["gc"]!;
        // Process-wide figures: a test running beside this one may make the collection a deeper one.
        Assert.True((int)gc["gen1"]! + (int)gc["gen2"]! >= 1, gc.ToJsonString());
        Assert.True((double)gc["longestFramePauseMs"]! > 0 && (double)gc["longestFramePauseMs"]! <= (double)gc["totalPauseMs"]!, gc.ToJsonString());
    }

    private sealed class Spin : Behaviour
    {
        public double Milliseconds;

        protected internal override void OnUpdate()
        {
            var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(Milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
            }
        }
    }

    private sealed class Churn : Behaviour
    {
        public int Bytes;
        public bool Collect;
        public byte[]? Kept;

        protected internal override void OnUpdate()
        {
            if (Bytes > 0)
            {
                Kept = new byte[Bytes];
            }

            if (Collect)
            {
                GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            }
        }
    }
}
