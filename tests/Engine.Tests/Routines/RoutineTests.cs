/*
 * Checks how coroutines start, wait, stop, fail and are recycled. Each test starts iterators on
 * the Host component, steps the World, and compares the order of entries in the shared log. A
 * routine runs up to its first yield inside StartCoroutine, and the world's frames resume it after
 * that. The local iterators write to the log, and Host writes its hook calls there as well once
 * Probe is set, which makes the order of hooks and routines visible.
 */
using System.Collections;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private readonly World world = new();
    private readonly List<string> log = new();
    private readonly Host host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so world, log and host start fresh. The
    /// fixed step of 0.02 decides which of the frames below contain a fixed update.
    /// </summary>
    public RoutineTests()
    {
        world.Time.FixedDeltaTime = 0.02f;
        host = world.CreateObject("host").AddComponent<Host>();
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        host.StartCoroutine(Steps());
        Assert.Equal(new[] { "step1" }, log);
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "step1", "step2" }, log);
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "step1", "step2", "done" }, log);

        IEnumerator Steps()
        {
            log.Add("step1");
            yield return null;
            log.Add("step2");
            yield return null;
            log.Add("done");
        }
    }

    /// <summary>
    /// One second takes 60 frames of 1/60 at full speed and 120 at half speed. At scale 0 it does
    /// not end, which the -1 stands for.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(0f, 1f, -1)]
    public void SecondsWaitFollowsScaledTime(float scale, float seconds, int expectedFrames)
    {
        world.Time.TimeScale = scale;
        var done = -1;
        host.StartCoroutine(Wait());
        for (var f = 1; f <= 200 && done < 0; f++)
        {
            world.RunFrame(1f / 60f);
        }

        if (expectedFrames < 0)
        {
            Assert.Equal(-1, done);
        }
        else
        {
            // One extra frame is allowed because sixty float steps of 1/60 may add up to slightly
            // less than a second.
            Assert.InRange(done, expectedFrames, expectedFrames + 1);
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            done = world.Time.FrameCount;
        }
    }

    [Fact]
    public void FixedStepEndOfFrameAndConditionWaitsResumeAtTheirPoints()
    {
        var flag = false;
        host.Probe = log;
        host.StartCoroutine(Fixed());
        host.StartCoroutine(EndOfFrame());
        host.StartCoroutine(Until());
        world.RunFrame(0.02f);
        // A frame of 0.02 holds one fixed step. The fixed wait resumes after the fixed hook and
        // the end-of-frame wait after the late hook; "until" is missing because its flag is still
        // false.
        Assert.Equal(new[] { "hook.Fixed", "fixed", "hook.Update", "hook.Late", "end" }, log);

        log.Clear();
        flag = true;
        // 0.001 seconds is too short for another fixed step, so no fixed hook appears. The
        // condition wait resumes between the update and late hooks.
        world.RunFrame(0.001f);
        Assert.Equal(new[] { "hook.Update", "until", "hook.Late" }, log);

        IEnumerator Fixed()
        {
            yield return WaitForFixedUpdate.Instance;
            log.Add("fixed");
        }

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end");
        }

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
        }
    }

    [Fact]
    public void WaitingOnAnotherRoutineAndNestedIterators()
    {
        host.StartCoroutine(Outer());
        world.RunFrames(5);
        Assert.Equal(new[] { "inner1", "inner2", "after-inner", "after-nested" }, log);

        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }

        IEnumerator Outer()
        {
            yield return host.StartCoroutine(Inner());
            log.Add("after-inner");
            // A plain iterator can be yielded without StartCoroutine, and the outer routine
            // continues when it ends, even if it ends with no step at all.
            yield return Nested();
            log.Add("after-nested");
        }

        IEnumerator Nested()
        {
            yield break;
        }
    }

    [Fact]
    public void StopRules()
    {
        var handle = host.StartCoroutine(Forever("handle"));
        host.StartCoroutine(Forever("disabled-component"));
        world.RunFrame(0.01f);
        host.StopCoroutine(handle);
        // Stopping null is accepted and does nothing.
        host.StopCoroutine(null);
        // Disabling the component does not stop its routines; only the one stopped by handle falls
        // silent.
        host.Enabled = false;
        log.Clear();
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "disabled-component" }, log);

        // Deactivating the object ends its routines for good, so activating it again brings none
        // back.
        host.SceneObject.SetActive(false);
        log.Clear();
        world.RunFrame(0.01f);
        host.SceneObject.SetActive(true);
        world.RunFrame(0.01f);
        Assert.Empty(log);
        Assert.Equal(0, world.Routines.RunningCount);

        var other = world.CreateObject("other").AddComponent<Host>();
        other.StartCoroutine(Forever("destroyed"));
        world.Destroy(other.SceneObject);
        log.Clear();
        world.RunFrames(2);
        // Destruction is carried out late in the frame, so the routine still gets one step in the
        // first frame and none in the second.
        Assert.Equal(new[] { "destroyed" }, log);
        Assert.Equal(0, world.Routines.RunningCount);

        IEnumerator Forever(string name)
        {
            while (true)
            {
                yield return null;
                log.Add(name);
            }
        }
    }

    [Fact]
    public void ThrowingRoutineIsLoggedWithHostNameAndOthersGoOn()
    {
        world.Log.StartCapture();
        world.Log.WriteToConsole = false;
        host.StartCoroutine(Throws());
        host.StartCoroutine(Counts());
        world.RunFrames(3);
        // The counter ticks in all three frames, including the one in which the other routine
        // throws.
        Assert.Equal(3, log.Count(x => x == "tick"));
        Assert.Contains(world.Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("\"host\""));

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }

        IEnumerator Counts()
        {
            while (true)
            {
                yield return null;
                log.Add("tick");
            }
        }
    }

    [Fact]
    public void StartingOnInactiveObjectGivesEmptyHandle()
    {
        world.Log.StartCapture();
        world.Log.WriteToConsole = false;
        host.SceneObject.SetActive(false);
        // The null result is the reason callers that need a handle must unwrap it; the refusal
        // also leaves one log entry.
        Assert.Null(host.StartCoroutine(Empty()));
        Assert.Single(world.Log.Captured);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// While this is null the hooks write nothing, which keeps the other tests' logs to routine
        /// entries only.
        /// </summary>
        public List<string>? Probe;

        protected internal override void OnFixedUpdate() => Probe?.Add("hook.Fixed");

        protected internal override void OnUpdate() => Probe?.Add("hook.Update");

        protected internal override void OnLateUpdate() => Probe?.Add("hook.Late");
    }

    [Fact]
    public void AnEndedRoutinesRecordRunsTheNextOneFreshAndItsOldHandleStopsNothing()
    {
        // Stopped while they wait on a condition and on seconds, then left to leave the lists: their records are
        // reused, and a routine that waited on one of them has gone on.
        var waiting = host.StartCoroutine(WaitsLong())!.Value;
        var sleeping = host.StartCoroutine(Sleeps())!.Value;
        var awaiting = host.StartCoroutine(Awaits(waiting))!.Value;
        waiting.Stop();
        sleeping.Stop();
        world.RunFrames(2, 0.01f);
        Assert.True(waiting.IsDone && sleeping.IsDone && awaiting.IsDone);
        Assert.Equal(new[] { "awaiter resumed" }, log);
        var free = world.Routines.FreeRuns;
        Assert.True(free >= 3, $"{free} records kept");

        var next = host.StartCoroutine(Steps("next"))!.Value;
        // Starting a routine takes one record from the free ones instead of making a new one.
        Assert.Equal(free - 1, world.Routines.FreeRuns);
        // The old handle may now point at a record that serves another routine, so stopping
        // through it, by either call, must not touch that routine.
        waiting.Stop();
        host.StopCoroutine(waiting);
        Assert.True(waiting.IsDone);
        Assert.False(next.IsDone);
        Assert.NotEqual(waiting, next);
        world.RunFrame(0.01f);
        world.RunFrame(0.01f);
        Assert.Equal(new[] { "awaiter resumed", "next:0", "next:1", "next:2" }, log);
        Assert.True(next.IsDone);
        Assert.True(default(Coroutine).IsDone);

        IEnumerator WaitsLong()
        {
            yield return new WaitUntil(() => false);
            log.Add("waiter went on");
        }

        IEnumerator Sleeps()
        {
            yield return new WaitForSeconds(100f);
            log.Add("sleeper went on");
        }

        IEnumerator Awaits(Coroutine c)
        {
            yield return c;
            log.Add("awaiter resumed");
        }

        IEnumerator Steps(string name)
        {
            for (var i = 0; i < 3; i++)
            {
                log.Add($"{name}:{i}");
                // The last step does not yield, so the routine ends in the same step that logs
                // "next:2" and is done after two frames.
                if (i < 2)
                {
                    yield return null;
                }
            }
        }
    }

    [Fact]
    public void StopAllInsideAStepAndWaitingOnAStoppedRoutine()
    {
        var endless = host.StartCoroutine(Forever());
        var other = world.CreateObject("other").AddComponent<Host>();
        // The waiter lives on another host, so StopAllCoroutines on the first one does not reach
        // it.
        other.StartCoroutine(WaitFor(endless!.Value));
        host.StartCoroutine(StopsAll());
        world.RunFrames(3);

        // Stopping every routine of the host from inside one of them ends that one at once, and a routine
        // on another host waiting for a stopped one goes on.
        Assert.Equal(new[] { "stopper ran", "waiter resumed" }, log);
        Assert.Equal(0, world.Routines.RunningCount);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        IEnumerator WaitFor(Coroutine c)
        {
            yield return c;
            log.Add("waiter resumed");
        }

        IEnumerator StopsAll()
        {
            yield return null;
            // An iterator cannot be cut off in mid-step: the line after this call still runs, and
            // the stop shows at the next yield, which is not resumed.
            host.StopAllCoroutines();
            log.Add("stopper ran");
            yield return null;
            log.Add("stopper went on");
        }
    }
}
